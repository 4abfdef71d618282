/*
 * Checks the icon in the places a player's system takes it from: the property on the open window,
 * the .ico and .icns containers, and the Linux desktop entry with its metainfo. The container
 * tests parse the bytes that IconFiles makes in memory, and another test ties those bytes to the
 * committed files, so together they cover what is on disk. WindowIcon.Sizes and
 * IconFiles.IcnsEntries give the expected sizes and their order.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Quiver.Hosting.Window;
using Quiver.Packaging;
using SkiaSharp;

namespace Quiver.Window.Tests;

/// <summary>The game's icon on the window, and the icon files and desktop entry a download carries.</summary>
public sealed partial class IconTests
{
    private static readonly string Packaging = Path.Combine(RepositoryRoot(), "packaging");

    [XInputFact(AlsoNeeds = "xprop x11-utils")]
    public void The_window_carries_the_icon_at_every_size() => WindowSession.Run(() =>
    {
        using var session = new WindowSession();
        var window = XdoTool.OwnWindow();

        // The large -len keeps xprop from cutting the property short, since the pixels of one size
        // come before the heading of the next.
        var property = XdoTool.RunTool("xprop", "-id", window, "-len", "1000000", "_NET_WM_ICON");

        var sizes = IconSize().Matches(property).Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        // The arrays are compared in order, so the window must list its sizes in the order of
        // WindowIcon.Sizes.
        Assert.Equal(WindowIcon.Sizes, sizes);
    });

    [Fact]
    public void The_committed_icon_files_are_what_the_art_makes_now()
    {
        // packaging/make-icons.cs writes these; a change to the art without running it shows here.
        Assert.True(IconFiles.Ico().AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Packaging, "icons", "quiver.ico"))), "packaging/icons/quiver.ico is out of date: run dotnet run packaging/make-icons.cs");
        Assert.True(IconFiles.Icns().AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Packaging, "macos", "Quiver.icns"))), "packaging/macos/Quiver.icns is out of date: run dotnet run packaging/make-icons.cs");
        foreach (var size in IconFiles.DesktopSizes)
        {
            var path = Path.Combine(Packaging, "linux", "icons", "hicolor", $"{size}x{size}", "apps", "org.quiver.archery.png");
            Assert.True(IconFiles.Png(size).AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{path} is out of date: run dotnet run packaging/make-icons.cs");
        }
    }

    [Fact]
    public void The_icns_holds_a_png_of_each_entry_size_with_big_endian_lengths()
    {
        var icns = IconFiles.Icns();
        // The file opens with the four letters "icns" and then its whole length, header included,
        // as a big-endian number.
        Assert.Equal(("icns", icns.Length), (System.Text.Encoding.ASCII.GetString(icns, 0, 4), BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4))));
        // Entries follow the 8-byte header directly.
        int at = 8;
        foreach (var (type, size) in IconFiles.IcnsEntries)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length counts its own 8 bytes of type and length, so the PNG starts 8
            // bytes in and is 8 bytes shorter.
            using var image = SKBitmap.Decode(icns.AsSpan(at + 8, length - 8));
            Assert.Equal((type, size, size), (System.Text.Encoding.ASCII.GetString(icns, at, 4), image.Width, image.Height));
            at += length;
        }
        // Landing exactly on the end shows that the lengths add up and that no further entry
        // follows the expected ones.
        Assert.Equal(icns.Length, at);
    }

    [Fact]
    public void The_ico_holds_a_png_of_each_window_size()
    {
        var ico = IconFiles.Ico();
        // The header is three 16-bit numbers: 0, then 1 for an icon, then the count of images.
        Assert.Equal((0, 1, WindowIcon.Sizes.Length), (BitConverter.ToUInt16(ico, 0), BitConverter.ToUInt16(ico, 2), (int)BitConverter.ToUInt16(ico, 4)));
        for (int i = 0; i < WindowIcon.Sizes.Length; i++)
        {
            // Directory entries of 16 bytes follow the 6-byte header, so the third one (i = 2)
            // starts at byte 38.
            int entry = 6 + 16 * i;
            // The width is a single byte, which cannot hold 256; the format writes 0 for it.
            int side = ico[entry] == 0 ? 256 : ico[entry];
            int length = BitConverter.ToInt32(ico, entry + 8);
            // The offset counts from the start of the file, not from the directory entry.
            int offset = BitConverter.ToInt32(ico, entry + 12);
            using var image = SKBitmap.Decode(ico.AsSpan(offset, length));
            Assert.Equal((WindowIcon.Sizes[i], WindowIcon.Sizes[i], WindowIcon.Sizes[i]), (side, image.Width, image.Height));
            // The portrait is round: its corners are clear, its middle is not.
            Assert.Equal(0, image.GetPixel(0, 0).Alpha);
            Assert.Equal(255, image.GetPixel(side / 2, side / 2).Alpha);
        }
    }

    [Fact]
    public void The_desktop_entry_and_the_metainfo_name_the_same_application_icon_and_version()
    {
        var linux = Path.Combine(Packaging, "linux");
        // Splits at the first '=', so a value may contain more of them. A key that appears twice
        // makes ToDictionary throw, which fails the test.
        var entry = File.ReadAllLines(Path.Combine(linux, "org.quiver.archery.desktop"))
            .Where(line => line.Contains('='))
            .ToDictionary(line => line[..line.IndexOf('=')], line => line[(line.IndexOf('=') + 1)..]);
        var metainfo = XDocument.Load(Path.Combine(linux, "org.quiver.archery.metainfo.xml")).Root!;

        Assert.Equal(("Quiver", "org.quiver.archery", "quiver"), (entry["Name"], entry["Icon"], entry["Exec"]));
        Assert.Equal("org.quiver.archery", metainfo.Element("id")!.Value);
        Assert.Equal("org.quiver.archery.desktop", metainfo.Element("launchable")!.Value);
        Assert.Equal(entry["Icon"], metainfo.Element("icon")!.Value);
        var version = typeof(Quiver.Program).Assembly.GetName().Version!;
        // The first release element must carry the program's version, so raising the version calls
        // for a new release at the top of the list. The fourth part of the assembly version is
        // left out of the comparison.
        Assert.Equal($"{version.Major}.{version.Minor}.{version.Build}", metainfo.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
    }

    [GeneratedRegex(@"Icon \((\d+) x \d+\)")]
    private static partial Regex IconSize();

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds Quiver.sln; above the root
    /// Parent is null, which ends the loop.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Quiver.sln"))) return folder.FullName;
        throw new InvalidOperationException("The tests run outside the repository: no Quiver.sln above " + AppContext.BaseDirectory);
    }
}

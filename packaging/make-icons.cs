// Writes the icon files of a download from the game's own art (the player's portrait):
// packaging/icons/quiver.ico (the Windows executable's icon), the Linux desktop entry's PNGs and
// packaging/macos/Quiver.icns (the macOS app bundle's icon).
// Run from anywhere: dotnet run packaging/make-icons.cs   (commit what it changes)
#:project ../src/Quiver/Quiver.csproj
using System.Runtime.CompilerServices;
using Quiver.Packaging;

var packaging = Path.GetDirectoryName(Here())!;
Write(Path.Combine(packaging, "icons", "quiver.ico"), IconFiles.Ico());
Write(Path.Combine(packaging, "macos", "Quiver.icns"), IconFiles.Icns());
foreach (var size in IconFiles.DesktopSizes)
    Write(Path.Combine(packaging, "linux", "icons", "hicolor", $"{size}x{size}", "apps", "org.quiver.archery.png"), IconFiles.Png(size));

static void Write(string path, byte[] bytes)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{path} ({bytes.Length} bytes)");
}

static string Here([CallerFilePath] string path = "") => path;

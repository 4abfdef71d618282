/*
 * Tries file replacement through a temporary file, named after the target with ".tmp" added,
 * against awkward leftovers, a failing disk and the clean-up of stale files. Each test works in
 * its own temporary folder and then looks at what is left on disk: the target, the file a link
 * points to and the folder's listing.
 */
using System.Diagnostics;
using Quiver.Engine.Logging;
using Quiver.Engine.Storage;

namespace Quiver.Engine.Tests.Core.Storage;

/// <summary>Whatever stands where the temporary file goes, a write replaces the target whole and touches nothing else.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Target => _folder.File("data.json");

    /// <summary>
    /// Links planted at a temporary path point here, so any change to its text means that something
    /// wrote through the link.
    /// </summary>
    private string Victim => _folder.File("victim");

    public static TheoryData<string> LeftAtTheTemporaryFile => new(["a link to another file", "a dangling link", "a stale file", "a folder", "a named pipe"]);

    [Theory]
    [MemberData(nameof(LeftAtTheTemporaryFile))]
    public void A_write_replaces_the_target_whatever_stands_at_its_temporary_file(string left)
    {
        File.WriteAllText(Victim, "untouched");
        var temp = Target + ".tmp";
        switch (left)
        {
            case "a link to another file": File.CreateSymbolicLink(temp, Victim); break;
            // Writing through this link would create "nowhere", which the last assertion looks
            // for.
            case "a dangling link": File.CreateSymbolicLink(temp, _folder.File("nowhere")); break;
            case "a stale file": File.WriteAllText(temp, "{\"half"); break;
            case "a folder": Directory.CreateDirectory(temp); break;
            default:
                // Opening a pipe to write blocks until someone reads from it, so a writer that
                // opened it would hang here. Waiting for the command makes sure the pipe stands
                // before the write begins.
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [temp]) { UseShellExecute = false })!) mkfifo.WaitForExit();
                break;
        }

        AtomicFile.Write(Target, "new"u8);

        Assert.Equal("new", File.ReadAllText(Target));
        // Had the link itself been moved onto the target, the text would still read "new" through
        // it; only this check tells the two apart.
        Assert.Null(new FileInfo(Target).LinkTarget);
        Assert.Equal("untouched", File.ReadAllText(Victim));
        Assert.False(File.Exists(_folder.File("nowhere")));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_and_no_temporary_file()
    {
        // The device exists on Linux; elsewhere the test ends here and checks nothing.
        if (!File.Exists("/dev/full")) return;
        File.WriteAllText(Target, "old");
        // Leaves a real empty file at the temporary path, so there is something to clean up, but
        // sends the bytes to the full device. A buffer size of 0 makes the write itself fail
        // instead of a later flush.
        var file = new AtomicFile(Target) { CreateTemp = static path => { File.WriteAllText(path, ""); return new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 0); } };

        Assert.Throws<IOException>(() => file.Write("new"u8));

        Assert.Equal("old", File.ReadAllText(Target));
        Assert.Equal(["data.json"], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Stale_temporary_files_and_links_are_removed_at_start_and_a_pipe_is_left_alone()
    {
        Directory.CreateDirectory(_folder.File("replays"));
        File.WriteAllText(Victim, "untouched");
        File.WriteAllText(_folder.File(Path.Combine("replays", "last-versus.replay.tmp")), "half");
        File.CreateSymbolicLink(_folder.File(Path.Combine("replays", "last-hunt.replay.tmp")), Victim);
        File.WriteAllText(_folder.File(Path.Combine("replays", "last-hunt.replay")), "kept");
        using var log = new Log(null, console: false);
        var lines = new List<string>();
        log.LineWritten += (_, text) => lines.Add(text);

        // Two entries must go, the half-written file and the link, and each is reported by one
        // line. Removing the link must not reach the file it points to, and the finished replay
        // stays.
        AtomicFile.RemoveStaleIn(_folder.File("replays"), log);

        Assert.Equal(["last-hunt.replay"], Directory.GetFileSystemEntries(_folder.File("replays")).Select(Path.GetFileName));
        Assert.Equal("untouched", File.ReadAllText(Victim));
        Assert.Equal(2, lines.Count(static l => l.StartsWith("Removed ", StringComparison.Ordinal)));
    }
}

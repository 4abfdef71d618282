/*
 * Calls GameSession.Run inside the test process with crafted arguments, files and links, then
 * checks the exit code, the error text and what is left in the data folder. RunWithoutHanging
 * wraps each run with a time limit. The faulty replays start from a real duel that RecordedWith
 * plays and records; With replaces chosen fields of it, and a second run is given the result.
 * GameState.Reset has to stand between two runs in one test, because they share the process.
 */
using System.Diagnostics;
using System.Text.Json;
using Quiver.Engine.Replays;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Hosting;

namespace Quiver.Gameplay.Tests.App;

/// <summary>
/// What the program is handed from outside (the files of --replay, --input and --data-dir, and links planted in the
/// data folder) runs through the whole program: a bad file ends the run at once with exit 2 and one line naming the
/// file and the fault; a link never turns a write into a write of another file.
/// </summary>
public sealed class OutsideInputTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// State kept in the process outlives a run, so it is cleared before the test and again in
    /// Dispose for whichever test follows.
    /// </summary>
    public OutsideInputTests() => GameState.Reset();

    public void Dispose()
    {
        GameState.Reset();
        _folder.Dispose();
    }

    /// <summary>
    /// The altered recording is written here. Property and type share a name: in the signature of
    /// RecordedWith, Replay is the type, and in its body the path.
    /// </summary>
    private string Replay => _folder.File("bad.replay");

    /// <summary>A recorded duel (made once per case: a few hundred frames), changed by the case.</summary>
    private string RecordedWith(Func<Replay, Replay> change)
    {
        var script = _folder.File("duel.txt");
        // Presses the button in frame 300, then from frame 900 holds E for two frames out of every
        // four, ten times: down at 900, up at 902, and so on to 936 and 938. The run of 1100
        // frames leaves room after the last key.
        File.WriteAllLines(script, ["300 button OnVsComputer", .. Enumerable.Range(0, 10).SelectMany(i => new[] { $"{900 + 4 * i} keydown E", $"{902 + 4 * i} keyup E" })]);
        var data = _folder.File("recorded");
        // The recording must itself succeed, or the case would fail for a reason other than the
        // planted fault. The fixed seed gives each case the same random start.
        Assert.Equal(0, RunWithoutHanging(["--headless", "--frames", "1100", "--seed", "4", "--data-dir", data, "--input", script], TextWriter.Null));
        GameState.Reset();
        // Only what the case changes differs from a recording the program made itself, so the
        // refusal can be traced to that change.
        ReplayFile.Write(Replay, change(ReplayFile.Read(Path.Combine(data, "replays", "last-versus.replay"))));
        return Replay;
    }

    /// <summary>
    /// Copies a replay with some fields replaced. Null means keep, so a field can be emptied only
    /// by passing an empty array or dictionary. The fields without a parameter are carried over
    /// unchanged, and kept ones are shared with the source: a case that alters labels first makes a
    /// dictionary of its own.
    /// </summary>
    private static Replay With(Replay r, ReplayStart? start = null, IReadOnlyDictionary<string, string>? labels = null, double[]? seconds = null, int[]? ends = null, Engine.Input.InputEvent[]? events = null, PeerEvent[]? peers = null) => new()
    {
        GameVersion = r.GameVersion,
        Seed = r.Seed,
        Scene = r.Scene,
        Labels = labels ?? r.Labels,
        Start = start ?? r.Start,
        FrameSeconds = seconds ?? r.FrameSeconds,
        FrameEventEnds = ends ?? r.FrameEventEnds,
        Events = events ?? r.Events,
        ScreenChanges = r.ScreenChanges,
        ClockReads = r.ClockReads,
        Digest = r.Digest,
        PeerEvents = peers ?? r.PeerEvents,
    };

    /// <summary>Each case: what to lay out (returning the arguments after --headless), and what the one line must say.</summary>
    private static readonly Dictionary<string, (Func<OutsideInputTests, string[]> Arrange, string Fault)> BadFiles = new()
    {
        ["a replay of an endless device"] = (static _ => ["--replay", "/dev/zero"], "larger than 64 MB"),
        ["a script of an endless device"] = (static _ => ["--input", "/dev/zero", "--frames", "5"], "larger than 16 MB"),
        ["a replay that is a named pipe"] = (static t => ["--replay", t.Pipe()], "not a regular file"),
        ["a script that is a named pipe"] = (static t => ["--input", t.Pipe(), "--frames", "5"], "not a regular file"),
        ["a replay of no name"] = (static _ => ["--replay", ""], "no file is named"),
        ["a script of no name"] = (static _ => ["--input", "", "--frames", "5"], "no file is named"),
        ["a replay that is a folder"] = (static t => ["--replay", t._folder.Path], "it is a folder"),
        ["a script that does not exist"] = (static t => ["--input", t._folder.File("none.txt"), "--frames", "5"], "does not exist"),
        ["a data folder of no name"] = (static _ => ["--data-dir", "", "--frames", "5"], "names no folder"),
        ["a fixed step of 1e-30 seconds"] = (static t => ["--replay", t.RecordedWith(r => With(r, start: r.Start with { Clock = r.Start.Clock with { FixedStep = 1e-30f } }))], "the fixed step of"),
        ["a screen larger than any monitor"] = (static t => ["--replay", t.RecordedWith(r => With(r, start: r.Start with { ScreenWidth = 16384, ScreenHeight = 16384 }))], "a screen side of 16384 pixels is outside"),
        ["a screen list repeated three hundred times"] = (static t => ["--replay", t.RecordedWith(r => With(r, labels: new Dictionary<string, string>(r.Labels) { ["screens"] = string.Join(',', Enumerable.Repeat("MainScreen", 300)) }))], "the open screens of 300"),
        ["five thousand events in one frame"] = (static t => ["--replay", t.RecordedWith(r => With(r, seconds: [1 / 60.0], ends: [5000],
            events: Enumerable.Repeat(new Engine.Input.InputEvent(Engine.Input.InputEventKind.PointerUp, default, Engine.Input.Key.None), 5000).ToArray()))], "the events of one frame of 5000"),
        ["an online match of a third side"] = (static t => ["--replay", t.RecordedWith(r => With(r, labels: new Dictionary<string, string>(r.Labels) { ["online"] = "2,0,5,0,0,0,1,1,1,1,0,0,0,0,0,1" }))], "its online match names no side"),
        ["an online match with an all-zero random state"] = (static t => ["--replay", t.RecordedWith(r => With(r, labels: new Dictionary<string, string>(r.Labels) { ["online"] = "1,1,5,0,0,0,0,0,0,0,0,0,0,0,0,1" }))], "random state is all zeros"),
        ["an online match of a few fields"] = (static t => ["--replay", t.RecordedWith(r => With(r, labels: new Dictionary<string, string>(r.Labels) { ["online"] = "1,1,5" }))], "holds 3 fields, not 16"),
        ["an online match beyond its rounds"] = (static t => ["--replay", t.RecordedWith(r => With(r, labels: new Dictionary<string, string>(r.Labels) { ["online"] = "1,0,5,99999,0,0,1,1,1,1,0,0,0,0,0,1" }))], "starts at round 99999"),
        ["another machine's messages in a duel on one machine"] = (static t => ["--replay", t.RecordedWith(r => With(r, peers: [new PeerEvent(0, PeerEventKind.Received, Engine.Networking.Delivery.Reliable, [5], "", "")]))], "holds another machine's messages but no match over the network"),
    };

    /// <summary>
    /// Passes on just the names, as plain strings that a test runner can list one by one; the test
    /// looks up the functions in BadFiles by name.
    /// </summary>
    public static TheoryData<string> BadFileNames => new(BadFiles.Keys);

    [Theory]
    [MemberData(nameof(BadFileNames))]
    public void A_bad_outside_file_ends_the_run_at_once_with_exit_2_and_one_line_naming_it(string name)
    {
        var (arrange, fault) = BadFiles[name];
        // May play and record a whole duel first, and that run has a time limit of its own.
        var args = arrange(this);
        var error = new StringWriter();

        // The script and data folder cases carry --frames 5, so a file that was accepted by
        // mistake would give a short run and a wrong exit code, not a long wait.
        int exitCode = RunWithoutHanging(["--headless", .. args], error);

        Assert.Equal(2, exitCode);
        // Single fails on no line as well as on several, so a stack trace or a second message is
        // caught too. Dropping empty entries removes the piece after the last line break.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(fault, line, StringComparison.Ordinal);
        // The value follows its option, hence the + 1. Each case passes one of the three options,
        // so the search does not miss.
        int file = Array.FindIndex(args, static a => a is "--replay" or "--input" or "--data-dir") + 1;
        Assert.Contains(args[file], line, StringComparison.Ordinal);
    }

    /// <summary>A link planted where the program writes points at a file outside the data folder.</summary>
    public static TheoryData<string> PlantedLinks => new(["settings.json.tmp", "prefs.json.tmp", "prefs.json.tmp.1", "replays/last-versus.replay.tmp", "logs/quiver.log", "analytics/design-events.jsonl", "analytics/named-events.jsonl"]);

    [Theory]
    [MemberData(nameof(PlantedLinks))]
    public void A_link_planted_in_the_data_folder_never_sends_a_write_to_another_file(string planted)
    {
        var data = _folder.File("data");
        var victim = _folder.File("victim");
        File.WriteAllText(victim, "untouched");
        var link = Path.Combine(data, planted);
        // Some links lie in subfolders such as logs or replays, which must exist before the run
        // for the link to be planted.
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        File.CreateSymbolicLink(link, victim);

        // The link must not stop the program either: the run still has to end with exit 0.
        Assert.Equal(0, RunWithoutHanging(["--headless", "--frames", "3", "--seed", "1", "--scene", "Menu", "--data-dir", data], TextWriter.Null));

        Assert.Equal("untouched", File.ReadAllText(victim));
        // If a planted temporary file were moved into place, the final file would itself be a link
        // to the other file. LinkTarget is null for an ordinary file.
        foreach (var file in new[] { "settings.json", "prefs.json" }) Assert.Null(new FileInfo(Path.Combine(data, file)).LinkTarget);
        // Shows that the preferences were really written, so the other file did not stay untouched
        // merely because nothing was saved.
        Assert.Contains("\"CreationDate\"", File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_quick_win_at_the_coin_limit_reports_the_saturated_total()
    {
        var data = _folder.File("data");
        Directory.CreateDirectory(data);
        // The start value is 47 below int.MaxValue (2147483647), so a win worth more than that
        // would wrap to a negative number in plain int arithmetic.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"KSEL_Coins": 2147483600}""");
        var script = _folder.File("duel.txt");
        // The same keys, seed and frame count as in RecordedWith, here with a nearly full purse.
        File.WriteAllLines(script, ["300 button OnVsComputer", .. Enumerable.Range(0, 10).SelectMany(i => new[] { $"{900 + 4 * i} keydown E", $"{902 + 4 * i} keyup E" })]);

        Assert.Equal(0, RunWithoutHanging(["--headless", "--frames", "1100", "--seed", "4", "--data-dir", data, "--input", script], TextWriter.Null));

        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        Assert.Equal(int.MaxValue, prefs.RootElement.GetProperty("KSEL_Coins").GetInt32());
        // The named events keep the whole number (the design events hold a float).
        var reported = File.ReadAllLines(Path.Combine(data, "analytics", "named-events.jsonl"))
            .Select(static l => JsonDocument.Parse(l).RootElement)
            .Where(static e => e.GetProperty("event").GetString() == "ZQ_CoinsUpload")
            .Select(static e => e.GetProperty("params").GetProperty("num").GetInt64()).ToList();
        Assert.NotEmpty(reported);
        // The numbers were read as 64-bit, so a total beyond the int range fails this check with
        // its value shown, where GetInt32 would have thrown while reading.
        Assert.All(reported, static v => Assert.InRange(v, 0, int.MaxValue));
        Assert.Equal(int.MaxValue, reported[^1]);
    }

    [Fact]
    public void On_a_nearly_full_disk_every_match_reaches_the_preferences_and_the_replays_give_way()
    {
        // The folder must exist to be mounted on. Mount stands last in the condition below, so it
        // is tried only by a privileged process on Linux; elsewhere the test returns early and
        // counts as passed.
        var data = _folder.File("small-disk");
        Directory.CreateDirectory(data);
        // A file system of its own, as small as a nearly full disk: the preferences fit, a replay and its spare room do not.
        if (!Environment.IsPrivilegedProcess || !OperatingSystem.IsLinux() || !Mount(data, "300k")) return;
        // The unmount stands in the finally block so that a failed assertion does not leave the
        // file system mounted, and so that it comes before Dispose gets to the folder.
        try
        {
            var filler = Path.Combine(data, "filler");
            // Takes 220 of the 300 KB, which leaves about 80 KB for preferences, logs and replays
            // together.
            File.WriteAllBytes(filler, new byte[220 * 1024]);

            Assert.Equal(0, RunWithoutHanging(["--headless", "--autoplay", "versus", "--matches", "3", "--frames", "40000", "--seed", "5", "--data-dir", data], TextWriter.Null));

            // A match is either won or lost, so the sum counts the saved matches whatever their
            // outcome.
            Assert.Equal(3, Counter(data, "KSEL_PkWon") + Counter(data, "KSEL_PkLose"));
            // A write that ran out of space must clean up after itself. The pattern also matches
            // numbered names such as prefs.json.tmp.1.
            Assert.Empty(Directory.GetFiles(data, "*.tmp*", SearchOption.AllDirectories));
            // At least one replay must have failed to save; otherwise the disk was not small
            // enough and the test would show nothing.
            Assert.Contains(File.ReadAllLines(Path.Combine(data, "logs", "quiver.log")), static l => l.StartsWith("ERROR The replay could not be saved", StringComparison.Ordinal));
            // A replay that was kept is whole.
            foreach (var replay in Directory.GetFiles(Path.Combine(data, "replays"))) ReplayFile.Read(replay);

            // Space comes back: the next matches are saved, and recorded again.
            File.Delete(filler);
            GameState.Reset();
            Assert.Equal(0, RunWithoutHanging(["--headless", "--autoplay", "versus", "--matches", "2", "--frames", "30000", "--seed", "6", "--data-dir", data], TextWriter.Null));

            // Three matches from the first run and two from the second: the counters went on from
            // the saved file instead of starting again at 0.
            Assert.Equal(5, Counter(data, "KSEL_PkWon") + Counter(data, "KSEL_PkLose"));
            Assert.True(File.Exists(Path.Combine(data, "replays", "last-versus.replay")));
        }
        finally
        {
            Unmount(data);
        }
    }

    private static int Counter(string data, string key)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        // A counter is written once it first changes: one that never did is still 0.
        return prefs.RootElement.TryGetProperty(key, out var value) ? value.GetInt32() : 0;
    }

    /// <summary>
    /// Needs the rights to mount. A refusal gives false, and its message is redirected away from
    /// the test's console.
    /// </summary>
    private static bool Mount(string folder, string size)
    {
        using var mount = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=" + size, "tmpfs", folder]) { UseShellExecute = false, RedirectStandardError = true })!;
        mount.WaitForExit();
        return mount.ExitCode == 0;
    }

    private static void Unmount(string folder)
    {
        using var umount = Process.Start(new ProcessStartInfo("umount", [folder]) { UseShellExecute = false })!;
        umount.WaitForExit();
    }

    /// <summary>
    /// Makes a named pipe that nobody writes to, so a program that simply opened it to read would
    /// wait without end. The new Guid gives each call its own path.
    /// </summary>
    private string Pipe()
    {
        var path = _folder.File("pipe-" + Guid.NewGuid().ToString("N"));
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        // Without this check a failed mkfifo would show up only later, as a complaint about a
        // missing file.
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }

    /// <summary>Runs the program on a thread of its own, so that a run blocked on a pipe fails the test instead of
    /// stopping the whole test run.</summary>
    private static int RunWithoutHanging(string[] args, TextWriter error)
    {
        var run = Task.Factory.StartNew(() => GameSession.Run(args, TextWriter.Null, error), TaskCreationOptions.LongRunning);
        // Wait also rethrows an exception from the run, wrapped in an AggregateException. After a
        // timeout the blocked thread stays behind, but as a background thread it does not keep the
        // process alive.
        Assert.True(run.Wait(TimeSpan.FromMinutes(2)), "the run is blocked");
        return run.Result;
    }
}

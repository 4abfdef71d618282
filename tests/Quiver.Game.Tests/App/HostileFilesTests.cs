/*
 * Starts the whole game on damaged data folders and checks what it logs, keeps and reports. The
 * table of faults drives one theory: an entry arranges the folder, RunGame runs the program and
 * gathers exit code, log, counters and reported coins into a Run, CheckRun applies the common
 * rules, and the entry's own expectations follow. Separate tests cover file permissions, random
 * byte flips, a pipe in the log's place and a full disk. The program runs inside the test process
 * and uses static state, so GameState.Reset surrounds the runs and the class belongs to the
 * process-wide collection.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Quiver.Engine.Randomness;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Hosting;

namespace Quiver.Gameplay.Tests.App;

/// <summary>
/// Whatever a player's data folder holds, the game starts: each known bad file, and random byte flips of a real
/// prefs.json, run through the whole program (settings, preferences, the menu, the gameplay singleton's start-up
/// report). Each file costs at most one error line, every line is short and has no control characters, and every
/// value the file held readably is still there afterwards.
/// </summary>
[Collection(ProcessWide.Name)]
public class HostileFilesTests : IDisposable
{
    /// <summary>
    /// The temporary folder's path differs in length from machine to machine, so CheckRun takes
    /// paths out before it applies this limit.
    /// </summary>
    private const int MaxLineBeyondPaths = 200;

    private readonly TempFolder _folder = new();

    /// <summary>
    /// Clears state before the test, and Dispose does so again after it, so that nothing passes
    /// between tests in either direction.
    /// </summary>
    public HostileFilesTests() => GameState.Reset();

    public void Dispose()
    {
        GameState.Reset();
        _folder.Dispose();
    }

    private string Prefs => _folder.File("prefs.json");

    private string Settings => _folder.File("settings.json");

    /// <summary>What a fault leaves in the data folder, and the counters that must come through it.</summary>
    private sealed record Fault(Action<HostileFilesTests> Arrange, Dictionary<string, int> Kept, Action<HostileFilesTests, Run>? Check = null);

    /// <summary>
    /// Errors holds the log's error lines without their "ERROR " prefix. Counters come from
    /// prefs.json as it stands after the run and are empty if it cannot be read; CoinsReported is
    /// null if no coin event was written.
    /// </summary>
    private sealed record Run(int ExitCode, string[] Lines, string[] Errors, Dictionary<string, int> Counters, double? CoinsReported);

    /// <summary>
    /// A sound preferences file. Faults in settings.json put it beside the bad file, so that lost
    /// coins would show the damage spreading from one file to the other.
    /// </summary>
    private static readonly string Good = """{"KSEL_Coins": 120, "KSEL_PkWon": 3, "CreationDate": "5248294178427387904", "GAMEMODE": 1}""";

    /// <summary>
    /// Joins text, encoded as UTF-8, with raw bytes. The raw parts are needed because encoding a C#
    /// string cannot yield invalid UTF-8. A part must be a string or a byte array, or the cast
    /// throws.
    /// </summary>
    private static byte[] Bytes(params object[] parts)
    {
        var bytes = new List<byte>();
        foreach (var part in parts) bytes.AddRange(part is byte[] raw ? raw : Encoding.UTF8.GetBytes((string)part));
        return bytes.ToArray();
    }

    /// <summary>
    /// The entries are static and shared, so their lambdas get the test instance, and with it the
    /// folder, as an argument. Kept lists what prefs.json must hold after the run, which can differ
    /// from the text put in: 99999999999 must come back as int.MaxValue, and 9.0 as 9.
    /// </summary>
    private static readonly Dictionary<string, Fault> Faults = new()
    {
        // 1: text that is not valid UTF-8, or a lone surrogate, in a value or a key.
        ["invalid UTF-8 in a value"] = new(static t => File.WriteAllBytes(t.Prefs, Bytes("{\"KSEL_Coins\": 120, \"Name\": \"", new byte[] { 0xFF, 0xC3 }, "\", \"KSEL_PkWon\": 3}")), new() { ["KSEL_Coins"] = 120, ["KSEL_PkWon"] = 3 }),
        ["invalid UTF-8 in a key"] = new(static t => File.WriteAllBytes(t.Prefs, Bytes("{\"KSEL_Coins\": 120, \"", new byte[] { 0xED, 0xA0, 0x80 }, "\": 1, \"KSEL_PkWon\": 3}")), new() { ["KSEL_Coins"] = 120, ["KSEL_PkWon"] = 3 }),
        ["a lone surrogate in a value"] = new(static t => File.WriteAllText(t.Prefs, """{"KSEL_Coins": 120, "Name": "\ud800", "KSEL_PkWon": 3}"""), new() { ["KSEL_Coins"] = 120, ["KSEL_PkWon"] = 3 }),
        ["a lone surrogate in a key"] = new(static t => File.WriteAllText(t.Prefs, """{"\udc00x": 5, "KSEL_Coins": 120, "KSEL_PkWon": 3}"""), new() { ["KSEL_Coins"] = 120, ["KSEL_PkWon"] = 3 }),
        ["an unparseable file with a good backup"] = new(static t =>
        {
            // Breaks off after the coins entry. The expected 120 must be salvaged from this text,
            // although the backup offers 110, while KSEL_PkWon can come from the backup alone.
            File.WriteAllBytes(t.Prefs, Bytes("{\"KSEL_Coins\": 120, ", new byte[] { 0xFF, 0x00 }));
            File.WriteAllText(t.Prefs + ".bak", """{"KSEL_Coins": 110, "KSEL_PkWon": 3}""");
        }, new() { ["KSEL_Coins"] = 120, ["KSEL_PkWon"] = 3 }),
        ["a lone surrogate in a settings value"] = new(static t =>
        {
            // The file is plain ASCII; the lone surrogate appears when the JSON escape is decoded,
            // so a check of the raw bytes would not find it.
            File.WriteAllText(t.Settings, """{"packageName": "\ud800", "volume": 0.5}""");
            File.WriteAllText(t.Prefs, Good);
        }, new() { ["KSEL_Coins"] = 120 }),
        ["a lone surrogate in a settings key"] = new(static t =>
        {
            File.WriteAllText(t.Settings, """{"\ud800": 1, "volume": 0.5}""");
            File.WriteAllText(t.Prefs, Good);
        }, new() { ["KSEL_Coins"] = 120 }),
        ["invalid UTF-8 in settings"] = new(static t =>
        {
            File.WriteAllBytes(t.Settings, Bytes("{\"opponentSkill\": \"", new byte[] { 0xC0, 0xAF }, "\", \"volume\": 0.5}"));
            File.WriteAllText(t.Prefs, Good);
        }, new() { ["KSEL_Coins"] = 120 }),
        // 3 and 11: sizes beyond reason.
        ["a prefs file beyond 1 MB"] = new(static t =>
        {
            // About two million characters, twice the limit. The expected coins are therefore the
            // backup's 119 and not the 120 that stands at the start of this file.
            File.WriteAllText(t.Prefs, "{\"KSEL_Coins\": 120, \"Huge\": \"" + new string('x', 2 << 20) + "\"}");
            File.WriteAllText(t.Prefs + ".bak", """{"KSEL_Coins": 119, "KSEL_PkWon": 3}""");
        }, new() { ["KSEL_Coins"] = 119, ["KSEL_PkWon"] = 3 }),
        ["a huge wrongly typed settings value"] = new(static t =>
        {
            // An error line that quoted this value would break the length limit in CheckRun.
            File.WriteAllText(t.Settings, "{\"volume\": \"" + new string('y', 2 << 20) + "\"}");
            File.WriteAllText(t.Prefs, Good);
        }, new() { ["KSEL_Coins"] = 120 }),
        ["a settings key with a newline that would forge a line"] = new(static t =>
        {
            // In a raw string literal the \n stays a JSON escape and becomes a real newline when
            // parsed. Logged as it is, the key would start a new line that reads like an error of
            // the game.
            File.WriteAllText(t.Settings, """{"x\nERROR forged line": 1, "volume": 0.5}""");
            File.WriteAllText(t.Prefs, Good);
        }, new() { ["KSEL_Coins"] = 120 }, static (_, run) => Assert.DoesNotContain(run.Lines, static l => l.StartsWith("ERROR forged", StringComparison.Ordinal))),
        // 4, 5: what stands where a file or a folder should be.
        ["a folder at prefs.json"] = new(static t => Directory.CreateDirectory(t.Prefs), new(), static (t, _) => Assert.True(Directory.Exists(t.Prefs))),
        ["folders at prefs.json.bak and prefs.json.tmp"] = new(static t =>
        {
            File.WriteAllText(t.Prefs, Good);
            // Takes both places beside prefs.json, backup and temporary file, so the values have
            // to survive with neither available.
            Directory.CreateDirectory(t.Prefs + ".bak");
            Directory.CreateDirectory(t.Prefs + ".tmp");
        }, new() { ["KSEL_Coins"] = 120, ["KSEL_PkWon"] = 3, [GameModes.Key] = 1 }),
        // 6: values that are not 32-bit integers or texts, and a byte-order mark.
        ["values that are not 32-bit integers or texts"] = new(static t => File.WriteAllText(t.Prefs,
            """{"KSEL_Coins": 120, "KSEL_BestScore": 99999999999, "KSEL_PkLose": 9.0, "KSEL_Diamonds": true, "KSEL_BirdHits": null, "Deep": """
            + new string('[', 5000) + new string(']', 5000) + """, "KSEL_PkWon": 3}"""),
            new() { ["KSEL_Coins"] = 120, ["KSEL_PkWon"] = 3, ["KSEL_BestScore"] = int.MaxValue, ["KSEL_PkLose"] = 9 }),
        ["a byte-order mark"] = new(static t =>
        {
            // The mark precedes both files, and the check wants no error at all: it has to be
            // skipped silently.
            File.WriteAllBytes(t.Prefs, Bytes(new byte[] { 0xEF, 0xBB, 0xBF }, Good));
            File.WriteAllBytes(t.Settings, Bytes(new byte[] { 0xEF, 0xBB, 0xBF }, """{"volume": 0.5}"""));
        }, new() { ["KSEL_Coins"] = 120, ["KSEL_PkWon"] = 3 }, static (_, run) => Assert.Empty(run.Errors)),
        // 8: a counter kept as text.
        ["a counter kept as a number in text"] = new(static t => File.WriteAllText(t.Prefs, """{"KSEL_Coins": "500"}"""), new() { ["KSEL_Coins"] = 500 },
            static (_, run) => Assert.Equal(500, run.CoinsReported)),
        ["a counter kept as other text"] = new(static t => File.WriteAllText(t.Prefs, """{"KSEL_Coins": "lots", "KSEL_PkWon": 3}"""), new() { ["KSEL_PkWon"] = 3 },
            static (t, _) => Assert.Contains(Directory.GetFiles(t._folder.Path, "prefs.json.kept-*"), static copy => File.ReadAllText(copy).Contains("\"lots\"", StringComparison.Ordinal))),
        // 10: a creation date that is not one.
        ["a creation date that is a word"] = new(static t => File.WriteAllText(t.Prefs, """{"KSEL_Coins": 120, "CreationDate": "yesterday"}"""), new() { ["KSEL_Coins"] = 120 }),
        ["a creation date that is a number"] = new(static t => File.WriteAllText(t.Prefs, """{"KSEL_Coins": 120, "CreationDate": 5}"""), new() { ["KSEL_Coins"] = 120 }),
        ["a creation date beyond every date"] = new(static t => File.WriteAllText(t.Prefs, """{"KSEL_Coins": 120, "CreationDate": "9223372036854775807"}"""), new() { ["KSEL_Coins"] = 120 }),
        // 12: named pipes, which an ordinary open would wait on for ever.
        ["a named pipe at prefs.json"] = new(static t => MakePipe(t.Prefs), new(), static (t, _) => Assert.True(File.Exists(t.Prefs))),
        ["a named pipe at settings.json"] = new(static t =>
        {
            MakePipe(t.Settings);
            File.WriteAllText(t.Prefs, Good);
        }, new() { ["KSEL_Coins"] = 120 }),
        ["a named pipe where the temporary file goes"] = new(static t =>
        {
            // Leaves out CreationDate on purpose. The game adds it, so finding it afterwards
            // proves that the file was saved although a pipe blocks the temporary name.
            File.WriteAllText(t.Prefs, """{"KSEL_Coins": 120}""");
            MakePipe(t.Prefs + ".tmp");
        }, new() { ["KSEL_Coins"] = 120 }, static (t, _) => Assert.Contains("\"CreationDate\"", File.ReadAllText(t.Prefs), StringComparison.Ordinal)),
        ["a settings value nested 400,000 deep"] = new(static t =>
        {
            // A reader that recursed once per bracket could exhaust the stack, which ends a .NET
            // process without an exception to catch. The expected outcome is one ordinary error
            // about invalid JSON.
            File.WriteAllText(t.Settings, "{\"volume\": " + new string('[', 400_000) + new string(']', 400_000) + "}");
            File.WriteAllText(t.Prefs, Good);
        }, new() { ["KSEL_Coins"] = 120 }, static (_, run) => Assert.Contains("settings.json is not valid JSON", Assert.Single(run.Errors), StringComparison.Ordinal)),
        ["a key given twice"] = new(static t => File.WriteAllText(t.Prefs, """{"KSEL_Coins": 120, "KSEL_PkWon": 3, "KSEL_Coins": 5}"""), new() { ["KSEL_Coins"] = 5, ["KSEL_PkWon"] = 3 },
            static (_, run) => Assert.Contains("\"KSEL_Coins\" given twice, the last kept", Assert.Single(run.Errors), StringComparison.Ordinal)),
        // Read within its 1 MB, but six times that if every '<' were escaped when it is written back.
        ["a text of a million escapable characters"] = new(static t => File.WriteAllText(t.Prefs, "{\"KSEL_Coins\": 120, \"Note\": \"" + new string('<', 1_000_000) + "\"}"),
            new() { ["KSEL_Coins"] = 120 }, static (t, run) =>
            {
                Assert.Empty(run.Errors);
                // The input has no CreationDate, so its presence shows that the file was written
                // back. The unbroken run of '<' below shows that the characters were written
                // without escapes.
                Assert.Contains("\"CreationDate\"", File.ReadAllText(t.Prefs), StringComparison.Ordinal);
                Assert.Contains(new string('<', 1_000_000), File.ReadAllText(t.Prefs), StringComparison.Ordinal);
            }),
        ["a million two-byte characters written with their escapes"] = new(static t => File.WriteAllText(t.Prefs, "{\"KSEL_Coins\": 120, \"Big\": \"" + string.Concat(Enumerable.Repeat("\\u2028", 170_000)) + "\"}"),
            new() { ["KSEL_Coins"] = 120 }, static (t, _) => Assert.Contains("\"CreationDate\"", File.ReadAllText(t.Prefs), StringComparison.Ordinal)),
        // 13: what a cut-short write leaves.
        ["a folder at settings.json"] = new(static t =>
        {
            // The check for settings.json.tmp makes sure that an attempt to write the settings
            // leaves no half-finished file beside the folder.
            Directory.CreateDirectory(t.Settings);
            File.WriteAllText(t.Prefs, Good);
        }, new() { ["KSEL_Coins"] = 120 }, static (t, _) => Assert.False(Path.Exists(t.Settings + ".tmp"))),
        ["a stale prefs.json.tmp"] = new(static t =>
        {
            File.WriteAllText(t.Prefs, Good);
            // Cut off before its closing brace, with a coin count of 1. The run must neither take
            // that count nor complain, and must remove the file.
            File.WriteAllText(t.Prefs + ".tmp", """{"KSEL_Coins": 1""");
        }, new() { ["KSEL_Coins"] = 120, ["KSEL_PkWon"] = 3 }, static (t, run) =>
        {
            Assert.False(File.Exists(t.Prefs + ".tmp"));
            Assert.Empty(run.Errors);
        }),
    };

    /// <summary>
    /// Passes names instead of the entries, whose delegates xUnit cannot serialize; the theory
    /// looks the entry up again by name.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Keys);

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void The_game_starts_whatever_the_data_folder_holds(string name)
    {
        var fault = Faults[name];
        fault.Arrange(this);

        var run = RunGame();

        CheckRun(run);
        // Compares with the file on disk after the run, where a lost value would be lost for the
        // next start too.
        foreach (var (key, value) in fault.Kept) Assert.True(run.Counters.TryGetValue(key, out int kept) && kept == value, $"{key}: expected {value}");
        // The file alone could look right while the game played with another number, so the count
        // the game itself reported must agree as well.
        if (fault.Kept.TryGetValue("KSEL_Coins", out int coins)) Assert.Equal(coins, run.CoinsReported);
        fault.Check?.Invoke(this, run);
    }

    [Fact]
    public void A_prefs_file_unreadable_for_its_permissions_is_left_alone_and_not_overwritten()
    {
        if (OperatingSystem.IsWindows()) return;
        // The superuser reads every file whatever its permissions: then the program runs as a user of its own.
        var user = Environment.IsPrivilegedProcess ? OtherUser.Create() : null;
        // Without a second user the fault cannot be produced, so the test ends here and checks
        // nothing.
        if (Environment.IsPrivilegedProcess && user is null) return;
        File.WriteAllText(Prefs, Good);
        // Takes read and write permission from the owner too, so opening the file fails for an
        // ordinary user.
        File.SetUnixFileMode(Prefs, UnixFileMode.None);
        try
        {
            // RunGame would run in this process, whose superuser rights defeat the fault. This
            // branch therefore goes through the other user and has just the exit code and the log
            // file to judge by.
            if (user is not null)
            {
                user.Own(_folder.Path);
                Assert.Equal(0, user.RunProgram(["--headless", "--frames", "3", "--seed", "1", "--scene", "Menu", "--data-dir", _folder.Path]));
                var errors = File.ReadAllLines(_folder.File("logs", "quiver.log")).Where(static l => l.StartsWith("ERROR ", StringComparison.Ordinal)).ToArray();
                Assert.Contains("cannot be opened", Assert.Single(errors), StringComparison.Ordinal);
            }
            else
            {
                var run = RunGame();

                CheckRun(run);
                Assert.Contains(run.Errors, static l => l.Contains("cannot be opened", StringComparison.Ordinal));
            }
        }
        finally
        {
            // Gives the permissions back even after a failed assertion, because the comparison
            // below has to read the file.
            File.SetUnixFileMode(Prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(Good, File.ReadAllText(Prefs));
    }

    [Fact]
    public void Random_byte_flips_of_a_real_prefs_file_never_stop_the_game_nor_lose_a_value_the_backup_holds()
    {
        // A real file, as the store writes it after some play.
        using (var log = new Engine.Logging.Log(null, console: false))
        {
            var store = new Engine.Storage.PreferenceStore(Prefs, log);
            foreach (var (key, value) in new[] { ("KSEL_Coins", 120), ("KSEL_PkWon", 3), ("KSEL_PkLose", 2), ("KSEL_PkCount", 5), ("KSEL_HuntCount", 4), ("KSEL_BestScore", 17), ("BirdHuntBestScore", 17), (GameModes.Key, 1) })
                store.SetInt(key, value);
            store.SetString("CreationDate", "5248294178427387904");
            store.Save();
        }
        // Lets the game start once on the sound file, so that the bytes taken next are its own
        // settled output, in the one-entry-a-line layout that Touched relies on.
        RunGame();
        var original = File.ReadAllBytes(Prefs);
        var expected = ReadCounters(original);
        // A fixed seed repeats the same flips on every run, so a failing round can be reproduced.
        var random = new RandomSource(8);
        for (int round = 0; round < 30; round++)
        {
            // Empties the folder, so that no log, kept copy or analytics file from the round
            // before can affect this one.
            foreach (var path in Directory.GetFileSystemEntries(_folder.Path)) DeleteEntry(path);
            var flipped = (byte[])original.Clone();
            int flips = random.Range(1, 4);
            // The upper bound of Range is exclusive, as its use as an index requires: one to three
            // flips a round. The mask runs from 1 to 255 and is never 0, which would leave the
            // byte unchanged.
            for (int i = 0; i < flips; i++) flipped[random.Range(0, flipped.Length)] ^= (byte)random.Range(1, 256);
            File.WriteAllBytes(Prefs, flipped);
            File.WriteAllBytes(Prefs + ".bak", original);

            var run = RunGame();

            CheckRun(run);
            foreach (var (key, value) in expected)
            {
                // A key whose line was hit is exempt, because the damage can give another valid
                // number: flipping the lowest bit of the last digit turns 120 into 121. The rest
                // must survive, from the damaged file or from the backup.
                if (!Touched(original, flipped, key)) Assert.True(run.Counters.TryGetValue(key, out int kept) && kept == value, $"round {round}: {key} lost from {Encoding.UTF8.GetString(flipped)}");
            }
        }
    }

    [Fact]
    public void A_named_pipe_where_the_log_goes_is_passed_over_and_the_run_goes_on()
    {
        File.WriteAllText(Prefs, Good);
        Directory.CreateDirectory(_folder.File("logs"));
        MakePipe(_folder.File("logs", "quiver.log"));

        // Calls the program directly, because RunGame deletes whatever file stands at the log path
        // and would remove the pipe under test.
        int exitCode = RunWithoutHanging(["--headless", "--frames", "3", "--scene", "Menu", "--data-dir", _folder.Path]);

        Assert.Equal(0, exitCode);
        Assert.Contains("\"CreationDate\": \"5248294178427387904\"", File.ReadAllText(Prefs), StringComparison.Ordinal);
        // The pipe must still be there, neither deleted nor replaced by an ordinary log file.
        Assert.True(Engine.Storage.SmallFile.IsSpecial(_folder.File("logs", "quiver.log")));
    }

    [Fact]
    public void A_full_disk_under_the_analytics_files_is_one_line_each_and_ends_nothing()
    {
        File.WriteAllText(Prefs, Good);
        var analytics = _folder.File("analytics");
        Directory.CreateDirectory(analytics);
        // A small file system of its own under the analytics folder, filled, so the game's writers meet the system's
        // "no space left" on their first line (the writers follow no link, so /dev/full cannot stand in).
        if (!Environment.IsPrivilegedProcess || !OperatingSystem.IsLinux() || !Mount(analytics)) return;
        Run run;
        try
        {
            // Both files are made while there is still room, so that the shortage strikes when the
            // game writes to them and not when they are created.
            File.WriteAllText(Path.Combine(analytics, "design-events.jsonl"), "");
            File.WriteAllText(Path.Combine(analytics, "named-events.jsonl"), "");
            using (var fill = new FileStream(Path.Combine(analytics, "fill"), FileMode.Create))
            {
                // The endless loop is left through the IOException that a full file system raises.
                try
                {
                    while (true) fill.Write(new byte[4096]);
                }
                catch (IOException)
                {
                }
            }
            // Has to run before the finally block, since the full file system is gone once it is
            // unmounted.
            run = RunGame();
        }
        finally
        {
            Unmount(analytics);
        }

        // CheckRun does not fit here: it requires a reported coin count, and that report is what
        // the full disk keeps from being written.
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("[MenuScene] start", run.Lines);
        // One error per file, however many events the game tried to write.
        Assert.Equal(2, run.Errors.Length);
        Assert.All(run.Errors, static l => Assert.Contains("No space left on device", l, StringComparison.Ordinal));
        Assert.Single(run.Errors, static l => l.StartsWith("Analytics: the design events cannot be written", StringComparison.Ordinal));
        Assert.Single(run.Errors, static l => l.StartsWith("Analytics: the named events cannot be written", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_folder.Path, "crash-*", SearchOption.AllDirectories));
        Assert.Equal(120, run.Counters["KSEL_Coins"]);
    }

    private static void CheckRun(Run run)
    {
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("[MenuScene] start", run.Lines);
        // Shows that the run got as far as the start-up report, even where the preferences held
        // nothing usable.
        Assert.NotNull(run.CoinsReported);
        var perFile = new Dictionary<string, int>();
        foreach (var line in run.Errors)
        {
            Assert.DoesNotContain(line, static c => char.IsControl(c));
            // The backup is tested first, because its name contains "prefs.json" and would
            // otherwise be counted there. A line that names none of these files is its own key, so
            // it fails only if repeated word for word.
            var file = line.Contains("prefs.json.bak ", StringComparison.Ordinal) ? "prefs.json.bak"
                : line.Contains("prefs.json", StringComparison.Ordinal) || line.StartsWith("Preferences: ", StringComparison.Ordinal) ? "prefs.json"
                : line.Contains("settings.json", StringComparison.Ordinal) ? "settings.json"
                : line;
            perFile[file] = perFile.GetValueOrDefault(file) + 1;
            // Words that start with '/' count as paths. In "/tmp/a/prefs.json: bad", 18 of the 22
            // characters belong to the path, colon included, which leaves 4 to measure against the
            // limit.
            int paths = line.Split(' ').Where(static w => w.StartsWith('/')).Sum(static w => w.Length);
            Assert.True(line.Length - paths <= MaxLineBeyondPaths, $"{line.Length - paths} characters beyond the paths: {line}");
        }
        foreach (var (file, count) in perFile) Assert.True(count == 1, $"{count} error lines about {file}: {string.Join(" | ", run.Errors)}");
    }

    /// <summary>
    /// Makes one complete run and collects its traces from the data folder. The fixed seed and
    /// frame count keep runs comparable.
    /// </summary>
    private Run RunGame()
    {
        GameState.Reset();
        var logPath = _folder.File("logs", "quiver.log");
        // Removes an earlier run's log, so that the lines read below belong to this run.
        if (File.Exists(logPath)) File.Delete(logPath);
        int exitCode = RunWithoutHanging(["--headless", "--frames", "3", "--seed", "1", "--scene", "Menu", "--data-dir", _folder.Path]);
        GameState.Reset();
        var lines = File.Exists(logPath) ? File.ReadAllLines(logPath) : [];
        var errors = lines.Where(static l => l.StartsWith("ERROR ", StringComparison.Ordinal)).Select(static l => l["ERROR ".Length..]).ToArray();
        // A folder, a pipe or a file that cannot be read gives no counters instead of an
        // exception.
        var counters = SmallFileOrNull(Prefs) is { } bytes ? ReadCounters(bytes) : new Dictionary<string, int>();
        double? coins = null;
        var design = _folder.File("analytics", "design-events.jsonl");
        if (File.Exists(design) && new FileInfo(design).LinkTarget is null)
        {
            foreach (var line in File.ReadAllLines(design))
            {
                using var json = JsonDocument.Parse(line);
                // Later events overwrite earlier ones, so the last reported count stands.
                if (json.RootElement.GetProperty("event").GetString() == "ZQ_CoinsUpload") coins = json.RootElement.GetProperty("value").GetDouble();
            }
        }
        return new Run(exitCode, lines, errors, counters, coins);
    }

    /// <summary>Runs the program on a thread of its own, so that a run blocked on a pipe fails the test instead of
    /// stopping the whole test run.</summary>
    private static int RunWithoutHanging(string[] args)
    {
        // LongRunning asks for a thread outside the pool, which a blocked run may hold without
        // starving other tests. An exception that escapes the program comes out of Wait and fails
        // the test.
        var run = Task.Factory.StartNew(() => GameSession.Run(args, new StringWriter(), new StringWriter()), TaskCreationOptions.LongRunning);
        Assert.True(run.Wait(TimeSpan.FromMinutes(2)), "the run is blocked");
        return run.Result;
    }

    /// <summary>
    /// Reads through SmallFile because a plain read would hang on the named pipes that some faults
    /// put here.
    /// </summary>
    private static byte[]? SmallFileOrNull(string path)
    {
        var read = Engine.Storage.SmallFile.Read(path);
        return read.Status == Engine.Storage.SmallFileStatus.Read ? read.Bytes : null;
    }

    /// <summary>The integer values of a prefs file as the game wrote it.</summary>
    private static Dictionary<string, int> ReadCounters(byte[] bytes)
    {
        var counters = new Dictionary<string, int>();
        // JsonDocument does not accept a byte-order mark in raw bytes, so its three bytes are
        // skipped when present. Parse throws on broken JSON, so reading the counters also checks
        // that the file left behind is well formed.
        using var json = JsonDocument.Parse(bytes.AsMemory(Engine.Storage.SmallFile.WithoutBom(bytes).Length == bytes.Length ? 0 : 3));
        foreach (var entry in json.RootElement.EnumerateObject())
        {
            // A flipped file the game had no reason to rewrite may still hold a key that is not valid text.
            var name = Encoding.UTF8.GetString(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8PropertyName(entry));
            // TryGetInt32 rejects 9.0, so a counter expected as 9 must have been written back as a
            // whole number. For a repeated key the last value is kept.
            if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int n)) counters[name] = n;
        }
        return counters;
    }

    /// <summary>Whether a flip landed on the line that holds the key's entry (the game writes one entry a line).</summary>
    private static bool Touched(byte[] original, byte[] flipped, string key)
    {
        // The character index is used as a byte index below, which holds as long as the text
        // before the key is ASCII. The key must occur in the original; callers take it from the
        // counters read there.
        int start = Encoding.UTF8.GetString(original).IndexOf("\"" + key + "\"", StringComparison.Ordinal);
        int end = Array.IndexOf(original, (byte)'\n', start);
        // The last line may have no newline and then ends with the file. The newline itself counts
        // as part of the entry's line.
        if (end < 0) end = original.Length - 1;
        for (int i = start; i <= end; i++) if (original[i] != flipped[i]) return true;
        return false;
    }

    private static bool Mount(string folder)
    {
        // 64 KB is full after a handful of 4096-byte writes. Error output is redirected, so a
        // refused mount shows up as a false result, on which the caller skips its test.
        using var mount = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", folder]) { UseShellExecute = false, RedirectStandardError = true })!;
        mount.WaitForExit();
        return mount.ExitCode == 0;
    }

    private static void Unmount(string folder)
    {
        using var umount = Process.Start(new ProcessStartInfo("umount", [folder]) { UseShellExecute = false })!;
        umount.WaitForExit();
    }

    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        // Without this check a failed mkfifo would leave nothing at the path, and the test could
        // pass without having met a pipe.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    private static void DeleteEntry(string path)
    {
        // File.Delete does not remove folders, so they are deleted separately together with their
        // contents.
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        else File.Delete(path);
    }
}

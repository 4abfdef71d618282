/*
 * Runs PreferenceStore against real files and checks what it reads, writes, sets aside and logs.
 * Most tests put hand-written content at PrefsPath or beside it, open a store, and then compare
 * its values, the files on disk and the captured log lines. Reading back goes through a second
 * store or through ReadJson, so nothing is taken from the first store's memory. Two tests go
 * through GameEngine instead, to check when the frame loop saves and what happens without a data
 * folder. xUnit builds a new instance for each test case, so folder, log and captured lines are
 * not shared between cases.
 */
using System.Text;
using System.Text.Json;
using Quiver.Engine.Logging;
using Quiver.Engine.Objects;
using Quiver.Engine.Storage;

namespace Quiver.Engine.Tests.Core.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private static readonly DateTime Now = new(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    /// <summary>
    /// The same instant as Now, in the form that appears in the names of files set aside. The two
    /// must change together, or each expected file name and message built from Stamp stops
    /// matching.
    /// </summary>
    private const string Stamp = "20250102T030405Z";

    private readonly TempFolder _folder = new();
    private readonly Log _log = new(null, console: false);
    private readonly LogCapture _lines;

    public PreferenceStoreTests() => _lines = new LogCapture(_log);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string PrefsPath => _folder.File("prefs.json");

    /// <summary>
    /// Each call loads the path anew, which is how the tests imitate a restart. The fixed clock
    /// makes the names of files set aside predictable, and it also means that no time passes for
    /// the store between calls.
    /// </summary>
    private PreferenceStore Open() => new(PrefsPath, _log, () => Now);

    /// <summary>
    /// Parses the file without the store, so a fault in the store's own loading cannot hide a fault
    /// in what it wrote.
    /// </summary>
    private static Dictionary<string, JsonElement> ReadJson(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllBytes(path))!;

    [Fact]
    public void Integers_and_strings_come_back_after_a_save_each_under_its_own_kind()
    {
        var store = Open();
        store.SetInt("Coins", 120);
        store.SetInt("Lowest", int.MinValue);
        store.SetInt("Highest", int.MaxValue);
        store.SetString("CreationDate", "01/02/2025 03:04:05");
        store.SetString("Odd", "a \"quote\", ünïcödé and a\nnewline");
        store.SetString("Empty", "");
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");
        // The key changes kind here: the later integer must replace the text, so that the file
        // holds Changed once, as 5.
        store.SetString("Changed", "text first");
        store.SetInt("Changed", 5);
        store.Save();

        var back = Open();

        // Sorted before comparing, so the test does not depend on the order in which the store
        // lists its keys.
        Assert.Equal(["Changed", "Coins", "CreationDate", "Empty", "Highest", "Lowest", "Odd"], back.Keys.Order(StringComparer.Ordinal));
        Assert.Equal((120, int.MinValue, int.MaxValue, 5), (back.GetInt("Coins"), back.GetInt("Lowest"), back.GetInt("Highest"), back.GetInt("Changed")));
        Assert.Equal("01/02/2025 03:04:05", back.GetString("CreationDate"));
        Assert.Equal("a \"quote\", ünïcödé and a\nnewline", back.GetString("Odd"));
        // An empty text is a stored value and not an absent one: the key exists, and reading it
        // gives the empty text and not the default.
        Assert.True(back.HasKey("Empty"));
        Assert.Equal("", back.GetString("Empty", "default"));
        Assert.False(back.HasKey("Gone"));
        Assert.Equal(3, back.GetInt("Gone", 3));
        // Kinds are not converted into each other. Coins holds 120, but asking for it as text
        // gives the caller's fallback, and asking for the text CreationDate as an integer gives
        // -1.
        Assert.Equal("fallback", back.GetString("Coins", "fallback"));
        Assert.Equal(-1, back.GetInt("CreationDate", -1));
        // Loading a sound file leaves nothing to save and logs nothing.
        Assert.False(back.IsDirty);
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void Bad_keys_and_values_are_refused()
    {
        var store = Open();
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString(null!, "x"));
        Assert.Throws<ArgumentNullException>(() => store.SetString("Key", null!));
        // A refused call must leave no trace, otherwise the next save would write for nothing.
        Assert.False(store.IsDirty);
    }

    /// <summary>Changes the preferences from its per-frame step on the frames it is given.</summary>
    private sealed class Writer : Component
    {
        /// <summary>
        /// Keyed by frame index. A frame without an entry leaves the preferences alone.
        /// </summary>
        public Dictionary<long, Action<PreferenceStore>> Plan = new();

        protected override void OnFrame()
        {
            if (Plan.TryGetValue(Engine.Time.FrameIndex, out var change)) change(Engine.Prefs);
        }
    }

    [Fact]
    public void The_loop_saves_at_the_end_of_each_frame_that_changed_something_and_only_then()
    {
        // With this data directory the engine keeps its preferences at PrefsPath, which the checks
        // below read directly.
        var engine = new GameEngine(new EngineOptions { DataDirectory = _folder.Path, ProductName = "quiver" });
        var writer = engine.CreateObject("Writer").AddComponent<Writer>();
        writer.Plan = new()
        {
            [1] = static p => p.SetInt("Coins", 10),
            [2] = static p => p.SetInt("Coins", 10),
            [3] = static p => { p.SetInt("Coins", 11); p.SetString("Name", "x"); p.SetInt("Coins", 12); },
            [4] = static p => p.SetString("Name", "x"),
            [5] = static p => p.DeleteKey("Missing"),
            [6] = static p => p.DeleteKey("Name"),
            [7] = static p => p.SetInt("Coins", 13),
        };
        var saves = new List<int>();
        var coinsOnDisk = new List<int>();

        for (int frame = 0; frame < 7; frame++)
        {
            engine.RunFrame(HeadlessRunner.FrameSeconds);
            saves.Add(engine.Prefs.SaveCount);
            // -1 stands for a file that does not exist yet, as opposed to any amount of coins.
            coinsOnDisk.Add(File.Exists(PrefsPath) ? ReadJson(PrefsPath)["Coins"].GetInt32() : -1);
        }
        // The entries are frames 0 to 6. Frame 0 has no plan; frame 1 saves 10; frame 2 sets the
        // same value, so nothing is written; frame 3 makes three changes but costs one save, with
        // the last value 12; frames 4 and 5 change nothing; frame 6 deletes an existing key, which
        // counts as a change.
        Assert.Equal([0, 1, 1, 2, 2, 2, 3], saves);
        Assert.Equal([-1, 10, 10, 12, 12, 12, 12], coinsOnDisk);
        Assert.False(ReadJson(PrefsPath).ContainsKey("Name"));

        // A change made outside any frame is saved when the engine is put away.
        engine.Prefs.SetInt("Coins", 14);
        engine.Dispose();
        Assert.Equal(14, ReadJson(PrefsPath)["Coins"].GetInt32());
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_keeps_the_previous_one_as_the_backup()
    {
        var store = Open();
        store.SetInt("Coins", 1);
        store.Save();
        // The first save replaces nothing, so there is no previous file to keep.
        Assert.False(File.Exists(PrefsPath + ".bak"));

        store.SetInt("Coins", 2);
        store.Save();
        Assert.Equal(2, ReadJson(PrefsPath)["Coins"].GetInt32());
        Assert.Equal(1, ReadJson(PrefsPath + ".bak")["Coins"].GetInt32());

        store.SetString("Name", "archer");
        store.Save();
        // The backup is one save behind: the third save added Name, and the backup now holds the
        // second save's Coins of 2 and no longer the first's 1.
        Assert.Equal(2, ReadJson(PrefsPath + ".bak")["Coins"].GetInt32());
        // Three saves leave exactly two files, so no temporary file stays behind and only one
        // earlier generation is kept.
        Assert.Equal(["prefs.json", "prefs.json.bak"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(3, store.SaveCount);
    }

    /// <summary>
    /// Each row pairs a file's content with the reason expected in the log. Byte positions count
    /// from 1: the first text is 11 bytes long and breaks off, so the fault is at byte 12, one past
    /// its end; in the last, the t after the braces and the space is byte 4.
    /// </summary>
    public static TheoryData<string, string> UnparseableFiles => new()
    {
        { "{ \"Coins\": ", "bad JSON at line 1, byte 12" },
        { "[1, 2]", "the top level is not an object" },
        { "", "bad JSON at line 1, byte 1" },
        { "\u0000\u00ff\u0001garbage", "bad JSON at line 1, byte 1" },
        { "{} trailing", "bad JSON at line 1, byte 4" },
    };

    [Theory]
    [MemberData(nameof(UnparseableFiles))]
    public void A_file_that_cannot_be_parsed_is_moved_aside_in_one_line_and_the_backup_is_used(string content, string reason)
    {
        File.WriteAllText(PrefsPath, content, Encoding.Latin1);
        File.WriteAllText(PrefsPath + ".bak", "{\"Coins\": 7, \"Name\": \"kept\"}");
        var aside = $"{PrefsPath}.corrupt-{Stamp}";

        var store = Open();

        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(content, File.ReadAllText(aside, Encoding.Latin1));
        Assert.Equal(
            $"The preferences file {PrefsPath} could not be read ({reason}) and was moved aside as prefs.json.corrupt-{Stamp}; the backup fills in the rest.",
            Assert.Single(_lines.Errors));
        Assert.Equal((7, "kept"), (store.GetInt("Coins"), store.GetString("Name")));
        // The values came from the backup and the main file is gone, so the store counts as
        // changed. That is what makes the next SaveIfDirty write a main file again.
        Assert.True(store.IsDirty);
        store.SaveIfDirty();
        Assert.Equal(7, ReadJson(PrefsPath)["Coins"].GetInt32());
    }

    [Fact]
    public void A_broken_file_keeps_the_values_before_its_fault_over_the_backup_and_says_so_without_a_backup()
    {
        // Cut off before the closing brace. Coins, Wins and Name are complete and win over the
        // backup, so Coins is 12 and not 11; Losses falls back to the backup's 4, and Best exists
        // only there.
        File.WriteAllText(PrefsPath, "{\"Coins\": 12, \"Wins\": 3, \"Name\": \"new\", \"Losses\": 5");
        File.WriteAllText(PrefsPath + ".bak", "{\"Coins\": 11, \"Wins\": 3, \"Losses\": 4, \"Best\": 9}");

        var store = Open();

        // The reader cannot finish the last number of a cut-off file, so the backup's count stands.
        Assert.Equal((12, 3, "new", 4, 9), (store.GetInt("Coins"), store.GetInt("Wins"), store.GetString("Name"), store.GetInt("Losses"), store.GetInt("Best")));
        Assert.Contains("; 3 values before the fault are kept; the backup fills in the rest.", Assert.Single(_lines.Errors), StringComparison.Ordinal);

        File.Delete(PrefsPath + ".bak");
        // The colon after Wins is missing, so only Coins comes before the fault. This also checks
        // the singular wording of the message.
        File.WriteAllText(PrefsPath, "{\"Coins\": 12, \"Wins\" 3}");
        // Drops the first load's error, so that Assert.Single below sees only the second load's.
        _lines.Clear();
        store = Open();

        Assert.Equal(["Coins"], store.Keys);
        Assert.EndsWith("; 1 value before the fault is kept; no backup exists.", Assert.Single(_lines.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void When_the_backup_is_unreadable_too_both_are_moved_aside_with_a_line_each_and_the_store_starts_empty()
    {
        File.WriteAllText(PrefsPath, "{ broken");
        File.WriteAllText(PrefsPath + ".bak", "also broken");

        var store = Open();

        Assert.Empty(store.Keys);
        Assert.Equal("{ broken", File.ReadAllText($"{PrefsPath}.corrupt-{Stamp}"));
        // Both files are moved aside at the same clock time, so the second needs the suffix -1 to
        // avoid overwriting the first. Its name is built from prefs.json too, not from the
        // backup's name.
        Assert.Equal("also broken", File.ReadAllText($"{PrefsPath}.corrupt-{Stamp}-1"));
        Assert.False(File.Exists(PrefsPath + ".bak"));
        Assert.Equal(2, _lines.Errors.Count);
        Assert.EndsWith("; the backup cannot be used either.", _lines.Errors[0], StringComparison.Ordinal);
        Assert.StartsWith($"The preferences backup {PrefsPath}.bak could not be read", _lines.Errors[1], StringComparison.Ordinal);
        Assert.EndsWith($"it was moved aside as prefs.json.corrupt-{Stamp}-1.", _lines.Errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Values_that_are_not_integers_or_texts_are_named_in_one_line_the_rest_is_kept_and_the_file_is_copied_aside()
    {
        // Big and Low lie outside the int range and are clamped to its ends. Nine is read as 9 but
        // still counts as unreadable, since 9.0 is not written as an integer. Half, Flag, None and
        // Deep are dropped. That makes seven, reported as Big and 6 more.
        var content = "{\"Coins\": 120, \"Big\": 99999999999, \"Low\": -1e12, \"Nine\": 9.0, \"Half\": 1.5, \"Flag\": true, \"None\": null, \"Deep\": [[[{\"a\": 1}]]], \"Name\": \"archer\"}";
        File.WriteAllText(PrefsPath, content);

        var store = Open();

        Assert.Equal(["Big", "Coins", "Low", "Name", "Nine"], store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal((120, int.MaxValue, int.MinValue, 9, "archer"), (store.GetInt("Coins"), store.GetInt("Big"), store.GetInt("Low"), store.GetInt("Nine"), store.GetString("Name")));
        Assert.Equal(
            $"The preferences file {PrefsPath} has unreadable values (\"Big\" 99999999999 read as 2147483647, and 6 more); the rest is used, and the original is kept as prefs.json.kept-{Stamp}.",
            Assert.Single(_lines.Errors));
        Assert.Equal(content, File.ReadAllText($"{PrefsPath}.kept-{Stamp}"));
        // The original is copied and not moved, and the store is not dirty, so the player's file
        // stays as it was until something changes.
        Assert.Equal(content, File.ReadAllText(PrefsPath));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_failing_save_is_one_line_is_retried_after_a_growing_pause_and_its_recovery_is_one_line()
    {
        var now = Now;
        var blocked = _folder.File("blocked");
        // A plain file where the path needs a folder makes each save fail, whatever the platform's
        // permissions.
        File.WriteAllText(blocked, "a file where the folder should be");
        var path = Path.Combine(blocked, "prefs.json");
        // The lambda captures the local variable, so assigning now moves the store's clock and the
        // two minutes pass without waiting.
        var store = new PreferenceStore(path, _log, () => now);
        store.SetInt("Coins", 5);

        var attempts = new List<bool>();
        // One save a frame for two minutes of frames: the attempts thin out to one per half minute at most.
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            now = Now.AddSeconds(frame / 60.0);
            bool failingBefore = store.IsFailing;
            int errors = _lines.Errors.Count;
            store.SaveIfDirty();
            attempts.Add(store.IsFailing && (!failingBefore || _lines.Errors.Count > errors));
        }
        Assert.True(store.IsDirty);
        // Eight attempts fail over these 7200 calls, but only the first is logged.
        Assert.StartsWith($"Preferences could not be saved to {path} (", Assert.Single(_lines.Errors), StringComparison.Ordinal);
        Assert.EndsWith("; the game goes on and tries again.", _lines.Errors[0], StringComparison.Ordinal);

        File.Delete(blocked);
        // Moves the clock on by the longest pause there can be, so the next attempt is due however
        // far the pauses have grown. Without this, SaveIfDirty could still be waiting.
        now = now.AddSeconds(PreferenceStore.LongestRetry.TotalSeconds);
        store.SetInt("Coins", 6);
        store.SaveIfDirty();

        Assert.False(store.IsDirty);
        Assert.False(store.IsFailing);
        Assert.Equal(6, ReadJson(path)["Coins"].GetInt32());
        Assert.Single(_lines.Errors);
        Assert.Single(_lines.Lines, static l => l.Level == LogLevel.Info && l.Text.StartsWith("Preferences are saved to", StringComparison.Ordinal) && l.Text.EndsWith("again, after 8 failed attempts.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(".bak")]
    [InlineData(".tmp")]
    public void A_folder_where_the_backup_or_the_temporary_file_goes_does_not_stop_saving(string suffix)
    {
        var store = Open();
        store.SetInt("Coins", 1);
        store.Save();
        Directory.CreateDirectory(PrefsPath + suffix);
        // A file inside keeps the folder from being removed as an empty one, and shows afterwards
        // that the store did not touch its content.
        File.WriteAllText(Path.Combine(PrefsPath + suffix, "player's file"), "kept");

        for (int coins = 2; coins <= 4; coins++)
        {
            store.SetInt("Coins", coins);
            store.Save();
            Assert.False(store.IsDirty);
            Assert.Equal(coins, ReadJson(PrefsPath)["Coins"].GetInt32());
        }
        Assert.Equal("kept", File.ReadAllText(Path.Combine(PrefsPath + suffix, "player's file")));
        // A blocked backup is reported once over the three saves, not once per save. A blocked
        // temporary name costs nothing and is not reported.
        Assert.Equal(suffix == ".bak" ? 1 : 0, _lines.Errors.Count);
        Assert.Equal(4, Open().GetInt("Coins"));
        // Where the usual temporary name is taken, no file under a numbered one may be left over.
        Assert.False(File.Exists(PrefsPath + ".tmp.1"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_cut_short_save_is_removed_at_start_and_the_file_it_did_not_replace_is_used()
    {
        File.WriteAllText(PrefsPath, "{\"Coins\": 3}");
        // Cut off in the middle of a key. Its newer Coins of 4 must not be used, because this save
        // never replaced the main file.
        File.WriteAllText(PrefsPath + ".tmp", "{\"Coins\": 4, \"Na");

        var store = Open();

        Assert.Equal(3, store.GetInt("Coins"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Empty(_lines.Errors);
        Assert.Contains($"Removed {PrefsPath}.tmp, left by a save that was cut short.", _lines.Lines.Select(static l => l.Text));
    }

    [Fact]
    public void Preferences_too_large_for_a_file_are_not_written_and_the_save_fails_like_a_full_disk()
    {
        var store = Open();
        store.SetInt("Coins", 8);
        store.Save();
        // The text alone has as many bytes as the limit, so the key, the quotes and Coins push the
        // file over it.
        store.SetString("Huge", new string('x', SmallFile.Limit));

        store.Save();

        Assert.True(store.IsDirty);
        Assert.Contains("bytes is over the 1 MB a file may hold", Assert.Single(_lines.Errors), StringComparison.Ordinal);
        Assert.Equal(8, ReadJson(PrefsPath)["Coins"].GetInt32());
        store.DeleteKey("Huge");
        // The clock has not moved since the failure, so this also shows that an explicit Save does
        // not wait for the retry pause.
        store.Save();
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_missing_file_with_a_backup_beside_it_starts_from_the_backup()
    {
        File.WriteAllText(PrefsPath + ".bak", "{\"Coins\": 3}");

        var store = Open();

        Assert.Equal(3, store.GetInt("Coins"));
        Assert.Empty(_lines.Errors);
        // Dirty because the values exist only in the backup so far; the next save brings the main
        // file back.
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Without_a_data_folder_the_preferences_live_in_memory_only()
    {
        using var engine = Loop.NewEngine();
        engine.Prefs.SetInt("Coins", 4);

        engine.RunFrame(HeadlessRunner.FrameSeconds);

        Assert.Null(engine.Prefs.FilePath);
        // The frame's end clears the dirty flag even though there is no file to write, and the
        // value stays readable.
        Assert.False(engine.Prefs.IsDirty);
        Assert.Equal(4, engine.Prefs.GetInt("Coins"));
    }
}

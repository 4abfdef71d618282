using System.Text;
using System.Text.Json;
using Quiver.Engine.Logging;
using Quiver.Engine.Objects;
using Quiver.Engine.Storage;

namespace Quiver.Engine.Tests.Core.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private static readonly DateTime Now = new(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private const string Stamp = "20250102T030405Z";

    private readonly TempFolder _folder = new();
    private readonly Log _log = new(null, console: false);
    private readonly LogRecorder _lines;

    public PreferenceStoreTests() => _lines = new LogRecorder(_log);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string PrefsPath => _folder.File("prefs.json");

    private PreferenceStore Open() => new(PrefsPath, _log, () => Now);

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
        store.SetString("Changed", "text first");
        store.SetInt("Changed", 5);
        store.Save();

        var back = Open();

        Assert.Equal(["Changed", "Coins", "CreationDate", "Empty", "Highest", "Lowest", "Odd"], back.Keys.Order(StringComparer.Ordinal));
        Assert.Equal((120, int.MinValue, int.MaxValue, 5), (back.GetInt("Coins"), back.GetInt("Lowest"), back.GetInt("Highest"), back.GetInt("Changed")));
        Assert.Equal("01/02/2025 03:04:05", back.GetString("CreationDate"));
        Assert.Equal("a \"quote\", ünïcödé and a\nnewline", back.GetString("Odd"));
        Assert.True(back.HasKey("Empty"));
        Assert.Equal("", back.GetString("Empty", "default"));
        Assert.False(back.HasKey("Gone"));
        Assert.Equal(3, back.GetInt("Gone", 3));
        Assert.Equal("fallback", back.GetString("Coins", "fallback"));
        Assert.Equal(-1, back.GetInt("CreationDate", -1));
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
        Assert.False(store.IsDirty);
    }

    /// <summary>Changes the preferences from its per-frame step on the frames it is given.</summary>
    private sealed class Writer : Component
    {
        public Dictionary<long, Action<PreferenceStore>> Plan = new();

        protected override void OnFrame()
        {
            if (Plan.TryGetValue(Engine.Time.FrameIndex, out var change)) change(Engine.Prefs);
        }
    }

    [Fact]
    public void The_loop_saves_at_the_end_of_each_frame_that_changed_something_and_only_then()
    {
        var engine = new GameEngine(new EngineOptions { DataDirectory = _folder.Path });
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
            engine.RunFrame(Loop.Frame);
            saves.Add(engine.Prefs.SaveCount);
            coinsOnDisk.Add(File.Exists(PrefsPath) ? ReadJson(PrefsPath)["Coins"].GetInt32() : -1);
        }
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
        Assert.False(File.Exists(PrefsPath + ".bak"));

        store.SetInt("Coins", 2);
        store.Save();
        Assert.Equal(2, ReadJson(PrefsPath)["Coins"].GetInt32());
        Assert.Equal(1, ReadJson(PrefsPath + ".bak")["Coins"].GetInt32());

        store.SetString("Name", "archer");
        store.Save();
        Assert.Equal(2, ReadJson(PrefsPath + ".bak")["Coins"].GetInt32());
        Assert.Equal(["prefs.json", "prefs.json.bak"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(3, store.SaveCount);
    }

    [Fact]
    public void A_save_that_fails_is_an_error_line_and_is_tried_again_later()
    {
        var blocked = _folder.File("blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new PreferenceStore(Path.Combine(blocked, "prefs.json"), _log, () => Now);
        store.SetInt("Coins", 5);

        store.SaveIfDirty();
        Assert.True(store.IsDirty);
        Assert.StartsWith($"Preferences could not be saved to {Path.Combine(blocked, "prefs.json")}", Assert.Single(_lines.Errors), StringComparison.Ordinal);

        File.Delete(blocked);
        store.SaveIfDirty();
        Assert.False(store.IsDirty);
        Assert.Equal(5, ReadJson(Path.Combine(blocked, "prefs.json"))["Coins"].GetInt32());
    }

    public static TheoryData<string, bool> CorruptFiles()
    {
        var data = new TheoryData<string, bool>();
        foreach (var withBackup in new[] { true, false })
        {
            data.Add("{ \"Coins\": ", withBackup);
            data.Add("[1, 2]", withBackup);
            data.Add("{\"Coins\": 1.5}", withBackup);
            data.Add("{\"Coins\": 99999999999}", withBackup);
            data.Add("{\"Coins\": true}", withBackup);
            data.Add("", withBackup);
            data.Add("\u0000\u00ff\u0001garbage", withBackup);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void An_unreadable_file_is_moved_aside_with_an_error_line_and_the_backup_is_used_else_nothing(string content, bool withBackup)
    {
        File.WriteAllText(PrefsPath, content, Encoding.Latin1);
        if (withBackup) File.WriteAllText(PrefsPath + ".bak", "{\"Coins\": 7, \"Name\": \"kept\"}");
        var aside = $"{PrefsPath}.corrupt-{Stamp}";

        var store = Open();

        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(content, File.ReadAllText(aside, Encoding.Latin1));
        Assert.StartsWith($"The preferences file {PrefsPath} could not be read (", _lines.Errors[0], StringComparison.Ordinal);
        Assert.EndsWith($"); it was moved aside as {aside}.", _lines.Errors[0], StringComparison.Ordinal);
        if (withBackup)
        {
            Assert.Single(_lines.Errors);
            Assert.Contains(_lines.Lines, static l => l.Level == LogLevel.Info && l.Text.StartsWith("Preferences restored from the backup", StringComparison.Ordinal));
            Assert.Equal((7, "kept"), (store.GetInt("Coins"), store.GetString("Name")));
            Assert.True(store.IsDirty);
            store.SaveIfDirty();
            Assert.Equal(7, ReadJson(PrefsPath)["Coins"].GetInt32());
        }
        else
        {
            Assert.Equal("No backup of the preferences exists; starting with empty preferences.", _lines.Errors[1]);
            Assert.Empty(store.Keys);
        }
    }

    [Fact]
    public void When_the_backup_is_unreadable_too_both_are_moved_aside_and_the_store_starts_empty()
    {
        File.WriteAllText(PrefsPath, "{ broken");
        File.WriteAllText(PrefsPath + ".bak", "also broken");

        var store = Open();

        Assert.Empty(store.Keys);
        Assert.Equal("{ broken", File.ReadAllText($"{PrefsPath}.corrupt-{Stamp}"));
        Assert.Equal("also broken", File.ReadAllText($"{PrefsPath}.corrupt-{Stamp}-1"));
        Assert.False(File.Exists(PrefsPath + ".bak"));
        Assert.Equal(2, _lines.Errors.Count);
        Assert.Contains($"moved aside as {PrefsPath}.corrupt-{Stamp}-1", _lines.Errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_with_a_backup_beside_it_starts_from_the_backup()
    {
        File.WriteAllText(PrefsPath + ".bak", "{\"Coins\": 3}");

        var store = Open();

        Assert.Equal(3, store.GetInt("Coins"));
        Assert.Empty(_lines.Errors);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Without_a_data_folder_the_preferences_live_in_memory_only()
    {
        using var engine = Loop.NewEngine();
        engine.Prefs.SetInt("Coins", 4);

        engine.RunFrame(Loop.Frame);

        Assert.Null(engine.Prefs.FilePath);
        Assert.False(engine.Prefs.IsDirty);
        Assert.Equal(4, engine.Prefs.GetInt("Coins"));
    }
}

/*
 * Puts the preference store through damaged files and a disk without space. The first test flips
 * bytes in a file the store wrote itself, loads the result with and without a good backup, and
 * checks the log, the surviving values and a further save. The second runs a whole engine whose
 * saves fail for 90 simulated seconds and then succeed. Both pass in their own clock, so retry
 * times and dates do not depend on the real one.
 */
using System.Globalization;
using System.Text;
using Quiver.Engine.Logging;
using Quiver.Engine.Objects;
using Quiver.Engine.Randomness;
using Quiver.Engine.Storage;

namespace Quiver.Engine.Tests.Core.Storage;

/// <summary>
/// The store against files it did not write and a disk that refuses it: random byte flips of a real prefs.json,
/// and a full disk (saves that write into the system's always-full device).
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private static readonly DateTime Now = new(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.json");

    private static readonly (string Key, int Value)[] Counters =
    [
        ("KSEL_Coins", 120), ("KSEL_PkWon", 3), ("KSEL_PkLose", 2), ("KSEL_PkCount", 5), ("KSEL_HuntCount", 4),
        ("KSEL_BirdHits", 11), ("KSEL_BestScore", 17), ("BirdHuntBestScore", 17), ("GAMEMODE", 1),
    ];

    /// <summary>A prefs.json as the store writes it, one entry a line.</summary>
    private byte[] RealFile()
    {
        // The file is read back and deleted again, so the caller gets real bytes and an empty
        // folder.
        using var log = new Log(null, console: false);
        var store = new PreferenceStore(PrefsPath, log, () => Now);
        foreach (var (key, value) in Counters) store.SetInt(key, value);
        store.SetString("CreationDate", "-8586764056854775808");
        // Letters outside ASCII take two bytes each in UTF-8, so flips can also break a character
        // in the middle.
        store.SetString("Name", "archer ünï");
        store.Save();
        var bytes = File.ReadAllBytes(PrefsPath);
        File.Delete(PrefsPath);
        return bytes;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Random_byte_flips_never_throw_cost_one_line_and_lose_no_value_the_files_held_readably(bool withBackup)
    {
        var original = RealFile();
        // Fixed seeds repeat the same flips on every run, so a failing round can be reproduced.
        var random = new RandomSource(withBackup ? 81 : 82);
        for (int round = 0; round < 300; round++)
        {
            // Clears whatever the last round left, so that no older file can help this one.
            foreach (var entry in Directory.GetFileSystemEntries(_folder.Path)) File.Delete(entry);
            var flipped = (byte[])original.Clone();
            // Ends up as the lowest flipped position; all bytes before it are as they were
            // written.
            int first = flipped.Length;
            for (int i = random.Range(1, 4); i > 0; i--)
            {
                int at = random.Range(0, flipped.Length);
                // The mask is never 0, so each flip changes its byte. Two flips on the same spot
                // may still cancel out, which is why damage is judged later by comparing bytes.
                flipped[at] ^= (byte)random.Range(1, 256);
                first = Math.Min(first, at);
            }
            File.WriteAllBytes(PrefsPath, flipped);
            if (withBackup) File.WriteAllBytes(PrefsPath + ".bak", original);
            using var log = new Log(null, console: false);
            var lines = new LogCapture(log);

            var store = new PreferenceStore(PrefsPath, log, () => Now);

            var errors = lines.Errors;
            var context = $"round {round}: {Encoding.UTF8.GetString(flipped)} | {string.Join(" | ", errors)}";
            // One line is allowed for the file and one for the backup, however many bytes are
            // broken.
            Assert.True(errors.Count(static l => !l.StartsWith("The preferences backup", StringComparison.Ordinal)) <= 1, context);
            Assert.True(errors.Count(static l => l.StartsWith("The preferences backup", StringComparison.Ordinal)) <= 1, context);
            // Damaged bytes quoted in a message must not bring in a line break or another control
            // character.
            foreach (var line in errors) Assert.DoesNotContain(line, static c => char.IsControl(c));
            foreach (var (key, value) in Counters)
            {
                var (start, end) = EntryOf(original, key);
                // A touched entry is not held to its value: one flip can turn 120 into 121, which
                // still reads as a valid number.
                bool touched = Differs(original, flipped, start, end);
                // Without a backup, what follows a broken spot cannot be known; what comes before it must be kept.
                bool readable = withBackup ? !touched : end < first;
                if (readable) Assert.True(store.HasKey(key) && store.GetInt(key) == value, $"{key} lost in {context}");
            }
            // Whatever was read can be saved again, and reads back the same.
            store.SetInt("Saved", round);
            store.Save();
            Assert.False(store.IsDirty, context);
            var back = new PreferenceStore(PrefsPath, log, () => Now);
            // Only the keys are compared, sorted first because their order does not matter.
            Assert.Equal(store.Keys.Order(StringComparer.Ordinal), back.Keys.Order(StringComparer.Ordinal));
        }
    }

    /// <summary>Changes the preferences every frame, as play does.</summary>
    private sealed class Player : Component
    {
        protected override void OnFrame()
        {
            // Coins always tells the frame of the last change, and the fifty rotating keys hold
            // the last fifty frames, so a lost write shows up in one of them.
            int frame = (int)Engine.Time.FrameIndex;
            Engine.Prefs.SetInt("Coins", 2 + frame);
            Engine.Prefs.SetInt(string.Create(CultureInfo.InvariantCulture, $"value{frame % 50}"), frame);
        }
    }

    [Fact]
    public void A_full_disk_costs_one_line_stops_no_frame_and_loses_nothing_once_space_returns()
    {
        if (!File.Exists("/dev/full")) return;
        var now = Now;
        // Disposed by hand further down, before the file is read back, hence no using here.
        var engine = new GameEngine(new EngineOptions { DataDirectory = _folder.Path, ProductName = "quiver" });
        // The clock reads the local variable, so assigning to it moves the engine's time.
        engine.Platform.SetClock(() => now);
        var lines = new LogCapture(engine.Log);
        engine.CreateObject("Player").AddComponent<Player>();
        engine.RunFrame(HeadlessRunner.FrameSeconds);
        Assert.Equal(2, ReadCoins());
        var open = engine.Prefs.OpenTempFile;
        // Every save now writes into the device that is always full: the system's own "no space left".
        engine.Prefs.OpenTempFile = static _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 0);

        // Ninety seconds at 60 frames a second, with frame 0 already run: the loop covers frames 1
        // to 5399.
        const int Frames = 60 * 90;
        for (int frame = 1; frame < Frames; frame++)
        {
            now = Now.AddSeconds(frame / 60.0);
            engine.RunFrame(HeadlessRunner.FrameSeconds);
        }

        // The file still holds the value of frame 0, so failed saves have not damaged it, and the
        // newer values wait in memory.
        Assert.Equal(2, ReadCoins());
        Assert.True(engine.Prefs.IsDirty);
        Assert.Contains("No space left on device", Assert.Single(lines.Errors), StringComparison.Ordinal);
        Assert.DoesNotContain(Directory.GetFiles(_folder.Path), static f => f.EndsWith(".tmp", StringComparison.Ordinal));

        engine.Prefs.OpenTempFile = open;
        // Moves the clock on by the longest pause between attempts, so the next frame must try
        // again.
        now = now.AddSeconds(PreferenceStore.LongestRetry.TotalSeconds);
        engine.RunFrame(HeadlessRunner.FrameSeconds);

        Assert.False(engine.Prefs.IsDirty);
        Assert.Single(lines.Errors);
        Assert.Contains(lines.Lines, static l => l.Level == LogLevel.Info && l.Text.StartsWith("Preferences are saved to", StringComparison.Ordinal));
        int last = (int)engine.Time.FrameIndex;
        engine.Dispose();
        using var log = new Log(null, console: false);
        var back = new PreferenceStore(PrefsPath, log);
        Assert.Equal(2 + last, back.GetInt("Coins"));
        // Fifty frames in a row hit each of the fifty keys once. The last index is 5400, so frames
        // 5351 to 5400 are checked, and Coins must be 5402.
        for (int frame = last - 49; frame <= last; frame++) Assert.Equal(frame, back.GetInt(string.Create(CultureInfo.InvariantCulture, $"value{frame % 50}")));
    }

    private int ReadCoins()
    {
        // Opens a separate store on the file, so the result is what the disk holds and not what
        // the engine has in memory.
        using var log = new Log(null, console: false);
        return new PreferenceStore(PrefsPath, log).GetInt("Coins");
    }

    /// <summary>Where the key's entry lies: from its opening quote to the end of its line.</summary>
    private static (int Start, int End) EntryOf(byte[] file, string key)
    {
        int start = Encoding.UTF8.GetString(file).IndexOf("\"" + key + "\"", StringComparison.Ordinal);
        // The search gives a position in characters but callers index bytes. The two agree only
        // while all text before the key is ASCII; after "ünï" they would be 2 apart, and this
        // stops the test.
        Assert.True(start >= 0 && Encoding.UTF8.GetByteCount(Encoding.UTF8.GetString(file)[..start]) == start);
        int end = Array.IndexOf(file, (byte)'\n', start);
        // End is inclusive: the line break itself, or the last byte of the file if no break
        // follows.
        return (start, end < 0 ? file.Length - 1 : end);
    }

    /// <summary>
    /// Compares both ends of the range inclusively. The arrays must be equally long, which holds
    /// because flips change bytes but never add or remove any.
    /// </summary>
    private static bool Differs(byte[] a, byte[] b, int start, int end)
    {
        for (int i = start; i <= end; i++) if (a[i] != b[i]) return true;
        return false;
    }
}

/*
 * Measures changing one counter and saving the whole preference store. Setup fills a store in a
 * temporary folder of its own and saves it once; each operation then changes a value and saves
 * again, and cleanup deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Quiver.Engine.Logging;
using Quiver.Engine.Storage;
using Quiver.Gameplay;

namespace Quiver.Bench;

/// <summary>One atomic save of a store the size of the game's (a few counters, a mode, a date), on the real disk.</summary>
[MemoryDiagnoser]
public class PreferenceSaveBenchmarks
{
    private string _folder = "";
    private Log _log = null!;
    private PreferenceStore _store = null!;
    private int _coins;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quiver-bench", Guid.NewGuid().ToString("N"));
        _log = new Log(null, console: false);
        _store = new PreferenceStore(DataDirectory.PrefsFile(_folder), _log);
        foreach (var name in new[] { "Coins", "PkWon", "PkLose", "BirdHits", "BestScore", "PkCount", "HuntCount", "Diamonds" })
            _store.SetInt("KSEL_" + name, 10);
        _store.SetInt(GameModes.Key, GameModes.Versus);
        _store.SetInt("BirdHuntBestScore", 12);
        _store.SetString("CreationDate", "01/02/2025 03:04:05");
        // Saved once before measuring, so the benchmark times repeat saves and not the first one.
        _store.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void ChangeAndSave()
    {
        // Counting up gives each save a value that differs from the one before.
        _store.SetInt("KSEL_Coins", ++_coins);
        _store.Save();
    }
}

/*
 * Measures writing one finished recording to disk. Setup builds the replay in memory once, from
 * made-up frame times and pointer drags, so building it is not part of the measured time. Each
 * operation then writes that same object to the same path, and cleanup deletes the temporary
 * folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quiver.Engine.Input;
using Quiver.Engine.Randomness;
using Quiver.Engine.Replays;
using Quiver.Engine.Storage;
using Quiver.Engine.Timing;

namespace Quiver.Bench;

/// <summary>
/// Saving the recording of a 90 s match (5,400 frames, a drag of 15 events every 2 s) the way a result screen does:
/// encoded with its checksum and written atomically to the real disk, on the main thread at the end of that frame.
/// </summary>
[MemoryDiagnoser]
public class ReplaySaveBenchmarks
{
    private const int Frames = 90 * 60;

    private string _folder = "";
    private Replay _replay = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quiver-bench", Guid.NewGuid().ToString("N"));
        var seconds = new double[Frames];
        var ends = new int[Frames];
        var events = new List<InputEvent>();
        for (int f = 0; f < Frames; f++)
        {
            // Frame lengths cycle through seven values, from 1/60 s to 0.6 ms above it, so the
            // column is not one repeated number.
            seconds[f] = 1 / 60.0 + (f % 7) * 1e-4;
            // Each 120-frame cycle has a press at phase 0, moves at 1 to 13 and a release at 14;
            // 45 cycles give 675 events.
            int phase = f % 120;
            if (phase == 0) events.Add(new InputEvent(InputEventKind.PointerDown, new Vector2(640f, 360f), Key.None));
            else if (phase < 14) events.Add(new InputEvent(InputEventKind.PointerMove, new Vector2(640f - 10f * phase, 360f - 6f * phase), Key.None));
            else if (phase == 14) events.Add(new InputEvent(InputEventKind.PointerUp, default, Key.None));
            // Running total, so a frame owns the events from the previous frame's end up to its
            // own: frame 0 ends at 1, frames 14 to 119 at 15, frame 120 at 16.
            ends[f] = events.Count;
        }
        _replay = new Replay
        {
            GameVersion = "bench",
            Seed = 1,
            Scene = "Game",
            Labels = new Dictionary<string, string> { ["skill"] = "easy" },
            Start = new ReplayStart(new RandomState(1, 2, 3, 4), new ClockState(100.0, 0.01, 1f, 0.02f), 1280, 720,
                new HeldInput(false, default, false, [], [], [0f, 0f, 0f, 0f]),
                [new PreferenceEntry("KSEL_Coins", 120, null), new PreferenceEntry("GAMEMODE", 1, null)], TimeZoneInfo.Utc.ToSerializedString()),
            FrameSeconds = seconds,
            FrameEventEnds = ends,
            Events = events.ToArray(),
            ScreenChanges = [],
            ClockReads = [DateTime.UtcNow.Ticks],
            Digest = new ReplayDigest(120, 1, 2),
        };
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public void SaveMatch() => ReplayFile.Write(Path.Combine(_folder, "last-versus.replay"), _replay);
}

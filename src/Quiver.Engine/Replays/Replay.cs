using Quiver.Engine.Input;
using Quiver.Engine.Randomness;
using Quiver.Engine.Storage;
using Quiver.Engine.Timing;

namespace Quiver.Engine.Replays;

/// <summary>
/// A recorded stretch of play, from the moment a scene was built: everything the engine needs to run it again
/// exactly. The start holds what the frames depend on from before (the random source, the clock, the screen, what
/// was held, the preferences); each frame holds its length and the input events it folded in, as the hosts queued
/// them. The digest tells at the end whether the run again went as the recording did; the state checks tell on the way,
/// from the bodies and what the game adds, at the first frame where it did not.
/// </summary>
public sealed class Replay
{
    /// <summary>The version of the game that recorded it; another version is not replayed.</summary>
    public required string GameVersion { get; init; }

    /// <summary>The seed the recording run was started with (for people; the start's random state is what counts).</summary>
    public required int Seed { get; init; }

    public required string Scene { get; init; }

    /// <summary>What the game keeps about the start for itself (the opponent's skill, the open screens), by name.</summary>
    public required IReadOnlyDictionary<string, string> Labels { get; init; }

    public required ReplayStart Start { get; init; }

    /// <summary>The unscaled length of each frame, as the host passed it.</summary>
    public required double[] FrameSeconds { get; init; }

    /// <summary>For each frame, the end (exclusive) of its events in <see cref="Events"/>.</summary>
    public required int[] FrameEventEnds { get; init; }

    public required InputEvent[] Events { get; init; }

    /// <summary>Frames at whose start the screen took another size.</summary>
    public required ScreenChange[] ScreenChanges { get; init; }

    /// <summary>The clock's readings (UTC ticks) in the order the game made them.</summary>
    public required long[] ClockReads { get; init; }

    public required ReplayDigest Digest { get; init; }

    /// <summary>The state's hash at each check, in frame order; none for a recording made before the state was checked.</summary>
    public StateCheck[]? StateChecks { get; init; }

    /// <summary>What the link to the other machine handed the game, in frame order; none for a match on one machine.</summary>
    public PeerEvent[]? PeerEvents { get; init; }

    public int FrameCount => FrameSeconds.Length;

    public string Label(string name) => Labels.TryGetValue(name, out var value) ? value : "";
}

/// <summary>The engine's state when the recorded scene was built.</summary>
public sealed record ReplayStart(RandomState Random, ClockState Clock, int ScreenWidth, int ScreenHeight, HeldInput Held, PreferenceEntry[] Preferences, string TimeZone);

public readonly record struct ScreenChange(int Frame, int Width, int Height);

/// <summary>The log lines written during the recording (their count and a hash of their texts) and a hash of the
/// preferences where it ended.</summary>
public readonly record struct ReplayDigest(long LogLines, ulong LogHash, ulong PreferencesHash);

/// <summary>The state's hash (<see cref="StateHash"/>) at the end of the frame with this number (counted from 1).</summary>
public readonly record struct StateCheck(int Frame, ulong Hash);

/// <summary>A replay file that cannot be used; the message says why, for a person.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

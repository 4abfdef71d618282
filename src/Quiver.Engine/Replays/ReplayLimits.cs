using System.Globalization;

namespace Quiver.Engine.Replays;

/// <summary>The least and most a field of a replay may hold, named for the refusal's message.</summary>
public readonly record struct FieldRange(string What, double Least, double Most, string Unit)
{
    public bool Holds(double value) => value >= Least && value <= Most;

    public string Refusal(double value) => string.Create(CultureInfo.InvariantCulture, $"{What} of {value} {Unit} is outside {Least} to {Most}");
}

/// <summary>
/// What a real recording can hold: a file beyond one of these would cost the player unbounded time or memory
/// (a step of a billionth of a second, a screen larger than any monitor, millions of events in one frame), so it is
/// refused before anything runs. A new field of the format adds its row here.
/// </summary>
public static class ReplayLimits
{
    /// <summary>No monitor is larger on a side (an 8K screen).</summary>
    public const int WindowSideLimit = 8192;

    public static readonly FieldRange FixedStep = new("the fixed step", 0.001, 0.1, "seconds");
    public static readonly FieldRange TimeScale = new("the time scale", 0, 10, "times");
    public static readonly FieldRange GameTime = new("the game time", 0, 366 * 24 * 3600.0, "seconds");
    public static readonly FieldRange Accumulator = new("the physics' unspent time", 0, 1, "seconds");
    // A host's frame may last hours (a machine put to sleep mid-match); the clock cuts it, so only its sign and finiteness matter.
    public static readonly FieldRange FrameSeconds = new("a frame's length", 0, 366 * 24 * 3600.0, "seconds");
    public static readonly FieldRange ScreenSide = new("a screen side", 1, WindowSideLimit, "pixels");
    public static readonly FieldRange EventsPerFrame = new("the events of one frame", 0, 4096, "events");
    public static readonly FieldRange Events = new("the event count", 0, 1 << 22, "events");
    public static readonly FieldRange Held = new("the held keys, buttons or axes", 0, 256, "entries");
    public static readonly FieldRange Frames = new("the frame count", 0, ReplayDeck.DefaultFrameLimit, "frames");
    public static readonly FieldRange Labels = new("the label count", 0, 32, "labels");
    public static readonly FieldRange LabelLength = new("a label", 0, 4096, "characters");
    public static readonly FieldRange Preferences = new("the preference count", 0, 1 << 18, "preferences");
    public static readonly FieldRange ClockReads = new("the clock readings", 0, 1 << 20, "readings");
    public static readonly FieldRange StateChecks = new("the state checks", 0, ReplayDeck.DefaultFrameLimit, "checks");
    public static readonly FieldRange ScreenChanges = new("the screen changes", 0, ReplayDeck.DefaultFrameLimit, "changes");
    // A match over the network takes a few hundred messages; the link delivers at most 128 a frame to the game.
    public static readonly FieldRange PeerEvents = new("the other machine's events", 0, 1 << 16, "events");
    public static readonly FieldRange PeerMessage = new("a message from the other machine", 1, Networking.PeerLimits.MessageBytes, "bytes");
    public static readonly FieldRange PeerText = new("a link event's text", 0, PeerEvent.TextLimit, "characters");

    /// <summary>How many screens a recording may start with open, for the game's own label of them.</summary>
    public static readonly FieldRange OpenScreens = new("the open screens", 0, 16, "screens");
}

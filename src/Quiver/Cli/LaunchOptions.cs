using Quiver.Gameplay.Autoplay;

namespace Quiver.Cli;

/// <summary>What the command line asked for, checked.</summary>
public sealed record LaunchOptions
{
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public string? Scene { get; init; }
    public string? Skill { get; init; }
    public string? InputScriptPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public long? ScreenshotFrame { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    public string? ReplayPath { get; init; }
    public bool Bench { get; init; }
    public string? BenchBareWindow { get; init; }
    /// <summary>Which matches the built-in player plays; none when a person (or a script) plays.</summary>
    public AutoplayModes? Autoplay { get; init; }
    public int? Matches { get; init; }
    /// <summary>Hosts a duel over the network on this port (0: any free one).</summary>
    public int? HostPort { get; init; }
    /// <summary>Joins a duel over the network: the host's address or name and port.</summary>
    public string? JoinHost { get; init; }
    public int JoinPort { get; init; }
    /// <summary>The share of arriving datagrams dropped on purpose, to try play over a bad network.</summary>
    public float NetLoss { get; init; }
    /// <summary>Milliseconds each datagram of a joiner's link is held on the way, both ways (0: none).</summary>
    public int NetDelay { get; init; }
    /// <summary>"classic" or "open" for every duel of the run; none lets a person at the window choose in the menu.</summary>
    public string? Rules { get; init; }
    /// <summary>The test keys act in a window run too.</summary>
    public bool DevKeys { get; init; }
}

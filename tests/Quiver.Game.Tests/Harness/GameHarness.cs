using Quiver.Engine;
using Quiver.Engine.Logging;
using Quiver.Engine.Scenes;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Content;

namespace Quiver.Gameplay.Tests.Harness;

/// <summary>
/// One headless run of the game for a test: every process-wide state of the game reset, a fresh engine on a
/// fixed clock (which tests can set and make advance on each read), frames of exactly 1/60 s, and the log captured.
/// </summary>
public sealed class GameHarness : IFrameRunner, IDisposable
{
    public static readonly DateTime StartTime = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Text)> _lines = new();
    private DateTime _utcNow = StartTime;

    public GameHarness(string? dataDirectory = null, int seed = 1, string? gameVersion = null)
    {
        GameState.Reset();
        Engine = new GameEngine(new EngineOptions { Seed = seed, DataDirectory = dataDirectory, ProductName = QuiverGame.ProductName, GameVersion = gameVersion });
        Engine.Log.LineWritten += Capture;
        Engine.Platform.SetClock(ReadClock);
        Engine.Platform.LocalZone = TimeZoneInfo.Utc;
    }

    public GameEngine Engine { get; }

    /// <summary>What the clock reads next.</summary>
    public DateTime UtcNow
    {
        get { lock (_gate) return _utcNow; }
        set { lock (_gate) _utcNow = value; }
    }

    /// <summary>How far the clock moves after each read, so the order of time-stamped records shows.</summary>
    public TimeSpan ClockStep { get; set; }

    public IReadOnlyList<string> Lines => Select(null);

    public IReadOnlyList<string> Errors => Select(LogLevel.Error);

    public IReadOnlyList<string> Infos => Select(LogLevel.Info);

    public void RunFrame() => Engine.RunFrame(HeadlessRunner.FrameSeconds);

    /// <summary>Registers a scene under a name, built by <paramref name="build"/>.</summary>
    public void AddScene(string name, Action<GameEngine> build) => Engine.Scenes.Register(new SceneDefinition(name, build));

    public void Dispose()
    {
        GameState.Reset();
        Engine.Log.LineWritten -= Capture;
        Engine.Dispose();
    }

    private DateTime ReadClock()
    {
        lock (_gate)
        {
            var now = _utcNow;
            _utcNow += ClockStep;
            return now;
        }
    }

    private void Capture(LogLevel level, string text)
    {
        // Analytics writers log their failures from their own threads.
        lock (_gate) _lines.Add((level, text));
    }

    private string[] Select(LogLevel? level)
    {
        lock (_gate)
        {
            var selected = new List<string>();
            foreach (var (l, text) in _lines)
                if (level is null || l == level) selected.Add(text);
            return selected.ToArray();
        }
    }
}

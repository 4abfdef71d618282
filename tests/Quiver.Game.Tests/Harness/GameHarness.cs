using Quiver.Engine;
using Quiver.Engine.Logging;
using Quiver.Engine.Scenes;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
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
    private readonly LogCapture _log;
    private DateTime _utcNow = StartTime;

    public GameHarness(string? dataDirectory = null, int seed = 1, string? gameVersion = null)
    {
        GameState.Reset();
        Engine = new GameEngine(new EngineOptions { Seed = seed, DataDirectory = dataDirectory, ProductName = QuiverGame.ProductName, GameVersion = gameVersion });
        _log = new LogCapture(Engine.Log);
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

    public IReadOnlyList<string> Lines => _log.Texts;

    public IReadOnlyList<string> Errors => _log.Errors;

    public IReadOnlyList<string> Infos => _log.Infos;

    public void RunFrame() => Engine.RunFrame(HeadlessRunner.FrameSeconds);

    /// <summary>Registers a scene under a name, built by <paramref name="build"/>.</summary>
    public void AddScene(string name, Action<GameEngine> build) => Engine.Scenes.Register(new SceneDefinition(name, build));

    public void Dispose()
    {
        GameState.Reset();
        _log.Dispose();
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
}

using System.Diagnostics;
using Quiver.Engine;
using Quiver.Gameplay;
using Quiver.Gameplay.Autoplay;
using Quiver.Gameplay.Match;
using Quiver.Hosting;

namespace Quiver.Benchmark;

/// <summary>
/// Runs the benchmark's frames through a host's own frame call, timing each frame and counting what it allocated. The
/// benchmark moves between the menu and the matches by clicking buttons itself; in a match the game's own autoplay
/// plays. Whatever a figure sets against the frame (a bare physics step, a bare drawing loop) runs after it, outside
/// what is timed.
/// </summary>
internal sealed class BenchDriver
{
    private readonly GameEngine _engine;
    private readonly FrameDriver _driver;
    private readonly Action<FrameDriver> _runFrame;
    private readonly Func<bool> _closed;
    private const int Bound = 60 * 60;
    private AutoPlayer? _player;
    private long _releaseAt = -1;
    private long _linesWritten;

    public BenchDriver(GameEngine engine, FrameDriver driver, Action<FrameDriver> runFrame, Func<bool> closed)
    {
        _engine = engine;
        _driver = driver;
        _runFrame = runFrame;
        _closed = closed;
        engine.Log.LineWritten += (_, _) => _linesWritten++;
    }

    public GameEngine Engine => _engine;

    public long Frames => _driver.NextFrame;

    /// <summary>Ticks of the last frame run.</summary>
    public long LastFrameTicks { get; private set; }

    /// <summary>Whether the run may go on (the window was not closed, Ctrl+C not pressed).</summary>
    public bool Running => !_driver.StopRequested && !_closed();

    /// <summary>Runs one frame; its allocations go to the tally unless it created something.</summary>
    public void Frame(AllocationTally? tally = null)
    {
        if (!Running) return;
        if (_releaseAt == _driver.NextFrame)
        {
            _engine.Input.QueuePointerUp();
            _releaseAt = -1;
        }
        _player?.BeforeFrame();
        long created = _engine.CreatedCount;
        long lines = _linesWritten;
        int saves = _engine.Prefs.SaveCount;
        int routines = _engine.Routines.StartedCount;
        long shapes = _engine.Physics.ShapesMade;
        long started = _engine.ComponentsStarted;
        var scene = _engine.Scenes.ActiveSceneName;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        _runFrame(_driver);
        LastFrameTicks = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Making objects, routines or collision shapes, starting new components (their first frame), loading a scene,
        // writing a log line or saving the preferences may allocate; nothing else should.
        bool madeSomething = _engine.CreatedCount != created || _engine.ComponentsStarted != started || !ReferenceEquals(scene, _engine.Scenes.ActiveSceneName)
            || _engine.Routines.StartedCount != routines || _engine.Physics.ShapesMade != shapes || _linesWritten != lines || _engine.Prefs.SaveCount != saves;
        tally?.Add(bytes, madeSomething);
    }

    /// <summary>
    /// From the launch scene or the menu, clicks the menu's button and runs until the match has begun; from there the
    /// game's autoplay plays it, match after match.
    /// </summary>
    public void EnterMatch(string menuOperation, string scene, Action? onClick = null, Action? onSceneShown = null)
    {
        _player = null;
        ClickWhenShown(menuOperation, onClick);
        for (int i = 0; i < Bound && Running && _engine.Scenes.ActiveSceneName != scene; i++) Frame();
        // The scene switches at the end of a frame; the next frame is its first one on the screen.
        Frame();
        onSceneShown?.Invoke();
        for (int i = 0; i < Bound && Running && !InMatch(scene); i++) Frame();
        if (Running && !InMatch(scene)) throw new InvalidOperationException($"The benchmark did not reach the {scene} scene's match within {Bound} frames.");
        _player = new AutoPlayer(_engine, scene == SceneNames.BirdHunt ? AutoplayModes.Hunt : AutoplayModes.Versus);
    }

    /// <summary>Leaves a match for the menu through the pause screen, as a player does.</summary>
    public void BackToMenu()
    {
        // A drag of the autoplay's is let go first.
        _player = null;
        _engine.Input.QueuePointerUp();
        Frame();
        ClickWhenShown("OnClickPause");
        ClickWhenShown("ClickMenuBtn");
        RunUntilScene(SceneNames.Menu);
    }

    /// <summary>Runs frames until the button bound to the operation is shown, and clicks it in the next frame.</summary>
    public void ClickWhenShown(string operation, Action? onClick = null)
    {
        bool clicked = false;
        for (int i = 0; i < Bound && Running && !(clicked = Click(operation)); i++) Frame();
        if (Running && !clicked)
            throw new InvalidOperationException($"The benchmark found no button for {operation} within {Bound} frames.");
        if (!clicked || onClick is null) return;
        // The press frame; a click is the release, in the next frame.
        Frame();
        onClick();
    }

    /// <summary>Runs frames until a button bound to the operation is shown.</summary>
    public void RunUntilShown(string operation)
    {
        for (int i = 0; i < Bound && Running && !_engine.Ui.TryGetButtonCenter(operation, out _); i++) Frame();
    }

    /// <summary>Runs until the first frame of the given scene has run.</summary>
    public void RunUntilScene(string scene)
    {
        for (int i = 0; i < Bound && Running && _engine.Scenes.ActiveSceneName != scene; i++) Frame();
    }

    /// <summary>Presses the active button bound to the operation, released a frame later, as a click.</summary>
    private bool Click(string operation)
    {
        if (_releaseAt >= 0 || !_engine.Ui.TryGetButtonCenter(operation, out var center)) return false;
        _engine.Input.QueuePointerDown(center);
        _releaseAt = _driver.NextFrame + 1;
        return true;
    }

    private bool InMatch(string scene) => _engine.Scenes.ActiveSceneName == scene && GameController.gameIsStarted;
}

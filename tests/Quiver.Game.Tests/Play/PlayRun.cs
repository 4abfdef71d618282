using Quiver.Engine;
using Quiver.Engine.Input;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Hosting;
using Quiver.Scripting;

namespace Quiver.Gameplay.Tests.Play;

/// <summary>
/// The whole game as a player meets it: the launch scene, the menu, the buttons and keys, the real match scenes,
/// driven frame by frame the way the program does (a script's events queued before each frame).
/// </summary>
internal sealed class PlayRun : IDisposable
{
    private readonly List<string> _script = new();

    public PlayRun(int seed = 7, string? dataDirectory = null)
    {
        Game = new GameHarness(dataDirectory, seed);
        QuiverGame.Install(Game.Engine);
        QuiverGame.StartIn(Game.Engine, QuiverGame.LaunchScene);
    }

    public GameHarness Game { get; }

    public GameEngine Engine => Game.Engine;

    public long Frame { get; private set; }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="most"/> frames.</summary>
    public void RunUntil(Func<bool> condition, int most, string what)
    {
        for (int i = 0; i < most; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.True(condition(), $"{what} did not happen within {most} frames (at frame {Frame}).");
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Clicks the active button bound to an operation, as a script's "button" line does.</summary>
    public void Click(string operation)
    {
        Assert.True(Engine.Ui.TryGetButtonCenter(operation, out _), $"No active button is bound to {operation} at frame {Frame}.");
        Play($"{Frame} button {operation}");
        Run(2);
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Tap(Key key)
    {
        Play($"{Frame} keydown {key}", $"{Frame + 1} keyup {key}");
        Run(2);
    }

    public void Dispose() => Game.Dispose();

    private void Play(params string[] lines)
    {
        _script.Clear();
        _script.AddRange(lines);
        _player = new ScriptPlayer(InputScript.Parse(_script, "play"));
    }

    private ScriptPlayer? _player;

    private void Step()
    {
        _player?.BeforeFrame(Engine, Frame);
        Engine.RunFrame(GameHarness.FrameSeconds);
        Frame++;
    }
}

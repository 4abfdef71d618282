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
internal sealed class PlayRun : IFrameRunner, IDisposable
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

    /// <summary>Clicks the active button bound to an operation, as a script's "button" line does.</summary>
    public void Click(string operation)
    {
        Assert.True(Engine.Ui.TryGetButtonCenter(operation, out _), $"No active button is bound to {operation} at frame {Frame}.");
        Play($"{Frame} button {operation}");
        this.RunFrames(2);
    }

    public void Dispose() => Game.Dispose();

    private void Play(params string[] lines)
    {
        _script.Clear();
        _script.AddRange(lines);
        _player = new ScriptPlayer(InputScript.Parse(_script, "play"));
    }

    private ScriptPlayer? _player;

    public void RunFrame()
    {
        _player?.BeforeFrame(Engine, Frame);
        Engine.RunFrame(HeadlessRunner.FrameSeconds);
        Frame++;
    }
}

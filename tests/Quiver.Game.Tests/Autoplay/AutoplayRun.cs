using Quiver.Engine;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Autoplay;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Autoplay;

/// <summary>The whole game from the launch scene on, played by the autoplay the way the program runs it: its input
/// queued before each frame, then the frame.</summary>
internal sealed class AutoplayRun : IFrameRunner, IDisposable
{
    public AutoplayRun(int seed, AutoplayModes modes = AutoplayModes.Mixed, int? matches = null, string skill = "easy")
    {
        Game = new GameHarness(seed: seed);
        GameSettings.Current = GameSettings.Defaults with { OpponentSkill = skill };
        QuiverGame.Install(Game.Engine);
        QuiverGame.StartIn(Game.Engine, QuiverGame.LaunchScene);
        Player = new AutoPlayer(Game.Engine, modes, matches);
    }

    public GameHarness Game { get; }

    public GameEngine Engine => Game.Engine;

    public AutoPlayer Player { get; }

    /// <summary>One frame with the autoplayer's input queued before it.</summary>
    public void RunFrame()
    {
        Player.BeforeFrame();
        Engine.RunFrame(HeadlessRunner.FrameSeconds);
    }

    public void Dispose()
    {
        GameSettings.Current = GameSettings.Defaults;
        Game.Dispose();
    }
}

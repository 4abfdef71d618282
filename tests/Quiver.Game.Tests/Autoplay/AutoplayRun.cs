using Quiver.Engine;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Autoplay;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Autoplay;

/// <summary>The whole game from the launch scene on, played by the autoplay the way the program runs it: its input
/// queued before each frame, then the frame.</summary>
internal sealed class AutoplayRun : IDisposable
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

    /// <summary>Runs frames until the condition holds (checked before each frame); fails after <paramref name="most"/> frames.</summary>
    public void RunUntil(Func<bool> condition, int most, string what, Action? everyFrame = null)
    {
        for (int i = 0; i < most; i++)
        {
            if (condition()) return;
            everyFrame?.Invoke();
            Player.BeforeFrame();
            Engine.RunFrame(GameHarness.FrameSeconds);
        }
        Assert.True(condition(), $"{what} did not happen within {most} frames.");
    }

    public void Dispose()
    {
        GameSettings.Current = GameSettings.Defaults;
        Game.Dispose();
    }
}

using System.Numerics;
using Quiver.Engine.Input;
using Quiver.Gameplay.Autoplay;
using Quiver.Gameplay.Progress;
using Quiver.Gameplay.Tests.Autoplay;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.Progress;

/// <summary>The winning shot flown again on the result screen of a real duel, won by the autoplay's aim.</summary>
public sealed class HighlightTests
{
    private const int DuelFrames = 60 * 60 * 8;

    [Fact]
    public void The_winning_shot_flies_again_at_a_third_of_its_speed_with_the_panel_and_the_HUD_aside_until_a_key_skips_it()
    {
        using var run = new AutoplayRun(seed: 3, AutoplayModes.Versus, matches: 1);
        run.Player.ErrorScale = 0f;
        run.RunUntil(() => GameOverVsScreen.Instance?.highlight is { IsPlaying: true }, DuelFrames, "the highlight");

        var highlight = GameOverVsScreen.Instance!.highlight!;
        var hud = GameVsScreen.Instance!.Object;
        var flight = ShotFlight.Killing!;
        Assert.Equal(Owners.Player, flight.Owner);
        Assert.False(highlight.panel!.ActiveSelf);
        Assert.False(hud.ActiveSelf);
        Assert.True(highlight.caption!.ActiveSelf);
        Assert.Equal(0, highlight.shade!.Color.A);

        // Nine frames in, the copy is where the shot was three frames after its launch (the autoplay taps it away
        // only after thirty).
        run.RunFrames(8);
        var ghost = run.Engine.Objects.Single(static o => o.Name == "HighlightShot");
        Assert.True(Vector3.Distance(flight.PositionAt(3), ghost.Transform.Position) < 1e-3f, $"{ghost.Transform.Position} is not {flight.PositionAt(3)}");
        Assert.True(highlight.IsPlaying);

        run.Engine.Input.QueueKeyDown(Key.K);
        run.RunFrames(1);
        run.Engine.Input.QueueKeyUp(Key.K);
        run.RunFrames(1);
        Assert.False(highlight.IsPlaying);
        Assert.True(highlight.panel.ActiveSelf);
        Assert.True(hud.ActiveSelf);
        Assert.False(highlight.caption.ActiveSelf);
        Assert.NotEqual(0, highlight.shade.Color.A);
        Assert.DoesNotContain(run.Engine.Objects, static o => o.Name == "HighlightShot");
        Assert.Empty(run.Game.Errors);
    }
}

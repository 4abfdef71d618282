/*
 * Plays duels against the computer to check what a newcomer is shown: the turn banner, the aiming
 * hint and the degree sign. ToPlayersTurn must come first, since it starts the duel and stops at
 * the player's turn; Shoot then takes one shot by dragging. Banner and Hint look their objects up
 * afresh on each use.
 */
using Quiver.Engine.Objects;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.Play;

/// <summary>A newcomer's guidance in a real duel: the aiming hint, the turn banner and the angle's unit.</summary>
public sealed class GuidanceTests : IDisposable
{
    private readonly PlayRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// includeInactive lets the lookup succeed even while the object holding the component is
    /// switched off.
    /// </summary>
    private TurnBanner Banner => GameVsScreen.Instance!.Object.GetComponentInChildren<TurnBanner>(includeInactive: true)!;

    private TextMesh Hint => _run.Engine.FindWithTag("Player")!.GetComponentInChildren<AimingHint>()!.text!;

    private void ToPlayersTurn()
    {
        _run.RunUntil(() => MainScreen.Instance is not null && _run.Engine.Ui.TryGetButtonCenter("OnVsComputer", out _), 600, "the main screen");
        _run.Click("OnVsComputer");
        _run.RunUntil(() => GameController.gameIsStarted && GameController.playersTurn, 900, "the player's first turn");
    }

    /// <summary>
    /// Needs the player's turn. It drags 160 left and 70 down, holds for 15 frames and lets go; it
    /// does not wait for the arrow to land, so callers do that themselves.
    /// </summary>
    private void Shoot()
    {
        var input = _run.Engine.Input;
        input.QueuePointerDown(new(640f, 360f));
        _run.RunFrames(1);
        input.QueuePointerMove(new(480f, 290f));
        _run.RunFrames(15);
        input.QueuePointerUp();
        _run.RunFrames(1);
    }

    [Fact]
    public void Each_hand_over_shows_whose_turn_it_is_for_a_moment()
    {
        ToPlayersTurn();
        _run.RunFrames(1);
        Assert.True(Banner.banner!.ActiveSelf);
        Assert.Equal(TurnBanner.PlayersTurnText, Banner.caption!.Text);
        // Seconds become frames at 60 a second, plus two to get past the edge: a time of 1.5 s
        // would give 92 frames.
        _run.RunFrames((int)(TurnBanner.ShowSeconds * 60) + 2);
        Assert.False(Banner.banner.ActiveSelf);

        Shoot();
        _run.RunUntil(() => GameController.enemysTurn, 900, "the opponent's turn");
        _run.RunFrames(1);
        Assert.True(Banner.banner.ActiveSelf);
        Assert.Equal(TurnBanner.EnemysTurnText, Banner.caption.Text);
        Assert.Empty(_run.Game.Errors);
    }

    [Fact]
    public void The_aiming_hint_shows_on_the_players_turn_until_a_few_shots_are_taken_and_stays_gone()
    {
        ToPlayersTurn();
        _run.RunFrames(1);
        Assert.True(Hint.Enabled);
        Assert.Equal(AimingHint.HintText, Hint.Text);

        // While aiming the read-out of angle and power takes its place; its angle carries its unit.
        var input = _run.Engine.Input;
        input.QueuePointerDown(new(640f, 360f));
        _run.RunFrames(1);
        input.QueuePointerMove(new(480f, 290f));
        _run.RunFrames(5);
        Assert.False(Hint.Enabled);
        var degree = _run.Engine.FindWithTag("Player")!.GetComponent<Quiver.Gameplay.Combat.PlayerController>()!.UiDynamicDegree!;
        // Text holds the bare number and Shown() adds the unit, so the sign must appear in one and
        // not in the other.
        Assert.Equal(degree.Text + "°", degree.Shown());
        Assert.DoesNotContain("°", degree.Text);
        input.QueuePointerUp();
        _run.RunFrames(1);

        // The release above was already the first shot, so the loop starts at 1. If ShotsToLearn
        // were 3, it would find the hint after shots 1 and 2 and take shots 2 and 3.
        for (int shot = 1; shot < AimingHint.ShotsToLearn; shot++)
        {
            _run.RunUntil(() => GameController.playersTurn && !GameController.isArrowInScene, 1800, "the player's next turn");
            _run.RunFrames(1);
            Assert.True(Hint.Enabled, $"the hint is gone after {shot} shot(s)");
            Shoot();
        }
        _run.RunUntil(() => GameController.playersTurn && !GameController.isArrowInScene, 1800, "the player's next turn");
        _run.RunFrames(1);
        Assert.False(Hint.Enabled);
        // The count is kept in the preferences, which is where the learned shots are remembered.
        Assert.Equal(AimingHint.ShotsToLearn, _run.Engine.Prefs.GetInt(AimingHint.ShotsKey));
        Assert.Empty(_run.Game.Errors);
    }
}

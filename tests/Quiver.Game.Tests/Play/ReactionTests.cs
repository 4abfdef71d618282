/*
 * Checks how a match shows its hits and its end: the loser's fall before the result screen, the
 * player getting up after a relive, and the pop-up over a hit bird. Start brings a test from the
 * menu into a running match, and Reaction reads how far an archer has fallen, from 0 standing to 1
 * down. Times are measured in frames, 60 to the second.
 */
using System.Numerics;
using Quiver.Engine.Input;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Hunt;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.Play;

/// <summary>What a match shows of its hits and its end: a defeated archer falls before the result, a hit bird shows what it earned.</summary>
public sealed class ReactionTests : IDisposable
{
    private readonly PlayRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The operation names the menu button and the scene is the one it should lead to; both must
    /// fit, or the second wait runs into its limit.
    /// </summary>
    private void Start(string operation, string scene)
    {
        _run.RunUntil(() => MainScreen.Instance is not null && _run.Engine.Ui.TryGetButtonCenter(operation, out _), 600, "the main screen");
        _run.Click(operation);
        _run.RunUntil(() => _run.Engine.Scenes.ActiveSceneName == scene && GameController.gameIsStarted, 900, "the match's start");
    }

    private DefeatReaction Reaction(string tag) => _run.Engine.FindWithTag(tag)!.GetComponent<DefeatReaction>()!;

    [Theory]
    [InlineData(Key.E, "enemy", "Player")]
    [InlineData(Key.D, "Player", "enemy")]
    public void The_defeated_archer_falls_before_the_result_screen_which_opens_a_second_after_the_end(Key key, string loser, string winner)
    {
        Start("OnVsComputer", "Game");
        // Rotation is a value, so this keeps the upright pose while the archer itself turns.
        var standing = _run.Engine.FindWithTag(loser)!.Transform.Rotation;

        for (int i = 0; i < 10; i++) _run.Key(key, 1);
        _run.RunUntil(() => GameController.gameIsFinished, 60, "the end of the match");
        long finishedAt = _run.Frame;
        _run.RunUntil(() => GameOverVsScreen.Instance is not null, 120, "the result screen");

        // One second is 60 frames; the range allows for the frame on which either wait notices its
        // change.
        Assert.InRange(_run.Frame - finishedAt, 59, 62);
        Assert.Equal(1f, Reaction(loser).Fallen);
        Assert.Equal(0f, Reaction(winner).Fallen);
        Assert.NotEqual(standing, _run.Engine.FindWithTag(loser)!.Transform.Rotation);
        Assert.Empty(_run.Game.Errors);
    }

    [Fact]
    public void A_relived_player_gets_up_again()
    {
        Start("OnVsComputer", "Game");
        for (int i = 0; i < 10; i++) _run.Key(Key.D, 1);
        _run.RunUntil(() => GameOverVsScreen.Instance is { relivePanel.ActiveSelf: true }, 180, "the relive offer");
        Assert.Equal(1f, Reaction("Player").Fallen);

        _run.Click("Relive");
        _run.RunUntil(() => !PlayerController.isPlayerDead, 120, "the relive");
        // Getting up takes time after the player counts as alive again; 40 frames, two thirds of a
        // second, must be enough for it.
        _run.RunFrames(40);
        Assert.Equal(0f, Reaction("Player").Fallen);
        Assert.Equal(Quaternion.Identity, _run.Engine.FindWithTag("Player")!.Transform.Rotation);
        Assert.Empty(_run.Game.Errors);
    }

    [Fact]
    public void A_bird_hit_in_the_hunt_shows_the_bonus_time_and_the_coin_where_it_was_hit_then_they_go()
    {
        Start("OnHunting", "BirdHunt");
        _run.RunUntil(() => _run.Engine.FindWithTag("bird") is not null, 900, "a bird");
        var bird = _run.Engine.FindWithTag("bird")!;
        // Read before die(), since the bird cannot be relied on afterwards.
        var at = bird.Transform.Position;

        // Calling die() directly puts the hit at a known place without an aimed shot. No frame
        // runs before the lookup below, so the pop-up has to exist when the call returns.
        bird.GetComponent<BirdsController>()!.die();
        var popup = _run.Engine.FindComponent<ScorePopup>()!;
        Assert.Equal("+3 s", popup.timeText!.Text);
        Assert.Equal("+1", popup.coinText!.Text);
        // X must agree to three decimals, while Y may start up to one unit above the bird.
        Assert.Equal(at.X, popup.Transform.Position.X, 3);
        Assert.InRange(popup.Transform.Position.Y - at.Y, 0f, 1f);

        float startY = popup.Transform.Position.Y;
        _run.RunFrames(30);
        Assert.True(popup.Transform.Position.Y > startY, "the pop-up does not rise");
        Assert.True(popup.timeText.Color.A < 255, "the pop-up does not fade");
        // With the 30 frames before, 70 have passed, a little over a second, and the pop-up must
        // be gone by then.
        _run.RunFrames(40);
        Assert.False(popup.Object.Exists);
        Assert.Equal(1, GameController.birdsHit);
        Assert.Empty(_run.Game.Errors);
    }
}

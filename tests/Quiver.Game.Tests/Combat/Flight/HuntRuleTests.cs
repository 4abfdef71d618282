/*
 * Throws shots in a small field and checks what ends them in game mode 2, with mode 1 as the
 * contrast. The theory steps one frame at a time and keeps the previous frame's position and time,
 * so it can show that a shot went on the very frame that crossed its limit. The two facts follow a
 * shot that lands and one that strikes the player first. Results are read from the shot's flags,
 * the static GameController.isArrowInScene and the turn hand-overs seen by the field.
 */
using System.Numerics;
using Quiver.Engine.Physics;
using Quiver.Gameplay.Match;

namespace Quiver.Gameplay.Tests.Combat.Flight;

/// <summary>In the hunt (mode 2) shots pass no turn, ignore the player and are cleared away quickly.</summary>
public class HuntRuleTests
{
    public enum Rule { TwoSeconds, PastRightEdge, AboveTop, None }

    /// <summary>
    /// The last two rows repeat the first and third throws in mode 1, where neither removes the
    /// shot within the three seconds watched.
    /// </summary>
    public static TheoryData<int, float, float, float, float, Rule> Shots => new()
    {
        // mode, start x, start y, impulse x, impulse y, the rule that removes it
        { 2, 3f, 1f, 3f, 2f, Rule.TwoSeconds },
        { 2, 5f, 3f, 30f, 0f, Rule.PastRightEdge },
        { 2, -3f, 3f, 0f, 30f, Rule.AboveTop },
        { 1, 3f, 1f, 3f, 2f, Rule.None },
        { 1, -3f, 3f, 0f, 30f, Rule.None },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void Hunt_shots_go_after_two_seconds_or_past_x_12_5_or_y_8_5_and_free_the_next_shot(int mode, float x, float y, float ix, float iy, Rule rule)
    {
        using var field = new Field(gameMode: mode, archerColliders: false);
        var shot = field.Shoot(field.Arrow, new Vector3(x, y, 0f), 0, impulse: new Vector3(ix, iy, 0f));
        field.RunFrames(1);
        // Read only after one frame has run, since the launch time is the shot's own record and
        // the two-second limit is measured from it.
        float launchedAt = shot.timeOfShot;
        var before = shot.Transform.Position;
        float beforeTime = field.Engine.Time.GameTime;

        // Three seconds is one more than the time limit, so a shot that outlives its rule fails
        // below, and a mode 1 shot ends the loop by the clock.
        while (shot.Object.Exists && field.Engine.Time.GameTime < launchedAt + 3f)
        {
            before = shot.Transform.Position;
            beforeTime = field.Engine.Time.GameTime;
            // Until it goes, a flying shot still counts as under way.
            Assert.True(GameController.isArrowInScene || shot.stopUpdate);
            field.RunFrames(1);
        }

        var at = shot.Transform.Position;
        float atTime = field.Engine.Time.GameTime;
        if (rule == Rule.None)
        {
            Assert.True(shot.Object.Exists);
            return;
        }
        Assert.False(shot.Object.Exists);
        Assert.False(GameController.isArrowInScene);
        Assert.False(field.TurnHandedTo(Side.Enemy));
        switch (rule)
        {
            case Rule.TwoSeconds:
                Assert.True(shot.stopUpdate, "it was lying on the ground");
                // The two readings are one frame apart and must straddle the limit: the shot was
                // still there at two seconds or less and gone at the first frame beyond.
                Assert.True(beforeTime <= launchedAt + 2f && atTime > launchedAt + 2f);
                break;
            case Rule.PastRightEdge:
                Assert.True(before.X <= 12.5f && at.X > 12.5f);
                break;
            case Rule.AboveTop:
                Assert.True(before.Y <= 8.5f && at.Y > 8.5f);
                break;
        }
    }

    [Fact]
    public void A_hunt_shot_that_lands_clears_the_shot_without_a_turn_even_with_an_opponent_about()
    {
        using var field = new Field(gameMode: 2);
        var shot = field.Shoot(field.Arrow, new Vector3(3f, 1f, 0f), 0, impulse: new Vector3(3f, 2f, 0f));

        field.RunUntil(() => shot.stopUpdate, 600, "the shot coming to rest");

        Assert.True(shot.bypassCode);
        Assert.False(GameController.isArrowInScene);
        Assert.True(shot.Object.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(field.TurnHandedTo(Side.Enemy));
        Assert.False(field.TurnHandedTo(Side.Player));
    }

    [Fact]
    public void A_hunt_shot_that_touches_the_player_ignores_every_later_contact()
    {
        using var field = new Field(gameMode: 2);
        var body = field.Part(Side.Player, "Body");
        // From the left, into the player's body, past the check delay; it bounces off and falls to the ground.
        var shot = field.Shoot(field.Axe, new Vector3(-4f, body.Position.Y + 0.1f, 0f), 0, impulse: new Vector3(20f, 0f, 0f));

        field.RunUntil(() => shot.isChecking, 600, "the shot handling a contact");
        Assert.True(shot.Transform.Position.X < 0f, "the first contact is the player's body");
        field.RunFrames(60);

        Assert.True(shot.Object.Exists);
        // The shot is down at ground level, yet stopUpdate stays false and isArrowInScene true:
        // the contact with the player used up its one check, so the landing was not handled.
        Assert.InRange(shot.Transform.Position.Y, 0.15f, 0.25f);
        Assert.False(shot.stopUpdate);
        Assert.True(shot.isChecking);
        Assert.Null(shot.Transform.Parent);
        Assert.Equal(100, field.PlayerArcher.playerCurrentHealth);
        Assert.True(GameController.isArrowInScene);
        Assert.Empty(field.Named("BloodFX"));
        Assert.False(field.TurnHandedTo(Side.Player));
    }
}

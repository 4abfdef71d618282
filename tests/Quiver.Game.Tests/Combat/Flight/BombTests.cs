/*
 * Checks what a tap does to a bomb in the air: it explodes where it hangs, hurts the opponent only
 * from close by, and ends the shot even when nobody is hurt. Each test builds a Field, parks a
 * bomb with HoveringBomb, taps through PressAndReleaseWithinOneFrame, then reads logs, effects,
 * health and the static GameController flags. Those flags outlive a test, so the field has to be
 * disposed for its reset to run.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Engine.Physics;
using Quiver.Engine.UI;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;

namespace Quiver.Gameplay.Tests.Combat.Flight;

/// <summary>A tap while a bomb flies sets it off.</summary>
public class BombTests
{
    private static readonly Vector2 Tap = new(640f, 600f);

    /// <summary>A bomb held still in the air (no gravity, no push) at an exact distance above the opponent.</summary>
    private static MainLauncherController HoveringBomb(Field field, float height, float x = Field.EnemyX)
    {
        var bomb = field.Shoot(field.Bomb, new Vector3(x, height, 0f), 0);
        // Gravity goes off before the first frame runs, so the bomb has not sunk at all: a fall of
        // 0.01 would bring the 3.01 case within reach.
        bomb.Object.GetComponent<RigidBody>()!.UseGravity = false;
        field.RunFrames(2);
        return bomb;
    }

    /// <summary>
    /// Both events are queued before the single frame runs, so the game sees press and release
    /// together; a tap that short must still count.
    /// </summary>
    private static void PressAndReleaseWithinOneFrame(GameEngine engine)
    {
        engine.Input.QueuePointerDown(Tap);
        engine.Input.QueuePointerUp();
        engine.RunFrame(HeadlessRunner.FrameSeconds);
    }

    [Theory]
    [InlineData(3f, "3", true)]
    [InlineData(3.01f, "3.01", false)]
    [InlineData(8f, "8", false)]
    public void A_tapped_bomb_explodes_and_hurts_the_opponent_only_within_3_units(float height, string logged, bool hurts)
    {
        using var field = new Field();
        var bomb = HoveringBomb(field, height);

        PressAndReleaseWithinOneFrame(field.Engine);

        Assert.Contains("Bomb - distanceToTarget: " + logged, field.Game.Infos);
        var explosion = Assert.Single(field.Named("Explosion"));
        Assert.Equal(new Vector3(Field.EnemyX, height, -1.5f), explosion.Transform.Position);
        // The blast takes 40 health, where a bomb that touches the opponent takes 20. The
        // opponent's root is at y = 0 straight below, so the distance equals the height, and
        // exactly 3 still hurts.
        Assert.Equal(hurts ? 60 : 100, field.Opponent.enemyCurrentHealth);
        Assert.Equal(hurts, field.Opponent.gotLastHit);
        Assert.Equal(hurts, field.HitSoundAskedOf(Side.Enemy));
        if (hurts) return;

        // Harmless, it still ends the shot: gone a moment later, the next shot free, the opponent's turn handed on.
        Assert.True(bomb.Object.Exists);
        Assert.False(GameController.isArrowInScene);
        Assert.True(field.TurnHandedTo(Side.Enemy));
        field.RunFrames(1);
        Assert.False(bomb.Object.Exists);
    }

    [Fact]
    public void Frames_without_a_tap_and_taps_on_the_interface_leave_the_bomb_alone()
    {
        // Anchors from zero to one stretch the button over the whole canvas, so the tap point is
        // sure to land on it.
        using var field = new Field(alsoBuild: engine =>
        {
            var canvas = engine.CreateObject("canvas").AddComponent<Canvas>();
            var node = engine.CreateObject("pause", canvas.Transform).AddComponent<RectNode>();
            node.AnchorMin = Vector2.Zero;
            node.AnchorMax = Vector2.One;
            node.Object.AddComponent<Image>();
            node.Object.AddComponent<Button>();
        });
        // At 2.5 the bomb is near enough to do harm, so distance is not what keeps it quiet.
        var bomb = HoveringBomb(field, 2.5f);
        field.RunFrames(30);

        PressAndReleaseWithinOneFrame(field.Engine);
        field.RunFrames(2);

        Assert.True(bomb.Object.Exists);
        Assert.Empty(field.Named("Explosion"));
        Assert.True(GameController.isArrowInScene);
    }

    [Fact]
    public void A_tapped_bomb_in_the_hunt_has_no_target_but_still_ends_the_shot()
    {
        using var field = new Field(gameMode: 2, archerColliders: false);
        // The hunt's opponent is switched off, so no projectile finds it.
        field.Enemy.SetActive(false);
        // Inside the hunt's band, where its rules would not remove it yet.
        var bomb = HoveringBomb(field, 3f, x: 5f);
        Assert.Null(bomb.enemy);

        PressAndReleaseWithinOneFrame(field.Engine);

        Assert.Single(field.Named("Explosion"));
        // With no target there is no distance to measure, so the line must be absent.
        Assert.DoesNotContain(field.Game.Infos, l => l.StartsWith("Bomb - distanceToTarget: ", StringComparison.Ordinal));
        Assert.False(GameController.isArrowInScene);
        field.RunFrames(1);
        Assert.False(bomb.Object.Exists);
        Assert.Empty(field.ErrorsOf("MainLauncherController"));
    }
}

/*
 * Proves that a shot aimed with keys or a gamepad matches one aimed by dragging. Each named aim in
 * AimsByName is played through queued input on one field, the angle and power it reaches are read,
 * and a drag that should give the same values is computed and played on a second field; Fired
 * collects both results for comparison. The other tests cover the limits, an aim too weak to
 * shoot, and input that must be ignored. Queued input takes effect when a frame runs, so a step
 * queues first and then calls RunFrames.
 */
using System.Numerics;
using Quiver.Engine.Input;
using Quiver.Engine.Mathematics;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;

namespace Quiver.Gameplay.Tests.Combat.Archers;

/// <summary>Aiming with the keys or a gamepad drives the same aim as a drag and shoots through the same path.</summary>
public sealed class KeyAimTests
{
    private static readonly Vector2 PressPoint = new(-2f, 1f);

    /// <summary>What a shot left behind: the projectile's launch and turn, the labels, the match state.</summary>
    private sealed record Shot(Vector3 Impulse, Quaternion Rotation, Vector3 Position, string Degree, string Power, int Shots, bool InFlight, string Log);

    /// <summary>
    /// Call it right after the frame of the shot, while the projectile still stands where it was
    /// placed. It fails unless exactly one player projectile is live.
    /// </summary>
    private static Shot Fired(ArcherField field)
    {
        var projectile = Assert.Single(field.Live("PlayerProjectile"));
        var launcher = projectile.GetComponent<MainLauncherController>()!;
        Assert.Equal(0, launcher.ownerID);
        Assert.Same(projectile, field.Director.targetToFollow);
        return new Shot(launcher.playerShootVector, projectile.Transform.Rotation, projectile.Transform.Position, field.DegreeLabel.Text, field.PowerLabel.Text,
            GameController.playerArrowShot, GameController.isArrowInScene, field.Run.Infos.Last(l => l.StartsWith("shootPower: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The turn is given after Load, and one frame is run so that the player sees it before any
    /// input arrives. The caller disposes the field.
    /// </summary>
    private static ArcherField PlayersTurn()
    {
        var field = new ArcherField();
        field.Load();
        GameController.playersTurn = true;
        field.RunFrames(1);
        return field;
    }

    /// <summary>Holds what <paramref name="press"/> queues for <paramref name="frames"/> frames, then lets go.</summary>
    private static void Hold(ArcherField field, Action<InputState> press, Action<InputState> release, int frames)
    {
        press(field.Engine.Input);
        field.RunFrames(frames);
        // The release is queued and takes hold in the extra frame, so holds played one after
        // another do not overlap.
        release(field.Engine.Input);
        field.RunFrames(1);
    }

    /// <summary>
    /// Only the names go to xunit, as readable cases; the test looks up the action by name.
    /// </summary>
    public static TheoryData<string> Aims() => new(AimsByName.Keys);

    private static readonly Dictionary<string, Action<ArcherField>> AimsByName = new()
    {
        { "power up and the bow raised with the arrows, Space", f =>
            {
                Hold(f, i => i.QueueKeyDown(Key.Up), i => i.QueueKeyUp(Key.Up), 31);
                Hold(f, i => i.QueueKeyDown(Key.Left), i => i.QueueKeyUp(Key.Left), 16);
                // Queued but not run, so that the test can read the finished aim before the shot
                // key is seen.
                f.Engine.Input.QueueKeyDown(Key.Space);
            } },
        { "power down and the bow lowered, Enter", f =>
            {
                Hold(f, i => i.QueueKeyDown(Key.Down), i => i.QueueKeyUp(Key.Down), 21);
                Hold(f, i => i.QueueKeyDown(Key.Right), i => i.QueueKeyUp(Key.Right), 31);
                f.Engine.Input.QueueKeyDown(Key.Enter);
            } },
        { "the right trigger and the stick pushed left, the south button", f =>
            {
                // An axis has no up event here, so letting go is queued as a value of 0.
                Hold(f, i => i.QueueAxis(GamepadAxis.RightTrigger, 1f), i => i.QueueAxis(GamepadAxis.RightTrigger, 0f), 25);
                Hold(f, i => i.QueueAxis(GamepadAxis.LeftX, -0.7f), i => i.QueueAxis(GamepadAxis.LeftX, 0f), 10);
                f.Engine.Input.QueueButtonDown(GamepadButton.South);
            } },
        { "the d-pad down to the bow's level, the south button", f =>
            {
                Hold(f, i => i.QueueButtonDown(GamepadButton.DPadDown), i => i.QueueButtonUp(GamepadButton.DPadDown), 11);
                Hold(f, i => i.QueueButtonDown(GamepadButton.DPadRight), i => i.QueueButtonUp(GamepadButton.DPadRight), 90);
                f.Engine.Input.QueueButtonDown(GamepadButton.South);
            } },
    };

    // Frame counts that leave the power and the angle off whole numbers, whose labels a drag's rounding could tip.
    [Theory]
    [MemberData(nameof(Aims))]
    public void A_key_or_gamepad_shot_equals_the_drag_with_the_same_angle_and_power(string how)
    {
        var aim = AimsByName[how];
        Shot byKeys;
        float angle, power;
        using (var field = PlayersTurn())
        {
            aim(field);
            // The aim as the keys left it, the frame before the shot key.
            angle = field.Player.shootDirection;
            power = field.Player.shootPower;
            Assert.True(field.InfoPanel.ActiveSelf, how);
            Assert.NotEmpty(field.Dots());
            field.RunFrames(1);
            byKeys = Fired(field);
            Assert.False(field.InfoPanel.ActiveSelf);
        }

        // Both fields act on the static GameController, so they are used one after the other.
        using (var field = PlayersTurn())
        {
            // Power is 25 per unit of drag, so the length is power / 25: a power of 75 needs 3
            // units.
            var drag = new Vector2(MathF.Cos(angle * Angles.DegToRad), MathF.Sin(angle * Angles.DegToRad)) * (power / 25f);
            // The arrow flies opposite to the pull, hence the pointer moves by minus the drag.
            field.Drag(PressPoint, PressPoint - drag);
            var byDrag = Fired(field);

            Assert.True(Vector3.Distance(byDrag.Impulse, byKeys.Impulse) < 1e-3f, $"{how}: keys {byKeys.Impulse}, drag {byDrag.Impulse}");
            Assert.True(MathF.Abs(Quaternion.Dot(byDrag.Rotation, byKeys.Rotation)) > 0.99999f, how);
            Assert.True(Vector3.Distance(byDrag.Position, byKeys.Position) < 1e-4f, how);
            Assert.Equal((byDrag.Degree, byDrag.Power, byDrag.Shots, byDrag.InFlight), (byKeys.Degree, byKeys.Power, byKeys.Shots, byKeys.InFlight));
        }
    }

    [Fact]
    public void The_keys_start_from_the_middle_hold_their_limits_and_a_weak_aim_turns_the_bow_back_without_a_shot()
    {
        using var field = PlayersTurn();
        // Two seconds is long enough to reach the upper limit of 90 degrees; the power is not
        // touched and stays at its start of 50%.
        Hold(field, i => i.QueueKeyDown(Key.Left), i => i.QueueKeyUp(Key.Left), 120);
        Assert.Equal(90f, field.Player.shootDirection, 3);
        Assert.Equal(KeyAim.StartPower, field.Player.shootPower, 3);
        Assert.Equal("90", field.DegreeLabel.Text);
        Assert.Equal("50%", field.PowerLabel.Text);
        Assert.Equal(90f, field.PivotAngle, 2);

        Hold(field, i => i.QueueKeyDown(Key.Down), i => i.QueueKeyUp(Key.Down), 54);
        // Confirms that the aim really is below the limit; otherwise the missing shot would prove
        // nothing.
        Assert.True(field.Player.shootPower < field.Player.minShootPower);
        field.Engine.Input.QueueKeyDown(Key.Space);
        field.RunFrames(1);
        Assert.Empty(field.Live("PlayerProjectile"));
        Assert.True(GameController.playersTurn);
        Assert.False(GameController.isArrowInScene);
        // 40 frames cover the hold of 0.25 s and the easing of about a third of a second.
        field.RunFrames(40);
        Assert.Equal(0f, field.PivotAngle, 2);
    }

    [Fact]
    public void Keys_do_nothing_outside_the_players_turn_and_a_drag_in_hand_keeps_the_aim()
    {
        using var field = PlayersTurn();
        GameController.playersTurn = false;
        Hold(field, i => i.QueueKeyDown(Key.Up), i => i.QueueKeyUp(Key.Up), 20);
        field.Engine.Input.QueueKeyDown(Key.Space);
        field.RunFrames(1);
        Assert.Empty(field.Live("PlayerProjectile"));
        Assert.Equal(0f, field.Player.shootPower);

        GameController.playersTurn = true;
        field.QueuePress(PressPoint);
        field.RunFrames(1);
        // A pull of (1, 1) gives 45 degrees. Left is pressed on top of it and would raise the
        // angle if it were obeyed.
        field.QueueMove(PressPoint - new Vector2(1f, 1f));
        field.Engine.Input.QueueKeyDown(Key.Left);
        field.RunFrames(10);
        Assert.Equal(45f, field.Player.shootDirection, 2);
        field.QueueRelease();
        field.RunFrames(1);
        Assert.Single(field.Live("PlayerProjectile"));
    }
}

using System.Numerics;
using Quiver.Engine.Physics;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;

namespace Quiver.Gameplay.Tests.Combat.Archers;

/// <summary>The stream of preview dots while the player holds an aim, and the life of one dot.</summary>
public sealed class TrajectoryPreviewTests : IDisposable
{
    private static readonly Vector2 PressPoint = new(-2f, 1f);

    private readonly ArcherField _field = new();

    public void Dispose() => _field.Dispose();

    /// <summary>Presses, drags by <paramref name="drag"/> on the next frame and holds; returns the frame (counted from
    /// the press, 1) at which each dot appeared, and the dots themselves.</summary>
    private (List<int> Frames, List<trajectoryPointController> Dots) Hold(Vector2 drag, int frames)
    {
        _field.QueuePress(PressPoint);
        _field.RunFrames(1);
        _field.QueueMove(PressPoint + drag);
        var seen = new List<trajectoryPointController>();
        var appeared = new List<int>();
        for (int frame = 2; frame <= frames; frame++)
        {
            _field.RunFrames(1);
            foreach (var dot in _field.Dots())
            {
                if (seen.Contains(dot)) continue;
                seen.Add(dot);
                appeared.Add(frame);
            }
        }
        return (appeared, seen);
    }

    private void StartPlayersTurn()
    {
        _field.Load();
        GameController.playersTurn = true;
        _field.RunFrames(1);
    }

    [Fact]
    public void Dots_start_after_0_2_s_of_holding_follow_each_other_at_most_every_0_12_s_and_all_go_on_release()
    {
        StartPlayersTurn();

        var (frames, dots) = Hold(new Vector2(-3f, -2f), 90);

        // 0.2 s is 12 frames of holding; the dot follows on the next frame.
        Assert.InRange(frames[0], 13, 14);
        // The 0.12 s wait is due on the 8th frame after a dot, and the next dot leaves on the frame after that.
        for (int i = 1; i < frames.Count; i++) Assert.Equal(9, frames[i] - frames[i - 1]);
        int alive = dots.Count(static d => d.Object.Exists);
        // A dot lives 1 s, so about eight are in the air.
        Assert.InRange(alive, 6, 8);

        _field.QueueRelease();
        _field.RunFrames(1);

        Assert.All(dots, static d => Assert.False(d.Object.Exists));
    }

    [Theory]
    [InlineData(true, 2f, true)]
    [InlineData(false, 2f, false)]
    [InlineData(true, 0.5f, false)]
    public void No_dot_is_made_without_the_helper_or_at_the_least_power_or_below(bool useHelper, float dragLength, bool makesDots)
    {
        _field.Load();
        _field.Player.useHelper = useHelper;
        GameController.playersTurn = true;
        _field.RunFrames(1);

        var (frames, _) = Hold(new Vector2(-dragLength, 0f), 60);

        Assert.Equal(makesDots, frames.Count > 0);
    }

    [Fact]
    public void A_dot_at_full_power_gets_the_impulse_factor_2_6_the_same_push_a_release_then_gives_the_shot()
    {
        // Without gravity the dot keeps the velocity its impulse gave it.
        _field.DotTemplate.GetComponent<RigidBody>()!.UseGravity = false;
        StartPlayersTurn();

        var (_, dots) = Hold(new Vector2(-8f, -3f), 14);
        var dot = Assert.Single(dots);
        var velocity = dot.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(100f, _field.Player.shootPower);
        Assert.Equal(2.6f / ArcherField.DotMass, velocity.Length(), 3);
        _field.QueueRelease();
        _field.RunFrames(1);

        var launcher = Assert.Single(_field.Live("PlayerProjectile")).GetComponent<MainLauncherController>()!;
        Assert.True(Vector3.Distance(velocity * ArcherField.DotMass, launcher.playerShootVector) < 1e-4f, $"{velocity} vs {launcher.playerShootVector}");
    }

    [Fact]
    public void A_dot_shrinks_smoothly_to_a_quarter_of_its_size_and_goes_one_second_after_its_first_frame()
    {
        _field.Load();
        _field.DotTemplate.GetComponent<RigidBody>()!.UseGravity = false;
        var dot = _field.Engine.Copy(_field.DotTemplate, new Vector3(0f, 20f, 0f), Quaternion.Identity);
        var point = dot.GetComponent<trajectoryPointController>()!;

        _field.RunFrames(1);
        Assert.Equal(new Vector3(0.8f, 0.4f, 0.2f), point.StartingScale);
        Assert.Equal(new Vector3(0.2f, 0.1f, 0.05f), point.targetScale);

        // Half way through its second the eased scale is half way from the start to the target.
        _field.RunFrames(29);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.25f, 0.125f), dot.Transform.LocalScale) < 1e-4f, $"{dot.Transform.LocalScale}");

        _field.RunFrames(29);
        Assert.True(dot.Exists);
        Assert.True(Vector3.Distance(point.targetScale, dot.Transform.LocalScale) < 1e-3f);
        _field.RunFrames(2);
        Assert.False(dot.Exists);
    }
}

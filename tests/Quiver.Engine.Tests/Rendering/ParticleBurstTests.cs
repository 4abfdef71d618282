/*
 * Checks the particles of a burst through the draw items they produce: their shape, motion,
 * fading, end of life and independence between copies. The Burst helper sets up a template and
 * copies it into a WorldScene; the tests then run frames and read the items and AliveCount.
 * FrameAndCollect itself runs a frame, so it has to be counted wherever a test depends on elapsed
 * time.
 */
using System.Numerics;
using Quiver.Engine.Objects;
using Quiver.Engine.Rendering;

namespace Quiver.Engine.Tests.Rendering;

public sealed class ParticleBurstTests
{
    /// <summary>
    /// The settings given here are plain defaults with equal start and end size and one fixed
    /// lifetime, and setUp runs after them so that a test can override any of them. The changes go
    /// onto the template before it is copied, so the copy starts with them. The copy stands at (2,
    /// 1, 0), which the expected positions build on.
    /// </summary>
    private static ParticleBurst Burst(WorldScene scene, Vector3 euler, Action<ParticleBurst>? setUp = null)
    {
        var template = SceneObject.CreateTemplate("FeatherFX");
        var burst = template.AddComponent<ParticleBurst>();
        burst.Count = 8;
        burst.StartSize = 0.5f;
        burst.EndSize = 0.5f;
        burst.MinLifetime = 1f;
        burst.MaxLifetime = 1f;
        setUp?.Invoke(burst);
        return scene.Engine.Copy(burst, new Vector3(2f, 1f, 0f), Quiver.Engine.Mathematics.Angles.FromEuler(euler));
    }

    public static TheoryData<Vector3> Turns => new()
    {
        Vector3.Zero,
        new Vector3(-90f, 0f, 0f),
        new Vector3(0f, 90f, 0f),
        new Vector3(35f, 60f, 10f),
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Particles_are_squares_facing_the_camera_however_the_effect_is_turned(Vector3 euler)
    {
        using var scene = new WorldScene(1280, 720, 5f);
        Burst(scene, euler);

        var items = scene.FrameAndCollect();

        Assert.Equal(8, items.Length);
        foreach (var item in items)
        {
            Assert.Equal(WorldItemKind.Sprite, item.Kind);
            // A view 10 units high on 720 pixels gives 72 pixels per unit, so a particle of size
            // 0.5 is 36 pixels wide and high whatever the turn of the effect.
            Approx.Equal(new Vector2(0.5f * 72f, 0f), item.ScreenTopRight - item.ScreenTopLeft, 0.01f);
            Approx.Equal(new Vector2(0f, 0.5f * 72f), item.ScreenBottomLeft - item.ScreenTopLeft, 0.01f);
        }
    }

    [Fact]
    public void A_burst_turned_a_quarter_back_about_x_sprays_upward()
    {
        using var scene = new WorldScene();
        var burst = Burst(scene, new Vector3(-90f, 0f, 0f), b =>
        {
            // With no spread, one speed and no gravity the eight particles share a single path, so
            // one expected position fits them all. The turn of −90° about x carries forward, +z,
            // to +y.
            b.SpreadAngle = 0f;
            b.MinSpeed = 2f;
            b.MaxSpeed = 2f;
            b.Gravity = Vector3.Zero;
        });

        var items = scene.FrameAndCollect();

        Assert.Equal(8, burst.AliveCount);
        // One frame at 2 units per second lifts a particle by 2/60, about 0.033, so particles
        // already move in the frame in which they appear.
        foreach (var item in items) Approx.Equal(new Vector3(2f, 1f + 2f / 60f, 0f), item.Position, 1e-4f);
    }

    [Fact]
    public void Particles_fall_shrink_and_fade_on_game_time()
    {
        using var scene = new WorldScene();
        var burst = Burst(scene, Vector3.Zero, b =>
        {
            b.SpreadAngle = 0f;
            b.MinSpeed = 0f;
            b.MaxSpeed = 0f;
            b.StartSize = 1f;
            b.EndSize = 0f;
            b.Color = Color.FromHex("#C08040FF");
        });
        // The frame run by FrameAndCollect below is the thirtieth, which completes the half
        // second.
        for (int i = 0; i < 29; i++) scene.RunFrame();

        // The height may lie between about −0.276 and −0.226. Stepping speed before position for
        // 30 frames falls 9.81 × 465 / 3600 ≈ 1.267, which gives −0.267; stepping position first
        // would fall only about 1.185 and miss the range.
        var half = scene.FrameAndCollect()[0];

        // After 0.5 s: fallen ½·g·t² (stepped per frame), half the size, half the opacity.
        Assert.InRange(half.Position.Y, 1f - 0.5f * 9.81f * 0.25f - 0.05f, 1f - 0.5f * 9.81f * 0.25f);
        Assert.Equal(0.5f * 72f, half.ScreenTopRight.X - half.ScreenTopLeft.X, 1);
        // Half of 255 is 127.5, and the range leaves room for rounding and for a small error in
        // the age.
        Assert.InRange(half.Tint.A, 126, 129);
        Assert.Equal((byte)0xC0, half.Tint.R);

        scene.Engine.Time.TimeScale = 0f;
        // These frames would take the particles well past their lifetime of 1 s if they aged on
        // real time instead of scaled time.
        for (int i = 0; i < 120; i++) scene.RunFrame();
        var frozen = scene.FrameAndCollect()[0];
        Assert.Equal(half.Position, frozen.Position);
        Assert.Equal(8, burst.AliveCount);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_burst_ends_its_object_when_its_particles_are_gone_unless_told_not_to(bool destroyWhenDone, bool stillThere)
    {
        using var scene = new WorldScene();
        var burst = Burst(scene, Vector3.Zero, b =>
        {
            b.DestroyWhenDone = destroyWhenDone;
            b.MinLifetime = 0.4f;
            b.MaxLifetime = 0.5f;
        });

        // With the frame collected below this makes 23 frames or 0.383 s, just short of the
        // shortest lifetime of 0.4 s. The 8 frames after that bring it to 31 or 0.517 s, past the
        // longest lifetime of 0.5 s.
        for (int i = 0; i < 22; i++) scene.RunFrame();
        Assert.True(burst.Object.Exists);
        Assert.Equal(8, scene.FrameAndCollect().Length);

        for (int i = 0; i < 8; i++) scene.RunFrame();
        Assert.Equal(0, burst.AliveCount);
        Assert.Equal(stillThere, burst.Object.Exists);
        Assert.Empty(scene.FrameAndCollect());
    }

    [Fact]
    public void Each_copy_flies_its_own_particles()
    {
        using var scene = new WorldScene();
        var first = Burst(scene, Vector3.Zero);
        var second = Burst(scene, Vector3.Zero);

        var items = scene.FrameAndCollect();

        Assert.Equal(16, items.Length);
        var firstPositions = items.Take(8).Select(i => i.Position).ToArray();
        var secondPositions = items.Skip(8).Select(i => i.Position).ToArray();
        // Both bursts have the same settings, place and turn, so only separate random draws can
        // set their particles apart.
        Assert.NotEqual(firstPositions, secondPositions);
        Assert.Equal(8, first.AliveCount);
        Assert.Equal(8, second.AliveCount);
    }

    /// <summary>
    /// Each row has one bad value among good ones. The setters run in order and the first refusal
    /// ends the block, and ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(-1, 1f, 180f)]
    [InlineData(5, 0f, 180f)]
    [InlineData(5, 1f, 181f)]
    public void Bad_settings_are_refused(int count, float lifetime, float spread)
    {
        var burst = SceneObject.CreateTemplate("fx").AddComponent<ParticleBurst>();
        Assert.ThrowsAny<ArgumentException>(() =>
        {
            burst.Count = count;
            burst.MinLifetime = lifetime;
            burst.SpreadAngle = spread;
        });
    }
}

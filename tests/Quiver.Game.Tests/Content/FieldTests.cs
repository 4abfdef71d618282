using System.Numerics;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Content.Scenes;
using Quiver.Gameplay.Content.Templates;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Content;

/// <summary>
/// The field of the match scenes with real physics: the ground and the rocks catch every shot before it falls out
/// of play (below y = −8, where a lost shot would leave the match waiting), and the aiming ray always meets something.
/// </summary>
public class FieldTests : IDisposable
{
    private readonly GameHarness _game = new();
    private CurvedGround? _curved;
    private SceneObject? _flat;

    public FieldTests()
    {
        QuiverGame.Install(_game.Engine);
        _game.AddScene("Field", engine =>
        {
            var templates = new MatchTemplates(engine);
            (_curved, _flat) = MatchField.AddGround(engine, templates);
            MatchField.AddRocks(engine, _curved);
            MatchField.AddAimBackdrop(engine);
        });
        _game.Engine.Scenes.LoadNow("Field");
    }

    public void Dispose() => _game.Dispose();

    // The match controller switches one of the two grounds off when it starts; each test does that itself.

    /// <summary>A small fast body like a projectile's head, that notes what it first touches.</summary>
    private sealed class Probe : Component
    {
        public string? Landed;
        public Vector3 LandedAt;
        public float LowestY = float.MaxValue;

        protected override void OnContact(Contact contact)
        {
            if (Landed is not null) return;
            Landed = contact.OtherTag;
            LandedAt = contact.Points[0];
        }

        protected override void OnFrame() => LowestY = MathF.Min(LowestY, Transform.Position.Y);
    }

    private Probe Shoot(Vector3 from, Vector3 velocity)
    {
        var template = SceneObject.CreateTemplate("Probe");
        var body = template.AddComponent<RigidBody>();
        body.Mass = MatchTemplates.ProjectileMass;
        body.ContinuousCollision = true;
        body.FreezeRotation = true;
        template.AddComponent<SphereCollider>().Radius = 0.05f;
        template.AddComponent<Probe>();
        var probe = _game.Engine.Copy(template, from, Quaternion.Identity);
        probe.GetComponent<RigidBody>()!.Velocity = velocity;
        return probe.GetComponent<Probe>()!;
    }

    private void RunUntilLanded(Probe probe)
    {
        _game.RunUntil(() => probe.Landed is not null || probe.Transform.Position.Y <= -8f, 600, "the probe's landing or its fall past the field");
    }

    public static TheoryData<float, float, float> Shots => new()
    {
        // Straight down, on tiles, on the joints between them, on the rocks and past both ends of the field.
        { 0f, 0f, -40f }, { 0.5f, 0f, -40f }, { 17f, 0f, -60f }, { 41.7f, 0f, -40f }, { 83f, 0f, -40f },
        { -78f, 0f, -40f }, { 98f, 0f, -40f }, { -119.5f, 0f, -40f }, { 139.5f, 0f, -40f },
        { -160f, 0f, -40f }, { 175f, 0f, -40f },
        // Long, flat and steep arrivals, from either side.
        { 20f, 28f, -6f }, { 60f, 26f, -20f }, { 30f, -27f, -12f }, { 95f, 30f, -2f }, { -70f, -25f, -3f },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void Every_shot_lands_on_the_waving_ground_or_a_rock_before_it_falls_out_of_play(float x, float vx, float vy)
    {
        _flat!.SetActive(false);
        _game.RunFrames(1);
        var probe = Shoot(new Vector3(x - vx * 0.5f, 12f, 0f), new Vector3(vx, vy, 0f));
        RunUntilLanded(probe);

        Assert.True(probe.Landed is "ground" or "rock", $"the shot at x = {x} landed on {probe.Landed ?? "nothing"}");
        Assert.True(probe.LowestY > -8f);
        // On the grass where there is ground, else on the catch beneath the field's ends; never through a gap.
        var at = probe.LandedAt;
        if (probe.Landed == "ground")
        {
            float surface = at.X is >= MatchField.GroundLeft and <= MatchField.GroundLeft + MatchField.GroundSegments ? _curved!.SurfaceHeightAt(at.X) : -3.4f;
            Assert.True(MathF.Abs(at.Y - surface) < 0.15f, $"the shot at x = {x} landed at {Formatting.Text(at)}, not on the surface at {surface}");
        }
    }

    [Theory]
    [InlineData(0f, -40f)]
    [InlineData(59.3f, -60f)]
    [InlineData(139f, -40f)]
    public void With_the_flat_ground_switched_on_instead_shots_land_on_it(float x, float vy)
    {
        _curved!.Object.SetActive(false);
        _game.RunFrames(1);
        var probe = Shoot(new Vector3(x, 10f, 0f), new Vector3(0f, vy, 0f));
        RunUntilLanded(probe);

        Assert.Equal("ground", probe.Landed);
        Assert.True(probe.LowestY > -0.8f, $"the shot sank to {probe.LowestY} into the flat ground");
    }

    [Fact]
    public void The_waving_ground_stands_where_the_archers_stand_on_it()
    {
        _flat!.SetActive(false);
        _game.RunFrames(1);
        foreach (float x in new[] { 0f, 15.5f, 37f, 59f, 83f })
        {
            float surface = _curved!.SurfaceHeightAt(x);
            Assert.True(_game.Engine.Physics.Raycast(new Ray(new Vector3(x, 10f, 0f), -Vector3.UnitY), 30f, out var hit));
            Assert.Equal("ground", hit.Collider.Object.Tag);
            Assert.InRange(hit.Point.Y - surface, -0.02f, 0.02f);
        }
    }

    public static TheoryData<float, float> CameraPlaces => new()
    {
        { 0f, 0f }, { -25f, 0f }, { 45f, 12f }, { 83f, 25f }, { 110f, 0f }, { -110f, 25f },
    };

    [Theory]
    [MemberData(nameof(CameraPlaces))]
    public void The_aiming_ray_through_any_point_of_the_window_meets_a_collider_within_50_units(float cameraX, float cameraY)
    {
        var cameraObject = _game.Engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(cameraX, cameraY, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Size = 6f;
        _game.RunFrames(1);

        foreach (var pixel in new[] { new Vector2(0f, 0f), new Vector2(1280f, 720f), new Vector2(0f, 720f), new Vector2(1280f, 0f), new Vector2(640f, 360f) })
            Assert.True(_game.Engine.Physics.Raycast(camera.ScreenPointToRay(pixel), 50f, out _), $"nothing under the pointer at {Formatting.Text(pixel)}");
    }
}

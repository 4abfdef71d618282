/*
 * Inspects the templates from which arrows, axes, bombs, birds, effects and ground tiles are
 * copied, without loading a scene or running a frame. The constructor installs the game on the
 * harness engine first and then builds a MatchTemplates on it. Some tests examine a template
 * directly, while others examine a copy made by the engine, which also shows what copying does to
 * references and what is already active at once. Theory rows name templates by property, and
 * Template looks them up.
 */
using Quiver.Engine.Audio;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Content.Catalogs;
using Quiver.Gameplay.Content.Templates;
using Quiver.Gameplay.Hunt;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Content;

public class TemplateTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly MatchTemplates _templates;

    public TemplateTests()
    {
        QuiverGame.Install(_game.Engine);
        _templates = new MatchTemplates(_game.Engine);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each row gives the property name, the tag, the launcher's kind and the exact collider type:
    /// arrows use a box, axe and bomb a sphere.
    /// </summary>
    public static TheoryData<string, string, MasterWeaponManager.arrowTypes, Type> Projectiles => new()
    {
        { nameof(MatchTemplates.PlayerArrow), "arrow", MasterWeaponManager.arrowTypes.Arrow, typeof(BoxCollider) },
        { nameof(MatchTemplates.EnemyArrow), "arrow", MasterWeaponManager.arrowTypes.Arrow, typeof(BoxCollider) },
        { nameof(MatchTemplates.Axe), "axe", MasterWeaponManager.arrowTypes.Axe, typeof(SphereCollider) },
        { nameof(MatchTemplates.Bomb), "bomb", MasterWeaponManager.arrowTypes.Bomb, typeof(SphereCollider) },
    };

    /// <summary>
    /// Reads a public property of MatchTemplates by reflection. The rows use nameof, so a renamed
    /// property breaks the build instead of failing here at run time.
    /// </summary>
    private SceneObject Template(string name) => (SceneObject)typeof(MatchTemplates).GetProperty(name)!.GetValue(_templates)!;

    [Theory]
    [MemberData(nameof(Projectiles))]
    public void A_projectile_carries_its_tag_kind_effects_trail_and_a_swept_body_as_heavy_as_the_aiming_dot(
        string template, string tag, MasterWeaponManager.arrowTypes kind, Type colliderType)
    {
        var copy = _game.Engine.Copy(Template(template));

        Assert.Equal(tag, copy.Tag);
        var launcher = copy.GetComponent<MainLauncherController>()!;
        Assert.Equal(kind, launcher.arrowType);
        Assert.NotNull(launcher.bloodFx!.GetComponent<ParticleBurst>());
        Assert.NotNull(launcher.explosionFx!.GetComponent<ExplosionAtlas>());
        // The copy's trail must belong to the copy itself. If copying left the reference on the
        // template's trail, that object would not be under this projectile and the check would
        // fail.
        Assert.True(launcher.trailFx!.Transform.IsChildOf(copy.Transform), "the trail is not a part of the projectile");
        Assert.NotSame(copy, launcher.trailFx);

        var body = copy.GetComponent<RigidBody>()!;
        Assert.True(body.ContinuousCollision);
        Assert.True(body.UseGravity);
        // With equal mass, equal impulses give the dot and the projectile the same speed, so
        // changing one mass means changing the other.
        Assert.Equal(_templates.TrajectoryDot.GetComponent<RigidBody>()!.Mass, body.Mass);
        var collider = Assert.Single(copy.Components.OfType<Collider>());
        Assert.IsType(colliderType, collider);
    }

    [Theory]
    [InlineData(nameof(MatchTemplates.PlayerArrow))]
    [InlineData(nameof(MatchTemplates.EnemyArrow))]
    public void An_arrow_touches_things_with_its_tip_at_local_minus_x(string template)
    {
        // The box spans Center.X ± Size.X / 2 and must stay within -0.5 up to, but not including,
        // 0. A centre of -0.4 with a size of 0.2 spans -0.5 to -0.3 and passes.
        var tip = Template(template).GetComponent<BoxCollider>()!;
        Assert.True(tip.Center.X + tip.Size.X / 2f < 0f, "the arrow's solid part reaches behind its middle");
        Assert.True(tip.Center.X - tip.Size.X / 2f >= -0.5f, "the arrow's solid part sticks out in front of its tip");
    }

    [Fact]
    public void The_aiming_dot_flies_under_gravity_touches_nothing_and_shrinks_by_itself()
    {
        var dot = _game.Engine.Copy(_templates.TrajectoryDot);

        var body = dot.GetComponent<RigidBody>()!;
        Assert.True(body.UseGravity);
        Assert.False(body.ContinuousCollision);
        // Searches children and inactive objects as well, so a switched-off collider anywhere in
        // the dot would still fail.
        Assert.Null(dot.GetComponentInChildren<Collider>(includeInactive: true));
        Assert.NotNull(dot.GetComponent<trajectoryPointController>());
        Assert.NotNull(dot.GetComponent<QuadRenderer>()!.Material.MainTexture);
    }

    [Theory]
    [InlineData(nameof(MatchTemplates.Sparrow), nameof(MatchTemplates.SparrowFeathers))]
    [InlineData(nameof(MatchTemplates.Jay), nameof(MatchTemplates.JayFeathers))]
    public void A_bird_is_tagged_solid_flaps_its_two_frames_and_knows_its_feathers_and_cry(string template, string feathers)
    {
        var bird = _game.Engine.Copy(Template(template));

        Assert.Equal("bird", bird.Tag);
        Assert.NotNull(bird.GetComponent<Collider>());
        Assert.NotNull(bird.GetComponent<AudioSource>());
        var renderer = bird.GetComponent<QuadRenderer>()!;
        Assert.NotNull(renderer.Material.MainTexture);
        var wings = bird.GetComponent<AnimatedAtlas>()!;
        Assert.Equal((2, 1), (wings.tileX, wings.tileY));
        var controller = bird.GetComponent<BirdsController>()!;
        // The feathers lie outside the bird's own hierarchy, so the copy must still refer to the
        // shared template, unlike a projectile's trail, which is copied along with it.
        Assert.Same(Template(feathers), controller.featherFx);
        Assert.NotNull(controller.hitSfx);
        Assert.Null(bird.GetComponent<RigidBody>());
    }

    [Theory]
    [InlineData(nameof(MatchTemplates.Blood))]
    [InlineData(nameof(MatchTemplates.SparrowFeathers))]
    [InlineData(nameof(MatchTemplates.JayFeathers))]
    public void A_burst_of_particles_removes_itself_by_its_own_timer(string template)
    {
        var effect = Template(template);
        var burst = effect.GetComponent<ParticleBurst>()!;
        Assert.NotNull(burst.Texture);
        // The burst must not remove itself, which leaves removal to QuickDestroy. Its delay
        // therefore has to be at least the longest particle lifetime; equal values pass.
        Assert.False(burst.DestroyWhenDone);
        var quick = effect.GetComponent<QuickDestroy>()!;
        Assert.True(burst.MaxLifetime <= quick.destroyDelay, "particles outlive the effect that shows them");
    }

    [Fact]
    public void The_explosion_is_a_4_by_4_sheet_at_16_frames_a_second_with_its_sound_showing_frame_0_from_the_start()
    {
        var explosion = _game.Engine.Copy(_templates.Explosion);

        var atlas = explosion.GetComponent<ExplosionAtlas>()!;
        Assert.Equal((4, 4, 16f), (atlas.tileX, atlas.tileY, atlas.framesPerSecond));
        Assert.Same(_game.Engine.Assets.GetClip(SoundCatalog.Explosion), explosion.GetComponent<AudioSource>()!.Clip);
        // The sound must already be playing on the fresh copy, with no frame run in between.
        Assert.True(explosion.GetComponent<AudioSource>()!.IsPlaying);
        var material = explosion.GetComponent<QuadRenderer>()!.Material;
        // One cell of a 4 by 4 sheet is 1 / 4 = 0.25 in each direction. Frame 0 is at the left of
        // the top row, and with v counted from the bottom that row starts at 1 - 0.25 = 0.75.
        Assert.Equal(new System.Numerics.Vector2(0.25f, 0.25f), material.TextureScale);
        Assert.Equal(new System.Numerics.Vector2(0f, 0.75f), material.TextureOffset);
    }

    [Fact]
    public void A_ground_tile_is_solid_ground_whose_top_is_its_origin()
    {
        var tile = _templates.GroundTile;
        Assert.Equal("ground", tile.Tag);
        var solid = tile.GetComponent<BoxCollider>()!;
        // The top face is centre plus half the height, compared to five decimals: a centre of -0.5
        // with a height of 1 gives 0. Objects placed at the tile's height therefore rest on its
        // surface.
        Assert.Equal(0f, solid.Center.Y + solid.Size.Y / 2f, 5);
        // Across the segment (0 to 1 / 1.4 of the tile's own width) with a little to spare at both ends.
        Assert.True(solid.Center.X - solid.Size.X / 2f < 0f);
        // 1 / 1.4 is about 0.714, so the box must start left of 0 and end right of 0.714.
        Assert.True(solid.Center.X + solid.Size.X / 2f > 1f / 1.4f);
    }
}

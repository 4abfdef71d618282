using Quiver.Engine.Audio;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content.Catalogs;
using Quiver.Gameplay.Content.Screens;
using Quiver.Gameplay.Hunt;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content.Templates;

/// <summary>
/// The templates a match copies: projectiles with their effects, the aiming dots, the birds and the ground tile.
/// Made once per scene build from the engine's prepared art and sounds.
/// </summary>
internal sealed class MatchTemplates
{
    /// <summary>
    /// Every projectile and the aiming dot weigh the same, so a dot given a shot's impulse traces that shot's path.
    /// At this mass a full-power shot of the player carries about 85 units on level ground, as far as the opponent
    /// can end up after stepping back.
    /// </summary>
    public const float ProjectileMass = 0.09f;

    public MatchTemplates(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Blood = Burst("BloodFX", Art(engine, ArtCatalog.BloodDrop), Color.White, count: 18, minSpeed: 1.5f, maxSpeed: 4.5f,
            spread: 180f, gravity: -9.81f, size: 0.24f, endSize: 0.1f, minLife: 0.45f, maxLife: 0.9f);
        Explosion = MakeExplosion(engine);
        SparrowFeathers = Feathers(engine, Color.FromHex("#c89064"));
        JayFeathers = Feathers(engine, Color.FromHex("#8cbcec"));
        PlayerArrow = Arrow(engine, "Arrow", ArtCatalog.ArrowPlayer);
        EnemyArrow = Arrow(engine, "EnemyArrow", ArtCatalog.ArrowEnemy);
        Axe = MakeAxe(engine);
        Bomb = MakeBomb(engine);
        TrajectoryDot = MakeDot(engine);
        ScorePopup = MakeScorePopup();
        Sparrow = Bird(engine, "Sparrow", ArtCatalog.BirdSparrow, SparrowFeathers, ScorePopup);
        Jay = Bird(engine, "Jay", ArtCatalog.BirdJay, JayFeathers, ScorePopup);
        GroundTile = MakeGroundTile(engine);
    }

    public SceneObject Blood { get; }
    public SceneObject Explosion { get; }
    public SceneObject SparrowFeathers { get; }
    public SceneObject JayFeathers { get; }

    /// <summary>"+3 s" and "+1" rising where a bird is hit in the hunt.</summary>
    public SceneObject ScorePopup { get; }
    public SceneObject PlayerArrow { get; }
    public SceneObject EnemyArrow { get; }
    public SceneObject Axe { get; }
    public SceneObject Bomb { get; }
    public SceneObject TrajectoryDot { get; }
    public SceneObject Sparrow { get; }
    public SceneObject Jay { get; }
    public SceneObject GroundTile { get; }

    private static Texture Art(GameEngine engine, string art) => ArtCatalog.Texture(engine, art);

    /// <summary>A picture on a child of its own, so the parent's colliders keep their sizes in world units.</summary>
    private static SceneObject Picture(SceneObject parent, string name, Texture texture, Vector3 localPosition, Vector2 size)
    {
        var picture = SceneObject.CreateTemplate(name);
        picture.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        picture.Transform.LocalPosition = localPosition;
        picture.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        picture.AddComponent<QuadRenderer>().Material.MainTexture = texture;
        return picture;
    }

    private static SceneObject Burst(string name, Texture texture, Color color, int count, float minSpeed, float maxSpeed,
        float spread, float gravity, float size, float endSize, float minLife, float maxLife)
    {
        var root = SceneObject.CreateTemplate(name);
        var burst = root.AddComponent<ParticleBurst>();
        burst.Texture = texture;
        burst.Color = color;
        burst.Count = count;
        burst.MinSpeed = minSpeed;
        burst.MaxSpeed = maxSpeed;
        burst.SpreadAngle = spread;
        burst.Gravity = new Vector3(0f, gravity, 0f);
        burst.StartSize = size;
        burst.EndSize = endSize;
        burst.MaxLifetime = maxLife;
        burst.MinLifetime = minLife;
        // The effect's own timer removes it, so its life does not hang on the particles'.
        burst.DestroyWhenDone = false;
        root.AddComponent<QuickDestroy>();
        return root;
    }

    /// <summary>Feathers fly up and out along the effect's forward axis (a hit bird turns the effect to face up), then drift down.</summary>
    private static SceneObject Feathers(GameEngine engine, Color color) =>
        Burst("FeatherFX", Art(engine, ArtCatalog.Feather), color, count: 10, minSpeed: 1.2f, maxSpeed: 3.2f,
            spread: 70f, gravity: -2.5f, size: 0.42f, endSize: 0.28f, minLife: 0.8f, maxLife: 1.3f);

    private static SceneObject MakeExplosion(GameEngine engine)
    {
        var root = SceneObject.CreateTemplate("Explosion");
        root.Transform.LocalScale = new Vector3(3.2f, 3.2f, 1f);
        var renderer = root.AddComponent<QuadRenderer>();
        renderer.Material.MainTexture = Art(engine, ArtCatalog.ExplosionSheet);
        // Frame 0 already, for the frame in which the explosion appears and has not stepped yet.
        renderer.Material.TextureScale = new Vector2(0.25f, 0.25f);
        renderer.Material.TextureOffset = new Vector2(0f, 0.75f);
        root.AddComponent<AudioSource>();
        var atlas = root.AddComponent<ExplosionAtlas>();
        atlas.tileX = 4;
        atlas.tileY = 4;
        atlas.framesPerSecond = 16f;
        atlas.explosionSfx = engine.Assets.GetClip(SoundCatalog.Explosion);
        return root;
    }

    private static RigidBody Flying(SceneObject root)
    {
        var body = root.AddComponent<RigidBody>();
        body.Mass = ProjectileMass;
        body.ContinuousCollision = true;
        // Projectiles are turned by their own code (along the flight, or spinning), never by contacts.
        body.FreezeRotation = true;
        return body;
    }

    private MainLauncherController Launcher(SceneObject root, MasterWeaponManager.arrowTypes kind, SceneObject trail)
    {
        var launcher = root.AddComponent<MainLauncherController>();
        launcher.arrowType = kind;
        launcher.bloodFx = Blood;
        launcher.explosionFx = Explosion;
        launcher.trailFx = trail;
        return launcher;
    }

    /// <summary>An arrow 1 unit long with its tip at local −x; only the head touches things, so it sticks in by its tip.</summary>
    private SceneObject Arrow(GameEngine engine, string name, string art)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Tag = Tags.Arrow;
        Flying(root);
        var tip = root.AddComponent<BoxCollider>();
        tip.Center = new Vector3(-0.36f, 0f, 0f);
        tip.Size = new Vector3(0.28f, 0.1f, 0.5f);
        Picture(root, "ArrowArt", Art(engine, art), Vector3.Zero, new Vector2(1f, 0.16f));
        var trail = Picture(root, "Trail", Art(engine, ArtCatalog.Trail), new Vector3(0.98f, 0f, 0.01f), new Vector2(1f, 0.06f));
        Launcher(root, MasterWeaponManager.arrowTypes.Arrow, trail);
        return root;
    }

    private SceneObject MakeAxe(GameEngine engine)
    {
        var root = SceneObject.CreateTemplate("Axe");
        root.Tag = Tags.Axe;
        Flying(root);
        root.AddComponent<SphereCollider>().Radius = 0.3f;
        Picture(root, "AxeArt", Art(engine, ArtCatalog.Axe), Vector3.Zero, new Vector2(0.7f, 0.7f));
        var swirl = Picture(root, "Swirl", Art(engine, ArtCatalog.AxeSwirl), new Vector3(0f, 0f, 0.01f), new Vector2(1.1f, 1.1f));
        Launcher(root, MasterWeaponManager.arrowTypes.Axe, swirl);
        return root;
    }

    private SceneObject MakeBomb(GameEngine engine)
    {
        var root = SceneObject.CreateTemplate("Bomb");
        root.Tag = Tags.Bomb;
        Flying(root);
        var ball = root.AddComponent<SphereCollider>();
        ball.Center = new Vector3(-0.03f, -0.04f, 0f);
        ball.Radius = 0.21f;
        Picture(root, "BombArt", Art(engine, ArtCatalog.Bomb), Vector3.Zero, new Vector2(0.6f, 0.6f));
        // The burning end of the fuse.
        var spark = Picture(root, "Spark", Art(engine, ArtCatalog.Spark), new Vector3(0.24f, 0.23f, -0.01f), new Vector2(0.32f, 0.32f));
        Launcher(root, MasterWeaponManager.arrowTypes.Bomb, spark);
        return root;
    }

    /// <summary>The aiming dot: it flies like a projectile (same mass) but touches nothing.</summary>
    private static SceneObject MakeDot(GameEngine engine)
    {
        var root = SceneObject.CreateTemplate("TrajectoryDot");
        // Large and dark-rimmed, so the dots read against a pale sky and the clouds alike.
        root.Transform.LocalScale = new Vector3(0.34f, 0.34f, 1f);
        var body = root.AddComponent<RigidBody>();
        body.Mass = ProjectileMass;
        body.FreezeRotation = true;
        root.AddComponent<QuadRenderer>().Material.MainTexture = Art(engine, ArtCatalog.TrajectoryDot);
        root.AddComponent<trajectoryPointController>();
        return root;
    }

    /// <summary>A bird facing local +x, its two-frame sheet flapping; static, moved by its own code.</summary>
    private static SceneObject MakeScorePopup()
    {
        var root = SceneObject.CreateTemplate("ScorePopup");
        var popup = root.AddComponent<ScorePopup>();
        popup.timeText = PopupLabel(root, "Time", new Vector3(0f, 0.24f, 0f), Palette.Cream);
        popup.coinText = PopupLabel(root, "Coin", new Vector3(0f, -0.24f, 0f), Color.FromHex("#ffd34d"));
        popup.coinText.Text = "+1";
        return root;
    }

    private static TextMesh PopupLabel(SceneObject root, string name, Vector3 at, Color color)
    {
        var obj = SceneObject.CreateTemplate(name);
        obj.Transform.SetParent(root.Transform, keepWorldPlacement: false);
        obj.Transform.LocalPosition = at;
        var label = obj.AddComponent<TextMesh>();
        label.Size = 0.42f;
        label.Color = color;
        label.OutlineColor = Palette.Rim;
        return label;
    }

    private static SceneObject Bird(GameEngine engine, string name, string sheet, SceneObject feathers, SceneObject scorePopup)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Tag = Tags.Bird;
        root.Transform.LocalScale = new Vector3(1.15f, 0.86f, 1f);
        var renderer = root.AddComponent<QuadRenderer>();
        renderer.Material.MainTexture = Art(engine, sheet);
        renderer.Material.TextureScale = new Vector2(0.5f, 1f);
        var shape = root.AddComponent<BoxCollider>();
        shape.Size = new Vector3(0.8f, 0.75f, 1f);
        var wings = root.AddComponent<AnimatedAtlas>();
        wings.tileX = 2;
        wings.tileY = 1;
        wings.framesPerSecond = 8f;
        root.AddComponent<AudioSource>();
        var bird = root.AddComponent<BirdsController>();
        bird.featherFx = feathers;
        bird.scorePopup = scorePopup;
        bird.hitSfx = engine.Assets.GetClip(SoundCatalog.BirdHit);
        return root;
    }

    /// <summary>
    /// One piece of the waving ground. Its origin is the left end of its segment on the surface; it is stretched to
    /// 1.4 segment lengths by 3.8 down. The solid part spans the segment with a little overlap, and the picture is
    /// centred on the segment with its grass tips 0.15 above the surface, so neighbours overlap evenly.
    /// </summary>
    private static SceneObject MakeGroundTile(GameEngine engine)
    {
        var root = SceneObject.CreateTemplate("GroundTile");
        root.Tag = Tags.Ground;
        var solid = root.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0.357f, -0.5f, 0f);
        solid.Size = new Vector3(0.8f, 1f, 3f);
        Picture(root, "GroundArt", Art(engine, ArtCatalog.GroundTile), new Vector3(0.357f, -0.4803f, 0f), new Vector2(1f, 1.0395f));
        return root;
    }
}

using Quiver.Engine.Audio;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content.Catalogs;
using Quiver.Gameplay.Content.Screens;
using Quiver.Gameplay.Content.Templates;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Progress;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content.Scenes;

/// <summary>
/// The pieces both match scenes are made of: the match controller, the two archers, the camera with the sky, the
/// ground (waving and flat), the rocks at the field's ends, the backdrops and the fighters' portraits. The builders
/// create them in the order the match relies on and then tie them together.
/// </summary>
internal static class MatchField
{
    public const float PlayerX = 0f;

    /// <summary>Where the opponent is built; it picks its own place when it starts.</summary>
    public const float EnemyStartX = 30f;

    public const float LeftRockX = -78f;
    public const float RightRockX = 98f;

    /// <summary>
    /// The ground runs on 40 units past each rock, so a camera near an end, or a shot that clears a rock, still
    /// finds ground there.
    /// </summary>
    public const float GroundLeft = -120f;
    public const int GroundSegments = 260;

    // A little smaller than the badge in front of it, so no rim shows around the badge.
    private const float PortraitSize = ScreenTemplates.BadgeSize - 6f;

    /// <summary>How deep an archer's colliders are: half either side of z = 0, where the projectiles fly.</summary>
    private const float ColliderDepth = 1f;

    private static readonly Color Soil = Color.FromHex("#5b3a2a");

    public static IReadOnlyList<Action> LoadingSteps(GameEngine engine)
    {
        var steps = new List<Action>(ArtCatalog.Prepare(engine, ArtCatalog.MatchArt));
        steps.AddRange(SoundCatalog.Prepare(engine, SoundCatalog.MatchSounds));
        return steps;
    }

    /// <summary>
    /// The field both match scenes share, in creation order (which is hook and step order): the controller first,
    /// the archers before the camera, then the grounds, rocks, aiming wall and backdrops; a generated field's ground
    /// follows its plan and gets what stands on it. Returns the camera.
    /// </summary>
    public static Camera AddField(GameEngine engine, MatchTemplates templates, FieldPlan? plan = null)
    {
        var controller = AddController(engine);
        var player = AddPlayer(engine, templates);
        var enemy = AddEnemy(engine, templates);
        var camera = AddCamera(engine);
        var (curved, flat) = AddGround(engine, templates);
        curved.plan = plan;
        AddRocks(engine, curved);
        AddAimBackdrop(engine);
        AddBackdrops(engine, camera);
        Connect(controller, curved, flat, player, enemy);
        if (plan is not null) OpenField.Add(engine, templates, plan, player, enemy);
        return camera;
    }

    public static GameController AddController(GameEngine engine)
    {
        var obj = engine.CreateObject("GameController");
        obj.Tag = Tags.GameController;
        obj.AddComponent<AudioSource>();
        var controller = obj.AddComponent<GameController>();
        controller.groundType = GameController.groundTypes.curved;
        controller.endSfx = engine.Assets.GetClip(SoundCatalog.EndJingle);
        return controller;
    }

    public static PlayerController AddPlayer(GameEngine engine, MatchTemplates templates)
    {
        var obj = engine.CreateObject("Player");
        obj.Tag = Tags.Player;
        obj.Transform.Position = new Vector3(PlayerX, 0f, 0f);
        obj.AddComponent<AudioSource>();
        var player = obj.AddComponent<PlayerController>();
        var parts = Archer(engine, obj, Tags.PlayerParts, ArtCatalog.PlayerLegs, ArtCatalog.PlayerBody, ArtCatalog.PlayerHead, ArtCatalog.PlayerBow, 1f);
        player.arrow = templates.PlayerArrow;
        player.trajectoryHelper = templates.TrajectoryDot;
        player.playerTurnPivot = parts.Pivot;
        player.playerShootPosition = parts.ShootPosition;
        player.shootSfx = ShotSounds(engine);
        player.hitSfx = [engine.Assets.GetClip(SoundCatalog.GruntPlayer), engine.Assets.GetClip(SoundCatalog.Thud)];

        // The read-out of angle and power above the archer's head.
        var panel = ReadOut(engine, obj, 0.2f);
        player.infoPanel = panel;
        player.UiDynamicDegree = Label(engine, panel, "Degree", new Vector3(-0.28f, 0.22f, -0.01f), "0");
        player.UiDynamicDegree.Suffix = "°";
        var hint = engine.CreateObject("AimHint", obj.Transform);
        hint.Transform.LocalPosition = new Vector3(0f, 3.05f, -0.3f);
        var hintText = hint.AddComponent<TextMesh>();
        hintText.Text = AimingHint.HintText;
        hintText.Size = 0.36f;
        hintText.Color = Palette.Cream;
        hintText.OutlineColor = Palette.Rim;
        hint.AddComponent<AimingHint>().text = hintText;
        // Backwards, away from the opponent on the right.
        var fall = obj.AddComponent<DefeatReaction>();
        fall.isPlayer = true;
        fall.fallAngle = 80f;
        player.UiDynamicPower = Label(engine, panel, "Power", new Vector3(-0.28f, -0.22f, -0.01f), "0%");
        obj.AddComponent<PlayerLoadout>();
        obj.AddComponent<StandOnGround>();
        return player;
    }

    public static EnemyController AddEnemy(GameEngine engine, MatchTemplates templates)
    {
        var obj = engine.CreateObject("Enemy");
        obj.Tag = Tags.Enemy;
        obj.Transform.Position = new Vector3(EnemyStartX, 0f, 0f);
        obj.AddComponent<AudioSource>();
        var enemy = obj.AddComponent<EnemyController>();
        // A second person takes this archer's shots in a duel between friends, with player 1's read-out mirrored.
        var friend = obj.AddComponent<FriendArcher>();
        var panel = ReadOut(engine, obj, -0.2f);
        friend.infoPanel = panel;
        friend.UiDynamicDegree = Label(engine, panel, "Degree", new Vector3(-0.28f, 0.22f, -0.01f), "0");
        friend.UiDynamicDegree.Suffix = "°";
        friend.UiDynamicPower = Label(engine, panel, "Power", new Vector3(-0.28f, -0.22f, -0.01f), "0%");
        var parts = Archer(engine, obj, Tags.EnemyParts, ArtCatalog.EnemyLegs, ArtCatalog.EnemyBody, ArtCatalog.EnemyHead, ArtCatalog.EnemyBow, -1f);
        enemy.enemySkill = DuelSetup.SkillOr(SkillNamed(GameSettings.Current.OpponentSkill));
        enemy.arrow = templates.EnemyArrow;
        enemy.enemyTurnPivot = parts.Pivot;
        enemy.enemyShootPosition = parts.ShootPosition;
        enemy.shootSfx = ShotSounds(engine);
        enemy.hitSfx = [engine.Assets.GetClip(SoundCatalog.GruntEnemy), engine.Assets.GetClip(SoundCatalog.Thud)];
        obj.AddComponent<DefeatReaction>().fallAngle = -80f;
        obj.AddComponent<DuelSetup>();
        // After its own creation hook has placed it, so it lands on the ground where it ends up.
        obj.AddComponent<StandOnGround>();
        return enemy;
    }

    /// <summary>
    /// An archer in blue that shoots random weapons by itself over a scene (the menu's), with a ground beneath and
    /// beyond it that catches its shots out of sight.
    /// </summary>
    public static DemoCharacter AddDemoArcher(GameEngine engine, MatchTemplates templates, Vector3 feet)
    {
        var obj = engine.CreateObject("DemoArcher");
        obj.Transform.Position = feet;
        obj.AddComponent<AudioSource>();
        var demo = obj.AddComponent<DemoCharacter>();
        var parts = Archer(engine, obj, Tags.DemoParts, ArtCatalog.PlayerLegs, ArtCatalog.PlayerBody, ArtCatalog.PlayerHead, ArtCatalog.PlayerBow, 1f);
        demo.weapons = [templates.PlayerArrow, templates.Axe, templates.Bomb];
        demo.enemyTurnPivot = parts.Pivot;
        demo.enemyShootPosition = parts.ShootPosition;
        demo.shootSfx = ShotSounds(engine);

        var ground = engine.CreateObject("DemoGround");
        ground.Tag = Tags.Ground;
        ground.Transform.Position = new Vector3(feet.X + 40f, feet.Y - 2f, 0.5f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(120f, 4f, 3f);
        return demo;
    }

    /// <summary>The skill named in the settings ("easy", "normal", "hard" or "Robinhood").</summary>
    public static EnemyController.enemySkillLevels SkillNamed(string name)
    {
        // By name only: a number would parse too, and mean nothing to a player.
        foreach (var skill in Enum.GetValues<EnemyController.enemySkillLevels>())
            if (skill.ToString() == name) return skill;
        throw new ArgumentException($"\"{name}\" is not a skill of the computer archer; it is one of {string.Join(", ", GameSettings.Skills)}.", nameof(name));
    }

    /// <summary>The camera at (0, 0, −10) with the sky fixed behind the view.</summary>
    public static Camera AddCamera(GameEngine engine)
    {
        // The same view as the menu's: only the match's camera is steered.
        var camera = Backdrop.AddCamera(engine);
        var obj = camera.Object;
        obj.AddComponent<CameraController>();
        Picture(engine, obj, "Sky", ArtCatalog.Sky, new Vector3(0f, 0f, 60f), new Vector2(32f, 13f));
        return camera;
    }

    /// <summary>The waving ground (built from tiles on its first frame), the flat one, and what lies under both.</summary>
    public static (CurvedGround Curved, SceneObject Flat) AddGround(GameEngine engine, MatchTemplates templates)
    {
        var curvedObject = engine.CreateObject("CurvedGround");
        var curved = curvedObject.AddComponent<CurvedGround>();
        curved.bgHolder = engine.CreateObject("Tiles", curvedObject.Transform);
        curved.tile = templates.GroundTile;
        curved.nextPosition = new Vector3(GroundLeft, -0.6f, 0.5f);
        curved.numSegments = GroundSegments;

        // The same ground without the wave: its object's height is the surface, its picture repeats every 4 units.
        var flat = engine.CreateObject("FlatGround");
        flat.Tag = Tags.Ground;
        flat.Transform.Position = new Vector3(10f, -0.6f, 0.5f);
        var flatSolid = flat.AddComponent<BoxCollider>();
        flatSolid.Center = new Vector3(0f, -1.9f, 0f);
        flatSolid.Size = new Vector3(GroundSegments, 3.8f, 3f);
        var flatArt = Picture(engine, flat, "FlatArt", ArtCatalog.GroundFlat, new Vector3(0f, -1.825f, 0f), new Vector2(GroundSegments, 3.95f));
        InsetRows(flatArt.Material, GroundSegments / 4f);

        // Soil far beyond the field's ends, and under it a catch for any shot that clears the rocks, so every shot
        // lands on something before it falls out of play.
        var soil = engine.CreateObject("Underground");
        soil.Transform.Position = new Vector3(50f, -23f, 0.6f);
        soil.Transform.LocalScale = new Vector3(900f, 40f, 1f);
        soil.AddComponent<QuadRenderer>().Material.Tint = Soil;
        var net = engine.CreateObject("CatchNet");
        net.Tag = Tags.Ground;
        net.Transform.Position = new Vector3(50f, -5.4f, 0.5f);
        net.AddComponent<BoxCollider>().Size = new Vector3(900f, 4f, 3f);
        return (curved, flat);
    }

    /// <summary>A heap of rocks at each end of the field, behind the ground so the grass hides its foot.</summary>
    public static void AddRocks(GameEngine engine, CurvedGround ground)
    {
        Rock(engine, "RocksLeft", LeftRockX, ground, 1f);
        Rock(engine, "RocksRight", RightRockX, ground, -1f);
    }

    /// <summary>A wall far behind the field that the aiming ray through the pointer always meets.</summary>
    public static void AddAimBackdrop(GameEngine engine)
    {
        var wall = engine.CreateObject("AimBackdrop");
        wall.Transform.Position = new Vector3(50f, 15f, 5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(400f, 120f, 1f);
    }

    /// <summary>Far hills and near hills trailing the camera at two paces, and clouds drifting in front of the sky.</summary>
    public static void AddBackdrops(GameEngine engine, Camera camera)
    {
        Layer(engine, camera, "Clouds", ArtCatalog.Clouds, new Vector3(0f, 4.2f, 45f), new Vector2(64f, 5f), 2f, 1.05f)
            .AddComponent<SimpleScroller>().coef = 0.05f;
        Layer(engine, camera, "FarHills", ArtCatalog.FieldHillsFar, new Vector3(0f, 0.6f, 40f), new Vector2(64f, 8f), 2f, 1.2f);
        Layer(engine, camera, "NearHills", ArtCatalog.FieldHillsNear, new Vector3(0f, 0.65f, 30f), new Vector2(104f, 8f), 3.25f, 1.5f);
    }

    /// <summary>
    /// The fighters' portraits in the upper corners of the view, each held just behind the HUD's badge of that
    /// fighter at any window shape; the opponent's one is picked by the mode.
    /// </summary>
    public static void AddPortraits(GameEngine engine, Camera camera, string opponentPortrait)
    {
        var manager = engine.CreateObject("FightLoad").AddComponent<FightLoadManager>();
        manager.availableHeadIcons =
        [
            ArtCatalog.Texture(engine, ArtCatalog.PortraitPlayer),
            ArtCatalog.Texture(engine, ArtCatalog.PortraitEnemy),
            ArtCatalog.Texture(engine, ArtCatalog.PortraitHunt),
        ];
        manager.playerIcon = Portrait(engine, camera, "PlayerIcon", ArtCatalog.PortraitPlayer, new Vector2(0f, 1f), new Vector2(ScreenTemplates.BadgeCenter.X, ScreenTemplates.BadgeCenter.Y));
        manager.enemyIcon = Portrait(engine, camera, "EnemyIcon", opponentPortrait, new Vector2(1f, 1f), new Vector2(-ScreenTemplates.BadgeCenter.X, ScreenTemplates.BadgeCenter.Y));
    }

    /// <summary>Puts the archers on the ground and hands the grounds to the match controller.</summary>
    public static void Connect(GameController controller, CurvedGround curved, SceneObject flat, params Component[] archers)
    {
        controller.curvedBg = curved.Object;
        controller.flatBg = flat;
        foreach (var archer in archers)
        {
            var stand = archer.GetComponent<StandOnGround>()!;
            stand.curvedGround = curved;
            stand.flatGround = flat;
            var p = archer.Transform.Position;
            archer.Transform.Position = new Vector3(p.X, curved.SurfaceHeightAt(p.X), p.Z);
        }
    }

    private static AudioClip[] ShotSounds(GameEngine engine) =>
        [engine.Assets.GetClip(SoundCatalog.BowShot), engine.Assets.GetClip(SoundCatalog.BowShotHigh)];

    private readonly record struct ArcherParts(SceneObject Pivot, SceneObject ShootPosition);

    /// <summary>
    /// Legs, body and head, each a collider tagged for the kind of hit, and the bow on a pivot at the shoulder that
    /// turns when aiming. Measures are from the feet, for an archer facing +x; <paramref name="facing"/> −1 mirrors
    /// them for one facing −x (its art is drawn facing that way).
    /// </summary>
    private static ArcherParts Archer(GameEngine engine, SceneObject root, ArcherPartTags tags, string legs, string body, string head, string bow, float facing)
    {
        var legsPart = Part(engine, root, "Legs", tags.Leg, new Vector3(0f, 0.4f, 0f));
        legsPart.AddComponent<BoxCollider>().Size = new Vector3(0.44f, 0.8f, ColliderDepth);
        Picture(engine, legsPart, "LegsArt", legs, new Vector3(0.02f * facing, 0.01f, 0.03f), new Vector2(0.72f, 0.86f));

        var bodyPart = Part(engine, root, "Body", tags.Body, new Vector3(0f, 1.18f, 0f));
        bodyPart.AddComponent<BoxCollider>().Size = new Vector3(0.56f, 0.84f, ColliderDepth);
        Picture(engine, bodyPart, "BodyArt", body, new Vector3(0f, 0.14f, 0.02f), new Vector2(0.84f, 1.28f));

        var headPart = Part(engine, root, "Head", tags.Head, new Vector3(0.04f * facing, 2.06f, 0f));
        headPart.AddComponent<SphereCollider>().Radius = 0.34f;
        Picture(engine, headPart, "HeadArt", head, new Vector3(-0.14f * facing, 0.11f, 0.01f), new Vector2(1.12f, 1.14f));

        var pivot = Part(engine, root, "TurnPivot", SceneObject.DefaultTag, new Vector3(0.06f * facing, 1.5f, -0.01f));
        Picture(engine, pivot, "BowArt", bow, new Vector3(0.38f * facing, 0f, 0f), new Vector2(1.24f, 1.48f));
        // In front of the bow, clear of the archer's own colliders at every aim.
        var shootPosition = Part(engine, pivot, "ShootPosition", SceneObject.DefaultTag, new Vector3(1.25f * facing, 0f, 0f));
        return new ArcherParts(pivot, shootPosition);
    }

    private static SceneObject Part(GameEngine engine, SceneObject parent, string name, string tag, Vector3 localPosition)
    {
        var part = engine.CreateObject(name, parent.Transform);
        part.Tag = tag;
        part.Transform.LocalPosition = localPosition;
        return part;
    }

    private static QuadRenderer Picture(GameEngine engine, SceneObject parent, string name, string art, Vector3 localPosition, Vector2 size)
    {
        var picture = engine.CreateObject(name, parent.Transform);
        picture.Transform.LocalPosition = localPosition;
        picture.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        var renderer = picture.AddComponent<QuadRenderer>();
        renderer.Material.MainTexture = ArtCatalog.Texture(engine, art);
        return renderer;
    }

    /// <summary>The panel of an archer's angle and power read-out above its head, <paramref name="x"/> off its middle.</summary>
    private static SceneObject ReadOut(GameEngine engine, SceneObject archer, float x)
    {
        var panel = engine.CreateObject("InfoPanel", archer.Transform);
        panel.Transform.LocalPosition = new Vector3(x, 3.3f, -0.3f);
        Picture(engine, panel, "PanelArt", ArtCatalog.InfoPanel, Vector3.Zero, new Vector2(1.5f, 0.95f));
        return panel;
    }

    private static TextMesh Label(GameEngine engine, SceneObject panel, string name, Vector3 localPosition, string text)
    {
        var obj = engine.CreateObject(name, panel.Transform);
        obj.Transform.LocalPosition = localPosition;
        var label = obj.AddComponent<TextMesh>();
        label.Text = text;
        label.Size = 0.34f;
        label.Color = Palette.Cream;
        label.OutlineColor = Palette.Rim;
        label.Alignment = TextAlignment.Left;
        return label;
    }

    private static void Rock(GameEngine engine, string name, float x, CurvedGround ground, float facing)
    {
        var rock = engine.CreateObject(name);
        rock.Tag = Tags.Rock;
        rock.Transform.Position = new Vector3(x, ground.SurfaceHeightAt(x) - 0.6f, 0.7f);
        var solid = rock.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0f, 1.3f, 0f);
        solid.Size = new Vector3(5f, 3.8f, 3f);
        Picture(engine, rock, "RocksArt", ArtCatalog.Rocks, new Vector3(0f, 2.4f, 0f), new Vector2(6f * facing, 4.8f));
    }

    private static SceneObject Layer(GameEngine engine, Camera camera, string name, string art, Vector3 position, Vector2 size, float repeats, float pace)
    {
        var layer = engine.CreateObject(name);
        layer.Transform.Position = position;
        layer.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        var renderer = layer.AddComponent<QuadRenderer>();
        renderer.Material.MainTexture = ArtCatalog.Texture(engine, art);
        InsetRows(renderer.Material, repeats);
        var scroller = layer.AddComponent<TextureScroller>();
        scroller.cam = camera.Object;
        scroller.coef = pace;
        return layer;
    }

    /// <summary>
    /// Repeats a picture sideways while keeping a texel off its top and bottom rows: a repeating texture wraps both
    /// ways, and filtering at the very top would blend in the bottom row as a thin line.
    /// </summary>
    private static void InsetRows(Material material, float repeats)
    {
        float texel = 1f / material.MainTexture!.Height;
        material.TextureScale = new Vector2(repeats, 1f - 2f * texel);
        material.TextureOffset = new Vector2(0f, texel);
    }

    private static SceneObject Portrait(GameEngine engine, Camera camera, string name, string art, Vector2 viewPoint, Vector2 canvasOffset)
    {
        var icon = engine.CreateObject(name, camera.Transform);
        icon.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        icon.AddComponent<QuadRenderer>().Material.MainTexture = ArtCatalog.Texture(engine, art);
        var anchor = icon.AddComponent<ViewCornerAnchor>();
        anchor.cam = camera;
        anchor.viewPoint = viewPoint;
        anchor.canvasOffset = canvasOffset;
        anchor.canvasSize = new Vector2(PortraitSize, PortraitSize);
        return icon;
    }
}

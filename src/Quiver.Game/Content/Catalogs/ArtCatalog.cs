using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.Content.Catalogs;

/// <summary>The game's art by name, with the pixel size each piece is rasterized at.</summary>
public static class ArtCatalog
{
    public const string Sky = "sky";
    public const string HillsFar = "hills_far";
    public const string HillsNear = "hills_near";
    public const string Logo = "logo";
    public const string BarBack = "bar_back";
    public const string BarFill = "bar_fill";
    public const string Panel = "panel";
    public const string Button = "button";

    // The world of a match. The archers' parts share one drawing frame, so quads sized from the same numbers line up.
    public const string PlayerLegs = "player_legs";
    public const string PlayerBody = "player_body";
    public const string PlayerHead = "player_head";
    public const string PlayerBow = "player_bow";
    public const string EnemyLegs = "enemy_legs";
    public const string EnemyBody = "enemy_body";
    public const string EnemyHead = "enemy_head";
    public const string EnemyBow = "enemy_bow";
    public const string ArrowPlayer = "arrow_player";
    public const string ArrowEnemy = "arrow_enemy";
    public const string Trail = "trail";
    public const string Axe = "axe";
    public const string AxeSwirl = "axe_swirl";
    public const string Bomb = "bomb";
    public const string Spark = "spark";
    public const string TrajectoryDot = "trajectory_dot";
    public const string BloodDrop = "blood_drop";
    public const string Feather = "feather";
    public const string BirdSparrow = "bird_sparrow";
    public const string BirdJay = "bird_jay";
    public const string ExplosionSheet = "explosion_sheet";
    public const string GroundTile = "ground_tile";
    public const string GroundFlat = "ground_flat";
    public const string Rocks = "rocks";
    public const string Clouds = "clouds";
    /// <summary>Hills that repeat sideways without a seam, for layers that trail the camera.</summary>
    public const string FieldHillsFar = "field_hills_far";
    public const string FieldHillsNear = "field_hills_near";
    public const string InfoPanel = "info_panel";
    /// <summary>A tree of the generated fields; a shot that meets it sticks. Not among the match art every load
    /// prepares: only an open duel draws it, made as its field is built.</summary>
    public const string Tree = "tree";
    /// <summary>The wind's streamer on its pole, blowing right or left, with the arrow of its way beneath.</summary>
    public const string WindRight = "ui_wind_right";
    public const string WindLeft = "ui_wind_left";
    public const string PortraitPlayer = "portrait_player";
    public const string PortraitEnemy = "portrait_enemy";
    public const string PortraitHunt = "portrait_hunt";

    /// <summary>Everything a match scene shows in its world.</summary>
    public static readonly IReadOnlyList<string> MatchArt = new[]
    {
        Sky, FieldHillsFar, FieldHillsNear, Clouds, GroundTile, GroundFlat, Rocks,
        PlayerLegs, PlayerBody, PlayerHead, PlayerBow, EnemyLegs, EnemyBody, EnemyHead, EnemyBow, InfoPanel,
        ArrowPlayer, ArrowEnemy, Trail, Axe, AxeSwirl, Bomb, Spark, TrajectoryDot,
        BloodDrop, Feather, ExplosionSheet, BirdSparrow, BirdJay,
        PortraitPlayer, PortraitEnemy, PortraitHunt,
    };

    private static readonly Dictionary<string, (int Width, int Height)> Sizes = new(StringComparer.Ordinal)
    {
        [Sky] = (1024, 416),
        [HillsFar] = (1024, 256),
        [HillsNear] = (1024, 256),
        [Logo] = (640, 220),
        [BarBack] = (600, 40),
        [BarFill] = (600, 40),
        [Panel] = (256, 256),
        [Button] = (320, 96),
        [PlayerLegs] = (92, 110),
        [PlayerBody] = (108, 164),
        [PlayerHead] = (144, 146),
        [PlayerBow] = (160, 190),
        [EnemyLegs] = (92, 110),
        [EnemyBody] = (108, 164),
        [EnemyHead] = (144, 146),
        [EnemyBow] = (160, 190),
        [ArrowPlayer] = (160, 26),
        [ArrowEnemy] = (160, 26),
        [Trail] = (128, 8),
        [Axe] = (96, 96),
        [AxeSwirl] = (112, 112),
        [Bomb] = (80, 80),
        [Spark] = (48, 48),
        [TrajectoryDot] = (64, 64),
        [BloodDrop] = (32, 32),
        [Feather] = (48, 48),
        [BirdSparrow] = (256, 96),
        [BirdJay] = (256, 96),
        [ExplosionSheet] = (512, 512),
        [GroundTile] = (112, 316),
        [GroundFlat] = (320, 316),
        [Rocks] = (400, 320),
        [Clouds] = (1536, 240),
        [FieldHillsFar] = (1024, 256),
        [FieldHillsNear] = (1024, 256),
        [InfoPanel] = (192, 122),
        [Tree] = (200, 320),
        [WindRight] = (256, 96),
        [WindLeft] = (256, 96),
        [PortraitPlayer] = (256, 256),
        [PortraitEnemy] = (256, 256),
        [PortraitHunt] = (256, 256),
    };

    /// <summary>The pixel size a piece of art is rasterized at.</summary>
    public static (int Width, int Height) SizeOf(string art) =>
        Sizes.TryGetValue(art, out var size) ? size : throw new ArgumentException($"There is no art named \"{art}\" in the catalog.", nameof(art));

    /// <summary>The game's icon (the window's, the executable's, the desktop entry's): the player's portrait.</summary>
    public const string Icon = PortraitPlayer;

    /// <summary>The SVG text of a piece of the embedded art, for what needs it outside an engine (the icons).</summary>
    public static string SvgText(string art)
    {
        SizeOf(art);
        using var stream = typeof(ArtCatalog).Assembly.GetManifestResourceStream($"art/{art}.svg")
            ?? throw new InvalidOperationException($"The art \"{art}\" is not embedded in the game.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Makes the embedded art known to the engine's asset library, with the shop's and the hunt's recoloured pieces made from it.</summary>
    public static void Register(GameEngine engine)
    {
        engine.Assets.AddArtResources(typeof(ArtCatalog).Assembly, "art/");
        Outfits.Register(engine);
        HuntArt.Register(engine);
    }

    public static Texture Texture(GameEngine engine, string art)
    {
        var (width, height) = SizeOf(art);
        return engine.Assets.GetTexture(art, width, height);
    }

    /// <summary>One loading step per piece of art, for a scene's background load.</summary>
    public static IReadOnlyList<Action> Prepare(GameEngine engine, params IReadOnlyList<string> art)
    {
        var steps = new Action[art.Count];
        for (int i = 0; i < art.Count; i++)
        {
            var (width, height) = SizeOf(art[i]);
            steps[i] = engine.Assets.PrepareTexture(art[i], width, height);
        }
        return steps;
    }
}

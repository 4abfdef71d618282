using System.Numerics;
using Quiver.Engine;
using Quiver.Engine.Audio;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Combat.Archers;

/// <summary>
/// A small versus field for the archers, run on the real loop: the camera at (0, 0, −10) with size 6 (its director
/// present but switched off, so it only holds the followed target), a wall behind the field for the pointer ray,
/// an object tagged "GameController", the player with its pivot, muzzle, labels and templates, and the opponent.
/// Projectiles carry a launcher and a body without gravity but no collider, so they touch nothing.
/// </summary>
internal sealed class ArcherField : IFrameRunner, IDisposable
{
    public const string SceneName = "Game";
    public const float DotMass = 1f;
    public static readonly Vector3 PlayerPosition = new(0f, -3f, 0f);
    public static readonly Vector3 EnemyPlacement = new(30f, -2.5f, 0.5f);

    public readonly GameHarness Run;
    public readonly AudioClip[] ShotClips = [Clip("shot a", 0.3f), Clip("shot b", 0.3f)];
    public readonly AudioClip[] HitClips = [Clip("hit a", 0.2f), Clip("hit b", 0.2f), Clip("hit c", 0.2f)];
    public readonly SceneObject ArrowTemplate;
    public readonly SceneObject DotTemplate;

    /// <summary>Changes the opponent before its creation hook runs (skill, health, switches).</summary>
    public Action<EnemyController>? SetUpEnemy;

    public ArcherField(int seed = 1, int gameMode = 1)
    {
        Run = new GameHarness(seed: seed);
        if (gameMode != 0) Engine.Prefs.SetInt(GameModes.Key, gameMode);
        ArrowTemplate = Projectile("Arrow", "arrow");
        DotTemplate = SceneObject.CreateTemplate("Dot");
        DotTemplate.Transform.LocalScale = new Vector3(0.8f, 0.4f, 0.2f);
        DotTemplate.AddComponent<RigidBody>().Mass = DotMass;
        DotTemplate.AddComponent<trajectoryPointController>();
        Run.AddScene(SceneName, Build);
    }

    public GameEngine Engine => Run.Engine;

    public Camera Camera { get; private set; } = null!;

    public CameraController Director { get; private set; } = null!;

    public PlayerController Player { get; private set; } = null!;

    public SceneObject Pivot { get; private set; } = null!;

    public SceneObject Muzzle { get; private set; } = null!;

    public SceneObject InfoPanel { get; private set; } = null!;

    public TextMesh PowerLabel { get; private set; } = null!;

    public TextMesh DegreeLabel { get; private set; } = null!;

    public EnemyController Enemy { get; private set; } = null!;

    public SceneObject EnemyPivot { get; private set; } = null!;

    public SceneObject EnemyMuzzle { get; private set; } = null!;

    public static SceneObject Projectile(string name, string tag)
    {
        var template = SceneObject.CreateTemplate(name);
        template.Tag = tag;
        var body = template.AddComponent<RigidBody>();
        body.UseGravity = false;
        template.AddComponent<MainLauncherController>();
        return template;
    }

    public static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 8000);

    /// <summary>Loads the field; the match state is set as a running match in which nobody has the turn yet.</summary>
    public void Load()
    {
        GamePlay.enableInput = true;
        Engine.Scenes.LoadNow(SceneName);
        SetMatch(started: true, playersTurn: false, enemysTurn: false);
    }

    /// <summary>Writes every match flag the archers read in the loaded scene's match.</summary>
    public static void SetMatch(bool started, bool playersTurn, bool enemysTurn, bool finished = false, bool arrowInScene = false, bool noMoreShooting = false)
    {
        GameController.gameIsStarted = started;
        GameController.gameIsFinished = finished;
        GameController.playersTurn = playersTurn;
        GameController.enemysTurn = enemysTurn;
        GameController.isArrowInScene = arrowInScene;
        GameController.noMoreShooting = noMoreShooting;
        GameController.playerArrowShot = 0;
    }

    public void RunFrame() => Run.RunFrame();

    /// <summary>The window pixel at which the camera shows a world point of the field.</summary>
    public Vector2 Pixel(Vector2 world)
    {
        var screen = Camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Queues a press at a world point for the next frame (and runs none).</summary>
    public void QueuePress(Vector2 world) => Engine.Input.QueuePointerDown(Pixel(world));

    public void QueueMove(Vector2 world) => Engine.Input.QueuePointerMove(Pixel(world));

    public void QueueRelease() => Engine.Input.QueuePointerUp();

    /// <summary>Press at <paramref name="from"/>, one frame later move to <paramref name="to"/>, one frame later let go.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        QueuePress(from);
        this.RunFrames(1);
        QueueMove(to);
        this.RunFrames(1);
        QueueRelease();
        this.RunFrames(1);
    }

    public List<SceneObject> Live(string name)
    {
        var found = new List<SceneObject>();
        foreach (var obj in Engine.Objects)
            if (obj.Exists && !obj.IsDestroyRequested && obj.Name == name) found.Add(obj);
        return found;
    }

    public List<trajectoryPointController> Dots()
    {
        var dots = new List<trajectoryPointController>();
        Engine.FindComponents(dots);
        dots.RemoveAll(static d => d.Object.IsDestroyRequested);
        return dots;
    }

    public float PivotAngle => Signed(Pivot.Transform.EulerAngles.Z);

    public float EnemyPivotAngle => Signed(EnemyPivot.Transform.EulerAngles.Z);

    /// <summary>An angle read back in 0..360 as −180..180.</summary>
    public static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    public void Dispose() => Run.Dispose();

    private void Build(GameEngine engine)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Size = 6f;
        Director = cameraObject.AddComponent<CameraController>();
        Director.Enabled = false;

        var wall = engine.CreateObject("Back wall");
        wall.Transform.Position = new Vector3(20f, 0f, 5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(400f, 100f, 1f);

        engine.CreateObject("Match").Tag = "GameController";

        BuildPlayer(engine);
        BuildEnemy(engine);
    }

    private void BuildPlayer(GameEngine engine)
    {
        var player = engine.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = PlayerPosition;
        player.AddComponent<AudioSource>();
        Pivot = engine.CreateObject("Bow pivot", player.Transform);
        Pivot.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        Muzzle = engine.CreateObject("Shoot position", Pivot.Transform);
        Muzzle.Transform.LocalPosition = new Vector3(0.6f, 0f, 0f);
        InfoPanel = engine.CreateObject("Info panel", player.Transform);
        PowerLabel = engine.CreateObject("Power", InfoPanel.Transform).AddComponent<TextMesh>();
        DegreeLabel = engine.CreateObject("Degree", InfoPanel.Transform).AddComponent<TextMesh>();

        Player = player.AddComponent<PlayerController>();
        Player.arrow = ArrowTemplate;
        Player.trajectoryHelper = DotTemplate;
        Player.playerTurnPivot = Pivot;
        Player.playerShootPosition = Muzzle;
        Player.infoPanel = InfoPanel;
        Player.UiDynamicPower = PowerLabel;
        Player.UiDynamicDegree = DegreeLabel;
        Player.shootSfx = ShotClips;
        Player.hitSfx = HitClips;
    }

    private void BuildEnemy(GameEngine engine)
    {
        var enemy = engine.CreateObject("Enemy");
        enemy.Tag = "enemy";
        enemy.Transform.Position = EnemyPlacement;
        enemy.AddComponent<AudioSource>();
        EnemyPivot = engine.CreateObject("Enemy pivot", enemy.Transform);
        EnemyPivot.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        EnemyMuzzle = engine.CreateObject("Enemy shoot position", EnemyPivot.Transform);
        EnemyMuzzle.Transform.LocalPosition = new Vector3(-0.6f, 0f, 0f);

        Enemy = enemy.AddComponent<EnemyController>();
        Enemy.arrow = ArrowTemplate;
        Enemy.enemyTurnPivot = EnemyPivot;
        Enemy.enemyShootPosition = EnemyMuzzle;
        Enemy.shootSfx = ShotClips;
        Enemy.hitSfx = HitClips;
        SetUpEnemy?.Invoke(Enemy);
    }
}

using System.Numerics;
using Quiver.Engine;
using Quiver.Engine.Audio;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Combat.Flight;

public enum Side { Player, Enemy }

/// <summary>
/// A field to shoot over, run headless on the real loop: the ground (its top at y = 0), the player at x = 0 and the
/// opponent at <see cref="EnemyX"/>, each with head, body and leg colliders, and the projectile and effect templates
/// built the way the game's are. Only the archers' fields are used here; their turns, steps and sounds stay theirs.
/// </summary>
internal sealed class Field : IFrameRunner, IDisposable
{
    public const float EnemyX = 20f;

    public Field(int gameMode = 1, bool archerColliders = true, Action<GameEngine>? alsoBuild = null)
    {
        Game = new GameHarness();
        Engine.Prefs.SetInt(GameModes.Key, gameMode);
        PlayerHit = Clip("player hit");
        EnemyHit = Clip("enemy hit");
        Blood = SceneObject.CreateTemplate("blood");
        Explosion = SceneObject.CreateTemplate("boom");
        Arrow = Projectile("arrow", "arrow", MasterWeaponManager.arrowTypes.Arrow, sphere: false);
        Axe = Projectile("axe", "axe", MasterWeaponManager.arrowTypes.Axe, sphere: true);
        Bomb = Projectile("bomb", "bomb", MasterWeaponManager.arrowTypes.Bomb, sphere: true);

        Game.AddScene("Field", engine =>
        {
            var ground = engine.CreateObject("ground");
            ground.Tag = "ground";
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 4f);
            Player = Archer(engine, "Player", "player", archerColliders);
            Enemy = Archer(engine, "enemy", "enemy", archerColliders);
            var archer = Player.AddComponent<PlayerController>();
            archer.hitSfx = [PlayerHit];
            var opponent = Enemy.AddComponent<EnemyController>();
            opponent.hitSfx = [EnemyHit];
            alsoBuild?.Invoke(engine);
        });
        Engine.Scenes.LoadNow("Field");

        // The archers may place themselves when they are created; the field's layout is fixed.
        Player.Transform.Position = Vector3.Zero;
        Enemy.Transform.Position = new Vector3(EnemyX, 0f, 0f);
        PlayerArcher.playerCurrentHealth = 100;
        Opponent.enemyCurrentHealth = 100;
        Opponent.gotLastHit = false;
        EnemyController.fakeWindPower = 0f;
        GameController.isArrowInScene = false;
        GameController.gameIsStarted = false;
        GameController.gameIsFinished = false;
    }

    public GameHarness Game { get; }

    public GameEngine Engine => Game.Engine;

    public SceneObject Player { get; private set; } = null!;

    public SceneObject Enemy { get; private set; } = null!;

    public PlayerController PlayerArcher => Player.GetComponent<PlayerController>()!;

    public EnemyController Opponent => Enemy.GetComponent<EnemyController>()!;

    public AudioClip PlayerHit { get; }

    public AudioClip EnemyHit { get; }

    public SceneObject Blood { get; }

    public SceneObject Explosion { get; }

    public MainLauncherController Arrow { get; }

    public MainLauncherController Axe { get; }

    public MainLauncherController Bomb { get; }

    public Transform Part(Side side, string part) =>
        (side == Side.Player ? Player : Enemy).FindChild((side == Side.Player ? "player" : "enemy") + part)!.Transform;

    /// <summary>Fires a copy of a projectile template the way a shooter does: copy, then owner and launch in the same frame.</summary>
    public MainLauncherController Shoot(MainLauncherController template, Vector3 at, int owner, Vector3 impulse = default,
        float angle = 0f, Quaternion? rotation = null)
    {
        GameController.isArrowInScene = true;
        var shot = Engine.Copy(template, at, rotation ?? Quaternion.Identity);
        shot.Object.Name = owner == 1 ? "EnemyProjectile" : "PlayerProjectile";
        shot.ownerID = owner;
        shot.playerShootVector = impulse;
        shot.enemyShootAngle = angle;
        return shot;
    }

    public void RunFrame() => Game.RunFrame();

    public List<SceneObject> Named(string name)
    {
        var found = new List<SceneObject>();
        foreach (var obj in Engine.Objects)
            if (obj.Exists && obj.Name == name) found.Add(obj);
        return found;
    }

    /// <summary>Whether the archer's turn hand-over ran: changeTurns writes the archer's health line first thing.</summary>
    public bool TurnHandedTo(Side side) =>
        Game.Infos.Any(line => line.StartsWith(side == Side.Player ? "playerCurrentHealth: " : "enemyCurrentHealth: ", StringComparison.Ordinal));

    /// <summary>Whether the archer was asked for its hit sound: one of its clips is on its source.</summary>
    public bool HitSoundAskedOf(Side side)
    {
        var source = (side == Side.Player ? Player : Enemy).GetComponent<AudioSource>()!;
        return ReferenceEquals(source.Clip, side == Side.Player ? PlayerHit : EnemyHit);
    }

    /// <summary>The error lines raised in a component class's steps, hooks and routines.</summary>
    public List<string> ErrorsOf(string component) =>
        Game.Errors.Where(line => line.Contains(" in " + component + " on ", StringComparison.Ordinal)).ToList();

    public void Dispose() => Game.Dispose();

    private MainLauncherController Projectile(string name, string tag, MasterWeaponManager.arrowTypes kind, bool sphere)
    {
        var template = SceneObject.CreateTemplate(name);
        template.Tag = tag;
        var trail = SceneObject.CreateTemplate("trail");
        trail.Transform.SetParent(template.Transform, keepWorldPlacement: false);
        var body = template.AddComponent<RigidBody>();
        body.ContinuousCollision = true;
        if (sphere) template.AddComponent<SphereCollider>().Radius = 0.2f;
        else template.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.1f, 0.1f);
        var launcher = template.AddComponent<MainLauncherController>();
        launcher.arrowType = kind;
        launcher.bloodFx = Blood;
        launcher.explosionFx = Explosion;
        launcher.trailFx = trail;
        return launcher;
    }

    private static SceneObject Archer(GameEngine engine, string tag, string prefix, bool withColliders)
    {
        var root = engine.CreateObject(tag);
        root.Tag = tag;
        root.AddComponent<AudioSource>();
        if (!withColliders) return root;
        Part(engine, root, prefix + "Leg", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 1f));
        Part(engine, root, prefix + "Body", new Vector3(0f, 0.9f, 0f), new Vector3(0.5f, 0.8f, 1f));
        Part(engine, root, prefix + "Head", new Vector3(0f, 1.55f, 0f), new Vector3(0.5f, 0.5f, 1f));
        return root;
    }

    private static void Part(GameEngine engine, SceneObject root, string tag, Vector3 at, Vector3 size)
    {
        var part = engine.CreateObject(tag, root.Transform);
        part.Tag = tag;
        part.Transform.LocalPosition = at;
        part.AddComponent<BoxCollider>().Size = size;
    }

    private static AudioClip Clip(string name)
    {
        var samples = new float[44100];
        return new AudioClip(name, samples, 44100);
    }
}

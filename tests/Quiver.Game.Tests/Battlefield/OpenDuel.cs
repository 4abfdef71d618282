using System.Numerics;
using Quiver.Engine;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Battlefield;

/// <summary>The real "Game" scene started directly under the rules given, on the real loop with its fixed clock.</summary>
internal sealed class OpenDuel : IFrameRunner, IDisposable
{
    public OpenDuel(RuleSet rules = RuleSet.Open, int seed = 3, string skill = "easy")
    {
        Game = new GameHarness(seed: seed);
        GameSettings.Current = GameSettings.Defaults with { OpponentSkill = skill };
        Battle.rules = rules;
        Engine.Prefs.SetInt(GameModes.Key, GameModes.Versus);
        QuiverGame.Install(Engine);
        QuiverGame.StartIn(Engine, SceneNames.Game);
    }

    public GameHarness Game { get; }

    public GameEngine Engine => Game.Engine;

    public PlayerController Player => Engine.FindWithTag(Tags.Player)!.GetComponent<PlayerController>()!;

    public EnemyController Enemy => Engine.FindWithTag(Tags.Enemy)!.GetComponent<EnemyController>()!;

    public Vector2 Middle => new(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f);

    public static bool PlayerMayShoot => GameController.gameIsStarted && GameController.playersTurn && !GameController.isArrowInScene;

    public void RunFrame() => Game.RunFrame();

    public void Dispose() => Game.Dispose();

    public IEnumerable<SceneObject> Named(string name) => Engine.Objects.Where(o => o.Name == name);

    public static Vector3 PartOf(Component archer, string tag) =>
        archer.Transform.Children.First(c => c.Object.Tag == tag).Position;

    /// <summary>Press in the middle, drag by <paramref name="drag"/> pixels (y up), let go.</summary>
    public void Drag(Vector2 drag)
    {
        this.Press(Middle);
        this.Move(Middle + drag);
        this.Release();
    }

    /// <summary>Waits out the round's camera pan, so the world under the pointer holds still through a drag.</summary>
    public void WaitForPlayersTurn()
    {
        this.RunUntil(() => PlayerMayShoot, 1500, "the player's turn");
        this.RunFrames(150);
    }

    /// <summary>A projectile of the given template fired as the computer's open shot would be, at an exact velocity.</summary>
    public MainLauncherController Fire(SceneObject template, Vector2 muzzle, Vector2 velocity, float mass)
    {
        var shot = Engine.Copy(template, new Vector3(muzzle, 0f), Quaternion.Identity).GetComponent<MainLauncherController>()!;
        shot.ownerID = Owners.Opponent;
        shot.playerShootVector = new Vector3(velocity * mass, 0f);
        GameController.isArrowInScene = true;
        return shot;
    }

    public RigidBody BodyOf(Component projectile) => projectile.Object.GetComponent<RigidBody>()!;
}

using Quiver.Engine.Mathematics;
using Quiver.Engine.Physics;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Rules;

namespace Quiver.Gameplay.Combat;

/// <summary>
/// The open rules' side of the match being played: which rules the next duel takes, its field, the wind of the turn,
/// the player's weapon, and the player's shots and hits for the result screen.
/// </summary>
public static class Battle
{
    // Per thread, as the engine is: two loops on two threads (the tests run side by side) keep apart.
    [ThreadStatic] private static RuleSet _rules;
    [ThreadStatic] private static bool _menuChooses;
    [ThreadStatic] private static float _wind;
    [ThreadStatic] private static WeaponSpec? _playerWeapon;
    [ThreadStatic] private static WeaponSpec? _friendWeapon;
    [ThreadStatic] private static int _playerHits;
    [ThreadStatic] private static bool _playerShotLast;
    [ThreadStatic] private static SceneObject[]? _playerArsenal;
    [ThreadStatic] private static SceneObject[]? _computerArsenal;
    [ThreadStatic] private static MainLauncherController? _lastPlayerShot;

    /// <summary>The rules the next duel is played by.</summary>
    public static RuleSet rules { get => _rules; set => _rules = value; }

    /// <summary>Whether the menu's duel buttons take the rules from the settings: a person at the window, not a
    /// script, an autoplay or a rule set given on the command line.</summary>
    public static bool menuChooses { get => _menuChooses; set => _menuChooses = value; }

    /// <summary>The field of the open duel being played; none in a classic duel and in the hunt.</summary>
    public static FieldPlan? plan { get => ActiveField.plan; set => ActiveField.plan = value; }

    /// <summary>The wind of the turn, units/s² on a shot of the reference mass; positive blows to the right.</summary>
    public static float wind { get => _wind; set => _wind = value; }

    public static WeaponSpec playerWeapon { get => _playerWeapon ?? Weapons.Arrow; set => _playerWeapon = value; }

    /// <summary>The weapon of the second person in a duel between friends (the right-hand archer).</summary>
    public static WeaponSpec friendWeapon { get => _friendWeapon ?? Weapons.Arrow; set => _friendWeapon = value; }

    /// <summary>The player's shots of this duel that hurt the opponent.</summary>
    public static int playerHits { get => _playerHits; set => _playerHits = value; }

    /// <summary>Whether the projectile launched last is the player's: a hit hands the turn on in the step it lands,
    /// so the round no longer says whose shot it was.</summary>
    public static bool playerShotLast { get => _playerShotLast; set => _playerShotLast = value; }

    /// <summary>The weapons of this duel's archers, in the order of <see cref="Weapons.All"/>; set as the scene is built.</summary>
    public static SceneObject[] playerArsenal { get => _playerArsenal ?? []; set => _playerArsenal = value; }

    public static SceneObject[] computerArsenal { get => _computerArsenal ?? []; set => _computerArsenal = value; }

    /// <summary>The player's projectile most recently launched, for the trail of the previous shot.</summary>
    public static MainLauncherController? lastPlayerShot { get => _lastPlayerShot; set => _lastPlayerShot = value; }

    static Battle() => StaticResets.Track(static () =>
    {
        rules = RuleSet.Classic;
        menuChooses = false;
        plan = null;
        wind = 0f;
        playerWeapon = Weapons.Arrow;
        friendWeapon = Weapons.Arrow;
        playerHits = 0;
        playerShotLast = false;
        playerArsenal = [];
        computerArsenal = [];
        lastPlayerShot = null;
    });

    public static bool IsOpen => ActiveField.IsOpen;

    /// <summary>
    /// Called by the duel's scene as it is built: an open duel is played on <paramref name="field"/> (a planned
    /// duel's), else on one from a seed drawn from the match's random source (a classic one draws nothing, so its
    /// random sequence is the one it always had). The scene says which rules this duel takes: <see cref="rules"/>,
    /// unless the duel is a planned one.
    /// </summary>
    public static FieldPlan? BeginDuel(GameEngine engine, RuleSet duelRules, FieldPlan? field = null)
    {
        plan = duelRules == RuleSet.Open ? field ?? FieldGenerator.Generate(engine.Random.Range(int.MinValue, int.MaxValue)) : null;
        wind = 0f;
        playerWeapon = Weapons.Arrow;
        friendWeapon = Weapons.Arrow;
        playerHits = 0;
        playerShotLast = false;
        lastPlayerShot = null;
        if (plan is not null)
        {
            int trees = 0;
            foreach (var obstacle in plan.Obstacles) if (obstacle.Kind == ObstacleKind.Tree) trees++;
            engine.Log.Info($"Field: {plan.Kind}, {Formatting.Text(plan.Distance)} m, rise {Formatting.Text(MathF.Round(plan.OpponentFeet.Y - plan.PlayerFeet.Y, 1))} m, {Formatting.Text(trees)} trees, {Formatting.Text(plan.Obstacles.Count - trees)} rocks, seed {Formatting.Text(plan.Seed)}");
        }
        return plan;
    }

    /// <summary>Called by the hunt's scene: no open rules there.</summary>
    public static void EndDuel()
    {
        plan = null;
        wind = 0f;
        lastPlayerShot = null;
    }

    /// <summary>"Shots 6   Hits 4   Accuracy 67%" for the result of an open duel; empty for a classic one.</summary>
    public static string ShotSummary(int shots)
    {
        if (!IsOpen) return "";
        int hits = Math.Min(playerHits, shots);
        int accuracy = shots > 0 ? (int)MathF.Round(100f * hits / shots) : 0;
        return $"Shots {Formatting.Text(shots)}   Hits {Formatting.Text(hits)}   Accuracy {Formatting.Text(accuracy)}%";
    }

    /// <summary>The template of <paramref name="weapon"/> in an arsenal.</summary>
    public static SceneObject Arsenal(SceneObject[] arsenal, WeaponSpec weapon)
    {
        for (int i = 0; i < Weapons.All.Count; i++)
            if (ReferenceEquals(Weapons.All[i], weapon) && i < arsenal.Length) return arsenal[i];
        throw new InvalidOperationException($"This duel has no {weapon.Name} template.");
    }

    /// <summary>What a player's shot's impulse is multiplied by for the chosen weapon (its speed and mass); 1 in a classic duel.</summary>
    public static float ShotImpulseShare => ShotShareOf(playerWeapon);

    /// <summary>The same for a preview dot, which keeps the reference mass: it flies as the shot would in still air.</summary>
    public static float DotImpulseShare => IsOpen ? playerWeapon.SpeedShare : 1f;

    /// <summary>The shares of the second person's shot and dot between friends.</summary>
    public static float FriendShotImpulseShare => ShotShareOf(friendWeapon);

    public static float FriendDotImpulseShare => IsOpen ? friendWeapon.SpeedShare : 1f;

    private static float ShotShareOf(WeaponSpec weapon) => IsOpen ? weapon.SpeedShare * weapon.Mass / Weapons.ReferenceMass : 1f;

    /// <summary>The weapon of the side whose turn it is: the second person's between friends on the right's turn.</summary>
    public static WeaponSpec WeaponInHand => FriendMatch.isOn && MatchState.Current.EnemysTurn ? friendWeapon : playerWeapon;

    /// <summary>A projectile's launch under the open rules: its weapon's mass and the turn's wind on it.</summary>
    public static void Launching(MainLauncherController projectile, RigidBody body)
    {
        if (!IsOpen) return;
        var weapon = MasterWeaponManager.SpecOf(projectile.arrowType);
        body.Mass = weapon.Mass;
        body.SteadyAcceleration = new Vector3(Wind.PullOn(weapon, wind), 0f, 0f);
        playerShotLast = projectile.ownerID == Owners.Player;
        if (playerShotLast) lastPlayerShot = projectile;
    }

    /// <summary>
    /// A bomb's blast under the open rules: each archer is hurt by its body's distance from the blast, the shooter
    /// too. A classic blast is left to the projectile's own rule.
    /// </summary>
    public static void Blast(GameEngine engine, Vector3 at)
    {
        if (!IsOpen) return;
        if (engine.FindWithTag(Tags.Enemy)?.GetComponent<EnemyController>() is { } opponent)
        {
            int hurt = Weapons.Bomb.BlastDamageAt(BodyDistance(opponent.Transform, at));
            if (hurt > 0)
            {
                opponent.enemyCurrentHealth -= hurt;
                opponent.gotLastHit = true;
                opponent.playRandomHitSound();
            }
        }
        if (engine.FindWithTag(Tags.Player)?.GetComponent<PlayerController>() is { } player)
        {
            int hurt = Weapons.Bomb.BlastDamageAt(BodyDistance(player.Transform, at));
            if (hurt > 0)
            {
                player.playerCurrentHealth -= hurt;
                player.playRandomHitSound();
            }
        }
    }

    private static float BodyDistance(Transform archer, Vector3 at)
    {
        var body = archer.Position + new Vector3(LaunchSolver.BodyAboveFeet, 0f);
        return Vector2.Distance(new Vector2(body.X, body.Y), new Vector2(at.X, at.Y));
    }

    /// <summary>The rules a duel started from the menu takes.</summary>
    public static void ChooseFromMenu()
    {
        if (menuChooses) rules = GameSettings.Current.Rules;
    }
}

using System.Runtime.CompilerServices;
using Quiver.Engine.Logging;
using Quiver.Engine.Mathematics;
using Quiver.Gameplay.App.Props;

namespace Quiver.Gameplay.Rules;

/// <summary>The two sides of a duel: the left-hand player and the right-hand opponent (the computer or a second person).</summary>
public enum Side { Player, Opponent }

/// <summary>
/// One match: whose turn it is, the shot under way, both archers' health, the end and its coins. It belongs to the
/// scene the match is played in: each scene load of an engine starts a fresh one, so nothing of a match outlives its
/// scene and two engines never share one. Every shot enters through <see cref="BeginShot"/>, whoever made it (a drag,
/// the keys, the computer, a replayed input); its end comes from the projectile as <see cref="Landed"/> or
/// <see cref="Hit(Side)"/>, and the state alone decides what follows.
/// </summary>
public sealed class MatchState
{
    private static readonly ConditionalWeakTable<GameEngine, MatchState> Matches = new();

    private readonly Log log;
    private readonly int sceneLoad;

    private MatchState(Log log, int sceneLoad, float windPower)
    {
        this.log = log;
        this.sceneLoad = sceneLoad;
        FakeWindPower = windPower;
    }

    /// <summary>The match of the engine's current scene, made on first use after each scene load.</summary>
    public static MatchState Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        int load = engine.Scenes.LoadCount;
        if (Matches.TryGetValue(engine, out var match) && match.sceneLoad == load) return match;
        // A skill outside the computer's table keeps the wind of the previous match.
        var next = new MatchState(engine.Log, load, match?.FakeWindPower ?? 0f);
        Matches.AddOrUpdate(engine, next);
        return next;
    }

    /// <summary>The match of the engine running on the calling thread.</summary>
    public static MatchState Current => Of(GameEngine.Current);

    /// <summary>Raised when a shot's end hands the turn to a side that can still shoot: the next round begins.</summary>
    public event Action? TurnHandedOver;

    /// <summary>Raised when the player asks to come back into a lost match (the relive button).</summary>
    public event Action? ReliveAsked;

    public int GameMode { get; set; }
    public bool IsArrowInScene { get; set; }
    public bool IsStarted { get; set; }
    public bool IsFinished { get; set; }
    public bool NoMoreShooting { get; set; }
    public int Round { get; set; }
    public bool PlayersTurn { get; set; }
    public bool EnemysTurn { get; set; }
    public string WhosTurn { get; set; } = "";
    public int PlayerCoins { get; set; }
    public int PlayerArrowShot { get; set; }
    public int BirdsHit { get; set; }

    /// <summary>The coins a hunt pays beyond one a bird (golden birds, combos), added as the birds are hit.</summary>
    public int BonusCoins { get; set; }
    public int BonusTime { get; set; } = 3;
    public float GameTimer { get; set; }
    /// <summary>What the projectile in flight takes from the archer it hits.</summary>
    public int Damage { get; set; }
    public float FakeWindPower { get; set; }
    public int PlayerHealth { get; set; }
    public int OpponentHealth { get; set; }
    public bool IsPlayerDead { get; set; }
    public bool IsOpponentDead { get; set; }
    /// <summary>How often the player came back into this match.</summary>
    public int ReliveCount { get; set; }

    /// <summary>Lengthens the hunt clock by the bonus of one bird hit.</summary>
    public void AddBonusTime() => GameTimer += BonusTime;

    /// <summary>Hands the round to the side whose round it is: odd rounds are the player's.</summary>
    public void StartRound()
    {
        Round++;
        bool players = Round % 2 == 1;
        PlayersTurn = players;
        EnemysTurn = !players;
        WhosTurn = players ? "Player" : "Enemy";
    }

    /// <summary>A shot of <paramref name="shooter"/> is under way (for the computer, from the moment it starts to ready it).</summary>
    public void BeginShot(Side shooter)
    {
        IsArrowInScene = true;
        if (shooter == Side.Player) PlayerArrowShot++;
    }

    /// <summary>The shot under way is over, or was never loosed.</summary>
    public void EndShot() => IsArrowInScene = false;

    /// <summary>The shot of <paramref name="shooter"/> came to rest without touching an archer: the other side's turn.</summary>
    public void Landed(Side shooter) => HandOver(shooter == Side.Player ? Side.Opponent : Side.Player);

    /// <summary><paramref name="target"/> was struck by the projectile in flight and loses its damage.</summary>
    public void Hit(Side target) => Hit(target, Damage);

    /// <summary><paramref name="target"/> loses <paramref name="damage"/> health; the turn is then its own.</summary>
    public void Hit(Side target, int damage)
    {
        if (target == Side.Player) PlayerHealth -= damage;
        else OpponentHealth -= damage;
        HandOver(target);
    }

    /// <summary>The end of a shot that concerns <paramref name="to"/>: the next round, or no more shooting once it is out of health.</summary>
    public void HandOver(Side to)
    {
        int health = to == Side.Player ? PlayerHealth : OpponentHealth;
        log.Info((to == Side.Player ? "playerCurrentHealth: " : "enemyCurrentHealth: ") + Formatting.Text(health));
        if (health <= 0)
        {
            NoMoreShooting = true;
            return;
        }
        TurnHandedOver?.Invoke();
    }

    /// <summary>
    /// Settles a duel with the computer (0 lost, 1 won after <paramref name="secondsPlayed"/>) or a hunt (2): counts
    /// it and credits the coins it earned.
    /// </summary>
    public void Settle(int res, float secondsPlayed, PropMgr props)
    {
        ArgumentNullException.ThrowIfNull(props);
        if (res == 2)
        {
            PlayerCoins = BirdsHit + BonusCoins;
            props.Coins!.Add(PlayerCoins);
            return;
        }

        int shotBonus = 0;
        int timeBonus = 0;
        if (res == 1)
        {
            shotBonus = PlayerArrowShot switch
            {
                <= 3 => 15,
                <= 6 => 7,
                <= 10 => 2,
                _ => 0,
            };
            if (secondsPlayed <= 30f) timeBonus = 16;
            else if (secondsPlayed < 60f) timeBonus = 8;
            else if (secondsPlayed > 60f && secondsPlayed < 90f) timeBonus = 4;
        }
        PlayerCoins = shotBonus + timeBonus + 20 * res;
        if (res == 1) props.PkWon!.Add(1);
        else props.PkLose!.Add(1);
        props.Coins!.Add(PlayerCoins);
    }

    /// <summary>Asks for the relive; the match scene brings the player back a moment later (<see cref="Relive"/>).</summary>
    public void AskRelive() => ReliveAsked?.Invoke();

    /// <summary>
    /// The player comes back into a lost match: the match goes on, with 10 health. True when the player fell in the
    /// opponent's round, which then hands the next round (the player's) on; a fall in the player's own round leaves
    /// that round with the player.
    /// </summary>
    public bool Relive()
    {
        ReliveCount++;
        NoMoreShooting = false;
        IsFinished = false;
        // The player's death set its health to 0.
        PlayerHealth += 10;
        IsPlayerDead = false;
        return Round % 2 == 0;
    }
}

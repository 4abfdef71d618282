using Quiver.Engine.Audio;
using Quiver.Engine.Mathematics;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.Scenery;

namespace Quiver.Gameplay.Combat;

/// <summary>The computer archer: its place, its turns, its skill-blurred aim and wind, its health and death.</summary>
public sealed class EnemyController : Component
{
    private const float ReadyDelay = 2f;
    private const float StepBackDelay = 2f;
    private const float BeforeAimDelay = 0.95f;
    private const float SnapBackDelay = 1.5f;

    public enum enemySkillLevels { easy = 0, normal = 1, hard = 2, Robinhood = 3, expert = 4 }

    public enemySkillLevels enemySkill = enemySkillLevels.easy;
    public int enemyHealth = 100;
    public float baseShootAngle = 61.5f;
    public float shootAngleError;
    public static float fakeWindPower { get => MatchState.Current.FakeWindPower; set => MatchState.Current.FakeWindPower = value; }
    /// <summary>The opponent's health in this scene's match.</summary>
    public int enemyCurrentHealth { get => MatchState.Of(Engine).OpponentHealth; set => MatchState.Of(Engine).OpponentHealth = value; }
    public static bool isEnemyDead { get => MatchState.Current.IsOpponentDead; set => MatchState.Current.IsOpponentDead = value; }
    public bool moveAfterEachHit = true;
    /// <summary>The weapons it takes under the open rules; its skill's own mix when none is given (a planned duel gives one).</summary>
    public ComputerAim.WeaponMix? weapons;
    public bool gotLastHit;
    public SceneObject? arrow;
    public SceneObject? enemyTurnPivot;
    public SceneObject? enemyShootPosition;
    public SceneObject? gc;
    public SceneObject? cam;
    public AudioClip[] shootSfx = [];
    public AudioClip[] hitSfx = [];
    public bool canShoot;

    protected override void OnCreated()
    {
        // The hunt has no opponent; the rest of the set-up still runs, but the object never acts.
        if (!GameModeController.isEnemyRequired()) Object.SetActive(false);
        enemyCurrentHealth = enemyHealth;
        canShoot = false;
        isEnemyDead = false;
        gotLastHit = false;
        gc = Engine.FindWithTag(Tags.GameController);
        cam = Engine.FindWithTag(Tags.MainCamera);
        ApplySkill();
        setStartingPosition();
    }

    protected override void OnFirstFrame() => StartRoutine(reactiveEnemyShoot());

    protected override void OnFrame()
    {
        if (!MatchState.Current.IsStarted || MatchState.Current.IsFinished) return;

        if (enemyCurrentHealth <= 0)
        {
            Engine.Log.Info("Enemy is dead...");
            enemyCurrentHealth = 0;
            isEnemyDead = true;
            return;
        }

        // In a duel between friends a person shoots for this archer (FriendArcher).
        if (FriendMatch.isOn) return;
        if (MatchState.Current.EnemysTurn && !MatchState.Current.IsArrowInScene && !MatchState.Current.NoMoreShooting && canShoot)
            StartRoutine(shootArrow());
    }

    /// <summary>The end of a shot that concerns the opponent: the next round, or no more shooting once it is out of health.</summary>
    public void changeTurns() => MatchState.Of(Engine).HandOver(Side.Opponent);

    public void playRandomHitSound() => PlayRandom(hitSfx, nameof(hitSfx));

    public void playSfx(AudioClip _clip) => SoundPlayback.PlayUnlessPlaying(this, _clip);

    /// <summary>Places the opponent at a random whole x from 15 to 59, keeping its height and depth.</summary>
    public void setStartingPosition()
    {
        var position = Transform.Position;
        position.X = Battle.plan?.OpponentX ?? Engine.Random.Range(15, 60);
        Transform.Position = position;
    }

    private void ApplySkill()
    {
        // A skill outside the table keeps the scene's error and the wind of the previous match.
        switch (enemySkill)
        {
            case enemySkillLevels.easy:
                shootAngleError = 1.5f;
                fakeWindPower = Engine.Random.Range(0, 20);
                break;
            case enemySkillLevels.normal:
                shootAngleError = 0.7f;
                fakeWindPower = Engine.Random.Range(0, 7);
                break;
            case enemySkillLevels.hard:
                shootAngleError = 0.4f;
                fakeWindPower = Engine.Random.Range(0, 3);
                break;
            case enemySkillLevels.expert:
                shootAngleError = 0.2f;
                fakeWindPower = Engine.Random.Range(0, 2);
                break;
            case enemySkillLevels.Robinhood:
                shootAngleError = 0f;
                fakeWindPower = 0f;
                break;
        }
        // Under the open rules the wind blows for both archers, turn by turn.
        if (Battle.IsOpen) fakeWindPower = 0f;
    }

    private IEnumerator<Wait> reactiveEnemyShoot()
    {
        yield return Wait.ForSeconds(ReadyDelay);
        canShoot = true;
    }

    private IEnumerator<Wait> shootArrow()
    {
        if (!canShoot) yield break;
        canShoot = false;

        // Checked before the shot is counted as under way, so a faulty scene cannot stall the match.
        var pivot = Require(enemyTurnPivot, nameof(enemyTurnPivot)).Transform;
        var template = Require(arrow, nameof(arrow));
        var muzzle = Require(enemyShootPosition, nameof(enemyShootPosition));
        if (template.GetComponent<MainLauncherController>() is null)
            throw new InvalidOperationException($"The projectile '{template.Name}' of {nameof(EnemyController)} has no {nameof(MainLauncherController)}.");
        var director = cam?.GetComponent<CameraController>()
            ?? throw new InvalidOperationException($"{nameof(EnemyController)} found no {nameof(CameraController)} on the object tagged \"{Tags.MainCamera}\".");

        if (moveAfterEachHit && gotLastHit)
        {
            yield return Wait.ForSeconds(StepBackDelay);
            float curPosX = Transform.Position.X;
            float newPosX = curPosX + Engine.Random.Range(4, 9);
            float a = 0f;
            do
            {
                a += Engine.Time.FrameTime;
                var position = Transform.Position;
                position.X = Interpolation.Lerp(curPosX, newPosX, a);
                Transform.Position = position;
                yield return Wait.NextFrame;
            }
            while (a < 1f);
            gotLastHit = false;
        }

        MatchState.Of(Engine).BeginShot(Side.Opponent);
        yield return Wait.ForSeconds(BeforeAimDelay);

        var open = Battle.IsOpen ? OpenShot.Plan(this, pivot) : (ComputerShot?)null;
        var draw = ArcherKit.RaiseBow(this, pivot, -1f, MatchIsOver, open?.BowDegrees);
        while (draw.MoveNext()) yield return draw.Current;

        // The match ended while the shot was being readied (the player fell to a test key): no shot, and the shot
        // counted as under way is let go, so that after a relive the opponent takes its turn again.
        if (MatchIsOver())
        {
            MatchState.Of(Engine).EndShot();
            StartRoutine(reactiveEnemyShoot());
            StartRoutine(resetBodyRotation());
            yield break;
        }

        Engine.Log.Info("Enemy Fired!");
        // Each shot is a checked frame of a replay, and where a skip to the last shot lands.
        Engine.Replays.CheckStateAtEndOfFrame();
        PlayRandom(shootSfx, nameof(shootSfx));
        var ea = open is { } shot
            ? OpenShot.Fire(this, shot)
            : ArcherKit.ShootAtAngle(this, template, muzzle, Owners.Opponent, baseShootAngle, shootAngleError).Object;
        director.targetToFollow = ea;

        StartRoutine(reactiveEnemyShoot());
        StartRoutine(resetBodyRotation());
    }

    private static bool MatchIsOver() => MatchState.Current.IsFinished;

    private IEnumerator<Wait> resetBodyRotation()
    {
        yield return Wait.ForSeconds(SnapBackDelay);
        Require(enemyTurnPivot, nameof(enemyTurnPivot)).Transform.EulerAngles = Vector3.Zero;
    }

    private void PlayRandom(AudioClip[] clips, string field) => ArcherKit.PlayRandom(this, clips, field);

    private T Require<T>(T? reference, string field) where T : class => ArcherKit.Require(this, reference, field);
}

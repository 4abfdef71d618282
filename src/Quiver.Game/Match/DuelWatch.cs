using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Progress;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.Scenery;

namespace Quiver.Gameplay.Match;

/// <summary>
/// Watches a duel from the side: the flight of every shot the camera follows (so the shot that ends the duel can be
/// shown again), the hits each archer takes and from how far, and the end of the duel, which it reports to the
/// player's progress once per end. It only reads the match; it changes nothing in it.
/// </summary>
public sealed class DuelWatch : Component
{
    private PlayerController? _player;
    private EnemyController? _enemy;
    private CameraController? _director;
    private SceneObject? _shot;
    private int _playerHealth;
    private int _enemyHealth;
    private bool _playerWasHit;
    private float _longestHit;
    private bool _endReported;
    private long _movedAt = long.MinValue;

    // Two flights, made once a duel and taken in turn: the one being sampled and the one kept as the killing shot.
    private readonly ShotFlight[] _flights = [new(), new()];
    private ShotFlight _flying = ShotFlight.None;

    protected override void OnCreated()
    {
        ShotFlight.Killing = null;
        _player = Engine.FindWithTag(Tags.Player)?.GetComponent<PlayerController>();
        _enemy = Engine.FindWithTag(Tags.Enemy)?.GetComponent<EnemyController>();
        _director = Engine.FindWithTag(Tags.MainCamera)?.GetComponent<CameraController>();
    }

    protected override void OnFirstFrame()
    {
        _playerHealth = _player?.playerCurrentHealth ?? 0;
        _enemyHealth = _enemy?.enemyCurrentHealth ?? 0;
    }

    protected override void OnFrame()
    {
        if (_player is null || _enemy is null || _director is null) return;
        FollowShot();
        int playerHealth = _player.playerCurrentHealth;
        int enemyHealth = _enemy.enemyCurrentHealth;
        if (enemyHealth < _enemyHealth)
        {
            _longestHit = MathF.Max(_longestHit, Vector3.Distance(_player.Transform.Position, _enemy.Transform.Position));
            if (enemyHealth <= 0) TakeKillingShot(Owners.Player);
        }
        if (playerHealth < _playerHealth)
        {
            _playerWasHit = true;
            if (playerHealth <= 0 && enemyHealth > 0) TakeKillingShot(Owners.Opponent);
        }
        _playerHealth = playerHealth;
        _enemyHealth = enemyHealth;

        if (!GameController.gameIsFinished)
        {
            _endReported = false;
            return;
        }
        if (_endReported || FriendMatch.isOn) return;
        _endReported = true;
        Career.DuelEnded(Engine, new DuelRecord(EnemyController.isEnemyDead, _playerWasHit, GameController.playerArrowShot, _longestHit, _enemy.enemySkill));
    }

    /// <summary>Samples the projectile the camera follows, frame by frame, until it stops moving.</summary>
    private void FollowShot()
    {
        var target = _director!.targetToFollow;
        if (!target.IsAlive() || target.GetComponent<MainLauncherController>() is not { } launcher) return;
        if (!ReferenceEquals(target, _shot))
        {
            _shot = target;
            _flying = ReferenceEquals(_flights[0], ShotFlight.Killing) ? _flights[1] : _flights[0];
            _flying.Begin(launcher.ownerID, target);
        }
        if (_flying.Sample(target.Transform)) _movedAt = Engine.Time.FrameIndex;
    }

    /// <summary>The shot in the air counts as the one that ended the duel only if it was still moving a moment ago: a
    /// fall to a test key while an old arrow lies on the ground is no shot.</summary>
    private void TakeKillingShot(int owner)
    {
        if (_shot.IsAlive() && _flying.Owner == owner && _flying.Count > 1 && Engine.Time.FrameIndex - _movedAt <= 2) ShotFlight.Killing = _flying;
    }
}

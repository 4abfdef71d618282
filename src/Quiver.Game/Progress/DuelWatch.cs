using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.Scenery;

namespace Quiver.Gameplay.Progress;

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

    /// <summary>The flight of the shot that ended the last duel; none when the duel did not end on a shot.</summary>
    public static ShotFlight? KillingShot { get => killingShot; private set => killingShot = value; }

    // Per thread, as the engine whose duel it was.
    [ThreadStatic] private static ShotFlight? killingShot;

    static DuelWatch() => GameState.Track(static () => KillingShot = null);

    protected override void OnCreated()
    {
        KillingShot = null;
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
            _flying = ReferenceEquals(_flights[0], KillingShot) ? _flights[1] : _flights[0];
            _flying.Begin(launcher.ownerID, target);
        }
        if (_flying.Sample(target.Transform)) _movedAt = Engine.Time.FrameIndex;
    }

    /// <summary>The shot in the air counts as the one that ended the duel only if it was still moving a moment ago: a
    /// fall to a test key while an old arrow lies on the ground is no shot.</summary>
    private void TakeKillingShot(int owner)
    {
        if (_shot.IsAlive() && _flying.Owner == owner && _flying.Count > 1 && Engine.Time.FrameIndex - _movedAt <= 2) KillingShot = _flying;
    }
}

/// <summary>
/// The flight of one shot: where its root was and how it was turned at each frame, and the picture it showed (the
/// first picture among its children), so it can be drawn again along the same path.
/// </summary>
public sealed class ShotFlight
{
    /// <summary>At most this many frames are kept (20 s); a shot flies for a few seconds.</summary>
    public const int MostFrames = 1200;

    /// <summary>No flight: what is followed before the first shot.</summary>
    internal static readonly ShotFlight None = new(0);

    private readonly Vector3[] _positions;
    private readonly Quaternion[] _turns;

    internal ShotFlight() : this(MostFrames) { }

    private ShotFlight(int frames)
    {
        _positions = new Vector3[frames];
        _turns = new Quaternion[frames];
    }

    public int Owner { get; private set; } = -1;
    public int Count { get; private set; }
    public Texture? Texture { get; private set; }
    public Color Tint { get; private set; } = Color.White;
    public Vector3 PictureOffset { get; private set; }
    public Vector3 PictureScale { get; private set; } = Vector3.One;
    public Quaternion PictureTurn { get; private set; } = Quaternion.Identity;

    /// <summary>Starts over for a new shot: its owner and the picture it shows (the first among its children).</summary>
    internal void Begin(int owner, SceneObject shot)
    {
        Owner = owner;
        Count = 0;
        var picture = shot.GetComponentInChildren<QuadRenderer>();
        Texture = picture?.Material.MainTexture;
        Tint = picture?.Material.Tint ?? Color.White;
        PictureOffset = picture?.Transform.LocalPosition ?? Vector3.Zero;
        PictureScale = picture?.Transform.LocalScale ?? Vector3.One;
        PictureTurn = picture?.Transform.LocalRotation ?? Quaternion.Identity;
    }

    public Vector3 PositionAt(int frame) => _positions[Math.Clamp(frame, 0, Count - 1)];

    public Quaternion TurnAt(int frame) => _turns[Math.Clamp(frame, 0, Count - 1)];

    /// <summary>Takes this frame's place, unless the shot has come to rest (stuck, or lying on the ground).</summary>
    internal bool Sample(Transform shot)
    {
        if (Count == _positions.Length) return false;
        var position = shot.Position;
        if (Count > 0 && Vector3.DistanceSquared(position, _positions[Count - 1]) < 1e-8f) return false;
        _positions[Count] = position;
        _turns[Count] = shot.Rotation;
        Count++;
        return true;
    }
}

using Quiver.Engine.Mathematics;
using Quiver.Engine.Physics;
using Quiver.Gameplay.Combat;

namespace Quiver.Gameplay.Autoplay;

/// <summary>
/// The player's bow as its drag rule makes it: where a shot leaves at a given aim, what launch speed a power gives,
/// and the drag that a person makes for an aim and a power. Read from the archer when a shot is planned.
/// </summary>
internal readonly struct PlayerBow
{
    private const float DegreesToRadians = MathF.PI / 180f;

    private readonly Vector2 _pivot;
    private readonly Vector2 _muzzleOffset;
    private readonly float _mass;
    private readonly float _basePower;

    private PlayerBow(Vector2 pivot, Vector2 muzzleOffset, float mass, float basePower, float minPower, float armingTime)
    {
        ArmingTime = armingTime;
        _pivot = pivot;
        _muzzleOffset = muzzleOffset;
        _mass = mass;
        _basePower = basePower;
        MinPower = minPower;
    }

    /// <summary>Where the bow turns, in the world.</summary>
    public Vector2 Pivot => _pivot;

    /// <summary>The least power that shoots on release.</summary>
    public float MinPower { get; }

    /// <summary>Seconds after the launch in which the projectile ignores what it touches: a target nearer than that is missed.</summary>
    public float ArmingTime { get; }

    public static PlayerBow Of(PlayerController archer)
    {
        var pivot = archer.playerTurnPivot ?? throw Missing(archer, nameof(archer.playerTurnPivot));
        var muzzle = archer.playerShootPosition ?? throw Missing(archer, nameof(archer.playerShootPosition));
        var arrow = archer.arrow ?? throw Missing(archer, nameof(archer.arrow));
        var body = arrow.GetComponent<RigidBody>()
            ?? throw new InvalidOperationException($"The autoplay cannot aim: the player's projectile '{arrow.Name}' has no {nameof(RigidBody)}.");
        var launcher = arrow.GetComponent<MainLauncherController>()
            ?? throw new InvalidOperationException($"The autoplay cannot aim: the player's projectile '{arrow.Name}' has no {nameof(MainLauncherController)}.");
        var p = pivot.Transform.Position;
        var offset = muzzle.Transform.LocalPosition;
        return new PlayerBow(new Vector2(p.X, p.Y), new Vector2(offset.X, offset.Y), body.Mass, archer.baseShootPower, archer.minShootPower,
            launcher.collisionCheckDelay);
    }

    /// <summary>Where a shot aimed at <paramref name="angle"/> degrees appears: the muzzle turns with the bow.</summary>
    public Vector2 MuzzleAt(float angle)
    {
        float a = angle * DegreesToRadians;
        float cos = FloatMath.Cos(a);
        float sin = FloatMath.Sin(a);
        return _pivot + new Vector2(_muzzleOffset.X * cos - _muzzleOffset.Y * sin, _muzzleOffset.X * sin + _muzzleOffset.Y * cos);
    }

    /// <summary>The launch speed of a shot of <paramref name="power"/> percent: the impulse over the projectile's mass.</summary>
    public float SpeedAt(float power) => (power + _basePower) / PlayerController.ImpulseDivisor / _mass;

    /// <summary>The power that launches at <paramref name="speed"/> (may lie outside what a drag can give).</summary>
    public float PowerFor(float speed) => speed * _mass * PlayerController.ImpulseDivisor - _basePower;

    /// <summary>The drag, from the point where the press began back to where the pointer is let go, in world units, that aims
    /// at <paramref name="angle"/> degrees with <paramref name="power"/> percent: away from the target, slingshot-fashion.</summary>
    public static Vector2 DragFor(float angle, float power)
    {
        float a = angle * DegreesToRadians;
        float length = power / 100f / PlayerController.PowerPerUnit;
        return new Vector2(FloatMath.Cos(a), FloatMath.Sin(a)) * length;
    }

    private static InvalidOperationException Missing(PlayerController archer, string field) =>
        new($"The autoplay cannot aim: the player's archer '{archer.Object.Name}' has no '{field}' set.");
}

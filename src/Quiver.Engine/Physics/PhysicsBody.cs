using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quiver.Engine.Objects;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Quiver.Engine.Physics;

/// <summary>
/// The Jitter body of one scene object: its colliders' shapes and, when the object has a running
/// <see cref="RigidBody"/>, its motion. Without one the body is static. It keeps the poses it last exchanged with the
/// transform, so that only a real move by code teleports the body and only a real move by physics writes the transform.
/// </summary>
internal sealed class PhysicsBody
{
    private static readonly Vector3 Unknown = new(float.NaN);

    // Moving bodies never sleep: the engine gives their velocity changes itself, which a sleeping body would ignore.
    // Jitter keeps the time as seconds in a float, so "never" is a span longer than any run rather than MaxValue.
    internal static readonly TimeSpan NeverSleep = TimeSpan.FromDays(10_000);

    private readonly PhysicsWorld _world;
    private readonly List<Collider> _colliders = new();
    private bool _shapesDirty = true;
    private Vector3 _transformPosition = Unknown;
    private Quaternion _transformRotation = new(float.NaN, float.NaN, float.NaN, float.NaN);
    private Vector3 _transformScale = Unknown;
    private JVector _bodyPosition;
    private JQuaternion _bodyOrientation;
    // Gravity and the steady pull given at the last step's start: a free body's half-step lag is given back for them.
    private Vector3 _pullGiven;

    public PhysicsBody(PhysicsWorld world, SceneObject owner, JitterBody body)
    {
        _world = world;
        Owner = owner;
        Jitter = body;
        body.Tag = this;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        body.MotionType = MotionType.Static;
    }

    public SceneObject Owner { get; }

    public JitterBody Jitter { get; }

    public RigidBody? Rigid { get; private set; }

    public bool IsDynamic => Rigid is { IsKinematic: false };

    public bool IsEmpty => Rigid is null && _colliders.Count == 0;

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The lossy scale the shapes were last made for.</summary>
    public Vector3 ShapeScale => _transformScale;

    public Vector3 LinearVelocity
    {
        get => JitterMath.ToEngine(Jitter.Velocity);
        set
        {
            if (IsDynamic) Jitter.Velocity = JitterMath.ToJitter(value);
        }
    }

    public Vector3 AngularVelocity
    {
        get => JitterMath.ToEngine(Jitter.AngularVelocity);
        set
        {
            if (IsDynamic) Jitter.AngularVelocity = JitterMath.ToJitter(value);
        }
    }

    public void MarkShapesDirty() => _shapesDirty = true;

    public void AddCollider(Collider collider)
    {
        if (_colliders.Contains(collider)) return;
        _colliders.Add(collider);
        collider.Body = this;
        _shapesDirty = true;
    }

    public void RemoveCollider(Collider collider)
    {
        if (!_colliders.Remove(collider)) return;
        DropShape(collider);
        collider.Body = null;
        RefreshMass();
    }

    public void AttachRigid(RigidBody rigid)
    {
        if (Rigid is not null && !ReferenceEquals(Rigid, rigid))
            throw new InvalidOperationException($"'{Owner.Name}' already has a running rigid body; an object takes one.");
        var velocity = rigid.Velocity;
        var angularVelocity = rigid.AngularVelocity;
        Rigid = rigid;
        rigid.Body = this;
        RefreshMotion();
        LinearVelocity = velocity;
        AngularVelocity = angularVelocity;
    }

    public void DetachRigid()
    {
        var rigid = Rigid;
        if (rigid is null) return;
        rigid.StoreMotion(LinearVelocity, AngularVelocity);
        rigid.Body = null;
        Rigid = null;
        RefreshMotion();
    }

    /// <summary>Matches Jitter's motion type, sweeping and turning freedom to the rigid body's switches.</summary>
    public void RefreshMotion()
    {
        var rigid = Rigid;
        var type = rigid is null ? MotionType.Static : rigid.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Jitter.MotionType != type)
        {
            Jitter.MotionType = type;
            // Jitter keeps a kinematic body's velocity and would carry it on; a kinematic body here only follows its transform.
            if (type == MotionType.Kinematic)
            {
                Jitter.Velocity = JVector.Zero;
                Jitter.AngularVelocity = JVector.Zero;
            }
        }
        if (type != MotionType.Static)
        {
            Jitter.DeactivationTime = NeverSleep;
            Jitter.SetActivationState(true);
        }
        bool sweep = type == MotionType.Dynamic && rigid!.ContinuousCollision;
        if (Jitter.EnableCcd != sweep) Jitter.EnableCcd = sweep;
        var motion = rigid is { FreezeRotation: true } ? MotionAxes.Linear : MotionAxes.All;
        if (Jitter.AllowedMotion != motion) Jitter.AllowedMotion = motion;
        RefreshMass();
    }

    public void RefreshMass()
    {
        if (IsDynamic) Jitter.SetMassInertia(Rigid!.Mass);
    }

    /// <summary>Takes over what code did to the transform since the last exchange: scale, size, position, rotation.</summary>
    public void SyncFromTransform()
    {
        var transform = Owner.Transform;
        var scale = transform.LossyScale;
        if (_shapesDirty || scale != _transformScale)
        {
            if (_shapesDirty || ShapesDependOnChange(scale)) RebuildShapes(scale);
            else _transformScale = scale;
        }

        var position = transform.Position;
        if (position != _transformPosition)
        {
            _transformPosition = position;
            Jitter.Position = JitterMath.ToJitter(position);
            _bodyPosition = Jitter.Position;
        }
        var rotation = transform.Rotation;
        if (rotation != _transformRotation)
        {
            _transformRotation = rotation;
            Jitter.Orientation = JitterMath.ToJitter(rotation);
            _bodyOrientation = Jitter.Orientation;
        }
    }

    /// <summary>
    /// Gives a dynamic body the velocity change of its forces and of gravity for the coming step. Gravity is ours, not
    /// Jitter's: Jitter applies it one step late, so its free flight strays from the parabola.
    /// </summary>
    public void BeforeStep(float step, Vector3 gravity)
    {
        var rigid = Rigid!;
        if (rigid.HoldAfterSteps > 0 && rigid.StepsTaken >= rigid.HoldAfterSteps)
        {
            rigid.PendingForce = Vector3.Zero;
            _pullGiven = Vector3.Zero;
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
            return;
        }
        rigid.StepsTaken++;
        var change = rigid.PendingForce * (step / rigid.Mass);
        rigid.PendingForce = Vector3.Zero;
        _pullGiven = rigid.UseGravity ? gravity : Vector3.Zero;
        if (rigid.SteadyAcceleration != Vector3.Zero) _pullGiven += rigid.SteadyAcceleration;
        if (_pullGiven != Vector3.Zero) change += _pullGiven * step;
        if (change != Vector3.Zero) Jitter.Velocity = JitterMath.ToJitter(LinearVelocity + change);
    }

    /// <summary>
    /// Completes the step of a dynamic body and writes its pose into the transform. Jitter moves a body by its velocity
    /// at the end of the step, so a body in free fall is lower than the parabola by half of its pull × step²; that half is
    /// given back while nothing touches the body.
    /// </summary>
    public void AfterStep(float step)
    {
        if (_pullGiven != Vector3.Zero && Jitter.Contacts.Count == 0)
            Jitter.Position = Jitter.Position - JitterMath.ToJitter(_pullGiven * (0.5f * step * step));

        var transform = Owner.Transform;
        var position = Jitter.Position;
        if (position.X != _bodyPosition.X || position.Y != _bodyPosition.Y || position.Z != _bodyPosition.Z)
        {
            _bodyPosition = position;
            transform.Position = JitterMath.ToEngine(position);
            _transformPosition = transform.Position;
        }
        var orientation = Jitter.Orientation;
        if (!orientation.Equals(_bodyOrientation))
        {
            _bodyOrientation = orientation;
            transform.Rotation = JitterMath.ToEngine(orientation);
            _transformRotation = transform.Rotation;
        }
    }

    /// <summary>
    /// Whether a new scale changes the shapes. They follow the scale's size only, and its sign only through a
    /// collider's centre: a bird turning round by a negative x scale keeps its shapes (remaking them allocated each turn).
    /// </summary>
    private bool ShapesDependOnChange(Vector3 scale)
    {
        if (Vector3.Abs(scale) != Vector3.Abs(_transformScale)) return true;
        foreach (var collider in _colliders)
            if (collider.Center != Vector3.Zero) return true;
        return false;
    }

    private void RebuildShapes(Vector3 scale)
    {
        foreach (var collider in _colliders)
        {
            DropShape(collider);
            var shape = collider.CreateShape(scale);
            Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _world.ShapesMade++;
            collider.Shape = shape;
            _world.RememberShape(shape, collider);
        }
        _transformScale = scale;
        _shapesDirty = false;
        RefreshMass();
    }

    private void DropShape(Collider collider)
    {
        var shape = collider.Shape;
        if (shape is null) return;
        Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        _world.ForgetShape(shape);
        collider.Shape = null;
    }
}

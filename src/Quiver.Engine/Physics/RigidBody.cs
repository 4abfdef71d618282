using System.Numerics;
using Quiver.Engine.Objects;

namespace Quiver.Engine.Physics;

/// <summary>
/// Lets physics move its object. A dynamic body falls under the world's gravity (when <see cref="UseGravity"/> is on),
/// is pushed by forces and contacts, loses no speed to damping, and writes its pose into its transform after each
/// step. A kinematic body is not moved by physics: it follows its transform, also when a parent moves it, and has no
/// velocity. The colliders on the same object are its shape; a body with none flies but touches nothing.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private Vector3 _steadyAcceleration;
    private bool _isKinematic;
    private bool _freezeRotation;
    private bool _continuousCollision;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Physics steps this body has been moved by while dynamic: the same count on every machine for the same flight.</summary>
    public int StepsTaken { get; internal set; }

    /// <summary>When above 0, the body stops where it is once it has taken this many steps (a burst at an exact step
    /// of its flight, whatever the frames around it).</summary>
    public int HoldAfterSteps { get; set; }

    /// <summary>The body this component drives while it takes part in physics.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>Forces added since the last step, turned into a velocity change at the next one.</summary>
    internal Vector3 PendingForce { get; set; }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be positive and finite.");
            _mass = value;
            Body?.RefreshMass();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>A pull in world units/s² applied at every step beside gravity (a wind), whatever the mass; zero by default.</summary>
    public Vector3 SteadyAcceleration
    {
        get => _steadyAcceleration;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "An acceleration must be finite.");
            _steadyAcceleration = value;
        }
    }

    /// <summary>Switching it on stops the body where it is: physics no longer moves it and its velocity is dropped.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
                PendingForce = Vector3.Zero;
            }
            _isKinematic = value;
            Body?.RefreshMotion();
        }
    }

    /// <summary>Contacts and forces no longer turn the body; only code does.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            Body?.RefreshMotion();
        }
    }

    /// <summary>Sweeps the body's path each step so a fast body cannot pass through a thin collider; costly, so for projectiles only.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            if (_continuousCollision == value) return;
            _continuousCollision = value;
            Body?.RefreshMotion();
        }
    }

    /// <summary>World units per second. Always zero for a kinematic body, which ignores writes.</summary>
    public Vector3 Velocity
    {
        get => Body?.LinearVelocity ?? _velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A velocity must be finite.");
            if (_isKinematic) return;
            if (Body is null) _velocity = value;
            else Body.LinearVelocity = value;
        }
    }

    /// <summary>Radians per second about each world axis. Always zero for a kinematic body, which ignores writes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "An angular velocity must be finite.");
            if (_isKinematic) return;
            if (Body is null) _angularVelocity = value;
            else Body.AngularVelocity = value;
        }
    }

    /// <summary>Pushes the body through its centre; a kinematic body ignores it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force)) throw new ArgumentOutOfRangeException(nameof(force), force, "A force must be finite.");
        switch (mode)
        {
            case ForceMode.Force:
                if (!_isKinematic) PendingForce += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Keeps the velocity while the body is out of the world (its object switched off).</summary>
    internal void StoreMotion(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    protected override void OnEnabled() => Engine.Physics.AddRigidBody(this);

    protected override void OnDisabled() => Engine.Physics.RemoveRigidBody(this);

    protected override void OnCopied() => Body = null;
}

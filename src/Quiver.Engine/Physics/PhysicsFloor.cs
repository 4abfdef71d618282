using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Quiver.Engine.Physics;

/// <summary>
/// A bare Jitter world holding copies of a <see cref="PhysicsWorld"/>'s bodies (same shapes, poses, velocities, motion
/// types, sweeping and pairs), stepped on its own: what the physics would cost with no engine around it. The benchmark
/// steps it after every game frame to set the game's cost against. <see cref="Mirror"/> brings the copies up to date
/// (rebuilding them when the world's bodies changed) and is not part of what is measured; <see cref="Step"/> is.
/// </summary>
public sealed class PhysicsFloor : IDisposable
{
    private readonly PhysicsWorld _source;
    private readonly List<PhysicsBody> _mirrored = new();
    private readonly List<JitterBody> _copies = new();
    private readonly World _world;

    internal PhysicsFloor(PhysicsWorld source, World sourceWorld, SolveMode solveMode)
    {
        _source = source;
        _world = new World
        {
            Gravity = Jitter2.LinearMath.JVector.Zero,
            SubstepCount = sourceWorld.SubstepCount,
            CcdRelaxationFactor = sourceWorld.CcdRelaxationFactor,
            AllowDeactivation = sourceWorld.AllowDeactivation,
            BroadPhaseFilter = new SamePairs(source),
            SolveMode = solveMode,
        };
    }

    /// <summary>How many bodies the bare world holds.</summary>
    public int BodyCount => _copies.Count;


    /// <summary>Gives every copy its original's pose and velocities; rebuilds the copies when the world's bodies changed.</summary>
    public void Mirror()
    {
        var bodies = _source.Bodies;
        if (!SameBodies(bodies)) Rebuild(bodies);
        for (int i = 0; i < _copies.Count; i++)
        {
            var original = _mirrored[i].Jitter;
            var copy = _copies[i];
            // Only a real move is passed on: setting a pose wakes a body, as it does in the game's world.
            if (!copy.Position.Equals(original.Position)) copy.Position = original.Position;
            if (!copy.Orientation.Equals(original.Orientation)) copy.Orientation = original.Orientation;
            // Sleeping as the original sleeps (a rebuilt copy would otherwise stay awake for its first second).
            if (copy.IsActive != original.IsActive) copy.SetActivationState(original.IsActive);
            if (copy.MotionType == MotionType.Dynamic)
            {
                copy.Velocity = original.Velocity;
                copy.AngularVelocity = original.AngularVelocity;
            }
        }
    }

    /// <summary>One step of the bare world, single-threaded as the game's.</summary>
    public void Step(float seconds) => _world.Step(seconds, false);

    public void Dispose() => _world.Dispose();

    private bool SameBodies(List<PhysicsBody> bodies)
    {
        if (bodies.Count != _mirrored.Count) return false;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!ReferenceEquals(bodies[i], _mirrored[i]) || bodies[i].Jitter.Shapes.Count != _copies[i].Shapes.Count
                || bodies[i].Jitter.MotionType != _copies[i].MotionType) return false;
        }
        return true;
    }

    private void Rebuild(List<PhysicsBody> bodies)
    {
        foreach (var copy in _copies) _world.Remove(copy);
        _copies.Clear();
        _mirrored.Clear();
        foreach (var body in bodies)
        {
            var original = body.Jitter;
            var copy = _world.CreateRigidBody();
            copy.Tag = body;
            copy.Damping = (0f, 0f);
            copy.AffectedByGravity = false;
            foreach (var collider in body.Colliders)
                if (collider.Shape is not null) copy.AddShape(collider.CreateShape(body.ShapeScale), MassInertiaUpdateMode.Preserve);
            copy.MotionType = original.MotionType;
            copy.EnableCcd = original.EnableCcd;
            copy.AllowedMotion = original.AllowedMotion;
            copy.DeactivationTime = original.DeactivationTime;
            if (body.Rigid is { } rigid && original.MotionType == MotionType.Dynamic) copy.SetMassInertia(rigid.Mass);
            _copies.Add(copy);
            _mirrored.Add(body);
        }
    }

    /// <summary>The game world's layer filter, asked about the originals of the two copies.</summary>
    private sealed class SamePairs(PhysicsWorld source) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is RigidBodyShape { RigidBody.Tag: PhysicsBody a }
            && proxyB is RigidBodyShape { RigidBody.Tag: PhysicsBody b }
            && source.Collides(a, b);
    }
}

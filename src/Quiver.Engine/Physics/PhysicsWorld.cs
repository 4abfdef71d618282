using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Objects;

namespace Quiver.Engine.Physics;

/// <summary>
/// The rigid-body world, on Jitter2, stepped once per fixed step of the frame loop on the loop's own thread. Before a
/// step every body takes over what code did to its transform; after it the dynamic bodies write their poses back and
/// the touches that began are reported to both objects, in creation order. Inactive objects, disabled colliders and
/// objects being destroyed take no part and are not seen by ray casts. See Physics/README.md for what was measured
/// of Jitter2 and why the world is set up as it is.
/// </summary>
public sealed class PhysicsWorld : EngineSystem, IDisposable
{
    public const int LayerCount = 32;

    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<SceneObject, PhysicsBody> _bodyOf = new();
    private readonly Dictionary<ulong, Collider> _colliderOf = new();
    private readonly uint[] _collidesWith = new uint[LayerCount];
    private readonly ContactTracker _contacts = new();
    private readonly LayerFilter _layerFilter;
    private readonly DynamicTree.RayCastFilterPre _rayCandidate;
    private readonly DynamicTree.RayCastFilterPost _rayResult;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _substeps = 1;
    private int _rayMask;

    internal PhysicsWorld(GameEngine engine) : base(engine)
    {
        Array.Fill(_collidesWith, uint.MaxValue);
        _layerFilter = new LayerFilter(this);
        _rayCandidate = IsRayCandidate;
        _rayResult = IsRayResult;
    }

    /// <summary>World units per second², applied to every dynamic body that uses gravity.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
            _gravity = value;
        }
    }

    /// <summary>
    /// Solver passes per step. One by default: free flight is exact without more, and continuous collision closes a gap
    /// in one pass only (with more it creeps towards the surface and can give up before touching).
    /// </summary>
    public int Substeps
    {
        get => _substeps;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "There is at least one substep.");
            _substeps = value;
            if (_world is not null) _world.SubstepCount = value;
        }
    }

    /// <summary>Bodies in the world: one per object with a running collider or rigid body.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Whether objects on the two layers touch each other; by default every pair does.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide)
        {
            _collidesWith[a] |= 1u << b;
            _collidesWith[b] |= 1u << a;
        }
        else
        {
            _collidesWith[a] &= ~(1u << b);
            _collidesWith[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_collidesWith[a] & (1u << b)) != 0;
    }

    /// <summary>
    /// The nearest collider on the ray within <paramref name="maxDistance"/> (<see cref="float.PositiveInfinity"/> for no
    /// limit) whose object's layer is in <paramref name="layerMask"/>. Colliders are where their transforms are now. A
    /// collider that holds the ray's origin is not seen.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, int layerMask = ~0)
    {
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "A ray's length must be 0 or more (or infinite).");
        if (!JitterMath.IsFinite(ray.Origin) || !(ray.Direction.LengthSquared() > 0f))
            throw new ArgumentException("A ray needs a finite origin and a direction of non-zero length.", nameof(ray));
        hit = default;
        if (_world is null || maxDistance == 0f) return false;
        SyncTransforms();
        _rayMask = layerMask;
        bool found = _world.DynamicTree.RayCast(JitterMath.ToJitter(ray.Origin), JitterMath.ToJitter(ray.Direction), maxDistance,
            _rayCandidate, _rayResult, out var proxy, out var normal, out float distance);
        if (!found || proxy is not RigidBodyShape shape || !_colliderOf.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit(ray.GetPoint(distance), JitterMath.ToEngine(normal), distance, collider);
        return true;
    }

    /// <summary>A bare Jitter world with copies of this world's bodies, to measure the engine's cost against (see
    /// <see cref="PhysicsFloor"/>); solved in the world's deterministic mode, or in Jitter's faster regular one to
    /// measure what the repeatable order costs.</summary>
    public PhysicsFloor CreateFloor(bool deterministic = true)
    {
        _world ??= CreateWorld();
        return new PhysicsFloor(this, _world, deterministic ? SolveMode.Deterministic : SolveMode.Regular);
    }

    internal List<PhysicsBody> Bodies => _bodies;

    /// <summary>Jitter shapes made so far: a collider's shape is made at the first step after it joins, and again when its size changes.</summary>
    public long ShapesMade { get; internal set; }

    /// <summary>
    /// Whether two colliders whose touch was reported are still touching after the last physics step: a touch is
    /// reported once, so this is how a component that set a report aside learns that it still holds.
    /// </summary>
    public bool IsTouching(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.Shape is { } shapeA && b.Shape is { } shapeB && _contacts.StillTouching(shapeA.ShapeId, shapeB.ShapeId);
    }

    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
    }

    protected internal override void FixedStep(float step)
    {
        if (_world is null || _bodies.Count == 0) return;
        SyncTransforms();
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].IsDynamic) _bodies[i].BeforeStep(step, _gravity);
        _world.Step(step, false);
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].IsDynamic) _bodies[i].AfterStep(step);
        _contacts.Collect(_world, _colliderOf);
        DeliverTouches(_contacts.Began);
    }

    // Registration, from the components' enabled and disabled hooks ------------------------------------------------

    internal void AddCollider(Collider collider) => BodyFor(collider.Object).AddCollider(collider);

    internal void RemoveCollider(Collider collider)
    {
        var body = collider.Body;
        if (body is null) return;
        body.RemoveCollider(collider);
        ReleaseIfEmpty(body);
    }

    internal void AddRigidBody(RigidBody rigid) => BodyFor(rigid.Object).AttachRigid(rigid);

    internal void RemoveRigidBody(RigidBody rigid)
    {
        var body = rigid.Body;
        if (body is null) return;
        body.DetachRigid();
        ReleaseIfEmpty(body);
    }

    internal void RememberShape(RigidBodyShape shape, Collider collider) => _colliderOf[shape.ShapeId] = collider;

    internal void ForgetShape(RigidBodyShape shape) => _colliderOf.Remove(shape.ShapeId);

    private PhysicsBody BodyFor(SceneObject owner)
    {
        if (_bodyOf.TryGetValue(owner, out var body)) return body;
        _world ??= CreateWorld();
        body = new PhysicsBody(this, owner, _world.CreateRigidBody());
        _bodies.Add(body);
        _bodyOf.Add(owner, body);
        return body;
    }

    private void ReleaseIfEmpty(PhysicsBody body)
    {
        if (!body.IsEmpty) return;
        _world!.Remove(body.Jitter);
        _bodies.Remove(body);
        _bodyOf.Remove(body.Owner);
    }

    private World CreateWorld() => new()
    {
        // Gravity is applied by the bodies themselves (see PhysicsBody.BeforeStep).
        Gravity = Jitter2.LinearMath.JVector.Zero,
        SubstepCount = _substeps,
        // A touch is reported only once the shapes meet; at Jitter's default of 0.9 a swept contact stops short.
        CcdRelaxationFactor = 1f,
        // Statics may sleep (then Jitter skips them each step); moving bodies are kept awake one by one, since a
        // sleeping body would ignore the velocity changes given before each step (see PhysicsBody.RefreshMotion).
        AllowDeactivation = true,
        BroadPhaseFilter = _layerFilter,
        // Regular mode orders contacts by thread timing and so differs between launches; replays and two machines
        // in a duel need the same order every time (its cost is in docs/PERFORMANCE.md).
        SolveMode = SolveMode.Deterministic,
    };

    // Steps ---------------------------------------------------------------------------------------------------------

    private void SyncTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].SyncFromTransform();
    }

    private void DeliverTouches(List<NewTouch> touches)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            var (first, second, points) = touches[i];
            Engine.Registry.DeliverContact(first.Object, new Contact(first, second, points));
            Engine.Registry.DeliverContact(second.Object, new Contact(second, first, points));
        }
    }

    internal bool Collides(PhysicsBody a, PhysicsBody b)
    {
        var ownerA = a.Owner;
        var ownerB = b.Owner;
        if (ownerA.IsDestroyRequested || ownerB.IsDestroyRequested) return false;
        return (_collidesWith[ownerA.Layer] & (1u << ownerB.Layer)) != 0;
    }

    private bool IsRayCandidate(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody body }
        && !body.Owner.IsDestroyRequested
        && (_rayMask & (1 << body.Owner.Layer)) != 0;

    // Jitter reports a ray that starts inside a shape as a hit at distance 0 with no normal.
    private static bool IsRayResult(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(name, layer, $"Layers are numbered 0 to {LayerCount - 1}.");
    }

    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is RigidBodyShape { RigidBody.Tag: PhysicsBody a }
            && proxyB is RigidBodyShape { RigidBody.Tag: PhysicsBody b }
            && world.Collides(a, b);
    }
}

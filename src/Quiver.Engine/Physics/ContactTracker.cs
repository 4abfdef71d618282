using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quiver.Engine.Physics;

/// <summary>
/// Finds the touches that began in a step. Jitter opens a contact when it predicts one: with continuous collision a
/// whole step early, while the shapes are still apart. A touch here begins, while Jitter holds the contact, in the
/// first step after which the shapes are <see cref="Tolerance"/> or less apart, or in which the solver pushed them
/// apart along it (a glancing blow: two swept bodies meet mid-step and slide off, ending apart). It is reported once
/// until the contact ends.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>How far apart, in world units, two shapes may still be and count as touching (float rounding).</summary>
    public const float Tolerance = 1e-3f;

    private readonly Dictionary<(ulong, ulong), TouchState> _touches = new();
    private readonly List<NewTouch> _began = new();
    private long _step;

    /// <summary>The touches found by the last <see cref="Collect"/>, in delivery order.</summary>
    public List<NewTouch> Began => _began;

    /// <summary>Walks Jitter's contacts after a step: notes the new touches and forgets the contacts that ended.</summary>
    public void Collect(World world, Dictionary<ulong, Collider> colliders)
    {
        _began.Clear();
        _step++;
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var data = ref contacts[i];
            var key = (data.Key.Key1, data.Key.Key2);
            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_touches, key, out _);
            state.SeenAtStep = _step;
            if (state.Reported) continue;
            if (!colliders.TryGetValue(key.Key1, out var first) || !colliders.TryGetValue(key.Key2, out var second)) continue;
            var shapeA = first.Shape!;
            var shapeB = second.Shape!;
            if (!Touching(shapeA, shapeB, out var pointA, out var pointB) && !Pushed(ref data)) continue;
            state.Reported = true;
            // Jitter puts the shape with the smaller id first, and its body is the contact's first body.
            var points = PointsOf(ref data, shapeA.RigidBody, shapeB.RigidBody, pointA, pointB);
            _began.Add(first.CreationIndex <= second.CreationIndex ? new NewTouch(first, second, points) : new NewTouch(second, first, points));
        }
        foreach (var pair in _touches)
            if (pair.Value.SeenAtStep != _step) _touches.Remove(pair.Key);
        if (_began.Count > 1) _began.Sort(CreationOrder.Instance);
    }

    /// <summary>Whether a touch of two shapes that was reported still goes on after the last step.</summary>
    public bool StillTouching(ulong shapeA, ulong shapeB)
    {
        var key = shapeA < shapeB ? (shapeA, shapeB) : (shapeB, shapeA);
        return _touches.TryGetValue(key, out var state) && state.Reported && state.SeenAtStep == _step;
    }

    private static bool Touching(RigidBodyShape a, RigidBodyShape b, out JVector pointA, out JVector pointB)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        if (!NarrowPhase.Collision(a, b, orientationA, orientationB, positionA, positionB, out pointA, out pointB, out _, out float penetration))
            return false;
        return -penetration <= Tolerance;
    }

    /// <summary>Whether a point of the contact took part in this step's solve and carried a normal impulse.</summary>
    private static bool Pushed(ref ContactData data)
    {
        uint solved = (data.UsageMask >> 4) & ContactData.MaskContactAll;
        return ((solved & ContactData.MaskContact0) != 0 && data.Contact0.Impulse > 0f)
            || ((solved & ContactData.MaskContact1) != 0 && data.Contact1.Impulse > 0f)
            || ((solved & ContactData.MaskContact2) != 0 && data.Contact2.Impulse > 0f)
            || ((solved & ContactData.MaskContact3) != 0 && data.Contact3.Impulse > 0f);
    }

    /// <summary>
    /// The world points of Jitter's contact, each midway between the two bodies' surfaces; the offsets are the ones
    /// Jitter solved the step with, placed at the bodies' poses after it. Without a valid point, the closest points found.
    /// </summary>
    private static Vector3[] PointsOf(ref ContactData data, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2, JVector pointA, JVector pointB)
    {
        uint valid = data.UsageMask & ContactData.MaskContactAll;
        int count = BitOperations.PopCount(valid);
        if (count == 0) return new[] { JitterMath.ToEngine((pointA + pointB) * 0.5f) };
        var points = new Vector3[count];
        var position1 = body1.Position;
        var position2 = body2.Position;
        int n = 0;
        if ((valid & ContactData.MaskContact0) != 0) points[n++] = Midpoint(ref data.Contact0, position1, position2);
        if ((valid & ContactData.MaskContact1) != 0) points[n++] = Midpoint(ref data.Contact1, position1, position2);
        if ((valid & ContactData.MaskContact2) != 0) points[n++] = Midpoint(ref data.Contact2, position1, position2);
        if ((valid & ContactData.MaskContact3) != 0) points[n] = Midpoint(ref data.Contact3, position1, position2);
        return points;
    }

    private static Vector3 Midpoint(ref ContactData.Contact contact, JVector position1, JVector position2)
    {
        var on1 = position1 + contact.RelativePosition1;
        var on2 = position2 + contact.RelativePosition2;
        return JitterMath.ToEngine((on1 + on2) * 0.5f);
    }

    private struct TouchState
    {
        public long SeenAtStep;
        public bool Reported;
    }

    private sealed class CreationOrder : IComparer<NewTouch>
    {
        public static readonly CreationOrder Instance = new();

        public int Compare(NewTouch x, NewTouch y)
        {
            int byFirst = x.First.CreationIndex.CompareTo(y.First.CreationIndex);
            return byFirst != 0 ? byFirst : x.Second.CreationIndex.CompareTo(y.Second.CreationIndex);
        }
    }
}

/// <summary>A touch that began: the earlier-created collider first; the points are shared by both reports.</summary>
internal readonly record struct NewTouch(Collider First, Collider Second, Vector3[] Points);

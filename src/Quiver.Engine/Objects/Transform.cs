using System.Numerics;
using Quiver.Engine.Mathematics;

namespace Quiver.Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are worked out
/// from the parent chain on every read, so they are always current.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = Rotations.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(_localRotation);
        set => _localRotation = Angles.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Rotations.Concatenate(_localRotation, Parent.Rotation);
        set => LocalRotation = Parent is null ? value : Rotations.Concatenate(value, Rotations.Inverse(Parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    /// <summary>The product of the scales along the parent chain (rotation skew ignored).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Right => Rotations.Rotate(Vector3.UnitX, Rotation);

    public Vector3 Up => Rotations.Rotate(Vector3.UnitY, Rotation);

    public Vector3 Forward => Rotations.Rotate(Vector3.UnitZ, Rotation);

    /// <summary>A point in this transform's own space to world space.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        var inParent = _localPosition + Rotations.Rotate(_localScale * point, _localRotation);
        return Parent is null ? inParent : Parent.TransformPoint(inParent);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is null ? world : Parent.InverseTransformPoint(world);
        return DivideScale(Rotations.Rotate(inParent - _localPosition, Rotations.Inverse(_localRotation)));
    }

    /// <summary>A direction in own space to world space: rotation only, length kept.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Rotations.Rotate(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) =>
        Rotations.Rotate(direction, Rotations.Inverse(Rotation));

    /// <summary>A vector in own space to world space: rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 vector)
    {
        var inParent = Rotations.Rotate(_localScale * vector, _localRotation);
        return Parent is null ? inParent : Parent.TransformVector(inParent);
    }

    /// <summary>Moves by a displacement given in this transform's own axes (rotation only, like a step).</summary>
    public void TranslateSelf(Vector3 displacement) => Position += TransformDirection(displacement);

    /// <summary>Turns about an axis of its own by the given degrees.</summary>
    public void RotateSelf(Vector3 axis, float degrees) =>
        LocalRotation = Rotations.Concatenate(Rotations.FromAxisAngle(Vector3.Normalize(axis), degrees * Angles.DegToRad), _localRotation);

    /// <summary>Puts this transform under a new parent (or at the root), keeping either its world or its local placement.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant.");
        if (parent is not null && parent.Object.IsTemplate != Object.IsTemplate)
            throw new InvalidOperationException("A template and a live object cannot be parent and child.");

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (keepWorldPlacement)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
        }
        Object.OnParentChanged();
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    internal void DetachChildForDestruction(Transform child) => _children.Remove(child);

    internal void ClearParentForDestruction() => Parent = null;

    private Vector3 DivideScale(Vector3 v) =>
        new(SafeDivide(v.X, _localScale.X), SafeDivide(v.Y, _localScale.Y), SafeDivide(v.Z, _localScale.Z));

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;
}

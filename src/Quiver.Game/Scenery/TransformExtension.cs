using Quiver.Engine.Mathematics;

namespace Quiver.Gameplay.Scenery;

/// <summary>
/// Changes one part of a transform's position or rotation, or manages its children, in one call. Each setter reads
/// the whole position (or the world rotation's angles) once, changes one part and writes the whole back.
/// </summary>
public static class TransformExtension
{
    /// <summary>Asks for the destruction of every direct child's object; they go at the end of the frame, so the walk is safe.</summary>
    public static void DestroyChildren(this Transform trans)
    {
        var engine = EngineOf(trans);
        var children = trans.Children;
        for (int i = 0; i < children.Count; i++) engine.Destroy(children[i].Object);
    }

    /// <summary>
    /// Copies <paramref name="template"/>'s object under <paramref name="trans"/>, keeping the template's local
    /// placement, and names the copy <paramref name="name"/> unless that is absent (an empty name is a name).
    /// </summary>
    public static Transform AddChildFromTemplate(this Transform trans, Transform template, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = EngineOf(trans).Copy(template.Object, trans).Transform;
        if (name is not null) copy.Object.Name = name;
        return copy;
    }

    public static void SetLocalX(this Transform trans, float x)
    {
        var p = trans.LocalPosition;
        p.X = x;
        trans.LocalPosition = p;
    }

    public static void SetLocalY(this Transform trans, float y)
    {
        var p = trans.LocalPosition;
        p.Y = y;
        trans.LocalPosition = p;
    }

    public static void SetLocalZ(this Transform trans, float z)
    {
        var p = trans.LocalPosition;
        p.Z = z;
        trans.LocalPosition = p;
    }

    public static void SetLocalXOffset(this Transform trans, float offset)
    {
        var p = trans.LocalPosition;
        p.X += offset;
        trans.LocalPosition = p;
    }

    public static void SetLocalYOffset(this Transform trans, float offset)
    {
        var p = trans.LocalPosition;
        p.Y += offset;
        trans.LocalPosition = p;
    }

    public static void SetLocalZOffset(this Transform trans, float offset)
    {
        var p = trans.LocalPosition;
        p.Z += offset;
        trans.LocalPosition = p;
    }

    public static void SetWorldX(this Transform trans, float x)
    {
        var p = trans.Position;
        p.X = x;
        trans.Position = p;
    }

    public static void SetWorldY(this Transform trans, float y)
    {
        var p = trans.Position;
        p.Y = y;
        trans.Position = p;
    }

    public static void SetWorldZ(this Transform trans, float z)
    {
        var p = trans.Position;
        p.Z = z;
        trans.Position = p;
    }

    public static void SetWorldXOffset(this Transform trans, float offset)
    {
        var p = trans.Position;
        p.X += offset;
        trans.Position = p;
    }

    public static void SetWorldYOffset(this Transform trans, float offset)
    {
        var p = trans.Position;
        p.Y += offset;
        trans.Position = p;
    }

    public static void SetWorldZOffset(this Transform trans, float offset)
    {
        var p = trans.Position;
        p.Z += offset;
        trans.Position = p;
    }

    /// <summary>The vector with <paramref name="x"/> added to its x; the argument is a copy and stays as it was.</summary>
    public static Vector3 SetXOffset(this Vector3 vector, float x)
    {
        vector.X += x;
        return vector;
    }

    public static Vector3 SetYOffset(this Vector3 vector, float y)
    {
        vector.Y += y;
        return vector;
    }

    public static Vector3 SetZOffset(this Vector3 vector, float z)
    {
        vector.Z += z;
        return vector;
    }

    public static void SetEulerAnglesX(this Transform trans, float x)
    {
        var e = trans.EulerAngles;
        e.X = x;
        trans.Rotation = Angles.FromEuler(e);
    }

    public static void SetEulerAnglesY(this Transform trans, float y)
    {
        var e = trans.EulerAngles;
        e.Y = y;
        trans.Rotation = Angles.FromEuler(e);
    }

    public static void SetEulerAnglesZ(this Transform trans, float z)
    {
        var e = trans.EulerAngles;
        e.Z = z;
        trans.Rotation = Angles.FromEuler(e);
    }

    public static void SetEulerAnglesXOffset(this Transform trans, float offset)
    {
        var e = trans.EulerAngles;
        e.X += offset;
        trans.Rotation = Angles.FromEuler(e);
    }

    public static void SetEulerAnglesYOffset(this Transform trans, float offset)
    {
        var e = trans.EulerAngles;
        e.Y += offset;
        trans.Rotation = Angles.FromEuler(e);
    }

    public static void SetEulerAnglesZOffset(this Transform trans, float offset)
    {
        var e = trans.EulerAngles;
        e.Z += offset;
        trans.Rotation = Angles.FromEuler(e);
    }

    private static GameEngine EngineOf(Transform trans) =>
        trans.Object.Engine ?? throw new InvalidOperationException($"'{trans.Object.Name}' is a template: its children are made by building it, not by copies or destruction.");
}

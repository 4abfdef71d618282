using Quiver.Engine.Mathematics;
namespace Quiver.Gameplay.Autoplay;

/// <summary>Free flight under gravity in the plane of the field, which the physics reproduces exactly.</summary>
internal static class Ballistics
{
    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>
    /// The launch speed that carries a shot leaving <paramref name="from"/> at <paramref name="angle"/> degrees
    /// through <paramref name="to"/>; NaN when no speed does (the point lies ahead on or above the line of aim, or behind).
    /// <paramref name="gravity"/> is the downward pull, a positive number.
    /// </summary>
    public static float SpeedThrough(Vector2 from, Vector2 to, float angle, float gravity)
    {
        float dx = to.X - from.X;
        float dy = to.Y - from.Y;
        float a = angle * DegreesToRadians;
        float cos = FloatMath.Cos(a);
        if (dx <= 0f || cos < 1e-4f) return float.NaN;
        float drop = dx * FloatMath.Tan(a) - dy;
        if (drop <= 0f) return float.NaN;
        return MathF.Sqrt(gravity * dx * dx / (2f * cos * cos * drop));
    }

    /// <summary>The lower of the two aims (degrees) at which a shot at <paramref name="speed"/> passes through
    /// <paramref name="to"/>; NaN when the point is out of reach or behind.</summary>
    public static float LowAngleThrough(Vector2 from, Vector2 to, float speed, float gravity)
    {
        float dx = to.X - from.X;
        float dy = to.Y - from.Y;
        if (dx <= 0f) return float.NaN;
        float v2 = speed * speed;
        float disc = v2 * v2 - gravity * (gravity * dx * dx + 2f * dy * v2);
        if (disc < 0f) return float.NaN;
        return FloatMath.Atan((v2 - MathF.Sqrt(disc)) / (gravity * dx)) / DegreesToRadians;
    }

    /// <summary>Seconds a shot at <paramref name="speed"/> and <paramref name="angle"/> degrees takes to cover <paramref name="dx"/> across.</summary>
    public static float FlightTime(float dx, float speed, float angle) => dx / (speed * FloatMath.Cos(angle * DegreesToRadians));

    /// <summary>Where a shot from <paramref name="from"/> is after <paramref name="seconds"/>.</summary>
    public static Vector2 PositionAt(Vector2 from, float speed, float angle, float gravity, float seconds)
    {
        float a = angle * DegreesToRadians;
        return new Vector2(
            from.X + speed * FloatMath.Cos(a) * seconds,
            from.Y + speed * FloatMath.Sin(a) * seconds - 0.5f * gravity * seconds * seconds);
    }
}

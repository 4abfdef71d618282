using System.Numerics;
using Quiver.Engine.Mathematics;

namespace Quiver.Engine.UI;

/// <summary>
/// The shown part of a filled image as triangles, in window pixels with y from the top. Triangles run
/// counter-clockwise as seen on the screen; texture coordinates follow the position within the rectangle.
/// </summary>
internal static class FillGeometry
{
    /// <summary>Appends the triangles and gives the exact shown rectangle (for a radial fill, the whole rectangle).</summary>
    public static UiRect Append(List<UiVertex> vertices, UiRect rect, FillMethod method, FillOrigin origin, float amount)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return rect with { Width = 0f };
        switch (method)
        {
            case FillMethod.Horizontal:
                float width = rect.Width * amount;
                var part = origin == FillOrigin.Right ? rect with { X = rect.XMax - width, Width = width } : rect with { Width = width };
                if (amount > 0f) AppendRect(vertices, rect, part);
                return part;
            case FillMethod.Radial360:
                if (amount > 0f) AppendRadial(vertices, rect, amount);
                return rect;
            default:
                AppendRect(vertices, rect, rect);
                return rect;
        }
    }

    /// <summary>
    /// The whole rectangle as three columns: both ends show <paramref name="capShare"/> of the texture's width at the
    /// texture's own shape against the rectangle's height (narrower when the rectangle is too narrow for both), and
    /// the middle stretches. A middle squeezed to less than a quarter of its own shape's width is left out and the ends meet
    /// there: squeezed that far, the texture's smaller levels would smear it into a translucent stripe standing out
    /// past the rounded ends.
    /// </summary>
    public static void AppendCapped(List<UiVertex> vertices, UiRect rect, float capShare, float textureAspect)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        float cap = MathF.Min(rect.Height * capShare * textureAspect, rect.Width * 0.5f);
        float ownMiddle = rect.Height * textureAspect * (1f - 2f * capShare);
        if (rect.Width - 2f * cap < ownMiddle * 0.25f) cap = rect.Width * 0.5f;
        float x1 = rect.X + cap;
        float x2 = rect.XMax - cap;
        Column(vertices, rect, rect.X, x1, 0f, capShare);
        if (x2 > x1) Column(vertices, rect, x1, x2, capShare, 1f - capShare);
        Column(vertices, rect, x2, rect.XMax, 1f - capShare, 1f);
    }

    private static void Column(List<UiVertex> vertices, UiRect rect, float x0, float x1, float u0, float u1)
    {
        var topLeft = new UiVertex(new Vector2(x0, rect.YMin), new Vector2(u0, 0f));
        var topRight = new UiVertex(new Vector2(x1, rect.YMin), new Vector2(u1, 0f));
        var bottomRight = new UiVertex(new Vector2(x1, rect.YMax), new Vector2(u1, 1f));
        var bottomLeft = new UiVertex(new Vector2(x0, rect.YMax), new Vector2(u0, 1f));
        vertices.Add(topLeft);
        vertices.Add(bottomLeft);
        vertices.Add(bottomRight);
        vertices.Add(topLeft);
        vertices.Add(bottomRight);
        vertices.Add(topRight);
    }

    private static void AppendRect(List<UiVertex> vertices, UiRect whole, UiRect part)
    {
        var topLeft = Vertex(whole, new Vector2(part.XMin, part.YMin));
        var topRight = Vertex(whole, new Vector2(part.XMax, part.YMin));
        var bottomRight = Vertex(whole, new Vector2(part.XMax, part.YMax));
        var bottomLeft = Vertex(whole, new Vector2(part.XMin, part.YMax));
        vertices.Add(topLeft);
        vertices.Add(bottomLeft);
        vertices.Add(bottomRight);
        vertices.Add(topLeft);
        vertices.Add(bottomRight);
        vertices.Add(topRight);
    }

    /// <summary>A fan from the centre over the rectangle's edge, from straight up clockwise through amount × 360°.</summary>
    private static void AppendRadial(List<UiVertex> vertices, UiRect rect, float amount)
    {
        var center = rect.Center;
        float halfWidth = rect.Width * 0.5f;
        float halfHeight = rect.Height * 0.5f;
        float sweep = amount * 2f * MathF.PI;
        // Clockwise angles from straight up at which the edge turns a corner: top right, bottom right, bottom left, top left.
        float cornerAngle = FloatMath.Atan2(halfWidth, halfHeight);
        Span<float> cornerAngles = [cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, 2f * MathF.PI - cornerAngle];
        Span<Vector2> corners =
        [
            new(rect.XMax, rect.YMin), new(rect.XMax, rect.YMax), new(rect.XMin, rect.YMax), new(rect.XMin, rect.YMin),
        ];

        var centerVertex = Vertex(rect, center);
        var previous = EdgePoint(center, halfWidth, halfHeight, 0f);
        for (int k = 0; k < 4 && cornerAngles[k] < sweep; k++)
        {
            AddTriangle(vertices, rect, centerVertex, previous, corners[k]);
            previous = corners[k];
        }
        AddTriangle(vertices, rect, centerVertex, previous, EdgePoint(center, halfWidth, halfHeight, sweep));
    }

    /// <summary>The triangle from the centre over an edge step taken clockwise, stored counter-clockwise.</summary>
    private static void AddTriangle(List<UiVertex> vertices, UiRect rect, UiVertex center, Vector2 from, Vector2 to)
    {
        vertices.Add(center);
        vertices.Add(Vertex(rect, to));
        vertices.Add(Vertex(rect, from));
    }

    /// <summary>Where the ray from the centre at a clockwise angle from straight up leaves the rectangle (y down).</summary>
    private static Vector2 EdgePoint(Vector2 center, float halfWidth, float halfHeight, float angle)
    {
        float dx = FloatMath.Sin(angle);
        float dy = -FloatMath.Cos(angle);
        float tx = MathF.Abs(dx) > 1e-7f ? halfWidth / MathF.Abs(dx) : float.PositiveInfinity;
        float ty = MathF.Abs(dy) > 1e-7f ? halfHeight / MathF.Abs(dy) : float.PositiveInfinity;
        float t = MathF.Min(tx, ty);
        return new Vector2(center.X + dx * t, center.Y + dy * t);
    }

    private static UiVertex Vertex(UiRect rect, Vector2 position) =>
        new(position, new Vector2((position.X - rect.X) / rect.Width, (position.Y - rect.Y) / rect.Height));
}

/*
 * Turns numbers and vectors into text that reads the same under any regional setting, as no
 * overload consults the current culture.
 */
using System.Globalization;
using System.Numerics;

namespace Quiver.Engine.Mathematics;

/// <summary>Numbers in log lines and labels: invariant culture, vectors with two decimals.</summary>
public static class Formatting
{
    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The components 1.5 and -2 give "(1.50, -2.00)", with a point whatever the culture.
    /// </summary>
    public static string Text(Vector2 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2})");

    public static string Text(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}

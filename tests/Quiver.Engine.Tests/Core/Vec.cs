/*
 * Compares vectors and rotations within a tolerance and throws an xunit failure showing both
 * values when they differ.
 */
using System.Numerics;

namespace Quiver.Engine.Tests.Core;

internal static class Vec
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"Expected {expected} but got {actual} (tolerance {tolerance}).");
    }

    /// <summary>Two rotations are the same turn when their quaternions agree up to sign.</summary>
    public static void SameTurn(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // The dot is the cosine of half the angle between the turns, so 1e-4 allows about 1.6
        // degrees.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        if (1f - dot > tolerance)
            throw new Xunit.Sdk.XunitException($"Expected the turn {expected} but got {actual}.");
    }
}

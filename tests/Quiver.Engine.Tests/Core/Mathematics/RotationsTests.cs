/*
 * Compares each scalar quaternion step with its System.Numerics counterpart on the same inputs.
 * Pairs of Euler turns become the quaternions a and b, every operation is computed both ways, and
 * Near or a point distance allows a difference below 1e-5.
 */
using System.Numerics;
using Quiver.Engine.Mathematics;

namespace Quiver.Engine.Tests.Core.Mathematics;

/// <summary>The scalar quaternion steps keep System.Numerics' conventions (which turn comes first, which way is
/// positive), so a child's world pose means what it meant before; only the last bits may differ.</summary>
public sealed class RotationsTests
{
    /// <summary>
    /// Angles in degrees about x, y and z. The third row pitches by 89.9, close to straight up, and
    /// the last goes past half a turn.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Turns() => new()
    {
        { new Vector3(0f, 0f, 90f), new Vector3(0f, 180f, 0f) },
        { new Vector3(30f, 45f, 60f), new Vector3(-10f, 200f, 5f) },
        { new Vector3(89.9f, 0f, 30f), new Vector3(0f, 0f, -135f) },
        { new Vector3(-170f, 359f, 1f), new Vector3(45f, -45f, 45f) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Products_rotations_and_inverses_agree_with_system_numerics(Vector3 first, Vector3 then)
    {
        // System.Numerics takes yaw, pitch, roll, hence the order Y, X, Z.
        var a = Quaternion.CreateFromYawPitchRoll(first.Y * Angles.DegToRad, first.X * Angles.DegToRad, first.Z * Angles.DegToRad);
        var b = Quaternion.CreateFromYawPitchRoll(then.Y * Angles.DegToRad, then.X * Angles.DegToRad, then.Z * Angles.DegToRad);
        var point = new Vector3(1.5f, -2f, 0.25f);

        Near(a, Angles.FromEuler(first));
        // Concatenate(a, b) turns by a first and then by b, which as a product is b * a.
        Near(Quaternion.Concatenate(a, b), Rotations.Concatenate(a, b));
        Near(b * a, Rotations.Multiply(b, a));
        Near(Quaternion.Inverse(a), Rotations.Inverse(a));
        // Scaled by 3 so that normalising has something to undo.
        Near(Quaternion.Normalize(a * 3f), Rotations.Normalize(a * 3f));
        Assert.True(Vector3.Distance(Vector3.Transform(point, a), Rotations.Rotate(point, a)) < 1e-5f);
        var axis = Vector3.Normalize(first + new Vector3(0.1f, 0.2f, 0.3f));
        Near(Quaternion.CreateFromAxisAngle(axis, 1.1f), Rotations.FromAxisAngle(axis, 1.1f));
    }

    /// <summary>
    /// Compares the four components, so q and -q count as different although they describe the same
    /// rotation.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Vector4.Distance(new Vector4(expected.X, expected.Y, expected.Z, expected.W), new Vector4(actual.X, actual.Y, actual.Z, actual.W)) < 1e-5f,
            $"{expected} ≠ {actual}");
}

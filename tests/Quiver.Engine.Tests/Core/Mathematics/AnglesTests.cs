/*
 * Checks the conversions between Euler angles in degrees and rotations, in both directions, and
 * the wrapping of single angles. Round trips are compared angle by angle where the triple is
 * expected back, and as whole turns where another triple may describe the same rotation. A table
 * of rotated vectors then pins down the direction of each axis and the order in which the axes
 * apply, which round trips alone would not reveal.
 */
using System.Numerics;
using Quiver.Engine.Mathematics;

namespace Quiver.Engine.Tests.Core.Mathematics;

public sealed class AnglesTests
{
    /// <summary>
    /// x stays between -90 and 90 here, so the same triple can be expected back, wrapped: (-10, 10,
    /// 200) reads (350, 10, 200).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(0, 0, 90, 0, 0, 90)]
    [InlineData(0, 0, -90, 0, 0, 270)]
    [InlineData(0, 180, 0, 0, 180, 0)]
    [InlineData(0, -180, 0, 0, 180, 0)]
    [InlineData(0, 180, 30, 0, 180, 30)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-10, 10, 200, 350, 10, 200)]
    [InlineData(45, 300, 359, 45, 300, 359)]
    [InlineData(0, 0, 360, 0, 0, 0)]
    [InlineData(0, 720, -0.5, 0, 0, 359.5)]
    [InlineData(-89, -1, -179, 271, 359, 181)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = Angles.ToEuler(Angles.FromEuler(x, y, z));

        Assert.Equal(ex, back.X, 0.01f);
        Assert.Equal(ey, back.Y, 0.01f);
        Assert.Equal(ez, back.Z, 0.01f);
    }

    /// <summary>
    /// With x beyond 90 the same turn has another triple with x in range, and at exactly ±90 the y
    /// and z turns share an axis. The turns are therefore compared, not the angles.
    /// </summary>
    [Theory]
    [InlineData(120, 0, 0)]
    [InlineData(200, 30, 40)]
    [InlineData(90, 30, 0)]
    [InlineData(90, 30, 45)]
    [InlineData(-90, 10, 20)]
    [InlineData(89.9, 0, 30)]
    [InlineData(-89.95, 200, 100)]
    [InlineData(0.001, 359.999, 180)]
    public void Every_turn_reads_back_in_range_as_the_same_turn(float x, float y, float z)
    {
        var turn = Angles.FromEuler(x, y, z);

        var back = Angles.ToEuler(turn);

        foreach (var angle in new[] { back.X, back.Y, back.Z }) Assert.InRange(angle, 0f, 359.99999f);
        // Within 0.05° even next to the lock at x = ±90°.
        Vec.SameTurn(turn, Angles.FromEuler(back), 1e-7f);
    }

    /// <summary>
    /// Each row holds the angles, a vector and where it must land. For (90, 0, 90), z takes +x to
    /// +y and x then takes +y to +z; applying x first would leave +x in place and end at +y.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        // A positive turn about z takes +x toward +y.
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitY, -Vector3.UnitX },
        { new Vector3(0, 0, 45), Vector3.UnitX, Vector3.Normalize(new Vector3(1, 1, 0)) },
        // A half-turn about y mirrors left and right and leaves up alone.
        { new Vector3(0, 180, 0), new Vector3(2, 3, 0), new Vector3(-2, 3, 0) },
        { new Vector3(0, 180, 30), Vector3.UnitX, new Vector3(-MathF.Sqrt(3) / 2, 0.5f, 0) },
        // z first, then x, then y.
        { new Vector3(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Turns_move_vectors_the_way_the_axes_say(Vector3 euler, Vector3 vector, Vector3 expected)
    {
        Vec.Near(expected, Vector3.Transform(vector, Angles.FromEuler(euler)));
    }

    /// <summary>
    /// The upper end is excluded: 360 gives 0. Adding 360 to -1e-6 rounds to exactly 360 in a
    /// float, yet the result must still be 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-90f, 270f)]
    [InlineData(-1e-6f, 0f)]
    [InlineData(359.5f, 359.5f)]
    public void Wrapping_brings_any_angle_into_0_to_360(float degrees, float expected)
    {
        Assert.Equal(expected, Angles.Wrap360(degrees), 0.0001f);
    }
}

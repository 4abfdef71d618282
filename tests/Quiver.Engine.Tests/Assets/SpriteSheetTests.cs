/*
 * Checks how a sheet of equal tiles turns a frame index into a texture offset and scale. Indices
 * count from the top row down, while offsets are measured from the bottom left, so the row has to
 * be flipped.
 */
using System.Numerics;
using Quiver.Engine.Assets;

namespace Quiver.Engine.Tests.Assets;

public class SpriteSheetTests
{
    /// <summary>
    /// For 8 × 2 tiles, index 9 is column 1 of the second row: u = 1/8 = 0.125, and as the bottom
    /// row v = 0. The tile counts are powers of two, so the fractions are exact and can be compared
    /// without tolerance.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 0, 0f, 0.75f)]
    [InlineData(4, 4, 3, 0.75f, 0.75f)]
    [InlineData(4, 4, 4, 0f, 0.5f)]
    [InlineData(4, 4, 15, 0.75f, 0f)]
    [InlineData(2, 1, 1, 0.5f, 0f)]
    [InlineData(8, 2, 9, 0.125f, 0f)]
    [InlineData(1, 1, 0, 0f, 0f)]
    public void Frames_run_left_to_right_then_top_to_bottom_from_a_bottom_left_origin(int tileX, int tileY, int index, float u, float v)
    {
        var sheet = new SpriteSheet(tileX, tileY);

        Assert.Equal(new Vector2(u, v), sheet.FrameOffset(index));
        Assert.Equal(new Vector2(1f / tileX, 1f / tileY), sheet.FrameScale);
    }

    /// <summary>
    /// The indices just outside either end of a 4 × 4 sheet, whose 16 frames run from 0 to 15.
    /// </summary>
    [Theory]
    [InlineData(4, 4, -1)]
    [InlineData(4, 4, 16)]
    public void Frames_outside_the_sheet_are_refused(int tileX, int tileY, int index)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new SpriteSheet(tileX, tileY).FrameOffset(index));
        Assert.Contains("frames 0 to 15", error.Message);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 0)]
    public void A_sheet_needs_at_least_one_frame_each_way(int tileX, int tileY)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new SpriteSheet(tileX, tileY));
    }
}

using System.Numerics;

namespace Quiver.Engine.Assets;

/// <summary>
/// A texture cut into a grid of <see cref="TileX"/> × <see cref="TileY"/> equal frames, numbered left to right,
/// then top to bottom. Texture coordinates start at the bottom-left, so frame 0 (the top-left cell) sits at
/// (0, 1 − 1 / <see cref="TileY"/>).
/// </summary>
public sealed class SpriteSheet
{
    public SpriteSheet(int tileX, int tileY)
    {
        if (tileX < 1 || tileY < 1) throw new ArgumentOutOfRangeException(nameof(tileX), $"A sprite sheet of {tileX} × {tileY} frames is not possible; both counts are 1 or more.");
        TileX = tileX;
        TileY = tileY;
    }

    public int TileX { get; }

    public int TileY { get; }

    public int FrameCount => TileX * TileY;

    /// <summary>The texture scale that shows one frame: (1 / <see cref="TileX"/>, 1 / <see cref="TileY"/>).</summary>
    public Vector2 FrameScale => new(1f / TileX, 1f / TileY);

    /// <summary>The texture offset of frame <paramref name="index"/>, 0 to <see cref="FrameCount"/> − 1.</summary>
    public Vector2 FrameOffset(int index)
    {
        if ((uint)index >= (uint)FrameCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"A {TileX} × {TileY} sprite sheet has frames 0 to {FrameCount - 1}.");
        var size = FrameScale;
        int column = index % TileX;
        int row = index / TileX;
        return new Vector2(column * size.X, 1f - size.Y - row * size.Y);
    }
}

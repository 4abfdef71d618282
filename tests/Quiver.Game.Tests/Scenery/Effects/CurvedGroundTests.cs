/*
 * Checks how CurvedGround lays a chain of tiles along a sine curve under its holder. Ground wires
 * up an object with a holder and a bare tile template and lets the test change it before a frame
 * runs; the tiles are there after the first frame, and the tests read them as the holder's
 * children. Curve gives the expected height in the holder's local space.
 */
using System.Numerics;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Objects;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Scenery.Effects;

public class CurvedGroundTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Swings between -1.75 and 0.55 and repeats about every 33.3 units of x.
    /// </summary>
    private static float Curve(float x) => -0.6f + 1.15f * MathF.Sin(0.18849556f * x);

    /// <summary>A ground with its holder at <paramref name="holderAt"/>; the tile is a bare template.</summary>
    private CurvedGround Ground(Vector3 holderAt = default, Action<CurvedGround>? configure = null)
    {
        var engine = _game.Engine;
        var obj = engine.CreateObject("Ground");
        var holder = engine.CreateObject("Holder", obj.Transform);
        holder.Transform.Position = holderAt;
        var ground = obj.AddComponent<CurvedGround>();
        ground.bgHolder = holder;
        ground.tile = SceneObject.CreateTemplate("Tile");
        // Runs last, so a test can also undo the defaults set above, such as the tile.
        configure?.Invoke(ground);
        return ground;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_segments_build_no_tile(int segments)
    {
        var ground = Ground(configure: g => g.numSegments = segments);
        _game.RunFrames(2);

        Assert.Equal(0, ground.bgHolder!.Transform.ChildCount);
        // The start position is set even when nothing is built, and an empty ground counts as no
        // error.
        Assert.Equal(-80f, ground.nextPosition.X);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_first_tile_starts_at_the_left_end_on_the_curve()
    {
        var ground = Ground();
        _game.RunFrames(1);

        var first = ground.bgHolder!.Transform.GetChild(0);
        Assert.Equal("curvedBg", first.Object.Name);
        Assert.Equal(-80f, first.LocalPosition.X);
        Assert.Equal(-0.6f + 1.15f * MathF.Sin(-80f * 0.18849556f), first.LocalPosition.Y, 5);
        Assert.Equal(0.5f, first.LocalPosition.Z);
        Assert.Equal(3.8f, first.LocalScale.Y);
        Assert.Equal(1f, first.LocalScale.Z);
    }

    [Fact]
    public void The_default_chain_of_180_tiles_follows_the_curve_from_minus_80_to_100_without_gaps()
    {
        var ground = Ground();
        _game.RunFrames(1);

        var tiles = ground.bgHolder!.Transform.Children;
        Assert.Equal(180, tiles.Count);
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            float x0 = -80f + i;
            Assert.Equal(x0, tile.LocalPosition.X, 3);
            Assert.Equal(Curve(x0), tile.LocalPosition.Y, 4);
            // A tile's own x runs along its segment: one segment length along it (its x scale is 1.4 of that) ends on
            // the curve where the next segment begins.
            float length = tile.LocalScale.X / 1.4f;
            // For the tile at x0 = 0 the curve climbs from -0.6 to -0.385, so the length is √(1 +
            // 0.215²) = 1.023 and the x scale 1.432. Turned by the tile's rotation, that length
            // must come out as a step of 1 in x.
            var end = tile.LocalPosition + Vector3.Transform(new Vector3(length, 0f, 0f), tile.LocalRotation);
            Assert.Equal(x0 + 1f, end.X, 3);
            Assert.Equal(Curve(x0 + 1f), end.Y, 3);
            Assert.Equal(0f, Angles.ToEuler(tile.LocalRotation).X);
        }
        // Tile 179 spans 99 to 100, so a further one would start at 100.
        Assert.Equal(100f, ground.nextPosition.X, 3);
    }

    [Fact]
    public void Tiles_hang_under_the_holder_wherever_it_stands_and_the_surface_height_follows_it()
    {
        var holderAt = new Vector3(5f, 2f, 0f);
        var ground = Ground(holderAt, g => g.numSegments = 10);
        _game.RunFrames(1);

        var third = ground.bgHolder!.Transform.GetChild(2);
        Assert.Equal(new Vector3(-78f + 5f, Curve(-78f) + 2f, 0.5f), third.Position);
        // SurfaceHeightAt takes a world x: -73 less the holder's 5 is -78 on the curve, where the
        // height is -1.571; the holder's 2 on top gives 0.429.
        Assert.Equal(third.Position.Y, ground.SurfaceHeightAt(-73f), 4);
    }

    [Fact]
    public void A_ground_without_a_tile_says_so_and_builds_nothing()
    {
        var ground = Ground(configure: g => g.tile = null);
        _game.RunFrames(2);

        Assert.Equal(0, ground.bgHolder!.Transform.ChildCount);
        Assert.Contains(_game.Errors, e => e.Contains("CurvedGround on 'Ground' needs both a holder and a tile", StringComparison.Ordinal));
    }
}

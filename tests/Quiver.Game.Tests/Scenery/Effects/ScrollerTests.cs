/*
 * Checks two ways of moving a backdrop: TextureScroller places a whole layer by the camera's x,
 * while SimpleScroller shifts a material's texture offset with game time. Trailing and Drifting
 * each build one such layer on the test's own engine, and the test then runs frames at 60 to a
 * second and reads the position or the offset.
 */
using System.Numerics;
using Quiver.Engine.Objects;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Scenery.Effects;

public class ScrollerTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private (SceneObject Camera, SceneObject Layer) Trailing(float coef)
    {
        var engine = _game.Engine;
        var camera = engine.CreateObject("Camera");
        var template = SceneObject.CreateTemplate("Hills");
        var scroller = template.AddComponent<TextureScroller>();
        scroller.cam = camera;
        scroller.coef = coef;
        // The starting x of 3 must not count: the layer's x is set from the camera's, as in 60 /
        // 1.2 = 50, and not moved on from where it stood.
        return (camera, engine.Copy(template, new Vector3(3f, 1.5f, 40f), Quaternion.Identity));
    }

    [Theory]
    [InlineData(1.2f, 60f, 50f)]
    [InlineData(1.5f, 60f, 40f)]
    [InlineData(1.2f, -12f, -10f)]
    [InlineData(1f, 7f, 7f)]
    public void A_trailing_layer_moves_to_the_cameras_x_over_its_coef_and_keeps_its_height_and_depth(float coef, float cameraX, float layerX)
    {
        var (camera, layer) = Trailing(coef);
        camera.Transform.Position = new Vector3(cameraX, 9f, -10f);
        _game.RunFrames(1);

        Assert.Equal(layerX, layer.Transform.Position.X, 4);
        Assert.Equal(1.5f, layer.Transform.Position.Y);
        Assert.Equal(40f, layer.Transform.Position.Z);
    }

    [Fact]
    public void A_trailing_layer_without_a_camera_says_so_once_and_stays()
    {
        var layer = _game.Engine.CreateObject("Hills");
        layer.Transform.Position = new Vector3(3f, 1.5f, 40f);
        layer.AddComponent<TextureScroller>();
        _game.RunFrames(5);

        Assert.Equal(new Vector3(3f, 1.5f, 40f), layer.Transform.Position);
        // Five frames without a camera still leave one error, so the message is not repeated per
        // frame.
        Assert.Single(_game.Errors);
        Assert.Contains("TextureScroller on 'Hills' has no camera", _game.Errors[0], StringComparison.Ordinal);
    }

    private (SimpleScroller Scroller, Material Material) Drifting(float damper, float coef)
    {
        var layer = _game.Engine.CreateObject("Clouds");
        var material = layer.AddComponent<QuadRenderer>().Material;
        // Neither number may survive: the scroller writes both parts of the offset, its own value
        // and 0.
        material.TextureOffset = new Vector2(0.3f, 0.7f);
        var scroller = layer.AddComponent<SimpleScroller>();
        scroller.damper = damper;
        scroller.coef = coef;
        return (scroller, material);
    }

    [Theory]
    [InlineData(0.4f, 1f, 0.4f)]
    [InlineData(0.4f, 0.05f, 0.02f)]
    [InlineData(-0.5f, 2f, -1f)]
    public void A_drifting_texture_moves_by_damper_times_coef_per_second_of_game_time(float damper, float coef, float perSecond)
    {
        var (scroller, material) = Drifting(damper, coef);
        _game.RunFrames(120);

        // 120 frames are 2 s. The case -0.5 × 2 expects -2, so the offset is not wrapped into 0 to
        // 1.
        Assert.Equal(2f * perSecond, scroller.offset, 3);
        Assert.Equal(new Vector2(scroller.offset, 0f), material.TextureOffset);
    }

    [Fact]
    public void Pausing_freezes_the_drift()
    {
        var (scroller, material) = Drifting(0.4f, 1f);
        _game.RunFrames(30);
        float before = scroller.offset;

        _game.Engine.Time.TimeScale = 0f;
        _game.RunFrames(90);
        Assert.Equal(before, scroller.offset);
        Assert.Equal(before, material.TextureOffset.X);

        _game.Engine.Time.TimeScale = 1f;
        _game.RunFrames(30);
        // 60 running frames are 1 s and give 0.4; counting the 90 paused ones as well would give
        // 1.
        Assert.Equal(0.4f, scroller.offset, 3);
    }
}

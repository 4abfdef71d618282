/*
 * Checks two components that tie objects to the camera's view at different window shapes:
 * ViewCornerAnchor and KeepInView. ViewCamera sizes the window and makes a camera of size 6, so
 * the view is 12 units high and its width follows the window's aspect. AnchoredIcon configures an
 * anchor on a template, copies it under that camera and runs one frame before the tests measure
 * it. Expected values are worked out from the window size, in world units for the first and third
 * tests and in pixels for the second.
 */
using System.Numerics;
using Quiver.Engine.Objects;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Tests.Harness;
using EngineCamera = Quiver.Engine.Rendering.Camera;

namespace Quiver.Gameplay.Tests.Scenery.Effects;

public class ViewCornerAnchorTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Half the view is 6 units high and 6 × width / height wide. For 1280 × 720 that is 10.6667,
    /// so a top left icon inset by 0.95 lands at x = -9.7167 and y = 6 - 0.95 = 5.05.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f, -10.6667f + 0.95f, 5.05f)]
    [InlineData(1280, 720, 1f, 1f, 10.6667f - 0.95f, 5.05f)]
    [InlineData(1024, 768, 1f, 1f, 8f - 0.95f, 5.05f)]
    [InlineData(2560, 1080, 0f, 1f, -14.2222f + 0.95f, 5.05f)]
    public void A_picture_held_at_a_corner_of_the_view_stays_there_for_any_window_shape(int width, int height, float across, float up, float x, float y)
    {
        var (icon, _) = AnchoredIcon(width, height, new Vector3(40f, 3f, -10f), anchor =>
        {
            anchor.viewPoint = new Vector2(across, up);
            // The inset has to point into the view, so its X sign flips between the left and the
            // right corner.
            anchor.offset = new Vector2(across < 0.5f ? 0.95f : -0.95f, -0.95f);
        });

        // The icon is a child of the camera, so its local position doesn't depend on where the
        // camera stands.
        var local = icon.Transform.LocalPosition;
        Assert.Equal(x, local.X, 3);
        Assert.Equal(y, local.Y, 3);
        Assert.Equal(1f, local.Z);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(2560, 1440)]
    public void A_picture_given_in_canvas_units_stays_behind_the_same_spot_of_the_screens(int width, int height)
    {
        var (icon, camera) = AnchoredIcon(width, height, new Vector3(12f, 1f, -10f), anchor =>
        {
            anchor.viewPoint = new Vector2(0f, 1f);
            anchor.canvasOffset = new Vector2(60f, -54f);
            anchor.canvasSize = new Vector2(74f, 74f);
        });

        // The screens' canvas: 1280 × 720 scaled by the largest factor that fits the window.
        float scale = MathF.Min(width / 1280f, height / 720f);
        // For 1024 × 768 the factor is min(0.8, 1.0667) = 0.8, so the icon is expected at x = 48
        // and y = 768 - 43.2 = 724.8. Screen Y grows upwards here, which is why the offset is
        // taken from the height.
        var onScreen = camera.WorldToScreenPoint(icon.Transform.Position);
        Assert.Equal(60f * scale, onScreen.X, 1);
        Assert.Equal(height - 54f * scale, onScreen.Y, 1);
        // The camera of size 6 shows 12 units over the window's height. At 768 pixels that is 64
        // pixels a unit, so a 74 unit picture scaled by 0.8 needs a local scale of 0.925.
        float pixelsPerUnit = height / 12f;
        Assert.Equal(74f * scale, icon.Transform.LocalScale.X * pixelsPerUnit, 1);
    }

    /// <summary>
    /// The object keeps 1.4 units from the view's left edge. In a 4:3 window that edge is at -8, so
    /// it moves from -9.2 to -6.6; at 16:9 the limit is -10.67 + 1.4 = -9.27, which -9.2 already
    /// meets.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, -9.2f)]
    [InlineData(2560, 1080, -9.2f)]
    [InlineData(1024, 768, -8f + 1.4f)]
    [InlineData(800, 600, -8f + 1.4f)]
    public void An_object_kept_in_view_moves_in_only_when_the_window_is_too_narrow(int width, int height, float x)
    {
        var engine = _game.Engine;
        var camera = ViewCamera(width, height, new Vector3(0f, 0f, -10f));
        var template = SceneObject.CreateTemplate("DemoArcher");
        template.Transform.Position = new Vector3(-9.2f, -5.6f, 0f);
        template.AddComponent<KeepInView>().cam = camera;
        var archer = engine.Copy(template);
        _game.RunFrames(1);
        Assert.Equal(x, archer.Transform.Position.X, 3);

        // Widening the window again must bring back the placed X, so the component can't simply
        // clamp the current position each time.
        engine.Screen.Resize(1280, 720);
        _game.RunFrames(1);
        Assert.Equal(-9.2f, archer.Transform.Position.X, 3);
        Assert.Equal(-5.6f, archer.Transform.Position.Y, 3);
    }

    private EngineCamera ViewCamera(int width, int height, Vector3 position)
    {
        _game.Engine.Screen.Resize(width, height);
        var cameraObject = _game.Engine.CreateObject("Camera");
        cameraObject.Transform.Position = position;
        var camera = cameraObject.AddComponent<EngineCamera>();
        camera.Size = 6f;
        return camera;
    }

    /// <summary>An icon held by a <see cref="ViewCornerAnchor"/> under a camera of size 6, after its first frame.</summary>
    private (SceneObject Icon, EngineCamera Camera) AnchoredIcon(int width, int height, Vector3 cameraAt, Action<ViewCornerAnchor> place)
    {
        var camera = ViewCamera(width, height, cameraAt);
        var template = SceneObject.CreateTemplate("Icon");
        template.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var anchor = template.AddComponent<ViewCornerAnchor>();
        anchor.cam = camera;
        // The anchor is set up on the template, before the copy exists, so the copy has its
        // settings from its first frame.
        place(anchor);
        var icon = _game.Engine.Copy(template, camera.Object.Transform);
        _game.RunFrames(1);
        return (icon, camera);
    }
}

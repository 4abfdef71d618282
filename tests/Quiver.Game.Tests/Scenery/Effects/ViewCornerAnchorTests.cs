using System.Numerics;
using Quiver.Engine.Objects;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Scenery.Effects;

public class ViewCornerAnchorTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1280, 720, 0f, 1f, -10.6667f + 0.95f, 5.05f)]
    [InlineData(1280, 720, 1f, 1f, 10.6667f - 0.95f, 5.05f)]
    [InlineData(1024, 768, 1f, 1f, 8f - 0.95f, 5.05f)]
    [InlineData(2560, 1080, 0f, 1f, -14.2222f + 0.95f, 5.05f)]
    public void A_picture_held_at_a_corner_of_the_view_stays_there_for_any_window_shape(int width, int height, float across, float up, float x, float y)
    {
        var engine = _game.Engine;
        engine.Screen.Resize(width, height);
        var cameraObject = engine.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(40f, 3f, -10f);
        var camera = cameraObject.AddComponent<Quiver.Engine.Rendering.Camera>();
        camera.Size = 6f;
        var template = SceneObject.CreateTemplate("Icon");
        template.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var anchor = template.AddComponent<ViewCornerAnchor>();
        anchor.cam = camera;
        anchor.viewPoint = new Vector2(across, up);
        anchor.offset = new Vector2(across < 0.5f ? 0.95f : -0.95f, -0.95f);
        var icon = engine.Copy(template, cameraObject.Transform);
        _game.RunFrames(1);

        var local = icon.Transform.LocalPosition;
        Assert.Equal(x, local.X, 3);
        Assert.Equal(y, local.Y, 3);
        Assert.Equal(1f, local.Z);
    }
}

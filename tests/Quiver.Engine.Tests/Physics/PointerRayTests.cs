/*
 * Checks the chain from a pointer position in pixels to a world point: the main camera turns the
 * pixel into a ray, and the physics world finds where that ray meets a wall. The first test also
 * projects the hit back to pixels, so the two camera conversions must agree. The second checks
 * that the ray length is respected.
 */
using System.Numerics;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using static Quiver.Engine.Tests.Physics.PhysicsKit;

namespace Quiver.Engine.Tests.Physics;

/// <summary>The aim reads where a ray from the camera through the pointer meets a collider behind the field.</summary>
public class PointerRayTests
{
    /// <summary>
    /// Size 6 is half the view's height in world units, and pixel y grows upwards. For pointer
    /// (960, 540) on 1280 x 720, x = (960 - 640) / 360 * 6 = 5.3333 and y = (540 - 360) / 360 * 6 =
    /// 3; the camera's own x is then added. The expected z of 4.5 is the wall's front face, 5 -
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 960f, 540f, 5.3333f, 3f)]
    [InlineData(1280, 720, 10f, 640f, 360f, 10f, 0f)]
    [InlineData(1280, 720, -4f, 0f, 0f, -14.6667f, -6f)]
    [InlineData(800, 600, 0f, 400f, 600f, 0f, 6f)]
    [InlineData(1920, 1080, 25f, 1920f, 540f, 35.6667f, 0f)]
    public void A_pointer_ray_hits_the_back_wall_where_the_camera_shows_the_pointer(int width, int height, float cameraX, float px, float py, float x, float y)
    {
        using var engine = NewEngine();
        engine.Screen.Resize(width, height);
        var cameraObject = engine.CreateObject("camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(cameraX, 0f, -10f);
        cameraObject.AddComponent<Camera>().Size = 6f;
        engine.StaticBox("back wall", new Vector3(0f, 0f, 5f), new Vector3(200f, 60f, 1f), tag: "wall");
        engine.RunFrames(2);

        var camera = engine.Rendering.MainCamera!;
        var ray = camera.ScreenPointToRay(new Vector2(px, py));
        Assert.True(engine.Physics.Raycast(ray, 50f, out var hit));

        AssertNear(new Vector3(x, y, 4.5f), hit.Point, 0.001f);
        Assert.Equal("wall", hit.Collider.Object.Tag);
        // And the point projects back onto the pointer.
        var back = camera.WorldToScreenPoint(hit.Point);
        Assert.Equal(px, back.X, 0.01f);
        Assert.Equal(py, back.Y, 0.01f);
    }

    [Fact]
    public void A_wall_beyond_the_ray_length_is_not_hit()
    {
        using var engine = NewEngine();
        var cameraObject = engine.CreateObject("camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().Size = 6f;
        // The front face at z = 44.5 lies 54.5 units from the camera at z = -10, out of reach for
        // a ray of 50 but not for an endless one.
        engine.StaticBox("far wall", new Vector3(0f, 0f, 45f), new Vector3(200f, 60f, 1f));
        engine.RunFrames(2);

        var ray = engine.Rendering.MainCamera!.ScreenPointToRay(new Vector2(640f, 360f));
        Assert.False(engine.Physics.Raycast(ray, 50f, out _));
        Assert.True(engine.Physics.Raycast(ray, float.PositiveInfinity, out _));
    }
}

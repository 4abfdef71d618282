/*
 * Checks how the camera maps world points to pixels and back, which camera counts as the main one,
 * and which sizes it accepts. The projection tests place the camera of a WorldScene, project a
 * point and compare pixels, or send the pixel back as a ray and look for the point on it. The main
 * camera test is one long sequence in which each step starts from the state the step before left,
 * so its order matters.
 */
using System.Numerics;
using Quiver.Engine.Rendering;

namespace Quiver.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// Size is half the height of the view in world units, so one unit covers height / (2 × size)
    /// pixels. In the fifth row that is 1080 / 12 = 90, and a point 3 right of and 3 above the
    /// camera lands at 960 + 270 = 1230 and 540 + 270 = 810. In the last row the camera is turned
    /// 90° about z, so a point 4 up in the world shows 400 pixels to the right of the middle.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 5f, 0f, 0f, 0f, 0f, 0f, 640f, 360f)]
    [InlineData(1280, 720, 5f, 0f, 0f, 0f, 0f, 5f, 640f, 720f)]
    [InlineData(1280, 720, 5f, 0f, 0f, 0f, -8.888889f, -5f, 0f, 0f)]
    [InlineData(1920, 1080, 6f, 10f, 2f, 0f, 10f, 2f, 960f, 540f)]
    [InlineData(1920, 1080, 6f, 10f, 2f, 0f, 13f, 5f, 1230f, 810f)]
    [InlineData(800, 800, 4f, 0f, 0f, 90f, 0f, 4f, 800f, 400f)]
    public void Projects_world_points_to_pixels_from_the_bottom_left(int width, int height, float size,
        float camX, float camY, float camTurnZ, float worldX, float worldY, float pixelX, float pixelY)
    {
        using var scene = new WorldScene(width, height, size);
        scene.Camera.Transform.Position = new Vector3(camX, camY, -10f);
        scene.Camera.Transform.EulerAngles = new Vector3(0f, 0f, camTurnZ);

        var screen = scene.Camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0f));

        Approx.Equal(new Vector2(pixelX, pixelY), new Vector2(screen.X, screen.Y), 0.01f);
        // Z is the depth along the view measured from the camera itself, not from its near plane:
        // from −10 to 0 is 10.
        Assert.Equal(10f, screen.Z, 4);
    }

    /// <summary>
    /// The last row looks back along −z from z = 10, so a mapping that took world z for depth would
    /// fail there.
    /// </summary>
    public static TheoryData<int, int, float, Vector3, Vector3, Vector3> RoundTrips => new()
    {
        { 1280, 720, 5f, new Vector3(0f, 0f, -10f), Vector3.Zero, new Vector3(3.2f, -1.7f, 0.5f) },
        { 1280, 720, 6f, new Vector3(-4f, 3f, -10f), Vector3.Zero, new Vector3(-12f, 8f, 4f) },
        { 1920, 1080, 6f, new Vector3(25f, 0f, -10f), Vector3.Zero, new Vector3(20f, 1f, 0f) },
        { 1024, 768, 5.5f, new Vector3(1f, 2f, -10f), new Vector3(0f, 0f, 30f), new Vector3(4f, -2f, 1f) },
        { 640, 1136, 5f, new Vector3(0f, 0f, -10f), Vector3.Zero, new Vector3(-2.5f, 4.9f, 12f) },
        { 1280, 720, 5f, new Vector3(0f, 0f, 10f), new Vector3(0f, 180f, 0f), new Vector3(2f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void The_pointer_ray_passes_through_the_world_point_that_projects_to_the_pointer(
        int width, int height, float size, Vector3 cameraPosition, Vector3 cameraEuler, Vector3 world)
    {
        using var scene = new WorldScene(width, height, size);
        var camera = scene.Camera;
        camera.Transform.Position = cameraPosition;
        camera.Transform.EulerAngles = cameraEuler;

        var screen = camera.WorldToScreenPoint(world);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Approx.Equal(camera.Transform.Forward, ray.Direction, 1e-5f);
        // The ray starts on the near plane while screen.Z counts from the camera, so the near
        // distance has to come off before walking along the ray.
        Approx.Equal(world, ray.GetPoint(screen.Z - camera.NearPlane), 1e-3f);
        var origin = camera.WorldToScreenPoint(ray.Origin);
        Approx.Equal(new Vector2(screen.X, screen.Y), new Vector2(origin.X, origin.Y), 1e-2f);
        Assert.Equal(camera.NearPlane, origin.Z, 4);
    }

    [Fact]
    public void The_main_camera_is_the_first_running_camera_tagged_for_it()
    {
        using var scene = new WorldScene();
        var first = scene.Camera;
        // Has a running camera but not the tag, so it must be passed over throughout.
        scene.Engine.CreateObject("Untagged Camera").AddComponent<Camera>();
        var secondObject = scene.Engine.CreateObject("Second Camera");
        secondObject.Tag = Camera.MainCameraTag;
        var second = secondObject.AddComponent<Camera>();

        first.BackgroundColor = Color.FromHex("#F2B880");
        Assert.Same(first, scene.Engine.Rendering.MainCamera);
        Assert.Equal(Color.FromHex("#F2B880"), scene.Engine.Rendering.BackgroundColor);

        first.Enabled = false;
        Assert.Same(second, scene.Engine.Rendering.MainCamera);

        first.Enabled = true;
        // Switching the first camera back on returns it to its old place ahead of the second; the
        // order does not depend on when a camera was last enabled.
        Assert.Same(first, scene.Engine.Rendering.MainCamera);

        first.Object.SetActive(false);
        Assert.Same(second, scene.Engine.Rendering.MainCamera);

        secondObject.Tag = "Untagged";
        Assert.Null(scene.Engine.Rendering.MainCamera);
        Assert.Equal(Color.Black, scene.Engine.Rendering.BackgroundColor);

        // The tag is put back first so that the second camera is the main one again; only then
        // does the null below show that destroying it took effect, with no frame run in between.
        secondObject.Tag = Camera.MainCameraTag;
        scene.Engine.Destroy(secondObject);
        Assert.Null(scene.Engine.Rendering.MainCamera);
    }

    /// <summary>
    /// NaN needs its own row because it fails every ordered comparison, so a plain "size &lt;= 0"
    /// check would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_camera_size_must_be_a_positive_number(float size)
    {
        using var scene = new WorldScene();
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Camera.Size = size);
        // A refused value leaves the old size in place, here the 5 that WorldScene sets by
        // default.
        Assert.Equal(5f, scene.Camera.Size);
    }
}

/*
 * Sets up an engine with a screen and a tagged main camera, so that rendering tests can place
 * objects, run frames and look at what would be drawn. A test creates a WorldScene, adds quads
 * through Quad or objects through Engine, calls FrameAndCollect and disposes the scene, which
 * disposes the engine. Approx compares vectors with a tolerance.
 */
using System.Numerics;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Objects;
using Quiver.Engine.Rendering;

namespace Quiver.Engine.Tests.Rendering;

/// <summary>An engine with a main camera at (0, 0, −10) looking toward +z, as the game's scenes have it.</summary>
internal sealed class WorldScene : IFrameRunner, IDisposable
{
    public WorldScene(int width = 1280, int height = 720, float cameraSize = 5f)
    {
        // A fixed seed makes random draws, such as those of particles, repeat from run to run.
        Engine = new GameEngine(new EngineOptions { Seed = 1 });
        Engine.Screen.Resize(width, height);
        var cameraObject = Engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Size = cameraSize;
    }

    public GameEngine Engine { get; }

    public Camera Camera { get; }

    public QuadRenderer Quad(string name, Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null)
    {
        var obj = Engine.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = eulerDegrees ?? Vector3.Zero;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        return obj.AddComponent<QuadRenderer>();
    }

    public void RunFrame() => Engine.RunFrame(HeadlessRunner.FrameSeconds);

    /// <summary>Runs a frame and returns what the host would draw in it.</summary>
    public WorldDrawItem[] FrameAndCollect()
    {
        WorldDrawItem[] items = [];
        // The list is built inside the frame's callback and copied with ToArray, so the caller can
        // keep the items after the frame has ended.
        Engine.RunFrame(1.0 / 60, e => items = e.Rendering.BuildWorldList().ToArray());
        return items;
    }

    public void Dispose() => Engine.Dispose();
}

internal static class Approx
{
    /// <summary>
    /// The tolerance limits the distance between the points, not the difference per component; a
    /// NaN in either makes the comparison false and so fails.
    /// </summary>
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {Formatting.Text(expected)} but got {Formatting.Text(actual)}.");

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {Formatting.Text(expected)} but got {Formatting.Text(actual)}.");
}

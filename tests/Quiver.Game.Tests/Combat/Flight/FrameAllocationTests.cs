/*
 * Runs a flying arrow, a released bird and a following camera through the same frames, then reads
 * the thread's allocation counter around thirty of them and requires no difference.
 */
using System.Numerics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Gameplay.Tests.Hunt;

namespace Quiver.Gameplay.Tests.Combat.Flight;

[Collection(MeasuredAlone.Name)]
public class FrameAllocationTests
{
    [Fact]
    public void Frames_with_a_shot_in_flight_a_bird_crossing_and_the_camera_following_allocate_nothing()
    {
        // The field's constructor loads the scene, which runs the callback, so this is set before
        // its use below.
        CameraController? director = null;
        using var field = new Field(alsoBuild: engine =>
        {
            var camera = engine.CreateObject("camera");
            camera.Tag = "MainCamera";
            camera.AddComponent<Camera>();
            director = camera.AddComponent<CameraController>();
            director.performStartMove = false;
        });
        BirdKit.Release(field.Engine, BirdKit.Template("bird"), new Vector3(-11f, 8f, 0.1f));
        var shot = field.Shoot(field.Arrow, new Vector3(2f, 3f, 0f), 0, impulse: new Vector3(6f, 9f, 0f));
        director!.targetToFollow = shot.Object;
        // Unmeasured frames let start-up work allocate outside the count.
        field.RunFrames(10);
        Assert.True(GameController.gameIsStarted);

        long before = GC.GetAllocatedBytesForCurrentThread();
        field.RunFrames(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Zero bytes would prove little with the arrow landed or the camera idle, so both are
        // checked once the counter is read.
        Assert.False(shot.stopUpdate, "the shot should still be in flight");
        Assert.True(director.Transform.Position.Y > 1f, "the camera should be following it");
        Assert.Equal(0, allocated);
    }
}

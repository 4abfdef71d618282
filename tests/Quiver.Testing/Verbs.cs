using System.Numerics;
using Quiver.Engine;
using Quiver.Engine.Input;
using Xunit;

namespace Quiver.Testing;

/// <summary>
/// The one set of things a test does to a running engine: run frames, wait (always with a bound and what it waits
/// for), press / move / release the pointer, hold a key for a stated number of frames, click a button by operation.
/// Each input verb queues its event and runs the frame that takes it in.
/// </summary>
public static class Verbs
{
    public static void RunFrames(this IFrameRunner driver, int count)
    {
        for (int i = 0; i < count; i++) driver.RunFrame();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame, so none are run when it holds
    /// already) and returns how many were run; fails, naming <paramref name="what"/>, after <paramref name="most"/>.
    /// <paramref name="beforeEachFrame"/> is what the test does to the game before each of those frames.
    /// </summary>
    public static int RunUntil(this IFrameRunner driver, Func<bool> condition, int most, string what, Action? beforeEachFrame = null)
    {
        for (int frames = 0; frames < most; frames++)
        {
            if (condition()) return frames;
            beforeEachFrame?.Invoke();
            driver.RunFrame();
        }
        Assert.True(condition(), $"{what} did not happen within {most} frames (at frame {driver.Engine.Time.FrameIndex}).");
        return most;
    }

    /// <summary>
    /// The bytes this thread allocates while running <paramref name="frames"/> frames, the least of three such stretches
    /// in a row: an allocation made every frame shows in each of them, while the runtime's own one-off work (a method
    /// compiled again at a higher tier while the test runs) lands in one at most.
    /// </summary>
    public static long SettledAllocation(this IFrameRunner driver, int frames)
    {
        long least = long.MaxValue;
        for (int stretch = 0; stretch < 3; stretch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            driver.RunFrames(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    public static void Press(this IFrameRunner driver, Vector2 at)
    {
        driver.Engine.Input.QueuePointerDown(at);
        driver.RunFrame();
    }

    public static void Move(this IFrameRunner driver, Vector2 to)
    {
        driver.Engine.Input.QueuePointerMove(to);
        driver.RunFrame();
    }

    public static void Release(this IFrameRunner driver)
    {
        driver.Engine.Input.QueuePointerUp();
        driver.RunFrame();
    }

    /// <summary>A press and a release at one point, a frame each.</summary>
    public static void PressAndRelease(this IFrameRunner driver, Vector2 at)
    {
        driver.Press(at);
        driver.Release();
    }

    /// <summary>
    /// Holds <paramref name="key"/> for <paramref name="framesHeld"/> frames, then runs the frame of its release; with
    /// none held, the press and the release fall in one frame.
    /// </summary>
    public static void Key(this IFrameRunner driver, Key key, int framesHeld)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(framesHeld);
        driver.Engine.Input.QueueKeyDown(key);
        driver.RunFrames(framesHeld);
        driver.Engine.Input.QueueKeyUp(key);
        driver.RunFrame();
    }

    /// <summary>Presses and releases the active button bound to <paramref name="operation"/>, a frame each.</summary>
    public static void Click(this IFrameRunner driver, string operation)
    {
        Assert.True(driver.Engine.Ui.TryGetButtonCenter(operation, out var center),
            $"No active button is bound to {operation} at frame {driver.Engine.Time.FrameIndex}.");
        driver.PressAndRelease(center);
    }
}

/// <summary>The verbs for an engine run headless, for tests that hold the engine itself.</summary>
public static class EngineVerbs
{
    /// <summary>Runs frames without allocating, so allocation tests can measure around it.</summary>
    public static void RunFrames(this GameEngine engine, int count)
    {
        for (int i = 0; i < count; i++) engine.RunFrame(HeadlessRunner.FrameSeconds);
    }

    /// <inheritdoc cref="Verbs.RunUntil"/>
    public static int RunUntil(this GameEngine engine, Func<bool> condition, int most, string what) =>
        new HeadlessRunner(engine).RunUntil(condition, most, what);
}

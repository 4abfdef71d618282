using Quiver.Gameplay.Autoplay;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Autoplay;

/// <summary>The built-in player's own cost per frame, so that a benchmark driven by it measures the game.</summary>
[Collection(MeasuredAlone.Name)]
public sealed class AutoplayAllocationTests
{
    private const int MatchFrames = 60 * 60 * 8;

    [Fact]
    public void While_it_only_watches_and_drags_it_allocates_nothing_so_a_benchmark_measures_the_game()
    {
        using var run = new AutoplayRun(seed: 5, AutoplayModes.Mixed, matches: 3);
        var allocating = new List<string>();
        int frames = 0, unmeasured = 0;
        for (int frame = 0; !run.Player.IsFinished; frame++)
        {
            Assert.True(frame < 3 * MatchFrames, "three matches did not end");
            int lines = run.Game.Lines.Count;
            int counted = run.Player.Census.Taken;
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Player.BeforeFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A collection started by another test's thread inside the window moves this thread's count by
            // kilobytes with nothing allocated: such a frame is no measurement.
            bool collected = GC.CollectionCount(0) != collections;
            // A log line or a first count at a point is made at most once a match.
            bool spoke = run.Game.Lines.Count != lines || run.Player.Census.Taken != counted;
            if (frame > 600)
            {
                frames++;
                if (collected) unmeasured++;
                else if (bytes > 0 && !spoke) allocating.Add($"frame {frame}: {bytes} B");
            }
            run.Engine.RunFrame(HeadlessRunner.FrameSeconds);
        }
        Assert.Empty(allocating);
        Assert.True(unmeasured * 10 < frames, $"{unmeasured} of {frames} frames saw a collection");
    }
}

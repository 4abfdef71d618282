/*
 * Measures the bytes the current thread allocates while objects with children are destroyed or
 * switched, and requires zero. Each test first runs the operation a little so that internal lists
 * reach their size, then reads the counter before and after the measured stretch. Checks that may
 * themselves allocate come after the second reading.
 */
using Quiver.Engine.Objects;

namespace Quiver.Engine.Tests.Core.Objects;

[Collection(MeasuredAlone.Name)]
public sealed class ObjectAllocationTests
{
    [Fact]
    public void Destroying_objects_with_children_allocates_nothing_once_warm()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var parents = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            var parent = engine.CreateObject("parent");
            for (int c = 0; c < 3; c++) engine.CreateObject("child", parent.Transform);
            parents.Add(parent);
        }
        // Warm: the lists of due and delayed destructions have their room.
        engine.Destroy(parents[0]);
        engine.Destroy(parents[1], 0.01f);
        Run(engine, 2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < parents.Count; i++)
        {
            // Even parents go at once and odd ones after a delay, so both ways of destroying are
            // measured, 19 times each.
            engine.Destroy(parents[i], i % 2 == 0 ? 0f : 0.01f);
            Run(engine, 1);
        }
        // The last parent has an odd index and so a delayed destruction; these frames give it time
        // to happen.
        Run(engine, 2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(parents, static p => Assert.False(p.Exists));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Switching_an_object_with_children_off_and_on_allocates_nothing_once_warm()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var banner = engine.CreateObject("banner");
        banner.AddComponent<Quiver.Engine.Rendering.QuadRenderer>();
        var caption = engine.CreateObject("caption", banner.Transform);
        caption.AddComponent<Quiver.Engine.Rendering.TextMesh>().Text = "Your turn";
        // One switch off and on before measuring, so the measured switches are not the first.
        banner.SetActive(false);
        banner.SetActive(true);
        Run(engine, 1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // Starts with off at i = 0 and ends with on at i = 19, which is why the banner must be
            // active at the end.
            banner.SetActive(i % 2 == 1);
            Run(engine, 1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(banner.ActiveSelf && caption.ActiveInHierarchy);
        Assert.Equal(0, allocated);
    }

    private static void Run(GameEngine engine, int frames)
    {
        // Runs inside the measured stretch, so anything allocated here would count against the
        // test.
        for (int i = 0; i < frames; i++) engine.RunFrame(HeadlessRunner.FrameSeconds);
    }
}

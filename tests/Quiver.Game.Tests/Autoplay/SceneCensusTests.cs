/*
 * Loads one small scene again and again and checks that the census finds as much alive each time
 * as at the first load. The scene's build function runs at every load, so whatever it keeps across
 * scenes piles up. LoadAndCount ties the steps together: it loads, lets a few frames pass and asks
 * the census under the same description each time, which makes the counts comparable.
 */
using Quiver.Engine;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;
using Quiver.Engine.Routines;
using Quiver.Gameplay.Autoplay;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Autoplay;

/// <summary>The census of what is alive when a scene is ready, on scenes that leave something behind at each load.</summary>
public sealed class SceneCensusTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly SceneCensus _census = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each leak adds one thing per load. In the first case Ground and Kept make 2 objects at the
    /// first load; at the second, the Kept that stayed, a new Kept and a new Ground make 3.
    /// </summary>
    public static TheoryData<string, Action<GameEngine>, string> Leaks => new()
    {
        { "an object kept across loads", static e => e.KeepAcrossScenes(e.CreateObject("Kept")), "3 objects" },
        { "a body kept across loads", static e => { var o = e.CreateObject("Kept"); o.AddComponent<BoxCollider>(); e.KeepAcrossScenes(o); }, "2 bodies" },
        { "a routine on a kept object", static e => { var o = e.CreateObject("Kept"); o.AddComponent<Waiter>(); e.KeepAcrossScenes(o); }, "2 routines" },
    };

    [Theory]
    [MemberData(nameof(Leaks))]
    public void Something_that_outlives_its_scene_shows_at_the_next_load_as_an_error_line(string what, Action<GameEngine> leak, string grown)
    {
        _game.AddScene("Field", e =>
        {
            var ground = e.CreateObject("Ground");
            ground.AddComponent<BoxCollider>();
            ground.AddComponent<Waiter>();
            leak(e);
        });

        // The first count has nothing to be compared with and passes; it becomes the measure for
        // the second, which must fail.
        Assert.True(LoadAndCount(), what);
        Assert.False(LoadAndCount(), what);

        var error = Assert.Single(_game.Errors);
        Assert.StartsWith("Autoplay: the field was ready with ", error, StringComparison.Ordinal);
        Assert.Contains(grown, error, StringComparison.Ordinal);
        // A count that deviates is still a count taken: two loads give 2 taken and 1 deviation.
        Assert.Equal(2, _census.Taken);
        Assert.Equal(1, _census.Deviations);
    }

    [Fact]
    public void A_scene_that_takes_everything_with_it_counts_the_same_at_every_load()
    {
        _game.AddScene("Field", static e =>
        {
            var ground = e.CreateObject("Ground");
            ground.AddComponent<BoxCollider>();
            ground.AddComponent<Waiter>();
        });

        for (int i = 0; i < 4; i++) Assert.True(LoadAndCount());

        Assert.Empty(_game.Errors);
        // The three ones answer to the scene's single object, its collider and its routine, even
        // after four loads.
        Assert.Equal(new LiveCounts(1, 1, 1, 0), LiveCounts.Of(_game.Engine));
        Assert.Equal(4, _game.Engine.Scenes.LoadCount);
    }

    private bool LoadAndCount()
    {
        _game.Engine.Scenes.Load("Field");
        // The Waiter starts its routine in OnFirstFrame, so frames must pass before the count or
        // the routine would be missing from it.
        _game.RunFrames(3);
        return _census.Check(_game.Engine, "the field was ready");
    }

    /// <summary>Waits for ever, as a routine left running by its scene would.</summary>
    private sealed class Waiter : Component
    {
        /// <summary>
        /// The routine has no end of its own, so it leaves the count only when it is stopped from
        /// outside, as with the removal of its object.
        /// </summary>
        protected override void OnFirstFrame() => StartRoutine(Forever());

        private static IEnumerator<Wait> Forever()
        {
            while (true) yield return Wait.ForSeconds(1f);
        }
    }
}

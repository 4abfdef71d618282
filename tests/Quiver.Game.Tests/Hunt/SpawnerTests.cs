using Quiver.Engine.Objects;
using Quiver.Gameplay.Hunt;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Hunt;

public class SpawnerTests : IDisposable
{
    private readonly GameHarness _game = new(seed: 7);

    public void Dispose() => _game.Dispose();

    private readonly record struct Birth(long Frame, float X, float Y, float Z, float Marker, BirdsController Bird);

    private BirdSpawner StartSky(params BirdsController[] templates)
    {
        BirdSpawner? spawner = null;
        _game.AddScene("Sky", engine =>
        {
            spawner = engine.CreateObject("spawner").AddComponent<BirdSpawner>();
            spawner.birds = templates.Select(t => t.Object).ToArray();
        });
        _game.Engine.Scenes.LoadNow("Sky");
        return spawner!;
    }

    /// <summary>Runs the frames and notes each new bird where it was made, before its first step.</summary>
    private List<Birth> Watch(int frames)
    {
        var seen = new HashSet<SceneObject>();
        var births = new List<Birth>();
        for (int i = 0; i < frames; i++)
        {
            _game.RunFrames(1);
            foreach (var obj in _game.Engine.Objects)
            {
                if (!obj.Exists || obj.Name != "Bird" || !seen.Add(obj)) continue;
                var p = obj.Transform.Position;
                births.Add(new Birth(_game.Engine.Time.FrameIndex, p.X, p.Y, p.Z, obj.Transform.LocalScale.Y, obj.GetComponent<BirdsController>()!));
            }
        }
        return births;
    }

    [Fact]
    public void No_bird_comes_in_the_first_two_seconds_and_the_first_flock_starts_right_after()
    {
        StartSky(BirdKit.Template("a"), BirdKit.Template("b"));

        var births = Watch(122);

        // Frame 120 ends the 2 s wait begun on frame 0; the first flock starts on the next frame.
        Assert.NotEmpty(births);
        Assert.Equal(121, births[0].Frame);
    }

    [Fact]
    public void Flocks_come_one_at_a_time_each_from_one_edge_with_its_own_heights_and_speeds()
    {
        StartSky(BirdKit.Template("a", 1f), BirdKit.Template("b", 1.25f), BirdKit.Template("c", 1.5f));

        var births = Watch(60 * 300);

        var flocks = new List<List<Birth>>();
        foreach (var birth in births)
        {
            if (flocks.Count == 0 || birth.Frame - flocks[^1][^1].Frame > 20) flocks.Add(new List<Birth>());
            flocks[^1].Add(birth);
        }
        Assert.True(flocks.Count > 60, $"{flocks.Count} flocks in five minutes");
        foreach (var flock in flocks)
        {
            Assert.InRange(flock.Count, 1, 3);
            Assert.All(flock, b => Assert.Equal(flock[0].X, b.X));
            Assert.All(flock, b => Assert.InRange(b.Y, 3f, 5f));
            Assert.All(flock, b => Assert.Equal(0.1f, b.Z));
            Assert.Equal(flock.Count, flock.Select(b => b.Y).Distinct().Count());
            // The birds of a flock are 0.1 s apart.
            for (int i = 1; i < flock.Count; i++) Assert.InRange(flock[i].Frame - flock[i - 1].Frame, 6, 7);
        }
        // The pause from a flock's last bird to the next flock's first: 2 to 5 s, plus the frame that starts it.
        for (int i = 1; i < flocks.Count; i++) Assert.InRange(flocks[i][0].Frame - flocks[i - 1][^1].Frame, 121, 302);

        Assert.Equal(new[] { -11f, 11f }, births.Select(b => b.X).Distinct().Order());
        Assert.Equal(new[] { 1, 2, 3 }, flocks.Select(f => f.Count).Distinct().Order());
        // A second bird comes with odds of one half, a third with odds of 0.15: 1.65 birds a flock on average.
        Assert.InRange(flocks.Average(f => f.Count), 1.45, 1.85);
        Assert.Equal(new[] { 1f, 2f, 3f }, births.Select(b => b.Bird.speedRandomness).Distinct().Order());
        // Only the first two templates are ever used.
        Assert.Equal(new[] { 1f, 1.25f }, births.Select(b => b.Marker).Distinct().Order());
    }

    [Fact]
    public void A_spawner_with_fewer_than_two_templates_says_so_and_releases_nothing()
    {
        StartSky(BirdKit.Template("a"));

        var births = Watch(600);

        Assert.Empty(births);
        Assert.Contains(_game.Errors, line => line.Contains("needs two bird templates", StringComparison.Ordinal));
    }
}

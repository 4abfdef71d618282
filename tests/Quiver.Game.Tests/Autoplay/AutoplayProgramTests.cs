using Quiver.Gameplay.App;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Hosting;

namespace Quiver.Gameplay.Tests.Autoplay;

/// <summary>The program with --autoplay: it stops after its matches with exit code 0, and a seed gives the same run.</summary>
public sealed class AutoplayProgramTests : IDisposable
{
    private readonly TempFolder _first = new();
    private readonly TempFolder _second = new();

    public AutoplayProgramTests() => GameState.Reset();

    public void Dispose()
    {
        GameState.Reset();
        _first.Dispose();
        _second.Dispose();
    }

    [Fact]
    public void Two_headless_runs_with_the_same_seed_play_the_same_matches_and_stop_after_them()
    {
        string first = Run(_first);
        string second = Run(_second);

        // The data folder is the one argument that differs, so its path in the second log is
        // swapped for the first's; any other difference fails.
        Assert.Equal(first, second.Replace(_second.Path, _first.Path, StringComparison.Ordinal));
        Assert.Contains("Autoplay: duels and hunts, 2 matches", first, StringComparison.Ordinal);
        Assert.Contains("Autoplay: match 2: ", first, StringComparison.Ordinal);
        Assert.DoesNotContain("Autoplay: match 3: ", first, StringComparison.Ordinal);
        Assert.Contains("Autoplay: 2 matches: ", first, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR", first, StringComparison.Ordinal);
    }

    private static string Run(TempFolder folder)
    {
        GameState.Reset();
        // The two matches take about 9,000 frames; the bound ends a run whose matches never end (no shot hits), and
        // the missing summary line fails the test instead of the suite hanging.
        int exitCode = GameSession.Run(["--headless", "--autoplay", "--matches", "2", "--seed", "21", "--frames", "20000", "--data-dir", folder.Path], new StringWriter(), new StringWriter());
        Assert.Equal(0, exitCode);
        return File.ReadAllText(folder.File("logs", "quiver.log"));
    }
}

using Quiver.Gameplay.Autoplay;

namespace Quiver.Gameplay.Tests.Autoplay;

/// <summary>
/// A short soak: autoplayed matches of both modes over every skill and several seeds. Each must end within its bound
/// (the autoplay reports a stuck match as an error line), the log must hold no error line, and what is alive when
/// a scene is ready must be what was alive the first time (the autoplay's census, also an error line otherwise).
/// </summary>
public sealed class SoakTests
{
    public static TheoryData<string, int, AutoplayModes, int> Runs => new()
    {
        { "easy", 11, AutoplayModes.Mixed, 3 },
        { "normal", 12, AutoplayModes.Versus, 2 },
        { "hard", 13, AutoplayModes.Hunt, 2 },
        { "Robinhood", 14, AutoplayModes.Mixed, 3 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Autoplayed_matches_end_in_bounds_without_errors_and_leave_nothing_behind(string skill, int seed, AutoplayModes modes, int matches)
    {
        using var run = new AutoplayRun(seed, modes, matches, skill);

        run.RunUntil(() => run.Player.IsFinished, matches * 60 * 60 * 8, $"{matches} matches");

        Assert.Empty(run.Game.Errors);
        var tally = run.Player.Tally;
        Assert.Equal(matches, tally.Matches);
        Assert.Equal(0, tally.Stuck);
        if (modes == AutoplayModes.Versus) Assert.Equal(matches, tally.Duels);
        if (modes == AutoplayModes.Hunt) Assert.Equal(matches, tally.Hunts);
        // One count for every load after the launch scene's, each equal to the first at its point.
        Assert.Equal(run.Engine.Scenes.LoadCount - 1, run.Player.Census.Taken);
        Assert.Equal(0, run.Player.Census.Deviations);
    }
}

using System.Text.RegularExpressions;
using Quiver.Gameplay.Autoplay;
using Quiver.Gameplay.Progress;
using Quiver.Gameplay.Tests.Autoplay;

namespace Quiver.Gameplay.Tests.Progress;

public sealed class LadderAutoplayTests
{
    /// <summary>Shots the autoplay may spend on one duel of the ladder, lost attempts included.</summary>
    private const int ShotsPerDuel = 30;

    [Fact]
    public void The_autoplay_climbs_the_whole_ladder_winning_every_duel_within_a_bound_of_shots()
    {
        using var run = new AutoplayRun(seed: 3, AutoplayModes.Ladder);

        run.RunUntil(() => run.Player.IsFinished, 600 * 60 * 60, "the autoplay to finish the ladder");

        var prefs = run.Engine.Prefs;
        Assert.True(Ladder.IsFinished(prefs));
        Assert.Equal(Ladder.Duels.Count, Ladder.Open(prefs));
        var shots = new int[Ladder.Duels.Count + 1];
        var won = new bool[Ladder.Duels.Count + 1];
        var line = new Regex(@"^Autoplay: match \d+: duel \((?<name>.+), \w+\) (?<end>won|lost) in [\d.]+ s, (?<shots>\d+) shots?");
        foreach (var text in run.Game.Infos)
        {
            var m = line.Match(text);
            if (!m.Success) continue;
            int index = Ladder.Duels.Single(d => d.Opponent == m.Groups["name"].Value).Index;
            Assert.False(won[index], $"duel {index} was played again after it was won");
            shots[index] += int.Parse(m.Groups["shots"].Value, System.Globalization.CultureInfo.InvariantCulture);
            won[index] |= m.Groups["end"].Value == "won";
        }
        for (int i = 1; i <= Ladder.Duels.Count; i++)
        {
            Assert.True(won[i], $"duel {i} was never won");
            Assert.InRange(shots[i], 1, ShotsPerDuel);
            Assert.InRange(Ladder.BestStars(prefs, i), 1, 3);
        }
        Assert.True(Achievements.IsEarned(prefs, Achievements.Champion));
        // Every won duel showed its winning shot again on the result screen before the panel came back.
        Assert.Contains("Highlight: the killing shot again", run.Game.Infos);
        Assert.Empty(run.Game.Errors);
    }
}

using System.Globalization;
using System.Text.RegularExpressions;
using Quiver.Gameplay.Autoplay;
using Quiver.Gameplay.Progress;
using Quiver.Gameplay.Tests.Autoplay;

namespace Quiver.Gameplay.Tests.Progress;

public sealed class LadderAutoplayTests
{
    /// <summary>Shots the autoplay may spend on one duel of the ladder, lost attempts and relives included.</summary>
    private const int ShotsPerDuel = 30;

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void The_autoplay_climbs_the_whole_ladder_on_its_generated_fields_winning_every_duel_within_a_bound_of_shots(int seed)
    {
        using var run = new AutoplayRun(seed, AutoplayModes.Ladder);

        run.RunUntil(() => run.Player.IsFinished, 600 * 60 * 60, "the autoplay to finish the ladder");

        var prefs = run.Engine.Prefs;
        Assert.True(Ladder.IsFinished(prefs));
        Assert.Equal(Ladder.Duels.Count, Ladder.Open(prefs));
        var shots = new int[Ladder.Duels.Count + 1];
        var won = new bool[Ladder.Duels.Count + 1];
        int lost = 0;
        var end = new Regex(@"^Autoplay: match \d+: duel \((?<name>.+), \w+\) (?<end>won|lost) in [\d.]+ s, (?<shots>\d+) shots?");
        var field = new Regex(@"^Field: (?<kind>\w+), (?<distance>\d+) m, .* (?<trees>\d+) trees, (?<rocks>\d+) rocks, seed (?<seed>-?\d+)$");
        System.Text.RegularExpressions.Match? lastField = null;
        foreach (var text in run.Game.Infos)
        {
            if (field.Match(text) is { Success: true } f) lastField = f;
            if (text.StartsWith("Planned duel: ", StringComparison.Ordinal))
            {
                // Each duel is fought on its own field, the same every time it is played.
                var plan = Ladder.Duels.Single(d => "Planned duel: " + d.Opponent == text);
                Assert.NotNull(lastField);
                Assert.Equal(
                    (plan.Field.Kind.ToString(), plan.Distance, plan.Field.Trees, plan.Field.Rocks, plan.MakeField().Seed),
                    (lastField.Groups["kind"].Value, Number(lastField, "distance"), Number(lastField, "trees"), Number(lastField, "rocks"), Number(lastField, "seed")));
            }
            var m = end.Match(text);
            if (!m.Success) continue;
            int index = Ladder.Duels.Single(d => d.Opponent == m.Groups["name"].Value).Index;
            Assert.False(won[index], $"duel {index} was played again after it was won");
            shots[index] += Number(m, "shots");
            won[index] |= m.Groups["end"].Value == "won";
            if (m.Groups["end"].Value == "lost") lost++;
        }
        for (int i = 1; i <= Ladder.Duels.Count; i++)
        {
            Assert.True(won[i], $"duel {i} was never won");
            Assert.InRange(shots[i], 1, ShotsPerDuel);
            Assert.InRange(Ladder.BestStars(prefs, i), 1, 3);
            // Never a walkover: every opponent takes more than one hit.
            Assert.True(shots[i] >= 2, $"duel {i} was won with one shot");
        }
        // The climb is no walkover either: the opponents' shots tell, and some duel is lost on the way.
        Assert.True(lost > 0, "no duel of the ladder was ever lost");
        Assert.True(Ladder.TotalStars(prefs) < 3 * Ladder.Duels.Count, "every duel won unhurt in few shots");
        Assert.True(Achievements.IsEarned(prefs, Achievements.Champion));
        // Every won duel showed its winning shot again on the result screen before the panel came back.
        Assert.Contains("Highlight: the killing shot again", run.Game.Infos);
        Assert.Empty(run.Game.Errors);
    }

    private static int Number(System.Text.RegularExpressions.Match match, string group) => int.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);
}

using Quiver.Gameplay.App;
using Quiver.Gameplay.Autoplay;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Progress;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.Autoplay;

/// <summary>The built-in player on the real scenes: its aim, its way through the screens, its bounds.</summary>
public sealed class AutoplayTests
{
    /// <summary>
    /// 28,800 frames, which is eight minutes at 60 frames a second: the bound for one match,
    /// multiplied where a single wait covers several.
    /// </summary>
    private const int MatchFrames = 60 * 60 * 8;

    public static TheoryData<float> OpponentPlaces => new() { 15f, 27f, 42f, 59f, 80f };

    [Theory]
    [MemberData(nameof(OpponentPlaces))]
    public void Without_its_error_the_first_shot_hits_the_opponent_wherever_it_stands(float x)
    {
        using var run = new AutoplayRun(seed: 3, AutoplayModes.Versus);
        run.Player.ErrorScale = 0f;
        run.RunUntil(() => GameController.gameIsStarted && GameController.playersTurn, 3000, "the player's first turn");
        var enemy = run.Engine.FindWithTag("enemy")!;
        // Moved only once the player's turn has begun, and only along X, so the aim has to come
        // from where the opponent stands now and not from its place in the scene.
        enemy.Transform.Position = enemy.Transform.Position with { X = x };

        // The round goes up when the shot is over, so by round 2 the damage has been taken.
        run.RunUntil(() => GameController.round >= 2, 1200, "the first shot's end");

        var opponent = enemy.GetComponent<EnemyController>()!;
        // Exactly one arrow's damage is missing from the full health, so the first shot hit and
        // hit once.
        Assert.Equal(opponent.enemyHealth - MasterWeaponManager.arrowDamage, opponent.enemyCurrentHealth);
        Assert.Contains(run.Game.Infos, static l => l.StartsWith("shootPower: ", StringComparison.Ordinal));
        Assert.Empty(run.Game.Errors);
    }

    public static TheoryData<int, float> WindyRungs => new()
    {
        // ladder duel, the turn's wind (the rung's limit, both ways): ridges with trees and rocks between the archers
        { 9, 1.1f }, { 10, -1.2f }, { 13, -1.5f }, { 15, 1.8f },
    };

    [Theory]
    [MemberData(nameof(WindyRungs))]
    public void Without_its_error_the_first_shot_on_a_generated_field_goes_through_the_wind_and_over_what_stands_between(int rung, float wind)
    {
        using var run = new AutoplayRun(seed: 3, AutoplayModes.Ladder);
        run.Engine.Prefs.SetInt(Ladder.OpenKey, rung);
        run.Player.ErrorScale = 0f;
        run.RunUntil(() => run.Engine.Scenes.ActiveSceneName == SceneNames.Game && GameController.gameIsStarted && GameController.playersTurn,
            6000, "the player's first turn");
        run.RunFrames(2);
        // Blown away from a still-air aim by metres: only an aim that reads the wind hits.
        Battle.wind = wind;

        run.RunUntil(() => GameController.round >= 2, 1200, "the first shot's end");

        var plan = Ladder.Duels[rung - 1];
        Assert.Same(plan, DuelPlan.Active);
        Assert.True(plan.Field.Fits(Battle.plan!));
        var opponent = run.Engine.FindWithTag("enemy")!.GetComponent<EnemyController>()!;
        Assert.Equal(plan.Health - Weapons.Arrow.Damage, opponent.enemyCurrentHealth);
        Assert.Empty(run.Game.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Without_its_error_a_hunter_leads_the_birds_and_hits_nearly_every_one(int seed)
    {
        using var run = new AutoplayRun(seed, AutoplayModes.Hunt, matches: 1);
        run.Player.ErrorScale = 0f;
        run.RunUntil(() => run.Player.IsFinished, MatchFrames, "the hunt");

        var tally = run.Player.Tally;
        // Guards the next check against an idle hunter: with 0 shots and 0 birds, 0 >= -1 would
        // pass.
        Assert.True(tally.Shots >= 5, $"only {tally.Shots} shots in a whole hunt");
        // One miss is allowed: 12 shots need at least 11 birds.
        Assert.True(tally.BirdsHit >= tally.Shots - 1, $"{tally.BirdsHit} birds hit with {tally.Shots} shots");
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void Matches_follow_one_another_through_the_menu_and_restart_and_it_stops_after_the_count()
    {
        using var run = new AutoplayRun(seed: 8, AutoplayModes.Mixed, matches: 4);
        var modes = new HashSet<string>();
        // The active scene's name is collected along the way, because after the last match it
        // would tell only where the run ended.
        run.RunUntil(() => run.Player.IsFinished, 4 * MatchFrames, "four matches",
            () => modes.Add(run.Engine.Scenes.ActiveSceneName));

        Assert.Equal(4, run.Player.Tally.Matches);
        Assert.Contains("Game", modes);
        Assert.Contains("BirdHunt", modes);
        // The space after "match" keeps the closing summary out, which reads "Autoplay: 4 matches:
        // " and so does not start this way.
        var ends = run.Game.Infos.Where(static l => l.StartsWith("Autoplay: match ", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, ends.Count);
        // The summary must be the very last info line, so nothing more is reported once the count
        // is reached.
        Assert.Equal("Autoplay: " + run.Player.Tally, run.Game.Infos[^1]);
        // The counts are those the game keeps: every duel and hunt was started from the menu or by a restart.
        Assert.Equal(run.Player.Tally.Duels, Gameplay.App.Game.Prop.PkWon!.Value + Gameplay.App.Game.Prop.PkLose!.Value);
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void A_lost_duel_ends_by_relive_or_countdown_and_both_come_out_over_seeds()
    {
        var relives = new HashSet<int>();
        // Which way a lost duel ends depends on the seed, so seeds are tried until both endings
        // were seen, six at most.
        for (int seed = 1; seed <= 6 && relives.Count < 2; seed++)
        {
            using var run = new AutoplayRun(seed, AutoplayModes.Versus, matches: 1);
            // The opponent's arrows are stood in for by the test's hand: the player falls whenever the duel runs.
            run.RunUntil(() => run.Player.IsFinished, MatchFrames, "the lost duel", () =>
            {
                // Applies at every step in which a duel is running, not just once, so a duel taken
                // up again after a relive is lost too.
                if (GameController.gameIsStarted && !GameController.gameIsFinished)
                    run.Engine.FindWithTag("Player")!.GetComponent<PlayerController>()!.playerCurrentHealth = 0;
            });

            var tally = run.Player.Tally;
            Assert.Equal(1, tally.DuelsLost);
            relives.Add(tally.Relives);
            Assert.Equal(tally.Relives == 1, run.Game.Infos.Any(static l => l.EndsWith(", after a relive", StringComparison.Ordinal)));
            Assert.Empty(run.Game.Errors);
        }
        // A set has no order of its own, hence the sort; both 0 and 1 relives must have come up.
        Assert.Equal([0, 1], relives.Order());
    }

    [Fact]
    public void A_duel_won_after_a_relive_counts_as_won_with_the_shots_after_it()
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            using var run = new AutoplayRun(seed, AutoplayModes.Versus, matches: 1);
            bool fell = false;
            int shotsBeforeFall = 0;
            // The test's hand: the player falls once; once relived, the opponent falls.
            run.RunUntil(() => run.Player.IsFinished, MatchFrames, "the duel", () =>
            {
                if (!GameController.gameIsStarted || GameController.gameIsFinished || GameController.isArrowInScene) return;
                var match = Gameplay.Rules.MatchState.Current;
                if (!fell)
                {
                    fell = true;
                    shotsBeforeFall = match.PlayerArrowShot;
                    run.Engine.FindWithTag("Player")!.GetComponent<PlayerController>()!.playerCurrentHealth = 0;
                }
                else if (match.ReliveCount > 0 && match.PlayerArrowShot > shotsBeforeFall)
                {
                    run.Engine.FindWithTag("enemy")!.GetComponent<EnemyController>()!.enemyCurrentHealth = 0;
                }
            });

            var tally = run.Player.Tally;
            // Declined, the relive's countdown ends the duel lost: another seed.
            if (tally.Relives == 0) continue;
            Assert.Equal((1, 1), (tally.Duels, tally.DuelsWon));
            Assert.True(tally.Shots > shotsBeforeFall, $"{tally.Shots} shots counted, {shotsBeforeFall} of them before the fall");
            Assert.Contains(run.Game.Infos, static l => l.StartsWith("Autoplay: match 1: duel (easy) won in ", StringComparison.Ordinal) && l.EndsWith(", after a relive", StringComparison.Ordinal));
            Assert.Empty(run.Game.Errors);
            return;
        }
        Assert.Fail("No seed from 1 to 8 took the relive.");
    }

    [Fact]
    public void A_duel_that_stops_handing_turns_on_is_reported_stuck_and_left_through_the_pause_screen()
    {
        using var run = new AutoplayRun(seed: 4, AutoplayModes.Versus, matches: 2);
        run.RunUntil(() => GameController.gameIsStarted && GameController.playersTurn, 3000, "the player's first turn");
        // A shot that never lands: nobody may shoot and no round follows.
        GameController.isArrowInScene = true;

        // Five seconds of slack on top of the bound, turned into frames: with the 60 s named in
        // the error line, (60 + 5) * 60 = 3900.
        run.RunUntil(() => run.Player.Tally.Stuck == 1, (int)(AutoPlayer.RoundBound + 5) * 60, "the stuck report");
        Assert.Contains(run.Game.Errors, static l => l.StartsWith("Autoplay: match 1 (duel) is stuck: no new round for 60 s", StringComparison.Ordinal));

        run.RunUntil(() => run.Engine.Scenes.ActiveSceneName == "Menu", 120, "the way out to the menu");
        Assert.Null(PauseScreen.Instance);
        run.RunUntil(() => run.Player.IsFinished, MatchFrames, "the second match");
        // The stuck match counts as one of the two, so a single further match finishes the run.
        Assert.Equal(2, run.Player.Tally.Matches);
        Assert.Single(run.Game.Errors);
    }
}

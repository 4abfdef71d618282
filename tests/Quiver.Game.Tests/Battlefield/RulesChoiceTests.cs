/*
 * Plays from the menu into a duel and checks which rules are in force there. ToMenu waits for the
 * menu scene and its screen, StartDuel clicks a named operation and waits for the duel scene, and
 * the tests then read the static Battle state. Because that state is static, each test sets
 * menuChooses or rules before it enters the menu.
 */
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Gameplay.Tests.Play;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.Battlefield;

/// <summary>Which rules a duel from the menu takes: the switch for a person at the window, the classic ones otherwise.</summary>
public sealed class RulesChoiceTests
{
    private static void ToMenu(PlayRun run)
    {
        // Waiting for the screen's instance as well as the scene name gives the clicks that follow
        // a screen to act on.
        run.RunUntil(() => run.Engine.Scenes.ActiveSceneName == SceneNames.Menu && MainScreen.Instance is not null, 1500, "the menu");
        run.RunFrames(2);
    }

    private static void StartDuel(PlayRun run, string operation)
    {
        run.Click(operation);
        run.RunUntil(() => run.Engine.Scenes.ActiveSceneName == SceneNames.Game, 600, "the duel");
        run.RunFrames(2);
    }

    [Theory]
    [InlineData(true, nameof(MainScreen.OnVsComputer), true)]
    [InlineData(true, nameof(MainScreen.OnVsFriend), true)]
    [InlineData(false, nameof(MainScreen.OnVsComputer), false)]
    public void A_duel_from_the_menu_is_open_by_default_for_a_person_and_classic_for_a_script(bool person, string operation, bool open)
    {
        using var run = new PlayRun();
        Battle.menuChooses = person;
        ToMenu(run);
        StartDuel(run, operation);
        Assert.Equal(open, Battle.IsOpen);
        Assert.Equal(open ? RuleSet.Open : RuleSet.Classic, Battle.rules);
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void The_switch_changes_the_rules_of_the_next_duel_and_keeps_them_in_the_settings()
    {
        // Declared before the run and so disposed after it: using variables go in reverse order,
        // and the folder must outlive the run that writes settings.json into it.
        using var folder = new TempFolder();
        using var run = new PlayRun(dataDirectory: folder.Path);
        AppStartup.Install(run.Engine);
        Battle.menuChooses = true;
        ToMenu(run);
        var choice = run.Engine.FindComponent<RulesChoice>()!;
        Assert.Equal("RULES: OPEN", choice.rulesText!.Text);

        run.Click(nameof(RulesChoice.OnSwitchRules));
        Assert.Equal("RULES: CLASSIC", choice.rulesText.Text);
        Assert.Contains("The duels' rules are now Classic.", run.Game.Infos);
        Assert.Contains("\"rules\": \"Classic\"", File.ReadAllText(folder.File("settings.json")));

        StartDuel(run, nameof(MainScreen.OnVsComputer));
        Assert.False(Battle.IsOpen);
    }

    [Theory]
    [InlineData(nameof(LadderScreen.OnFight), RuleSet.Classic)]
    [InlineData(nameof(LadderScreen.OnDaily), RuleSet.Classic)]
    [InlineData(nameof(LadderScreen.OnFight), RuleSet.Open)]
    public void A_planned_duel_is_played_on_its_own_open_field_whatever_the_rules_and_leaves_them_as_they_were(string operation, RuleSet rules)
    {
        using var run = new PlayRun();
        Battle.rules = rules;
        ToMenu(run);
        run.Click(nameof(MainScreen.OnLadder));
        run.RunUntil(() => LadderScreen.Instance is not null, 300, "the ladder");
        run.RunFrames(2);
        StartDuel(run, operation);
        // Holds even in the Classic rows: for a planned duel the field decides IsOpen, not
        // Battle.rules, which must still have its old value at the end.
        Assert.True(Battle.IsOpen);
        var plan = Gameplay.Progress.DuelPlan.Active!;
        Assert.True(plan.Field.Fits(Battle.plan!), $"the duel's field is not the one {plan.Label} asks for");
        // MakeField is called afresh here, so equal seeds also show that the plan repeats its
        // seed.
        Assert.Equal(plan.MakeField().Seed, Battle.plan!.Seed);
        Assert.Equal(rules, Battle.rules);
        Assert.Empty(run.Game.Errors);
    }
}

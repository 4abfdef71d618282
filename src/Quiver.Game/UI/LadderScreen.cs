/*
 * Shows the ladder's duels as stops, remembers which one is picked, and starts a versus game with
 * that duel or with today's field. A LadderStop passes its index to Pick, which turns locked duels
 * away and otherwise has Refresh recolour the stops and rewrite both texts. Progress is read from
 * Prefs through Ladder at each refresh, not cached here. Both ways of starting end in Play, which
 * hands the plan over through the static DuelPlan.Active.
 */
using System.Globalization;
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Progress;
using Quiver.Gameplay.Rules;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The ladder's path: fifteen duels in a winding line, each with its best stars, the locked ones shut, the player's
/// portrait over the highest open one. A duel picks it; FIGHT plays the picked duel, TODAY the field of the day.
/// </summary>
public sealed class LadderScreen : SimpleMenu<LadderScreen>
{
    private static readonly Color Dim = new(120, 110, 110, 255);
    private static readonly Color Empty = new(80, 70, 70, 110);

    /// <summary>Where the player's portrait stands from the open duel's stop: above the path at its left, clear of
    /// the row above.</summary>
    internal static readonly Vector2 YouBeside = new(-64f, 30f);

    public LadderStop[] stops = [];
    public RectNode? you;
    public Label? detail;
    public Label? daily;
    /// <summary>
    /// Counts from 1 like LadderStop.index, while Ladder.Duels counts from 0, hence the picked - 1
    /// wherever a plan is looked up.
    /// </summary>
    private int picked = 1;

    /// <summary>The duel the player has picked (from 1).</summary>
    public int Picked => picked;

    protected override void OnFirstFrame()
    {
        picked = Ladder.Open(Engine.Prefs);
        Refresh();
    }

    public void OnFight() => Play(Ladder.Duels[picked - 1]);

    public void OnDaily() => Play(DailyField.For(DailyField.Today(Engine)));

    public void OnClose() => Dismiss();

    /// <summary>
    /// Escape does nothing here, so it cannot close the ladder; OnClose does.
    /// </summary>
    public override void OnBackPressed() { }

    internal void Pick(int index)
    {
        // With duel 4 the highest open, 4 is accepted, while 5 returns with the selection and
        // texts unchanged.
        if (index > Ladder.Open(Engine.Prefs)) return;
        picked = index;
        Refresh();
    }

    private void Play(DuelPlan plan)
    {
        // The main screen's own duel uses the same mode and scene but sets this to null, so the
        // plan must be set here for the ladder or daily duel to apply.
        DuelPlan.Active = plan;
        FriendMatch.isOn = false;
        Engine.Prefs.SetInt(GameModes.Key, GameModes.Versus);
        Engine.Scenes.Load(SceneNames.Game);
        // CloseMenu pops the stack down to its target, so closing the main screen also destroys
        // this ladder lying above it.
        Menu<MainScreen>.Close();
        Game.Prop.PkCount!.Add(1);
        var analysis = Services.Analytics.Analysis.Instance;
        analysis.OnStartGame();
        analysis.OnPK();
    }

    private void Refresh()
    {
        var prefs = Engine.Prefs;
        int open = Ladder.Open(prefs);
        foreach (var stop in stops)
        {
            bool locked = stop.index > open;
            int best = Ladder.BestStars(prefs, stop.index);
            SceneField.Require(stop.face, stop).Color = locked ? Dim : stop.index == picked ? new Color(255, 220, 120) : Color.White;
            stop.padlock?.Object.SetActive(locked);
            // The first best stars are lit: with best 2, stars 0 and 1 turn white and star 2 gets
            // the faint colour.
            for (int s = 0; s < stop.stars.Length; s++) stop.stars[s].Color = s < best ? Color.White : Empty;
            if (stop.index == open && you is not null && stop.Object.GetComponent<RectNode>() is { } place)
                you.AnchoredPosition = place.AnchoredPosition + YouBeside;
        }
        var plan = Ladder.Duels[picked - 1];
        SceneField.Require(detail, this).Text = string.Create(CultureInfo.InvariantCulture,
            $"{plan.Index}. {plan.Opponent}: {SkillName(plan)}, {Field(plan)}.\nTakes {WeaponsOf(plan)}. Stars: win, unhurt, {plan.StarShots} shots or fewer.");
        var today = DailyField.For(DailyField.Today(Engine));
        SceneField.Require(daily, this).Text = string.Create(CultureInfo.InvariantCulture,
            $"Field of the day: {today.Opponent}, {SkillName(today)}, {Field(today)}.\nTakes {WeaponsOf(today)}. Best today: {DailyField.BestToday(Engine)} of 3.");
    }

    private static string Field(DuelPlan plan) =>
        string.Create(CultureInfo.InvariantCulture, $"{plan.Distance} m, {Obstacles(plan.Field)}, wind up to {plan.Field.WindLimit:0.0}");

    private static string Obstacles(FieldShape field) => field.Obstacles == 0
        ? "open ground"
        : string.Create(CultureInfo.InvariantCulture, $"{field.Trees} {(field.Trees == 1 ? "tree" : "trees")}, {field.Rocks} {(field.Rocks == 1 ? "rock" : "rocks")}");

    private static string WeaponsOf(DuelPlan plan)
    {
        var mix = plan.Weapons;
        var names = new List<string>(3);
        if (mix.Arrows > 0) names.Add("arrows");
        if (mix.Axes > 0) names.Add("axes");
        // Arrows and axes are shares of 100 and bombs take the remainder: 60 and 30 leave 10,
        // giving "arrows, axes and bombs". With neither arrows nor axes the sum is 0, so the list
        // still has one name.
        if (mix.Arrows + mix.Axes < 100) names.Add("bombs");
        return names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
    }

    private static string SkillName(DuelPlan plan) => plan.Skill.ToString().ToLowerInvariant();
}

/// <summary>One duel on the ladder's path: pressing it picks that duel.</summary>
public sealed class LadderStop : Component
{
    public int index;
    public LadderScreen? screen;
    public Image? face;
    public Image? padlock;
    public Image[] stars = [];

    public void OnPick() => SceneField.Require(screen, this).Pick(index);
}

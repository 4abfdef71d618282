using Quiver.Engine.Storage;
using Quiver.Gameplay.App;

namespace Quiver.Gameplay.Progress;

/// <summary>One achievement: its key suffix, its title and what earns it.</summary>
public sealed record Achievement(string Id, string Title, string Description)
{
    /// <summary>The preference key that holds 1 once it is earned.</summary>
    public string Key => "ACH_" + Id;
}

/// <summary>
/// The achievements, each kept under its own key ("ACH_" and its id) once earned, and a queue of the ones earned but
/// not yet shown, which the notice takes from.
/// </summary>
public static class Achievements
{
    public static readonly Achievement FirstWin = new("FirstWin", "First blood", "Win a duel");
    public static readonly Achievement Untouched = new("Untouched", "Untouched", "Win a duel without being hit");
    public static readonly Achievement ThreeArrows = new("ThreeArrows", "Three arrows", "Win a duel in three shots or fewer");
    public static readonly Achievement LongShot = new("LongShot", "Long shot", "Hit the opponent from 60 m or more");
    public static readonly Achievement Legend = new("Legend", "Outshot a legend", "Beat the Robinhood archer");
    public static readonly Achievement TenWins = new("TenWins", "Seasoned", "Win ten duels");
    public static readonly Achievement Flock = new("Flock", "Full bag", "Hit 10 birds in one hunt");
    public static readonly Achievement SteadyHand = new("SteadyHand", "Steady hand", "Five hunts in a row with 10 birds or more");
    public static readonly Achievement Golden = new("Golden", "Golden feather", "Hit a golden bird");
    public static readonly Achievement Flurry = new("Flurry", "Flurry", "A combo of 5 birds in a hunt");
    public static readonly Achievement MasterHunter = new("MasterHunter", "Master hunter", "Hit 25 birds in one hunt");
    public static readonly Achievement Shopper = new("Shopper", "New gear", "Buy something in the shop");
    public static readonly Achievement Collector = new("Collector", "Collector", "Own everything the shop sells");
    public static readonly Achievement Climber = new("Climber", "Climber", "Win the fifth duel of the ladder");
    public static readonly Achievement Perfect = new("Perfect", "Perfect rung", "Take three stars in a ladder duel");
    public static readonly Achievement Champion = new("Champion", "Champion", "Finish the ladder");
    public static readonly Achievement DailyWin = new("DailyWin", "Field of the day", "Win the field of the day");

    public static readonly IReadOnlyList<Achievement> All =
    [
        FirstWin, Untouched, ThreeArrows, LongShot, Legend, TenWins,
        Flock, SteadyHand, Golden, Flurry, MasterHunter,
        Shopper, Collector, Climber, Perfect, Champion, DailyWin,
    ];

    // Per thread, as the engine whose notice shows them.
    [ThreadStatic] private static Queue<Achievement>? unshown;

    private static Queue<Achievement> Unshown => unshown ??= new Queue<Achievement>();

    static Achievements() => StaticResets.Track(static () => unshown = null);

    public static bool IsEarned(PreferenceStore prefs, Achievement achievement)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(achievement);
        return prefs.GetInt(achievement.Key) == 1;
    }

    public static int EarnedCount(PreferenceStore prefs) => All.Count(a => IsEarned(prefs, a));

    /// <summary>Earns it if not yet earned: kept, logged, and queued for the notice. Earning it again does nothing.</summary>
    public static void Earn(GameEngine engine, Achievement achievement)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (IsEarned(engine.Prefs, achievement)) return;
        engine.Prefs.SetInt(achievement.Key, 1);
        engine.Log.Info("Achievement: " + achievement.Title);
        Unshown.Enqueue(achievement);
    }

    /// <summary>The next earned achievement the notice has not shown; none when all were shown.</summary>
    public static Achievement? TakeUnshown() => Unshown.TryDequeue(out var next) ? next : null;
}

using System.Globalization;
using Quiver.Engine.Storage;
using Quiver.Engine.UI;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The player's records on the main screen: matches played, won and lost and hunts played, kept by the card itself
/// (a match counts once, won or lost, whatever its relives, and a restart is a match of its own), then the best hunt
/// and the coins from the lasting properties. Refreshed on its first frame and whenever one of those properties
/// announces a change on the bus.
/// </summary>
public sealed class RecordsPanel : Component
{
    public Label? wins;
    public Label? losses;
    public Label? winRate;
    public Label? matches;
    public Label? hunts;
    public Label? bestHunt;
    public Label? coins;

    internal const string MatchesKey = "RecordsMatches";
    internal const string WinsKey = "RecordsWins";
    internal const string LossesKey = "RecordsLosses";
    internal const string HuntsKey = "RecordsHunts";

    /// <summary>
    /// Counts the end of a duel: a new match won or lost. After a relive the match is already counted: a win moves
    /// it from the losses to the wins, another loss leaves it as it is.
    /// </summary>
    public static void CountDuel(PreferenceStore prefs, bool won, bool afterRelive)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!afterRelive)
        {
            Raise(prefs, MatchesKey);
            Raise(prefs, won ? WinsKey : LossesKey);
        }
        else if (won)
        {
            prefs.SetInt(LossesKey, Math.Max(0, Read(prefs, LossesKey) - 1));
            Raise(prefs, WinsKey);
        }
    }

    /// <summary>Counts the end of a hunt.</summary>
    public static void CountHunt(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        Raise(prefs, HuntsKey);
    }

    // Counts stop at the 32-bit limit; a negative count from a damaged file reads as none.
    private static void Raise(PreferenceStore prefs, string key)
    {
        int value = Read(prefs, key);
        if (value < int.MaxValue) prefs.SetInt(key, value + 1);
    }

    private static int Read(PreferenceStore prefs, string key) => Math.Max(0, prefs.GetInt(key, 0));

    protected override void OnFirstFrame()
    {
        Refresh();
        Game.EventManager.Register(this);
    }

    protected override void OnDestroyed() => Game.EventManager.Unregister(this);

    [GEventMethod(EventName.PropBestScoreChanged)]
    private void OnBestChanged(object value) => Refresh();

    [GEventMethod(EventName.PropCoinsChanged)]
    private void OnCoinsChanged(object value) => Refresh();

    private void Refresh()
    {
        var prefs = Engine.Prefs;
        int won = Read(prefs, WinsKey);
        int lost = Read(prefs, LossesKey);
        Show(wins, won);
        Show(losses, lost);
        // Truncated, 0% before any match; the total is taken in 64 bits so that no count can overflow it.
        int rate = (int)(won / (double)Math.Max(1L, (long)won + lost) * 100.0);
        SceneField.Require(winRate, this).Text = rate.ToString(CultureInfo.InvariantCulture) + "%";
        Show(matches, Read(prefs, MatchesKey));
        Show(hunts, Read(prefs, HuntsKey));
        var prop = Game.Prop;
        Show(bestHunt, prop.BestScore!.Value);
        Show(coins, prop.Coins!.Value);
    }

    private void Show(Label? label, int value, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(label))] string field = "") =>
        (label ?? throw new InvalidOperationException($"RecordsPanel on '{Object.Name}' has no {field} set in its scene data.")).Text =
            value.ToString(CultureInfo.InvariantCulture);
}

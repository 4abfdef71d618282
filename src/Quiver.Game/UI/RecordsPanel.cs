using System.Globalization;
using Quiver.Engine.UI;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The player's records on the main screen, read from the lasting properties: versus wins, losses and win rate,
/// matches and hunts started, the best hunt and the coins. Refreshed on its first frame and whenever one of those
/// properties announces a change on the bus.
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

    protected override void OnFirstFrame()
    {
        Refresh();
        Game.EventManager.Register(this);
    }

    protected override void OnDestroyed() => Game.EventManager.Unregister(this);

    [GEventMethod(EventName.PropPkWonChanged)]
    private void OnWonChanged(object value) => Refresh();

    [GEventMethod(EventName.PropPkLoseChanged)]
    private void OnLostChanged(object value) => Refresh();

    // The hunt count is announced under the same event as the match count.
    [GEventMethod(EventName.PropPkCountChanged)]
    private void OnCountChanged(object value) => Refresh();

    [GEventMethod(EventName.PropBestScoreChanged)]
    private void OnBestChanged(object value) => Refresh();

    [GEventMethod(EventName.PropCoinsChanged)]
    private void OnCoinsChanged(object value) => Refresh();

    private void Refresh()
    {
        var prop = Game.Prop;
        int won = prop.PkWon!.Value;
        int lost = prop.PkLose!.Value;
        Show(wins, won);
        Show(losses, lost);
        // As the result screen computes it: truncated, and 0% before any match.
        int rate = (int)(won / (float)Math.Max(1, won + lost) * 100f);
        SceneField.Require(winRate, this).Text = rate.ToString(CultureInfo.InvariantCulture) + "%";
        Show(matches, prop.PkCount!.Value);
        Show(hunts, prop.HuntCount!.Value);
        Show(bestHunt, prop.BestScore!.Value);
        Show(coins, prop.Coins!.Value);
    }

    private void Show(Label? label, int value, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(label))] string field = "") =>
        (label ?? throw new InvalidOperationException($"RecordsPanel on '{Object.Name}' has no {field} set in its scene data.")).Text =
            value.ToString(CultureInfo.InvariantCulture);
}

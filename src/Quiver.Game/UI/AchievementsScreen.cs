/*
 * Paints the achievement list once, on the screen's first frame, from what the preferences record
 * as earned; an achievement earned while it is open does not change it.
 */
using System.Globalization;
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;

using Quiver.Gameplay.Progress;

namespace Quiver.Gameplay.UI;

/// <summary>Every achievement with what earns it; the earned ones bright, the others faded. Opened from the main screen.</summary>
public sealed class AchievementsScreen : SimpleMenu<AchievementsScreen>
{
    private static readonly Color Faded = new(255, 255, 255, 70);

    public Image[] icons = [];
    public Label[] titles = [];
    public Label? count;

    protected override void OnFirstFrame()
    {
        var prefs = Engine.Prefs;
        // The shorter of icons and achievements ends the loop; titles is not checked, so it needs
        // an entry for each index reached.
        for (int i = 0; i < icons.Length && i < Achievements.All.Count; i++)
        {
            bool earned = Achievements.IsEarned(prefs, Achievements.All[i]);
            icons[i].Color = earned ? Color.White : Faded;
            titles[i].Color = earned ? titles[i].Color : titles[i].Color.WithAlpha(150);
        }
        SceneField.Require(count, this).Text = string.Create(CultureInfo.InvariantCulture, $"{Achievements.EarnedCount(prefs)} of {Achievements.All.Count}");
    }

    public void OnClose() => Dismiss();

    /// <summary>
    /// Left empty so a back press does nothing here; OnClose dismisses the screen.
    /// </summary>
    public override void OnBackPressed() { }
}

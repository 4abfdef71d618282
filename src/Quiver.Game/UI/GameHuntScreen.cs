using System.Globalization;
using Quiver.Engine.UI;

namespace Quiver.Gameplay.UI;

/// <summary>The hunt's HUD: the clock and the birds hit, both pushed in by the match controller every frame.</summary>
public sealed class GameHuntScreen : SimpleMenu<GameHuntScreen>
{
    public Label? uiTimeText;
    public Label? uiBirdsHitText;

    // The count is formatted only when it changes (or the label was written by someone else).
    private int shownBirdsHit;
    private string? shownBirdsHitText;

    public void RefreshTime(string remainingTime) => SceneField.Require(uiTimeText, this).Text = remainingTime;

    public void RefreshBirdsHit(int num)
    {
        var label = SceneField.Require(uiBirdsHitText, this);
        if (num == shownBirdsHit && ReferenceEquals(label.Text, shownBirdsHitText)) return;
        shownBirdsHitText = num.ToString(CultureInfo.InvariantCulture);
        shownBirdsHit = num;
        label.Text = shownBirdsHitText;
    }

    /// <summary>The lowest bottom edge of the HUD's panels along the top (its children), in window pixels from the bottom.</summary>
    public float PanelsBottom
    {
        get
        {
            float bottom = Engine.Screen.Height;
            var root = Transform;
            for (int i = 0; i < root.ChildCount; i++)
                if (root.GetChild(i).Object.GetComponent<RectNode>() is { } node && node.Object.ActiveInHierarchy)
                    bottom = MathF.Min(bottom, node.ScreenRect.YMin);
            return bottom;
        }
    }

    public void OnClickPause() => PauseScreen.Show();

    public override void OnBackPressed() { }
}

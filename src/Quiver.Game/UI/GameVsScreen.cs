using System.Globalization;
using Quiver.Engine.UI;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.Scenery;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The duel's HUD: both health bars and, on the player's turn, a marker with the distance to the opponent (between
/// friends, on player 2's turn, its mirror on the left edge with the distance to player 1). The
/// match controller pushes the values in every frame; the HUD itself holds no game logic.
/// </summary>
public sealed class GameVsScreen : SimpleMenu<GameVsScreen>
{
    private const float LowestMarkerY = 160f;

    public SceneObject? uiEnemyInfoPanel;
    public Label? uiEnemyDistance;
    public SceneObject? uiPlayerInfoPanel;
    public Label? uiPlayerDistance;
    public Image? PlayerHealthBar;
    public Image? EnemyHealthBar;
    // Also the largest float before the first frame: the match controller's first update comes in the frame the HUD
    // opens, and nothing has been seen yet.
    private float lastEnemyInfoPanlY = float.MaxValue;

    // The label is rewritten only when the whole-unit distance changes (or someone else wrote it), so an idle
    // frame makes no new string.
    private int shownDistance;
    private string? shownDistanceText;
    private float lastPlayerInfoPanelY = float.MaxValue;
    private int shownPlayerDistance;
    private string? shownPlayerDistanceText;

    protected override void OnFirstFrame()
    {
        lastEnemyInfoPanlY = float.MaxValue;
        lastPlayerInfoPanelY = float.MaxValue;
        // Between friends the two fighters are the two players; over the network one of them is this machine's own.
        // The HUD lives as long as that duel goes on.
        if (FriendMatch.isOn)
        {
            string left = OnlineMatch.isOn ? (OnlineMatch.isHost ? "YOU" : "THEM") : "PLAYER 1";
            string right = OnlineMatch.isOn ? (OnlineMatch.isHost ? "THEM" : "YOU") : "PLAYER 2";
            foreach (var child in Transform.Children)
            {
                if (child.Object.GetComponent<Label>() is not { } label) continue;
                if (child.Object.Name == "PlayerName") label.Text = left;
                else if (child.Object.Name == "EnemyName") label.Text = right;
            }
        }
    }

    public void UpdateUiHealthBars(int playerCurrHp, int playerHp, int enemyCurrHp, int enemyHp)
    {
        SceneField.Require(PlayerHealthBar, this).FillAmount = (float)playerCurrHp / playerHp;
        SceneField.Require(EnemyHealthBar, this).FillAmount = (float)enemyCurrHp / enemyHp;
    }

    public void UpdateUiEnemyInfoPanel(bool playersTurn, Transform player, Transform enemy) =>
        PlaceMarker(SceneField.Require(uiEnemyInfoPanel, this), SceneField.Require(uiEnemyDistance, this), playersTurn, player, enemy,
            ref lastEnemyInfoPanlY, ref shownDistance, ref shownDistanceText);

    /// <summary>The same marker for player 2 between friends, on the left edge, with the distance to player 1.</summary>
    public void UpdateUiPlayerInfoPanel(bool secondPlayersTurn, Transform player, Transform enemy) =>
        PlaceMarker(SceneField.Require(uiPlayerInfoPanel, this), SceneField.Require(uiPlayerDistance, this), secondPlayersTurn, enemy, player,
            ref lastPlayerInfoPanelY, ref shownPlayerDistance, ref shownPlayerDistanceText);

    /// <summary>Shows <paramref name="panel"/> while it is <paramref name="shooter"/>'s turn and <paramref name="target"/> is out of sight.</summary>
    private void PlaceMarker(SceneObject panel, Label label, bool shootersTurn, Transform shooter, Transform target,
        ref float lowestY, ref int shown, ref string? shownText)
    {
        var camera = Engine.Rendering.MainCamera
            ?? throw new InvalidOperationException($"The opponent marker is placed by the main camera's view, but no camera tagged \"{Tags.MainCamera}\" is running.");
        var onScreen = camera.WorldToScreenPoint(target.Position);
        // The marker points at an opponent out of sight; one in view needs none.
        if (!shootersTurn || (onScreen.X >= 0f && onScreen.X <= Engine.Screen.Width))
        {
            panel.SetActive(false);
            return;
        }
        panel.SetActive(true);

        int distance = (int)Vector3.Distance(shooter.Position, target.Position);
        if (distance != shown || !ReferenceEquals(label.Text, shownText))
        {
            shownText = distance.ToString(CultureInfo.InvariantCulture) + "m";
            shown = distance;
            label.Text = shownText;
        }

        lowestY = MathF.Min(lowestY, onScreen.Y);
        panel.Transform.SetWorldY(MathF.Max(LowestMarkerY, lowestY));
    }

    public void OnClickPause() => PauseScreen.Show();

    public override void OnBackPressed() { }
}

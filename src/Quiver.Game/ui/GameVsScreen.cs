/*
 * Takes the duel's health and positions from GameController, which pushes them each frame while
 * this screen exists.
 */
using Quiver.Engine.UI;

namespace Quiver.Gameplay.UI;

/// <summary>The duel's HUD: both health bars and the opponent's distance marker.</summary>
public sealed class GameVsScreen : SimpleMenu<GameVsScreen>
{
    public SceneObject? uiEnemyInfoPanel;
    public Label? uiEnemyDistance;
    public Image? PlayerHealthBar;
    public Image? EnemyHealthBar;

    public void UpdateUiHealthBars(int playerCurrHp, int playerHp, int enemyCurrHp, int enemyHp) => throw new NotImplementedException();

    /// <summary>
    /// The flag is not the bare turn: GameController passes false once the match is finished, even
    /// in the player's round.
    /// </summary>
    public void UpdateUiEnemyInfoPanel(bool playersTurn, Transform player, Transform enemy) => throw new NotImplementedException();

    public void OnClickPause() => throw new NotImplementedException();

    public override void OnBackPressed() { }
}

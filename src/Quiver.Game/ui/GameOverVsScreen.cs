using Quiver.Engine.UI;
using Quiver.Gameplay.Match;

namespace Quiver.Gameplay.UI;

/// <summary>The end of a duel: won or lost, coins, win rate, and after a loss a relive against a countdown.</summary>
public sealed class GameOverVsScreen : SimpleMenu<GameOverVsScreen>
{
    public Label? uiGameStateLabel;
    public Label? uiYouWon;
    public Label? wonRate;
    public SceneObject? relivePanel;
    public SceneObject? resultPanel;
    public Image? reliveBtn;

    public void Setup(int res, int wonCoins, GameController controller) => throw new NotImplementedException();

    public override void OnBackPressed() { }
}

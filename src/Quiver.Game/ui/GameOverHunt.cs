using Quiver.Engine.UI;

namespace Quiver.Gameplay.UI;

/// <summary>The end of a hunt: birds hit, the best score, the coins.</summary>
public sealed class GameOverHunt : SimpleMenu<GameOverHunt>
{
    public Label? uiGameStateLabel;
    public Label? uiStatBirdHits;
    public Label? uiStatBestScore;
    public Label? uiCoinText;

    public void Setup(int birdsHit, int playerCoins) => throw new NotImplementedException();

    public override void OnBackPressed() { }
}

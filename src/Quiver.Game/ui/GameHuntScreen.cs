/*
 * Gives the hunt its clock and bird count, both pushed by GameController on each frame of a
 * running hunt: it sets uiTimeText directly and calls RefreshBirdsHit.
 */
using Quiver.Engine.UI;

namespace Quiver.Gameplay.UI;

/// <summary>The hunt's HUD: the clock and the birds hit.</summary>
public sealed class GameHuntScreen : SimpleMenu<GameHuntScreen>
{
    public Label? uiTimeText;
    public Label? uiBirdsHitText;

    public void RefreshTime(string remainingTime) => throw new NotImplementedException();

    public void RefreshBirdsHit(int num) => throw new NotImplementedException();

    public void OnClickPause() => throw new NotImplementedException();

    public override void OnBackPressed() { }
}

namespace Quiver.Gameplay.UI;

/// <summary>Asks before the game ends: from the main screen's Quit button or Escape there.</summary>
public sealed class QuitScreen : SimpleMenu<QuitScreen>
{
    public void OnConfirmQuit()
    {
        Engine.Log.Info("The player quit from the menu.");
        Engine.RequestQuit();
    }

    public void OnStay() => Dismiss();

    public override void OnBackPressed() { }
}

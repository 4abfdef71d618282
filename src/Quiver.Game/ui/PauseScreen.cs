namespace Quiver.Gameplay.UI;

/// <summary>The pause screen: frozen time, silence, no aiming; resume, restart or menu.</summary>
public sealed class PauseScreen : SimpleMenu<PauseScreen>
{
    public override void OnBackPressed() { }
}

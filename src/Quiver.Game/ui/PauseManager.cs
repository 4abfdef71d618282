namespace Quiver.Gameplay.UI;

/// <summary>The in-scene pause controller: keys P, Escape and R, and taps on the pause objects.</summary>
public sealed class PauseManager : Component
{
    public enum Status { PLAY = 0, PAUSE = 1 }

    public static bool isGamePaused;
    public static bool enableInput;
    public SceneObject? pausePlane;
    public SceneObject? uiCam;
}

using Quiver.Engine.Input;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The in-scene pause controller, independent of the pause screen and with flags of its own: P (down) and Escape
/// (up) toggle, R reloads the scene, and taps on the scene objects named "PauseBtn", "ResumeBtn", "RestartBtn" and
/// "MenuBtn" (found by a ray through the pointer) act on their names. Where it is created the physics step becomes
/// 0.002 s.
/// </summary>
public sealed class PauseManager : Component
{
    public enum Status { PLAY = 0, PAUSE = 1 }

    private const float PhysicsStep = 0.002f;
    private const float InputDelay = 0.25f;

    public static bool isGamePaused { get => paused; set => paused = value; }
    public static bool enableInput { get => input; set => input = value; }

    [ThreadStatic] private static bool paused;
    [ThreadStatic] private static bool input;
    // Full speed until a pause saves the real value, so a restart or menu tap that comes without a pause cannot
    // leave the game frozen.
    private float savedTimeScale = 1f;
    public SceneObject? pausePlane;
    public SceneObject? uiCam;
    private Status currentStatus;

    static PauseManager() => StaticResets.Track(static () =>
    {
        isGamePaused = false;
        enableInput = false;
    });

    protected override void OnCreated()
    {
        isGamePaused = false;
        enableInput = true;
        Engine.Time.TimeScale = 1f;
        Engine.Time.FixedStep = PhysicsStep;
        pausePlane?.SetActive(false);
    }

    protected override void OnFrame()
    {
        touchManager();
        var input = Engine.Input;
        if (input.IsKeyDown(Key.P) || input.IsKeyUp(Key.Escape)) Toggle();
        if (GamePlay.devKeys && input.IsKeyDown(Key.R)) Engine.Scenes.Load(Engine.Scenes.ActiveSceneName);
    }

    private void touchManager()
    {
        var input = Engine.Input;
        if (!input.PointerDown) return;
        var camera = Engine.Rendering.MainCamera;
        if (camera is null) return;
        if (!Engine.Physics.Raycast(camera.ScreenPointToRay(input.PointerPosition), float.PositiveInfinity, out var hit)) return;
        switch (hit.Collider.Object.Name)
        {
            case "PauseBtn":
            case "ResumeBtn":
                Toggle();
                break;
            case "RestartBtn":
                UnPauseGame();
                Engine.Scenes.Load(Engine.Scenes.ActiveSceneName);
                break;
            case "MenuBtn":
                UnPauseGame();
                Engine.Scenes.Load(SceneNames.Menu);
                break;
        }
    }

    private void Toggle()
    {
        if (currentStatus == Status.PAUSE) UnPauseGame();
        else PauseGame();
    }

    private void PauseGame()
    {
        Engine.Log.Info("Game is Paused...");
        enableInput = false;
        isGamePaused = true;
        UiCamera().Enabled = false;
        savedTimeScale = Engine.Time.TimeScale;
        Engine.Time.TimeScale = 0f;
        Engine.Audio.ListenerVolume = 0f;
        pausePlane?.SetActive(true);
        currentStatus = Status.PAUSE;
    }

    private void UnPauseGame()
    {
        Engine.Log.Info("Unpause");
        isGamePaused = false;
        UiCamera().Enabled = true;
        StartRoutine(reactiveInput());
        Engine.Time.TimeScale = savedTimeScale;
        // Full volume, not the volume before the pause: the pause screen is the one that restores it.
        Engine.Audio.ListenerVolume = 1f;
        pausePlane?.SetActive(false);
        currentStatus = Status.PLAY;
    }

    private static IEnumerator<Wait> reactiveInput()
    {
        yield return Wait.ForSeconds(InputDelay);
        enableInput = true;
    }

    private Camera UiCamera() =>
        SceneField.Require(uiCam, this).GetComponent<Camera>()
        ?? throw new InvalidOperationException($"{nameof(PauseManager)} on '{Object.Name}': its uiCam '{uiCam!.Name}' has no camera to switch.");
}

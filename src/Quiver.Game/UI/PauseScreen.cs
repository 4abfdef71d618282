using Quiver.Gameplay.App;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The pause screen: from its first frame game time stands still, the sound is silent and the player cannot aim.
/// Resume, restart and menu each unpause (restoring the time scale and volume in force at the pause) and close the
/// screen in the same frame; its destruction hook then lets the aiming in again.
/// </summary>
public sealed class PauseScreen : SimpleMenu<PauseScreen>
{
    private const float InputDelay = 0.25f;

    // Full speed and volume until the first frame saves the real values, so a button clicked before that (a press
    // and release within the screen's first frame) cannot leave the game frozen and silent.
    private float savedTimeScale = 1f;
    private float savedAudioVolume = 1f;

    protected override void OnFirstFrame() => PauseGame();

    public void ClickResumeBtn()
    {
        UnPauseGame();
        Dismiss();
    }

    public void ClickMenuBtn()
    {
        UnPauseGame();
        Dismiss();
        // Whichever HUD is open closes; the other call does nothing.
        Menu<GameVsScreen>.Close();
        Menu<GameHuntScreen>.Close();
        Engine.Scenes.Load(SceneNames.Menu);
    }

    public void ClickRestartBtn() => DoRestart();

    /// <summary>The settings over the pause screen; the game stays paused beneath them.</summary>
    public void ClickSettingsBtn() => SettingsScreen.Show();

    public override void OnBackPressed() { }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GamePlay.enableInput = true;
    }

    private void PauseGame()
    {
        Engine.Log.Info("Game is Paused...");
        GamePlay.enableInput = false;
        GamePlay.isGamePaused = true;
        savedTimeScale = Engine.Time.TimeScale;
        Engine.Time.TimeScale = 0f;
        savedAudioVolume = Engine.Audio.ListenerVolume;
        Engine.Audio.ListenerVolume = 0f;
    }

    private void UnPauseGame()
    {
        Engine.Log.Info("Unpause");
        GamePlay.isGamePaused = false;
        StartRoutine(ReactiveInput());
        Engine.Time.TimeScale = savedTimeScale;
        Engine.Audio.ListenerVolume = savedAudioVolume;
    }

    private void DoRestart()
    {
        UnPauseGame();
        Dismiss();
        Engine.Scenes.Load(Engine.Scenes.ActiveSceneName);
    }

    private static IEnumerator<Wait> ReactiveInput()
    {
        yield return Wait.ForSeconds(InputDelay);
        GamePlay.enableInput = true;
    }
}

using Quiver.Engine.UI;
using Quiver.Gameplay.App.Settings;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The settings: the player's volume, mute, fullscreen, the aiming preview and analytics. Every change takes effect at
/// once and is saved to settings.json (<see cref="PlayerSettings"/>). Opened from the main screen and the pause
/// screen; Escape or its close button closes it and leaves what lies beneath as it was.
/// </summary>
public sealed class SettingsScreen : SimpleMenu<SettingsScreen>
{
    private const float VolumeStep = 0.1f;

    public Image? volumeBar;
    public Label? volumeText;
    public Toggle? muteToggle;
    public Toggle? fullscreenToggle;
    public Toggle? previewToggle;
    public Toggle? analyticsToggle;

    private int shownVolume = -1;

    protected override void OnFirstFrame() => Refresh();

    // F11 and the M key change fullscreen and mute while the screen is open, too.
    protected override void OnFrame()
    {
        base.OnFrame();
        SceneField.Require(fullscreenToggle, this).Show(Engine.Screen.Fullscreen);
        SceneField.Require(muteToggle, this).Show(PlayerSettings.Stored.Mute);
    }

    public void OnVolumeDown() => SetVolume(PlayerSettings.Stored.Volume - VolumeStep);

    public void OnVolumeUp() => SetVolume(PlayerSettings.Stored.Volume + VolumeStep);

    public void OnToggleMute() => Change(static s => s with { Mute = !s.Mute });

    public void OnToggleFullscreen()
    {
        bool wanted = !Engine.Screen.Fullscreen;
        Change(s => s with { Fullscreen = wanted });
    }

    public void OnTogglePreview() => Change(static s => s with { TrajectoryPreview = !s.TrajectoryPreview });

    public void OnToggleAnalytics() => Change(static s => s with { Analytics = !s.Analytics });

    public void OnClose() => Dismiss();

    public override void OnBackPressed() { }

    private void SetVolume(float volume)
    {
        // Whole tenths, so ten steps always reach the ends exactly.
        float tenths = MathF.Round(Math.Clamp(volume, 0f, 1f) * 10f) / 10f;
        Change(s => s with { Volume = tenths });
    }

    private void Change(Func<GameSettings, GameSettings> change)
    {
        PlayerSettings.Change(Engine, change);
        Refresh();
    }

    private void Refresh()
    {
        var settings = PlayerSettings.Stored;
        int percent = (int)MathF.Round(settings.Volume * 100f);
        SceneField.Require(volumeBar, this).FillAmount = settings.Volume;
        if (percent != shownVolume)
        {
            shownVolume = percent;
            SceneField.Require(volumeText, this).Text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
        SceneField.Require(muteToggle, this).Show(settings.Mute);
        SceneField.Require(fullscreenToggle, this).Show(Engine.Screen.Fullscreen);
        SceneField.Require(previewToggle, this).Show(settings.TrajectoryPreview);
        SceneField.Require(analyticsToggle, this).Show(settings.Analytics);
    }
}

using Quiver.Engine.Input;
using Quiver.Gameplay.App;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The keys a desktop player expects, beside the screens' own back-key step (which does nothing): Escape closes the
/// settings or the quit question, pauses and resumes a match, and on the main screen asks to quit; P pauses and
/// resumes a match; M mutes and unmutes anywhere. Kept across scenes with the screen manager.
/// </summary>
public sealed class DesktopKeys : Component
{
    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.IsKeyDown(Key.M) && !TextEntry.isTyping) PlayerSettings.Change(Engine, static s => s with { Mute = !s.Mute });
        bool escape = input.IsKeyDown(Key.Escape);
        if (escape || input.IsKeyDown(Key.P)) PauseOrBack(escape);
    }

    private static void PauseOrBack(bool escape)
    {
        if (SettingsScreen.Instance is { } settings)
        {
            if (escape) settings.OnClose();
            return;
        }
        if (QuitScreen.Instance is { } quit)
        {
            if (escape) quit.OnStay();
            return;
        }
        if (PauseScreen.Instance is { } pause)
        {
            pause.ClickResumeBtn();
            return;
        }
        // A finished match waits on its result screen's own buttons.
        if (GameOverVsScreen.Instance is not null || GameOverHunt.Instance is not null) return;
        if (GameVsScreen.Instance is not null || GameHuntScreen.Instance is not null)
        {
            PauseScreen.Show();
            return;
        }
        if (escape && MainScreen.Instance is not null) QuitScreen.Show();
    }
}

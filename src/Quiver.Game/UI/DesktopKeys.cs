using Quiver.Engine.Input;
using Quiver.Engine.UI;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Settings;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The keys a desktop player expects, beside the screens' own back-key step (which does nothing): Escape closes the
/// settings or the quit question, pauses and resumes a match, and on the main screen asks to quit; P pauses and
/// resumes a match; M mutes and unmutes anywhere, and a chip at the bottom left says so while the sound is off
/// (whether by M or by the settings). Kept across scenes with the screen manager.
/// </summary>
public sealed class DesktopKeys : Component
{
    private SceneObject? _muteBadge;

    /// <summary>The chip that shows while the sound is off; made on the first frame muted.</summary>
    public SceneObject? MuteBadge => _muteBadge;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.IsKeyDown(Key.M) && !TextEntry.isTyping) PlayerSettings.Change(Engine, static s => s with { Mute = !s.Mute });
        ShowMute(GameSettings.Current.Mute);
        bool escape = input.IsKeyDown(Key.Escape);
        if (escape || input.IsKeyDown(Key.P)) PauseOrBack(escape);
    }

    private void ShowMute(bool muted)
    {
        if (!muted)
        {
            if (_muteBadge.IsAlive() && _muteBadge!.ActiveSelf) _muteBadge.SetActive(false);
            return;
        }
        if (!_muteBadge.IsAlive())
        {
            if (!MenuManager.IsVaild || MenuManager.Instance.canvas is not { } canvas) return;
            _muteBadge = MakeMuteBadge(canvas);
        }
        if (!_muteBadge!.ActiveSelf) _muteBadge.SetActive(true);
    }

    private SceneObject MakeMuteBadge(Transform canvas)
    {
        var badge = Engine.CreateObject("MuteBadge", canvas);
        var node = badge.AddComponent<RectNode>();
        // At the top right, under the coins and the opponent's bar: the bottom left holds the weapon selector.
        node.AnchorMin = node.AnchorMax = Vector2.One;
        node.Pivot = Vector2.One;
        node.SizeDelta = new Vector2(230f, 56f);
        node.AnchoredPosition = new Vector2(-16f, -108f);
        var chip = badge.AddComponent<Image>();
        chip.Texture = UiArt.Texture(Engine, UiArt.Chip);
        // A notice, not a control: presses go through it.
        chip.RaycastTarget = false;
        var text = Engine.CreateObject("Text", badge.Transform);
        var textNode = text.AddComponent<RectNode>();
        textNode.AnchorMin = Vector2.Zero;
        textNode.AnchorMax = Vector2.One;
        textNode.SizeDelta = Vector2.Zero;
        var label = text.AddComponent<Label>();
        label.Text = "SOUND OFF  (M)";
        label.FontSize = 24f;
        label.Color = Palette.Cream;
        return badge;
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

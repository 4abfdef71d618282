using Quiver.Engine.Audio;
using Quiver.Engine.UI;
using Quiver.Gameplay.App;

namespace Quiver.Gameplay.UI;

/// <summary>
/// Gives the button on its object a click sound and a list of bus events to send on each click, in order, after
/// the sound has started. Needs a <see cref="Button"/> on the same object.
/// </summary>
public sealed class CustomButton : Component
{
    public bool isPlayClickSound = true;

    public bool useGlobalClickSound = true;

    public AudioClip? audioClip;

    public string[]? eventName;

    protected override void OnFirstFrame()
    {
        var button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"{nameof(CustomButton)} on '{Object.Name}' needs a {nameof(Button)} on the same object.");
        button.AddListener(OnClick);
    }

    public void PlayClickSound()
    {
        if (useGlobalClickSound) MenuManager.Instance.PlaySfx(null);
        else if (audioClip is not null) MenuManager.Instance.PlaySfx(audioClip);
    }

    private void OnClick()
    {
        if (isPlayClickSound) PlayClickSound();
        if (eventName is null) return;
        var bus = Game.EventManager;
        foreach (var name in eventName) bus.Send(name);
    }
}

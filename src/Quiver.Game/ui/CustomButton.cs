using Quiver.Engine.Audio;

namespace Quiver.Gameplay.UI;

/// <summary>Gives a button its click sound and a list of bus events to send.</summary>
public sealed class CustomButton : Component
{
    public bool isPlayClickSound = true;
    public bool useGlobalClickSound = true;
    public AudioClip? audioClip;
    public string[]? eventName;
}

using Quiver.Engine.Rendering;
using Quiver.Engine.UI;

namespace Quiver.Gameplay.UI;

/// <summary>An on/off button's look: its picture and caption for on and for off.</summary>
public sealed class Toggle : Component
{
    public Image? picture;
    public Label? caption;
    public Texture? onTexture;
    public Texture? offTexture;

    /// <summary>Whether it shows on; none before the first <see cref="Show"/>.</summary>
    public bool? IsOn { get; private set; }

    public void Show(bool on)
    {
        if (IsOn == on) return;
        IsOn = on;
        SceneField.Require(picture, this).Texture = on ? onTexture : offTexture;
        SceneField.Require(caption, this).Text = on ? "ON" : "OFF";
    }
}

using System.Globalization;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Rules;

namespace Quiver.Gameplay.Hunt;

/// <summary>
/// What a hit bird earned, where it was hit: "+3 s" on the clock (the hunt's bonus time) and "+1" coin. The two
/// labels rise and fade for a second, then go.
/// </summary>
public sealed class ScorePopup : Component
{
    public const float Lifetime = 1f;
    private const float RiseSpeed = 1.4f;

    public TextMesh? timeText;
    public TextMesh? coinText;
    private float age;
    private Color timeColor;
    private Color coinColor;

    protected override void OnCreated()
    {
        var time = timeText ?? throw new InvalidOperationException($"ScorePopup on '{Object.Name}' has no timeText.");
        var coin = coinText ?? throw new InvalidOperationException($"ScorePopup on '{Object.Name}' has no coinText.");
        time.Text = "+" + MatchState.Current.BonusTime.ToString(CultureInfo.InvariantCulture) + " s";
        timeColor = time.Color;
        coinColor = coin.Color;
        Destroy(Object, Lifetime);
    }

    protected override void OnFrame()
    {
        float dt = Engine.Time.FrameTime;
        age += dt;
        Transform.Position += new Vector3(0f, RiseSpeed * dt, 0f);
        // Full for the first half, then fading out.
        float fade = Math.Clamp(2f - 2f * age / Lifetime, 0f, 1f);
        timeText!.Color = timeColor.WithAlpha((byte)(timeColor.A * fade));
        coinText!.Color = coinColor.WithAlpha((byte)(coinColor.A * fade));
        timeText.OutlineColor = timeText.OutlineColor.WithAlpha((byte)(255 * fade));
        coinText.OutlineColor = coinText.OutlineColor.WithAlpha((byte)(255 * fade));
    }
}

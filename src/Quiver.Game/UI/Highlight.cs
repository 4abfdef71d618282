using Quiver.Engine.Input;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;

using Quiver.Gameplay.Progress;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The result screen's highlight: the shot that ended the duel flies again along its recorded path at a third of its
/// speed, the camera following it as in play, with the screen's panel and the match's HUD put aside (the bars would
/// show the end while the shot is still on its way) and the shade made clear. Any key, gamepad
/// button or press skips it; either way the panel comes back. It does not play while the screen offers a relive,
/// whose countdown must not run unseen.
/// </summary>
public sealed class Highlight : Component
{
    /// <summary>How many times slower than the shot flew.</summary>
    public const float Slowdown = 3f;

    /// <summary>Seconds the last picture is held before the panel comes back.</summary>
    public const float Hold = 0.6f;

    private const float FollowDrop = 2f;

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>();

    /// <summary>The screen's panel, put aside while the shot flies.</summary>
    public SceneObject? panel;

    /// <summary>The screen's shade, made clear while the shot flies (it still takes the presses).</summary>
    public Image? shade;

    /// <summary>The caption shown while the shot flies.</summary>
    public SceneObject? caption;

    /// <summary>Shown on a loss only when the screen opens on the relive offer; the highlight waits while it shows.</summary>
    public SceneObject? relivePanel;

    private ShotFlight? _flight;
    private SceneObject? _ghost;
    private SceneObject? _hud;
    private Color _shadeColor;
    private float _elapsed;

    /// <summary>Whether the shot is flying again now.</summary>
    public bool IsPlaying => _flight is not null;

    protected override void OnFirstFrame()
    {
        caption?.SetActive(false);
        if (ShotFlight.Killing is not { } flight || relivePanel is { ActiveSelf: true }) return;
        _flight = flight;
        panel?.SetActive(false);
        _hud = UI.GameVsScreen.Instance?.Object;
        _hud?.SetActive(false);
        caption?.SetActive(true);
        if (shade is not null)
        {
            _shadeColor = shade.Color;
            shade.Color = _shadeColor.WithAlpha(0);
        }
        _ghost = Engine.CreateObject("HighlightShot");
        var picture = Engine.CreateObject("Picture", _ghost.Transform);
        picture.Transform.LocalPosition = flight.PictureOffset;
        picture.Transform.LocalScale = flight.PictureScale;
        picture.Transform.LocalRotation = flight.PictureTurn;
        var quad = picture.AddComponent<QuadRenderer>();
        quad.Material.MainTexture = flight.Texture;
        quad.Material.Tint = flight.Tint;
        Engine.Log.Info("Highlight: the killing shot again");
        Place(0f);
    }

    protected override void OnFrame()
    {
        if (_flight is null) return;
        _elapsed += Engine.Time.UnscaledFrameTime;
        float frame = _elapsed * 60f / Slowdown;
        if (SkipAsked() || frame > _flight.Count - 1 + Hold * 60f / Slowdown)
        {
            Finish();
            return;
        }
        Place(frame);
    }

    protected override void OnDestroyed()
    {
        if (_flight is not null) Finish();
    }

    private void Place(float frame)
    {
        var flight = _flight!;
        int at = (int)frame;
        float share = frame - at;
        var position = Interpolation.Lerp(flight.PositionAt(at), flight.PositionAt(at + 1), share);
        _ghost!.Transform.Position = position;
        _ghost.Transform.Rotation = Between(flight.TurnAt(at), flight.TurnAt(at + 1), share);
        if (Engine.FindWithTag(Tags.MainCamera) is { } camera)
        {
            var eye = camera.Transform.Position;
            // The framing of the camera that followed the shot in play: 2 below it, never under the ground's line.
            camera.Transform.Position = new Vector3(position.X, MathF.Max(0f, position.Y - FollowDrop), eye.Z);
        }
    }

    /// <summary>A turn part way from one frame's to the next's: a normalised blend, close enough to a slerp for the small turn of one frame.</summary>
    private static Quaternion Between(Quaternion a, Quaternion b, float t)
    {
        float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        if (dot < 0f) b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        return Rotations.Normalize(new Quaternion(
            Interpolation.Lerp(a.X, b.X, t), Interpolation.Lerp(a.Y, b.Y, t), Interpolation.Lerp(a.Z, b.Z, t), Interpolation.Lerp(a.W, b.W, t)));
    }

    private bool SkipAsked()
    {
        var input = Engine.Input;
        if (input.PointerDown) return true;
        foreach (var key in Keys)
            if (key != Key.None && input.IsKeyDown(key)) return true;
        foreach (var button in Buttons)
            if (input.IsButtonDown(button)) return true;
        return false;
    }

    private void Finish()
    {
        _flight = null;
        if (_ghost.IsAlive()) Engine.Destroy(_ghost);
        _ghost = null;
        caption?.SetActive(false);
        if (panel.IsAlive()) panel.SetActive(true);
        if (_hud.IsAlive()) _hud.SetActive(true);
        _hud = null;
        shade?.Color = _shadeColor;
    }
}

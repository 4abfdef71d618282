using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.Combat;

/// <summary>
/// A faint dotted trail of the player's previous shot, so the next one can be judged against it: the path is
/// sampled while the shot flies and shown once it has landed, until the next one lands.
/// </summary>
public sealed class ShotTrail : Component
{
    private const int Dots = 96;
    private const int FramesPerDot = 3;

    public SceneObject? dot;

    private readonly Vector3[] _path = new Vector3[Dots];
    private SceneObject[] _dots = [];
    private MainLauncherController? _followed;
    private int _count;
    private int _frame;

    protected override void OnFirstFrame()
    {
        var template = dot ?? throw new InvalidOperationException($"ShotTrail on '{Object.Name}' has no dot to draw with.");
        _dots = new SceneObject[Dots];
        for (int i = 0; i < Dots; i++)
        {
            _dots[i] = Copy(template, Transform);
            _dots[i].SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        var shot = Battle.lastPlayerShot;
        if (!ReferenceEquals(shot, _followed))
        {
            // A shot in flight is recorded; its predecessor's trail stays until it lands.
            _followed = shot;
            _count = 0;
            _frame = 0;
        }
        if (_followed is null) return;
        bool flying = _followed.IsAlive() && !_followed.stopUpdate;
        if (flying)
        {
            if (_frame++ % FramesPerDot == 0 && _count < Dots) _path[_count++] = _followed.Transform.Position;
            return;
        }
        Show();
        _followed = null;
        Battle.lastPlayerShot = null;
    }

    private void Show()
    {
        for (int i = 0; i < _dots.Length; i++)
        {
            bool shown = i < _count;
            if (shown) _dots[i].Transform.Position = _path[i] with { Z = 0.2f };
            _dots[i].SetActive(shown);
        }
    }

    /// <summary>The trail's dots that show now, for tests and screenshots.</summary>
    public int ShownDots
    {
        get
        {
            int shown = 0;
            foreach (var d in _dots) if (d.ActiveSelf) shown++;
            return shown;
        }
    }

    /// <summary>A faint copy of the aiming dot, drawn under the flight of the next shot.</summary>
    public static SceneObject MakeDot(Texture texture)
    {
        var root = SceneObject.CreateTemplate("TrailDot");
        root.Transform.LocalScale = new Vector3(0.26f, 0.26f, 1f);
        var renderer = root.AddComponent<QuadRenderer>();
        renderer.Material.MainTexture = texture;
        renderer.Material.Tint = new Color(255, 255, 255, 150);
        return root;
    }
}

using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.Scenery;

/// <summary>A backdrop layer whose texture drifts sideways at a steady rate of game time (clouds); the texture repeats.</summary>
public sealed class SimpleScroller : Component
{
    public float offset;
    public float damper = 0.4f;
    public float coef = 1f;

    private QuadRenderer? _renderer;

    protected override void OnCreated()
    {
        _renderer = GetComponent<QuadRenderer>();
        if (_renderer is not null) return;
        Engine.Log.Error($"SimpleScroller on '{Object.Name}' has no renderer whose texture could drift.");
        Enabled = false;
    }

    protected override void OnAfterUpdates()
    {
        offset += damper * Engine.Time.FrameTime * coef;
        _renderer!.Material.TextureOffset = new Vector2(offset, 0f);
    }
}

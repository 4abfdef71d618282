using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.Scenery;

/// <summary>
/// Shows a sprite sheet of <see cref="tileX"/> × <see cref="tileY"/> frames on its object's renderer, one frame at a
/// time by game time since it was created: frames run left to right, then top to bottom.
/// </summary>
public abstract class SheetAnimation : Component
{
    public int tileX;
    public int tileY;
    public float framesPerSecond = 16f;
    public int index;
    public Vector2 size;
    public int uIndex;
    public int vIndex;
    public Vector2 offset;
    public float startTime;

    private QuadRenderer? _renderer;

    /// <summary>The number of the sheet's last frame.</summary>
    protected int LastFrame => tileX * tileY - 1;

    protected override void OnCreated()
    {
        index = 0;
        startTime = Engine.Time.GameTime;
        _renderer = GetComponent<QuadRenderer>();
        if (_renderer is null)
        {
            Engine.Log.Error($"{GetType().Name} on '{Object.Name}' has no renderer to show its sheet on.");
            Enabled = false;
        }
        else if (tileX < 1 || tileY < 1)
        {
            Engine.Log.Error($"{GetType().Name} on '{Object.Name}' has a sheet of {tileX} × {tileY} frames; both counts must be 1 or more.");
            Enabled = false;
        }
    }

    protected override void OnFrame() => ShowCurrentFrame();

    /// <summary>Works out the frame for the game time now and puts it on the material.</summary>
    protected void ShowCurrentFrame()
    {
        index = (int)((Engine.Time.GameTime - startTime) * framesPerSecond % (tileX * tileY));
        size = new Vector2(1f / tileX, 1f / tileY);
        uIndex = index % tileX;
        vIndex = index / tileX;
        offset = new Vector2(uIndex * size.X, 1f - size.Y - vIndex * size.Y);
        var material = _renderer!.Material;
        material.TextureOffset = offset;
        material.TextureScale = size;
    }
}

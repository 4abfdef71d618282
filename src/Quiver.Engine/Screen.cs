namespace Quiver.Engine;

/// <summary>The size of the picture in pixels, set by the host (1280 × 720 until it says otherwise).</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>Whether the picture fills the monitor, as the host reports it.</summary>
    public bool Fullscreen { get; set; }

    private bool? _fullscreenWanted;

    /// <summary>Asks the host to go fullscreen or back to a window before the next frame; a host without a window ignores it.</summary>
    public void RequestFullscreen(bool fullscreen) => _fullscreenWanted = fullscreen;

    /// <summary>For the host: the fullscreen state asked for since the last call, if any.</summary>
    public bool TryTakeFullscreenRequest(out bool fullscreen)
    {
        fullscreen = _fullscreenWanted ?? false;
        bool asked = _fullscreenWanted is not null;
        _fullscreenWanted = null;
        return asked;
    }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} × {height} pixels is not possible.");
        Width = width;
        Height = height;
    }
}

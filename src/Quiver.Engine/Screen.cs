namespace Quiver.Engine;

/// <summary>The size of the picture in pixels, set by the host (1280 × 720 until it says otherwise).</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} × {height} pixels is not possible.");
        Width = width;
        Height = height;
    }
}

using Raylib_cs;
using EngineColor = Quiver.Engine.Rendering.Color;

namespace Quiver.Hosting.Window;

/// <summary>Colour times alpha, the form the frame's blending takes (straight alpha would darken filtered edges).</summary>
internal static class Premultiplied
{
    public static void Pixels(ReadOnlySpan<byte> straight, Span<byte> premultiplied)
    {
        if (premultiplied.Length < straight.Length) throw new ArgumentException("The target is shorter than the pixels.", nameof(premultiplied));
        for (int i = 0; i + 3 < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            premultiplied[i] = Scale(straight[i], a);
            premultiplied[i + 1] = Scale(straight[i + 1], a);
            premultiplied[i + 2] = Scale(straight[i + 2], a);
            premultiplied[i + 3] = (byte)a;
        }
    }

    public static Color Of(EngineColor color) =>
        new(Scale(color.R, color.A), Scale(color.G, color.A), Scale(color.B, color.A), color.A);

    private static byte Scale(int channel, int alpha) => (byte)((channel * alpha + 127) / 255);
}

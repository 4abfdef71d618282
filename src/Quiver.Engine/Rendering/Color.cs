/*
 * Holds a colour as four bytes compared by value; parsing, alpha changes and tinting each return a
 * new colour.
 */
using System.Globalization;

namespace Quiver.Engine.Rendering;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static Color White => new(255, 255, 255);
    public static Color Black => new(0, 0, 0);
    public static Color Transparent => new(0, 0, 0, 0);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // The length test comes first because TryParse alone would accept shorter text such as
        // "F80".
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"\"{hex}\" is not a colour of the form #RRGGBB or #RRGGBBAA.");
        // Six digits gain an opaque alpha as the low byte, so both forms unpack alike: FF8000
        // becomes FF8000FF, giving R 255, G 128, B 0, A 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public Color WithAlpha(byte a) => this with { A = a };

    /// <summary>Component-wise product, as a tint applies to a texture.</summary>
    public Color Multiply(Color other) =>
        new((byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));
}

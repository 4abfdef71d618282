using System.Numerics;

namespace Quiver.Engine.Rendering;

/// <summary>
/// How a quad is painted: a texture (or none, for plain tint), which part of it shows and a tint. The texture
/// offset and scale are in texture units with v counted up from the image's bottom edge; outside 0..1 it repeats.
/// </summary>
public sealed class Material
{
    public Texture? MainTexture { get; set; }

    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Color Tint { get; set; } = Color.White;

    /// <summary>A separate material with the same settings (the texture itself is shared).</summary>
    public Material Clone() => (Material)MemberwiseClone();
}

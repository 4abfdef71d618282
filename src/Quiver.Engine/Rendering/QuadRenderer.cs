using System.Numerics;

namespace Quiver.Engine.Rendering;

/// <summary>
/// A unit quad centred on its object, scaled and turned by its transform, painted with its own material. It shows
/// from both sides, so an object turned half a turn about y appears mirrored.
/// </summary>
public sealed class QuadRenderer : Visual
{
    private Material _material = new();

    /// <summary>This renderer's own material: a copy of the renderer gets a copy of it.</summary>
    public Material Material
    {
        get => _material;
        set => _material = value ?? throw new ArgumentNullException(nameof(value));
    }

    protected override void OnCopied() => _material = _material.Clone();

    internal override void Emit(WorldListBuilder list)
    {
        var t = Transform;
        var center = t.Position;
        var halfX = t.TransformVector(new Vector3(0.5f, 0f, 0f));
        var halfY = t.TransformVector(new Vector3(0f, 0.5f, 0f));
        var m = _material;
        // The material counts v up from the image's bottom; the list counts it down from the top row.
        var offset = m.TextureOffset;
        var scale = m.TextureScale;
        var uvTopLeft = new Vector2(offset.X, 1f - (offset.Y + scale.Y));
        var uvBottomRight = new Vector2(offset.X + scale.X, 1f - offset.Y);
        list.AddQuad(WorldItemKind.Quad, CreationIndex, 0, center, halfX, halfY, m.MainTexture, uvTopLeft, uvBottomRight, m.Tint);
    }
}

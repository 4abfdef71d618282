namespace Quiver.Gameplay.Scenery;

/// <summary>Changes one part of a transform's position or rotation, or manages its children, in one call.</summary>
public static class TransformExtension
{
    public static void SetWorldY(this Transform trans, float y) => throw new NotImplementedException();
}

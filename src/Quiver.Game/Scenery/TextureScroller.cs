namespace Quiver.Gameplay.Scenery;

/// <summary>A backdrop layer that trails the camera sideways at 1 / <see cref="coef"/> of its pace, so it looks far away.</summary>
public sealed class TextureScroller : Component
{
    public float coef = 1.2f;
    public SceneObject? cam;

    protected override void OnCreated()
    {
        if (cam is not null) return;
        Engine.Log.Error($"TextureScroller on '{Object.Name}' has no camera to trail; the layer stays where it is.");
        Enabled = false;
    }

    protected override void OnFrame()
    {
        var own = Transform.Position;
        Transform.Position = new Vector3(cam!.Transform.Position.X / coef, own.Y, own.Z);
    }
}

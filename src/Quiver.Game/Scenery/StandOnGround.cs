namespace Quiver.Gameplay.Scenery;

/// <summary>
/// Keeps its object's origin (an archer's feet) on whichever ground is switched on: the curve of the waving ground,
/// or the top of the flat one. The archer picks its own x; this only settles its height, after all other updates.
/// </summary>
public sealed class StandOnGround : Component
{
    public CurvedGround? curvedGround;

    /// <summary>The flat ground, whose object's height is its surface.</summary>
    public SceneObject? flatGround;

    protected override void OnCreated() => Settle();

    protected override void OnAfterUpdates() => Settle();

    private void Settle()
    {
        float x = Transform.Position.X;
        float height;
        if (curvedGround is not null && curvedGround.Object.ActiveInHierarchy) height = curvedGround.SurfaceHeightAt(x);
        else if (flatGround is not null && flatGround.ActiveInHierarchy) height = flatGround.Transform.Position.Y;
        else return;
        var p = Transform.Position;
        if (p.Y != height) Transform.Position = new Vector3(p.X, height, p.Z);
    }
}

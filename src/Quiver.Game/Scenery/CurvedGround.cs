using Quiver.Engine.Mathematics;
using Quiver.Gameplay.Battlefield;

namespace Quiver.Gameplay.Scenery;

/// <summary>
/// Builds a gently waving ground on its first frame: a chain of straight tiles, each a copy of <see cref="tile"/>
/// laid from one point of the curve y = base + 1.15 sin(0.06π x) to the next.
/// </summary>
public sealed class CurvedGround : Component
{
    private const float Amplitude = 1.15f;
    private const float Frequency = 0.18849556f;
    private const float RadiansToDegrees = 57.29578f;

    public SceneObject? bgHolder;
    public SceneObject? tile;
    public float segmentSize = 1f;
    public int numSegments = 180;
    public Vector3 nextPosition = new(-80f, -0.6f, 0.5f);

    /// <summary>A generated field whose heights the ground follows instead of the wave.</summary>
    public FieldPlan? plan;

    /// <summary>The curve's height at a world x, in world units; what a thing standing on this ground rests on.</summary>
    internal float SurfaceHeightAt(float worldX)
    {
        var holder = (bgHolder ?? Object).Transform;
        var local = holder.InverseTransformPoint(new Vector3(worldX, 0f, 0f));
        return holder.TransformPoint(new Vector3(local.X, Curve(local.X), nextPosition.Z)).Y;
    }

    protected override void OnFirstFrame() => createCurvedBg();

    private float Curve(float x) => plan?.HeightAt(x) ?? nextPosition.Y + Amplitude * FloatMath.Sin(Frequency * x);

    private void createCurvedBg()
    {
        if (numSegments <= 0) return;
        if (bgHolder is null || tile is null)
        {
            Engine.Log.Error($"CurvedGround on '{Object.Name}' needs both a holder and a tile to build the ground; it builds nothing.");
            return;
        }
        var holder = bgHolder.Transform;
        for (int i = 0; i < numSegments; i++)
        {
            float x0 = nextPosition.X;
            float x1 = x0 + segmentSize;
            float y0 = Curve(x0);
            float y1 = Curve(x1);
            float z = nextPosition.Z;
            float angle = FloatMath.Atan2(y1 - y0, x1 - x0);
            float length = Vector3.Distance(new Vector3(x0, y0, z), new Vector3(x1, y1, z));

            var piece = Copy(tile, holder);
            piece.Name = "curvedBg";
            var t = piece.Transform;
            t.LocalScale = new Vector3(length * 1.4f, 3.8f, 1f);
            t.LocalPosition = new Vector3(x0, y0, z);
            t.LocalRotation = Angles.FromEuler(0f, 0f, angle * RadiansToDegrees);

            nextPosition.X = x0 + segmentSize;
        }
    }
}

namespace Quiver.Gameplay.Battlefield;

/// <summary>
/// What a planned duel asks of its field: its shape, how far apart the archers stand, the wind's limit in tenths, and
/// how many trees and rocks stand between them. The seed decides the rest: the hills, the heights, where each tree
/// and rock stands.
/// </summary>
public sealed record FieldShape(FieldKind Kind, int Distance, int WindTenths, int Trees, int Rocks)
{
    /// <summary>The strongest pull its wind may give a shot of the reference mass, units/s².</summary>
    public float WindLimit => WindTenths / 10f;

    public int Obstacles => Trees + Rocks;

    /// <summary>Whether <paramref name="plan"/> is what this shape asks for.</summary>
    public bool Fits(FieldPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        int trees = 0;
        foreach (var obstacle in plan.Obstacles) if (obstacle.Kind == ObstacleKind.Tree) trees++;
        return plan.Kind == Kind && plan.Distance == Distance && trees == Trees && plan.Obstacles.Count - trees == Rocks;
    }
}

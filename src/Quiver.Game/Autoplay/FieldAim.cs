using Quiver.Engine.Mathematics;
using Quiver.Gameplay.Battlefield;

namespace Quiver.Gameplay.Autoplay;

/// <summary>
/// The autoplay's aim on a generated field: the launch solver the computer archer aims with, for the field, the
/// turn's wind (read as a person reads the HUD) and the weapon in hand, at the clear aim nearest the angle it prefers.
/// </summary>
internal static class FieldAim
{
    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>
    /// The angle (degrees) and power of the player's shot at <paramref name="target"/>; where the wind leaves no clear
    /// shot, the still-air one (a fair field always has it). False when there is neither.
    /// </summary>
    public static bool TryAim(PlayerBow bow, FieldPlan field, WeaponSpec weapon, float speedShare, float wind, Vector2 target, float gravity,
        float preferredAngle, out float angle, out float power)
    {
        var problem = new ShotProblem(bow.Pivot, 1f, target, gravity, Wind.PullOn(weapon, wind),
            bow.SpeedAt(bow.MinPower + 1f) * speedShare, bow.SpeedAt(100f) * speedShare);
        float slope = FloatMath.Tan(preferredAngle * DegreesToRadians);
        if (!LaunchSolver.TrySolveNear(problem, field, slope, out var shot) && !LaunchSolver.TrySolveNear(problem with { Wind = 0f }, field, slope, out shot))
        {
            angle = 0f;
            power = 0f;
            return false;
        }
        angle = FloatMath.Atan(shot.Slope) / DegreesToRadians;
        power = bow.PowerFor(shot.Speed / speedShare);
        return true;
    }
}

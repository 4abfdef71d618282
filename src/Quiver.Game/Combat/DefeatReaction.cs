using Quiver.Engine.Mathematics;
using Quiver.Gameplay.Rules;

namespace Quiver.Gameplay.Combat;

/// <summary>
/// A defeated archer falls over backwards about its feet, in the second before the result screen opens, and gets
/// up again when brought back (a relive). It only watches the archer's dead flag; it changes nothing of the match.
/// </summary>
public sealed class DefeatReaction : Component
{
    public const float FallSeconds = 0.55f;

    /// <summary>Which archer's flag to watch: the player's, else the opponent's.</summary>
    public bool isPlayer;

    /// <summary>How far it falls, in degrees about z; the sign makes it fall away from its opponent.</summary>
    public float fallAngle = 80f;

    private float fallen;

    /// <summary>0 standing, 1 lying.</summary>
    public float Fallen => fallen;

    protected override void OnFrame()
    {
        var match = MatchState.Of(Engine);
        bool dead = isPlayer ? match.IsPlayerDead : match.IsOpponentDead;
        float target = dead ? 1f : 0f;
        if (fallen == target) return;
        float step = Engine.Time.FrameTime / FallSeconds;
        fallen = dead ? MathF.Min(1f, fallen + step) : MathF.Max(0f, fallen - step);
        float eased = Interpolation.SmoothStep(0f, 1f, fallen);
        Transform.LocalRotation = Rotations.FromAxisAngle(Vector3.UnitZ, eased * fallAngle * MathF.PI / 180f);
    }
}

namespace Quiver.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> changes a body's velocity.</summary>
public enum ForceMode
{
    /// <summary>A push over the next physics step: a velocity change of force × step ÷ mass, applied at that step.</summary>
    Force,

    /// <summary>A blow: a velocity change of impulse ÷ mass, at once.</summary>
    Impulse,

    /// <summary>A velocity change as given, at once, whatever the mass.</summary>
    VelocityChange,
}

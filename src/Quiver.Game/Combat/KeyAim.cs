using Quiver.Engine.Input;

namespace Quiver.Gameplay.Combat;

/// <summary>
/// Aiming with the keys or a gamepad, beside the drag: the arrows (or the d-pad) and the left stick turn the aim,
/// Up and Down (or the stick's up and down, or the triggers) set the power, and Space, Enter or the south button
/// shoot. The aim is an angle of 0 (level, towards the other side) to 90 (straight up) and a power of 0 to 100, the
/// two numbers a drag makes; the archer turns them into the same drag vector and the same shot.
/// </summary>
public sealed class KeyAim
{
    public const float DegreesPerSecond = 40f;
    public const float PowerPerSecond = 50f;
    public const float DeadZone = 0.2f;
    public const float StartAngle = 45f;
    public const float StartPower = 50f;

    /// <summary>The keys have taken over the aim in this turn.</summary>
    public bool Active { get; private set; }

    public float Angle { get; private set; }

    public float Power { get; private set; }

    /// <summary>Reads this frame's keys and gamepad. Returns whether they hold the aim now (the first touch of a key
    /// takes it over, starting from <paramref name="angle"/> and <paramref name="power"/>, or from the middle when
    /// nothing was aimed yet).</summary>
    public bool Step(InputState input, float frameTime, float angle, float power)
    {
        float turn = Direction(input, Key.Left, GamepadButton.DPadLeft, Key.Right, GamepadButton.DPadRight) - Stick(input.Axis(GamepadAxis.LeftX));
        float push = Direction(input, Key.Up, GamepadButton.DPadUp, Key.Down, GamepadButton.DPadDown) + Stick(input.Axis(GamepadAxis.LeftY))
            + Stick(input.Axis(GamepadAxis.RightTrigger)) - Stick(input.Axis(GamepadAxis.LeftTrigger));
        if (!Active)
        {
            if (turn == 0f && push == 0f && !TouchedAny(input)) return false;
            Active = true;
            Angle = power > 0f ? angle : StartAngle;
            Power = power > 0f ? power : StartPower;
        }
        Angle = Math.Clamp(Angle + turn * DegreesPerSecond * frameTime, 0f, 90f);
        Power = Math.Clamp(Power + push * PowerPerSecond * frameTime, 0f, 100f);
        return true;
    }

    /// <summary>Space, Enter or the south button went down this frame.</summary>
    public static bool ShotRequested(InputState input) =>
        input.IsKeyDown(Key.Space) || input.IsKeyDown(Key.Enter) || input.IsButtonDown(GamepadButton.South);

    public void Release() => Active = false;

    private static bool TouchedAny(InputState input) =>
        input.IsKeyDown(Key.Left) || input.IsKeyDown(Key.Right) || input.IsKeyDown(Key.Up) || input.IsKeyDown(Key.Down)
        || input.IsButtonDown(GamepadButton.DPadLeft) || input.IsButtonDown(GamepadButton.DPadRight)
        || input.IsButtonDown(GamepadButton.DPadUp) || input.IsButtonDown(GamepadButton.DPadDown);

    private static float Direction(InputState input, Key plus, GamepadButton padPlus, Key minus, GamepadButton padMinus) =>
        (input.IsKeyHeld(plus) || input.IsButtonHeld(padPlus) ? 1f : 0f) - (input.IsKeyHeld(minus) || input.IsButtonHeld(padMinus) ? 1f : 0f);

    private static float Stick(float value) => MathF.Abs(value) < DeadZone ? 0f : value;
}

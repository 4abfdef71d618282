using Quiver.Engine.Input;
using Raylib_cs;
using RaylibButton = Raylib_cs.GamepadButton;
using RaylibAxis = Raylib_cs.GamepadAxis;

namespace Quiver.Hosting.Window;

/// <summary>What the first gamepad reports right now; nothing held and every axis at rest where none is connected.</summary>
internal interface IRawGamepad
{
    bool IsHeld(Engine.Input.GamepadButton button);

    /// <summary>Sticks −1 to 1 with y up; triggers 0 (released) to 1.</summary>
    float Axis(Engine.Input.GamepadAxis axis);
}

/// <summary>The window library's first gamepad.</summary>
internal sealed class RaylibGamepad : IRawGamepad
{
    private const int Pad = 0;

    public bool IsHeld(Engine.Input.GamepadButton button)
    {
        var device = DeviceButton(button);
        return device != RaylibButton.Unknown && Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonDown(Pad, device);
    }

    public float Axis(Engine.Input.GamepadAxis axis)
    {
        if (!Raylib.IsGamepadAvailable(Pad)) return 0f;
        return axis switch
        {
            Engine.Input.GamepadAxis.LeftX => Raylib.GetGamepadAxisMovement(Pad, RaylibAxis.LeftX),
            // The library counts y downwards.
            Engine.Input.GamepadAxis.LeftY => -Raylib.GetGamepadAxisMovement(Pad, RaylibAxis.LeftY),
            // The library gives triggers −1 (released) to 1.
            Engine.Input.GamepadAxis.LeftTrigger => (Raylib.GetGamepadAxisMovement(Pad, RaylibAxis.LeftTrigger) + 1f) / 2f,
            Engine.Input.GamepadAxis.RightTrigger => (Raylib.GetGamepadAxisMovement(Pad, RaylibAxis.RightTrigger) + 1f) / 2f,
            _ => 0f,
        };
    }

    public static RaylibButton DeviceButton(Engine.Input.GamepadButton button) => button switch
    {
        Engine.Input.GamepadButton.South => RaylibButton.RightFaceDown,
        Engine.Input.GamepadButton.East => RaylibButton.RightFaceRight,
        Engine.Input.GamepadButton.West => RaylibButton.RightFaceLeft,
        Engine.Input.GamepadButton.North => RaylibButton.RightFaceUp,
        Engine.Input.GamepadButton.DPadUp => RaylibButton.LeftFaceUp,
        Engine.Input.GamepadButton.DPadDown => RaylibButton.LeftFaceDown,
        Engine.Input.GamepadButton.DPadLeft => RaylibButton.LeftFaceLeft,
        Engine.Input.GamepadButton.DPadRight => RaylibButton.LeftFaceRight,
        Engine.Input.GamepadButton.LeftShoulder => RaylibButton.LeftTrigger1,
        Engine.Input.GamepadButton.RightShoulder => RaylibButton.RightTrigger1,
        Engine.Input.GamepadButton.Start => RaylibButton.MiddleRight,
        Engine.Input.GamepadButton.Select => RaylibButton.MiddleLeft,
        _ => RaylibButton.Unknown,
    };
}

/// <summary>
/// Turns the gamepad's state into the engine's input events before each frame, as the keys are: a button's change
/// becomes a down or an up, an axis that moved (by more than a trace, or back to rest) a new reading.
/// </summary>
internal sealed class GamepadMapper
{
    private const float Trace = 0.01f;

    private static readonly Engine.Input.GamepadButton[] Buttons = Enum.GetValues<Engine.Input.GamepadButton>()[1..];
    private static readonly Engine.Input.GamepadAxis[] Axes = Enum.GetValues<Engine.Input.GamepadAxis>();

    private readonly bool[] _held = new bool[Buttons.Length];
    private readonly float[] _axes = new float[Axes.Length];

    public void Feed(IRawGamepad pad, InputState input)
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool held = pad.IsHeld(Buttons[i]);
            if (held == _held[i]) continue;
            _held[i] = held;
            if (held) input.QueueButtonDown(Buttons[i]);
            else input.QueueButtonUp(Buttons[i]);
        }
        for (int i = 0; i < Axes.Length; i++)
        {
            float value = pad.Axis(Axes[i]);
            if (MathF.Abs(value - _axes[i]) <= Trace && !(value == 0f && _axes[i] != 0f)) continue;
            _axes[i] = value;
            input.QueueAxis(Axes[i], value);
        }
    }
}

/*
 * Runs a hand-set pad through GamepadMapper into a GameEngine that has no window, and checks what
 * the engine's input reports after the frame. The local Frame function feeds the mapper and then
 * runs one engine frame, so a change to the pad shows in the asserts that follow it. A separate
 * test checks RaylibGamepad's button table and needs no engine.
 */
using Quiver.Engine;
using Quiver.Engine.Input;
using Quiver.Hosting.Window;

namespace Quiver.Window.Tests;

/// <summary>A gamepad's state, injected where no device exists, turned into the engine's input through the real loop.</summary>
public class GamepadMapperTests
{
    private sealed class Pad : IRawGamepad
    {
        public readonly HashSet<GamepadButton> Held = new();
        public readonly Dictionary<GamepadAxis, float> Axes = new();

        public bool IsHeld(GamepadButton button) => Held.Contains(button);

        /// <summary>
        /// An axis that was not set reads 0, so a fresh pad is one at rest.
        /// </summary>
        public float Axis(GamepadAxis axis) => Axes.GetValueOrDefault(axis);
    }

    [Fact]
    public void Buttons_go_down_and_up_as_keys_do_and_axes_follow_their_readings()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var pad = new Pad();
        var mapper = new GamepadMapper();
        void Frame()
        {
            // The feed comes before the frame, so the asserts after the frame see this reading and
            // not the previous one.
            mapper.Feed(pad, engine.Input);
            engine.RunFrame(HeadlessRunner.FrameSeconds);
        }

        Frame();
        Assert.False(engine.Input.IsButtonHeld(GamepadButton.South));
        Assert.Equal(0f, engine.Input.Axis(GamepadAxis.LeftX));

        pad.Held.Add(GamepadButton.South);
        pad.Axes[GamepadAxis.LeftX] = -0.8f;
        pad.Axes[GamepadAxis.RightTrigger] = 1f;
        Frame();
        Assert.True(engine.Input.IsButtonDown(GamepadButton.South));
        Assert.True(engine.Input.IsButtonHeld(GamepadButton.South));
        Assert.Equal(-0.8f, engine.Input.Axis(GamepadAxis.LeftX));
        Assert.Equal(1f, engine.Input.Axis(GamepadAxis.RightTrigger));

        // A trace of drift is not news; a stick back at rest is.
        pad.Axes[GamepadAxis.LeftX] = -0.795f;
        Frame();
        // The press was news for one frame; from here on the button is held without being down.
        Assert.False(engine.Input.IsButtonDown(GamepadButton.South));
        Assert.True(engine.Input.IsButtonHeld(GamepadButton.South));
        // The reading moved by 0.005, from -0.8 to -0.795, which is too little to pass on, so the
        // engine keeps the earlier value.
        Assert.Equal(-0.8f, engine.Input.Axis(GamepadAxis.LeftX));

        pad.Held.Clear();
        pad.Axes[GamepadAxis.LeftX] = 0f;
        pad.Axes[GamepadAxis.RightTrigger] = 0f;
        Frame();
        Assert.True(engine.Input.IsButtonUp(GamepadButton.South));
        Assert.False(engine.Input.IsButtonHeld(GamepadButton.South));
        Assert.Equal(0f, engine.Input.Axis(GamepadAxis.LeftX));
        Assert.Equal(0f, engine.Input.Axis(GamepadAxis.RightTrigger));
    }

    [Fact]
    public void Every_engine_button_has_a_device_button()
    {
        // GetValues sorts by numeric value, so the slice leaves out the lowest member and checks
        // the rest.
        foreach (var button in Enum.GetValues<GamepadButton>()[1..])
            Assert.NotEqual(Raylib_cs.GamepadButton.Unknown, RaylibGamepad.DeviceButton(button));
    }
}

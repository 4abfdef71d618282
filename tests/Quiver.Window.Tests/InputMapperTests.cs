/*
 * Feeds made-up device states through InputMapper into a real GameEngine and compares what a
 * component sees in its frame. Devices stands for the mouse and keyboard, Recorder notes the input
 * during each engine frame, and Rig joins them so that one call to Frame is one poll followed by
 * one frame. A test changes the devices, calls Frame and reads Last. The F11 test calls the mapper
 * without running a frame, and the key table test needs neither mapper nor engine.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Engine.Input;
using Quiver.Engine.Objects;
using Quiver.Hosting.Window;

namespace Quiver.Window.Tests;

/// <summary>Device states turned into the engine's input, through the real loop (no window needed).</summary>
public class InputMapperTests
{
    /// <summary>
    /// Holds two kinds of input side by side: states that last until a test changes them, such as
    /// Held and PointerHeld, and queues of events that are used up as they are read.
    /// </summary>
    private sealed class Devices : IRawInput
    {
        public readonly HashSet<Key> Held = new();

        public bool PointerHeld { get; set; }

        public Vector2 PointerPosition { get; set; }

        public bool HearsButtons { get; set; }

        public readonly Queue<bool> Buttons = new();

        /// <summary>
        /// Gives the events oldest first, true for a press; on an empty queue it returns false and
        /// sets pressed to false as well.
        /// </summary>
        public bool TryTakeButton(out bool pressed) => Buttons.TryDequeue(out pressed);

        public bool PointerOverWindow { get; set; } = true;

        public readonly Queue<Key> Pressed = new();

        public bool IsKeyHeld(Key key) => Held.Contains(key);

        /// <summary>
        /// Key.None marks the end of the queued presses.
        /// </summary>
        public Key NextKeyPressed() => Pressed.TryDequeue(out var key) ? key : Key.None;
    }

    /// <summary>
    /// Reads the input from inside OnFrame, so it records what game code would see in that frame,
    /// not what is left afterwards.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<(bool Down, bool Held, bool Up, Vector2 Position, bool SpaceDown, bool SpaceHeld, bool SpaceUp)> Frames = new();

        protected override void OnFrame()
        {
            var input = Engine.Input;
            Frames.Add((input.PointerDown, input.PointerHeld, input.PointerUp, input.PointerPosition, input.IsKeyDown(Key.Space), input.IsKeyHeld(Key.Space), input.IsKeyUp(Key.Space)));
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly GameEngine Engine = new(new EngineOptions { Seed = 1 });
        public readonly Devices Devices = new();
        public readonly InputMapper Mapper = new();
        public readonly Recorder Recorder;

        /// <summary>
        /// Runs one frame with nothing pressed, so the mapper has a previous state to compare with
        /// and Last has a frame to return from the start.
        /// </summary>
        public Rig()
        {
            Recorder = Engine.CreateObject("recorder").AddComponent<Recorder>();
            Frame();
        }

        public (bool Down, bool Held, bool Up, Vector2 Position, bool SpaceDown, bool SpaceHeld, bool SpaceUp) Last => Recorder.Frames[^1];

        /// <summary>
        /// The order matters: the devices are fed first, then beforeFrame may queue scripted input
        /// on top, and the engine frame then sees both.
        /// </summary>
        public void Frame(Action? beforeFrame = null)
        {
            Mapper.Feed(Devices, Engine.Input, Engine.Screen.Height);
            beforeFrame?.Invoke();
            Engine.RunFrame(HeadlessRunner.FrameSeconds);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void The_left_button_becomes_a_press_hold_and_release_with_y_counted_from_the_bottom()
    {
        using var rig = new Rig();
        rig.Devices.PointerPosition = new Vector2(100f, 20f);
        rig.Devices.PointerHeld = true;
        rig.Frame();
        // The device counts y from the top and the engine from the bottom: on a screen 720 high,
        // 20 becomes 700.
        Assert.Equal((true, true, false, new Vector2(100f, 700f)), (rig.Last.Down, rig.Last.Held, rig.Last.Up, rig.Last.Position));

        rig.Devices.PointerPosition = new Vector2(130f, 60f);
        rig.Frame();
        Assert.Equal((false, true, false, new Vector2(130f, 660f)), (rig.Last.Down, rig.Last.Held, rig.Last.Up, rig.Last.Position));

        rig.Devices.PointerHeld = false;
        rig.Frame();
        Assert.Equal((false, false, true), (rig.Last.Down, rig.Last.Held, rig.Last.Up));
    }

    public static TheoryData<string, bool[], bool, bool, bool> HeardClicks => new()
    {
        // What the devices heard before one poll (true a press), whether over the window; then the frame after the
        // next poll: down, held, up.
        { "a click inside one poll", [true, false], true, true, true },
        { "a press alone", [true], true, true, true },
        { "a click with the pointer off the window", [true, false], false, false, false },
        { "a release with no press", [false], true, false, false },
    };

    [Theory]
    [MemberData(nameof(HeardClicks))]
    public void Heard_presses_and_releases_are_the_buttons_events_one_poll_later_whatever_the_state_shows(string name, bool[] heard, bool overWindow, bool down, bool held)
    {
        using var rig = new Rig();
        rig.Devices.HearsButtons = true;
        rig.Devices.PointerOverWindow = overWindow;
        rig.Devices.PointerPosition = new Vector2(100f, 20f);
        rig.Frame();
        // The state the library shows never changes: the click came and went between two of its samples.
        foreach (bool press in heard) rig.Devices.Buttons.Enqueue(press);
        // This poll takes the events from the queue, yet the press must not show until the next
        // one.
        rig.Frame();
        Assert.False(rig.Last.Down, $"{name}: taken in the poll that heard it");
        rig.Frame();
        // A release is expected just for a full click that began over the window; the lone release
        // in the last case must give no Up.
        bool up = heard.Length == 2 && overWindow;
        Assert.Equal((down, held, up), (rig.Last.Down, rig.Last.Held, rig.Last.Up));
        Assert.True(!down || rig.Last.Position == new Vector2(100f, 700f), $"{name}: pressed at {rig.Last.Position}");
    }

    [Fact]
    public void A_resting_mouse_does_not_pull_a_scripted_pointer_back()
    {
        using var rig = new Rig();
        rig.Devices.PointerPosition = new Vector2(10f, 10f);
        rig.Frame();
        // The script presses elsewhere while the mouse rests; the next frames keep the script's position.
        rig.Frame(() => rig.Engine.Input.QueuePointerDown(new Vector2(600f, 300f)));
        // The mouse still reports (10, 10), the same as before, and that must not count as a move.
        rig.Frame();
        Assert.Equal((true, new Vector2(600f, 300f)), (rig.Last.Held, rig.Last.Position));
    }

    [Fact]
    public void A_resize_moves_the_pointer_in_the_engine_even_when_the_mouse_rests()
    {
        using var rig = new Rig();
        rig.Devices.PointerPosition = new Vector2(50f, 100f);
        rig.Frame();
        // The device position stays at y = 100, but its distance from the bottom changes: 720 -
        // 100 = 620 before the resize, 600 - 100 = 500 after it.
        rig.Engine.Screen.Resize(800, 600);
        rig.Frame();
        Assert.Equal(new Vector2(50f, 500f), rig.Last.Position);
    }

    [Fact]
    public void A_key_is_down_in_the_frame_it_goes_down_held_while_it_is_and_up_when_released()
    {
        using var rig = new Rig();
        rig.Devices.Held.Add(Key.Space);
        rig.Frame();
        Assert.Equal((true, true, false), (rig.Last.SpaceDown, rig.Last.SpaceHeld, rig.Last.SpaceUp));
        rig.Frame();
        Assert.Equal((false, true, false), (rig.Last.SpaceDown, rig.Last.SpaceHeld, rig.Last.SpaceUp));
        rig.Devices.Held.Clear();
        rig.Frame();
        Assert.Equal((false, false, true), (rig.Last.SpaceDown, rig.Last.SpaceHeld, rig.Last.SpaceUp));
    }

    /// <summary>
    /// Each group of the expected text is one frame: D down, U up, H held, a dash for not. A tap
    /// shows all three in a single frame, so three presses take three frames and the fourth is
    /// empty. With two presses and the key still held, the first is a full tap, and the second goes
    /// down and stays: "D-H", then "--H".
    /// </summary>
    [Theory]
    // Presses the library queued within one poll, and whether the key is still down at the poll.
    [InlineData(new[] { Key.Space, Key.Space, Key.Space }, false, "DUH DUH DUH ---")]
    [InlineData(new[] { Key.Space, Key.Space }, true, "DUH D-H --H")]
    [InlineData(new[] { Key.Space }, false, "DUH ---")]
    public void Every_press_the_library_queued_is_a_tap_of_its_own(Key[] pressed, bool heldAtPoll, string expected)
    {
        using var rig = new Rig();
        foreach (var key in pressed) rig.Devices.Pressed.Enqueue(key);
        if (heldAtPoll) rig.Devices.Held.Add(Key.Space);
        rig.Frame();
        var frames = new List<string> { Shown(rig.Last) };
        // The first frame is already in the list, so the loop starts at 1 and runs one frame for
        // each remaining group.
        for (int i = 1; i < expected.Split(' ').Length; i++)
        {
            rig.Frame();
            frames.Add(Shown(rig.Last));
        }
        Assert.Equal(expected, string.Join(' ', frames));

        static string Shown((bool, bool, bool, Vector2, bool SpaceDown, bool SpaceHeld, bool SpaceUp) f) =>
            $"{(f.SpaceDown ? 'D' : '-')}{(f.SpaceUp ? 'U' : '-')}{(f.SpaceHeld ? 'H' : '-')}";
    }

    [Fact]
    public void A_press_of_a_key_still_held_at_the_last_poll_means_it_was_released_in_between()
    {
        using var rig = new Rig();
        rig.Devices.Held.Add(Key.Space);
        rig.Frame();
        // Space stays in Held while a new press is queued, so the held state alone shows no
        // change. The release comes out in this frame and the new press in the next, which keeps
        // them as two separate events.
        rig.Devices.Pressed.Enqueue(Key.Space);
        rig.Frame();
        Assert.Equal((false, false, true), (rig.Last.SpaceDown, rig.Last.SpaceHeld, rig.Last.SpaceUp));
        rig.Frame();
        Assert.Equal((true, true, false), (rig.Last.SpaceDown, rig.Last.SpaceHeld, rig.Last.SpaceUp));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void An_odd_number_of_F11_presses_toggles_fullscreen(int presses, bool toggles)
    {
        var mapper = new InputMapper();
        var devices = new Devices();
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        for (int i = 0; i < presses; i++) devices.Pressed.Enqueue(Key.F11);
        mapper.Feed(devices, engine.Input, 720);
        Assert.Equal(toggles, mapper.TakeFullscreenToggle());
        // Taking the toggle clears it, so a second call without a new Feed returns false. Presses
        // within one poll cancel in pairs: two leave the window as it was, three act as one.
        Assert.False(mapper.TakeFullscreenToggle());
    }

    [Fact]
    public void Every_key_the_game_knows_has_a_device_key_of_its_own()
    {
        // Maps back from device key to game key, so that a clash can name both keys that share it.
        var seen = new Dictionary<Raylib_cs.KeyboardKey, Key>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var device = RaylibInput.DeviceKey(key);
            Assert.NotEqual(Raylib_cs.KeyboardKey.Null, device);
            Assert.True(seen.TryAdd(device, key), $"{key} and {(seen.TryGetValue(device, out var other) ? other : key)} share {device}.");
        }
        // Distinct keys alone would not reveal two that were swapped, so a letter and a digit are
        // checked by value.
        Assert.Equal(Raylib_cs.KeyboardKey.Q, RaylibInput.DeviceKey(Key.Q));
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, RaylibInput.DeviceKey(Key.Digit7));
    }
}

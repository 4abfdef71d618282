/*
 * Drives an engine's input by queueing pointer and key events, running a frame, and reading the
 * state that frame leaves behind. Queue calls come before the RunFrame that folds them, so each
 * test alternates the two in that order. The scripted test replays one sequence against both
 * devices, and the others check pointer position, ordering across devices and separation between
 * keys. The last two tests need no engine and check how script text is parsed into a key.
 */
using System.Numerics;
using Quiver.Engine.Input;

namespace Quiver.Engine.Tests.Core.Input;

public sealed class InputSnapshotTests
{
    /// <summary>
    /// A script of frames separated by spaces: in each, 'd' presses, 'u' releases, '.' does nothing. The expected
    /// snapshot of each frame reads "DUH" with '-' for what is off: down this frame, up this frame, held.
    /// </summary>
    [Theory]
    [InlineData("du .", "DUH ---")]
    [InlineData("d . . u .", "D-H --H --H -U- ---")]
    [InlineData("d ud .", "D-H -U- D-H")]
    [InlineData("d d .", "D-H --H --H")]
    [InlineData("u .", "--- ---")]
    // A second press in one frame waits for the next, so fast taps stay apart and each counts.
    [InlineData("dud u", "DUH DUH")]
    [InlineData("d udu .", "D-H -U- DUH")]
    [InlineData("dudud . . u", "DUH DUH D-H -U-")]
    [InlineData("dudu dudu . .", "DUH DUH DUH DUH")]
    public void The_snapshot_folds_each_frames_events_into_down_up_and_held(string script, string expected)
    {
        // Script and expectation are matched by index. In "d ud ." frame 0 presses (D-H), frame 1
        // releases and presses again, but shows just the release (-U-), and the held-back press
        // appears in frame 2 (D-H). In "d d ." the second press of a key already held gives no new
        // down, so frame 1 reads --H.
        var frames = script.Split(' ');
        var wanted = expected.Split(' ');
        // Guards the test data: a shorter expectation would overrun the index below, and a longer
        // one would leave its tail unchecked.
        Assert.Equal(frames.Length, wanted.Length);
        foreach (var device in new[] { "pointer", "key" })
        {
            // Each device gets its own engine, so held or waiting presses from the pointer pass
            // cannot reach the key pass.
            using var engine = Loop.NewEngine();
            var input = engine.Input;
            for (int f = 0; f < frames.Length; f++)
            {
                foreach (char e in frames[f])
                {
                    if (e == 'd' && device == "pointer") input.QueuePointerDown(new Vector2(f, 2 * f));
                    if (e == 'u' && device == "pointer") input.QueuePointerUp();
                    if (e == 'd' && device == "key") input.QueueKeyDown(Key.Space);
                    if (e == 'u' && device == "key") input.QueueKeyUp(Key.Space);
                }
                // Folds the events queued so far. A script with more taps than frames so far
                // drains one tap per frame: "dudu dudu . ." still reads DUH in its two empty
                // frames.
                engine.RunFrame(HeadlessRunner.FrameSeconds);

                // Both devices are read in the same order, down, up, held, so one expected string
                // serves both. Held stays true in the frame of a press even if the release came in
                // that frame too, hence DUH and not DU-.
                var seen = device == "pointer"
                    ? (input.PointerDown, input.PointerUp, input.PointerHeld)
                    : (input.IsKeyDown(Key.Space), input.IsKeyUp(Key.Space), input.IsKeyHeld(Key.Space));
                var shown = $"{(seen.Item1 ? 'D' : '-')}{(seen.Item2 ? 'U' : '-')}{(seen.Item3 ? 'H' : '-')}";
                Assert.True(wanted[f] == shown, $"{device}, frame {f} of \"{script}\": expected {wanted[f]}, saw {shown}");
                // Enter is never queued, so it must stay off whatever happens to Space or the
                // pointer.
                Assert.False(input.IsKeyHeld(Key.Enter) || input.IsKeyDown(Key.Enter) || input.IsKeyUp(Key.Enter));
            }
        }
    }

    [Fact]
    public void The_pointer_position_is_the_last_one_reported_and_moves_without_a_press()
    {
        using var engine = Loop.NewEngine();
        var input = engine.Input;

        input.QueuePointerMove(new Vector2(10, 20));
        engine.RunFrame(HeadlessRunner.FrameSeconds);
        Assert.Equal((new Vector2(10, 20), false), (input.PointerPosition, input.PointerHeld));

        // The press reports (30, 40) and the move in the same frame reports (35, 45); the later
        // report wins while the press still registers.
        input.QueuePointerDown(new Vector2(30, 40));
        input.QueuePointerMove(new Vector2(35, 45));
        engine.RunFrame(HeadlessRunner.FrameSeconds);
        Assert.Equal((new Vector2(35, 45), true), (input.PointerPosition, input.PointerDown));

        // A release carries no position, so the last one reported must survive both the release
        // frame and an idle frame after it.
        input.QueuePointerUp();
        engine.RunFrame(HeadlessRunner.FrameSeconds);
        engine.RunFrame(HeadlessRunner.FrameSeconds);
        Assert.Equal(new Vector2(35, 45), input.PointerPosition);
    }

    [Fact]
    public void A_press_held_back_to_the_next_frame_keeps_its_place_and_position()
    {
        using var engine = Loop.NewEngine();
        var input = engine.Input;
        // The second pointer press cannot join the first in one frame, so it waits, and everything
        // queued behind it waits as well. The release of A could otherwise share a frame with its
        // press, but it stands after the held-back press and so moves to the second frame.
        input.QueuePointerDown(new Vector2(1, 1));
        input.QueuePointerUp();
        input.QueueKeyDown(Key.A);
        input.QueuePointerDown(new Vector2(9, 9));
        input.QueueKeyUp(Key.A);
        input.QueuePointerUp();

        engine.RunFrame(HeadlessRunner.FrameSeconds);
        Assert.Equal((true, true, new Vector2(1, 1), true, false), (input.PointerDown, input.PointerUp, input.PointerPosition, input.IsKeyDown(Key.A), input.IsKeyUp(Key.A)));
        engine.RunFrame(HeadlessRunner.FrameSeconds);
        Assert.Equal((true, true, new Vector2(9, 9), false, true), (input.PointerDown, input.PointerUp, input.PointerPosition, input.IsKeyDown(Key.A), input.IsKeyUp(Key.A)));
        engine.RunFrame(HeadlessRunner.FrameSeconds);
        Assert.Equal((false, false, false), (input.PointerDown, input.PointerUp, input.PointerHeld));
    }

    [Fact]
    public void Keys_are_kept_apart()
    {
        using var engine = Loop.NewEngine();
        var input = engine.Input;

        input.QueueKeyDown(Key.R);
        input.QueueKeyDown(Key.Escape);
        engine.RunFrame(HeadlessRunner.FrameSeconds);
        // Only R is released. Escape, pressed in the frame before, has to stay held while its down
        // flag lasts for that one frame.
        input.QueueKeyUp(Key.R);
        engine.RunFrame(HeadlessRunner.FrameSeconds);

        Assert.True(input.IsKeyUp(Key.R));
        Assert.False(input.IsKeyHeld(Key.R));
        Assert.True(input.IsKeyHeld(Key.Escape));
        Assert.False(input.IsKeyDown(Key.Escape));
        Assert.False(input.IsKeyHeld(Key.T));
    }

    /// <summary>
    /// Names match whatever their case, and a single digit maps to the matching Digit key.
    /// </summary>
    [Theory]
    [InlineData("a", Key.A)]
    [InlineData("Z", Key.Z)]
    [InlineData("7", Key.Digit7)]
    [InlineData("escape", Key.Escape)]
    [InlineData("Space", Key.Space)]
    [InlineData("ENTER", Key.Enter)]
    [InlineData("Down", Key.Down)]
    public void Script_key_names_are_read(string text, Key expected)
    {
        Assert.True(KeyNames.TryParse(text, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// A refused name must also leave Key.None in the out value. "None" is refused although Key has
    /// that member.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ab")]
    [InlineData("?")]
    [InlineData("F11")]
    [InlineData("None")]
    public void Anything_else_is_not_a_script_key(string text)
    {
        Assert.False(KeyNames.TryParse(text, out var key));
        Assert.Equal(Key.None, key);
    }
}

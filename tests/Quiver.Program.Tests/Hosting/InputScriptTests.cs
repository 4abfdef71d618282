/*
 * Checks how InputScript reads its line format: a frame number, a verb and the verb's arguments. A
 * good line becomes a ScriptEvent with its line number, frame and verb, and the fields its verb
 * does not use keep their defaults. A bad line raises an InputScriptException that says where and
 * why, and no engine is needed for either.
 */
using Quiver.Engine.Input;
using Quiver.Scripting;

namespace Quiver.Program.Tests.Hosting;

public class InputScriptTests
{
    [Fact]
    public void Every_verb_is_read_with_comments_and_blank_lines_skipped()
    {
        var script = InputScript.Parse(new[]
        {
            "# a whole-line comment",
            "",
            "0 down 10 20.5   # aim",
            "3 move 40 25",
            "3 up",
            "5 keydown Escape",
            "6 KEYUP p",
            "7 keydown 4",
            "9 button OnVsComputer",
            "10 keydown Tab",
            "11 paddown dpaddown",
            "11 padup South",
            "12 axis LeftX -0.5",
            "12 axis RightTrigger 1",
        }, "s.txt");

        Assert.Equal(new[]
        {
            new ScriptEvent(3, 0, ScriptVerb.Down, 10, 20.5f),
            new ScriptEvent(4, 3, ScriptVerb.Move, 40, 25),
            new ScriptEvent(5, 3, ScriptVerb.Up),
            new ScriptEvent(6, 5, ScriptVerb.KeyDown, Key: Key.Escape),
            new ScriptEvent(7, 6, ScriptVerb.KeyUp, Key: Key.P),
            new ScriptEvent(8, 7, ScriptVerb.KeyDown, Key: Key.Digit4),
            new ScriptEvent(9, 9, ScriptVerb.Button, Operation: "OnVsComputer"),
            new ScriptEvent(10, 10, ScriptVerb.KeyDown, Key: Key.Tab),
            new ScriptEvent(11, 11, ScriptVerb.PadDown, Pad: GamepadButton.DPadDown),
            new ScriptEvent(12, 11, ScriptVerb.PadUp, Pad: GamepadButton.South),
            new ScriptEvent(13, 12, ScriptVerb.Axis, X: -0.5f, Axis: GamepadAxis.LeftX),
            new ScriptEvent(14, 12, ScriptVerb.Axis, X: 1f, Axis: GamepadAxis.RightTrigger),
        }, script.Events);
    }

    /// <summary>
    /// The bad line comes second, after a valid event at frame 2, which is why each case expects
    /// "s.txt:2:" and why "0 up" fails for going back in time. "None" and "3" are refused as
    /// gamepad buttons, although plain enum parsing would take a number. The stick axis runs from
    /// -1 to 1 and the trigger from 0 to 1, so -0.2 is wrong only for the trigger.
    /// </summary>
    [Theory]
    [InlineData("x down 1 2", "s.txt:2:", "not a frame number")]
    [InlineData("-1 up", "s.txt:2:", "not a frame number")]
    [InlineData("4", "s.txt:2:", "has no event")]
    [InlineData("4 jump", "s.txt:2:", "unknown event \"jump\"")]
    [InlineData("4 down 1", "s.txt:2:", "X Y")]
    [InlineData("4 down 1 2 3", "s.txt:2:", "X Y")]
    [InlineData("4 down a 2", "s.txt:2:", "X \"a\" is not a number")]
    [InlineData("4 move 1 -2", "s.txt:2:", "outside the window")]
    [InlineData("4 up now", "s.txt:2:", "takes nothing more")]
    [InlineData("4 keydown Ctrl", "s.txt:2:", "unknown key \"Ctrl\"")]
    [InlineData("4 keyup", "s.txt:2:", "KEY")]
    [InlineData("4 button", "s.txt:2:", "NAME")]
    [InlineData("0 up", "s.txt:2:", "comes after frame 2")]
    [InlineData("4 paddown Triangle", "s.txt:2:", "unknown gamepad button \"Triangle\"")]
    [InlineData("4 paddown None", "s.txt:2:", "unknown gamepad button \"None\"")]
    [InlineData("4 padup 3", "s.txt:2:", "unknown gamepad button \"3\"")]
    [InlineData("4 axis RightX 1", "s.txt:2:", "unknown gamepad axis \"RightX\"")]
    [InlineData("4 axis LeftX 1.5", "s.txt:2:", "not a number from -1 to 1")]
    [InlineData("4 axis LeftTrigger -0.2", "s.txt:2:", "not a number from 0 to 1")]
    [InlineData("4 axis LeftY", "s.txt:2:", "AXIS VALUE")]
    public void A_bad_line_is_named_with_its_number_and_fault(string badLine, string where, string fault)
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(new[] { "2 down 5 5", badLine }, "s.txt"));
        Assert.StartsWith(where, ex.Message);
        Assert.Contains(fault, ex.Message);
    }

    /// <summary>
    /// Load must turn the file system's failure into the same exception type as a bad line and name
    /// the path, because Assert.Throws accepts that exact type only.
    /// </summary>
    [Fact]
    public void A_missing_file_is_a_clear_error()
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Load("/no/such/file.txt"));
        Assert.Contains("/no/such/file.txt", ex.Message);
    }
}

/*
 * Turns the text of an input script into a list of typed events that can be replayed by frame
 * number. Load reads the file and hands its lines to Parse, which strips comments, checks the
 * frame number and picks a local function by the verb. Each local function checks the word count
 * first, then its operands, and returns one ScriptEvent. The first bad line throws
 * InputScriptException, so a caller gets either the whole script or nothing.
 */
using System.Globalization;
using Quiver.Engine.Input;

namespace Quiver.Scripting;

/// <summary>
/// The verb decides which fields of a ScriptEvent carry data: Down and Move fill X and Y, the key
/// verbs Key, Button Operation, the pad verbs Pad, and Axis fills Axis with its reading in X. Up
/// needs none; unused fields keep their defaults.
/// </summary>
public enum ScriptVerb { Down, Move, Up, KeyDown, KeyUp, Button, PadDown, PadUp, Axis }

/// <summary>One line of an input script: at frame <see cref="Frame"/>, do <see cref="Verb"/>.</summary>
public sealed record ScriptEvent(int Line, long Frame, ScriptVerb Verb, float X = 0, float Y = 0, Key Key = Key.None, string Operation = "",
    GamepadButton Pad = GamepadButton.None, GamepadAxis Axis = GamepadAxis.LeftX);

/// <summary>A script line that cannot be read; the message names the file, the line and what is wrong.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// Scripted input, one event a line, read and checked whole before the first frame:
/// <c>FRAME down X Y</c>, <c>FRAME move X Y</c>, <c>FRAME up</c> (the primary pointer, X Y in window pixels from the
/// top-left), <c>FRAME keydown KEY</c>, <c>FRAME keyup KEY</c>, <c>FRAME button NAME</c> (a click on the active button
/// bound to that operation), <c>FRAME paddown BUTTON</c>, <c>FRAME padup BUTTON</c> (the first gamepad's South, East,
/// West, North, DPadUp, DPadDown, DPadLeft, DPadRight, LeftShoulder, RightShoulder, Start, Select) and
/// <c>FRAME axis AXIS VALUE</c> (LeftX or LeftY −1 to 1, LeftTrigger or RightTrigger 0 to 1).
/// <c>#</c> starts a comment. Frames count from 0 and never go back.
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<ScriptEvent> events) => Events = events;

    /// <summary>
    /// Events stand in file order with frames that never decrease; several may share one frame.
    /// </summary>
    public IReadOnlyList<ScriptEvent> Events { get; }

    public static InputScript Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access failures are turned into a script error; other exceptions pass
            // through unchanged.
            throw new InputScriptException($"The input script {path} cannot be read: {ex.Message}");
        }
        return Parse(lines, path);
    }

    public static InputScript Parse(IReadOnlyList<string> lines, string sourceName)
    {
        var events = new List<ScriptEvent>();
        // Frame numbers cannot be negative, so starting at 0 lets the first event have any frame.
        long lastFrame = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            int lineNumber = i + 1;
            var text = lines[i];
            // The comment is cut before splitting, so "10 up # release" leaves two words. A blank
            // or comment-only line leaves none and is skipped, yet still counts towards the line
            // number in messages.
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;

            string Where() => $"{sourceName}:{lineNumber}";
            // NumberStyles.None takes digits alone, so "-1", "+5" and "1.5" fail here, as does a
            // number too large for a long.
            if (!long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
                throw new InputScriptException($"{Where()}: \"{words[0]}\" is not a frame number (a whole number of 0 or more).");
            // Equal frames pass: 10 then 10 is accepted, 10 then 9 is refused.
            if (frame < lastFrame)
                throw new InputScriptException($"{Where()}: frame {frame} comes after frame {lastFrame}; events must be in frame order.");
            lastFrame = frame;
            if (words.Length < 2)
                throw new InputScriptException($"{Where()}: frame {frame} has no event (expected down, move, up, keydown, keyup, button, paddown, padup or axis).");

            // Verbs match in any case; the unknown-event message quotes the word as written.
            var verb = words[1].ToLowerInvariant();
            events.Add(verb switch
            {
                "down" => Pointer(ScriptVerb.Down),
                "move" => Pointer(ScriptVerb.Move),
                "up" => Bare(ScriptVerb.Up),
                "keydown" => KeyEvent(ScriptVerb.KeyDown),
                "keyup" => KeyEvent(ScriptVerb.KeyUp),
                "button" => ButtonEvent(),
                "paddown" => PadEvent(ScriptVerb.PadDown),
                "padup" => PadEvent(ScriptVerb.PadUp),
                "axis" => AxisEvent(),
                _ => throw new InputScriptException($"{Where()}: unknown event \"{words[1]}\" (expected down, move, up, keydown, keyup, button, paddown, padup or axis)."),
            });

            ScriptEvent Pointer(ScriptVerb v)
            {
                // The count includes the frame and the verb, so "5 down 10 20" has 4 words. It
                // must be checked before words[2] and words[3] are read, or a short line would
                // fail with an index error.
                Expect(4, "X Y");
                float x = Coordinate(words[2], "X");
                float y = Coordinate(words[3], "Y");
                return new ScriptEvent(lineNumber, frame, v, x, y);
            }

            ScriptEvent Bare(ScriptVerb v)
            {
                Expect(2, "");
                return new ScriptEvent(lineNumber, frame, v);
            }

            ScriptEvent KeyEvent(ScriptVerb v)
            {
                Expect(3, "KEY");
                if (!KeyNames.TryParse(words[2], out var key))
                    throw new InputScriptException($"{Where()}: unknown key \"{words[2]}\" (a letter, a digit, Escape, Space, Enter, Left, Right, Up or Down).");
                return new ScriptEvent(lineNumber, frame, v, Key: key);
            }

            ScriptEvent PadEvent(ScriptVerb v)
            {
                Expect(3, "BUTTON");
                // Enum.TryParse also accepts numbers, so the leading-digit test turns away "3",
                // and IsDefined refuses values that have no name.
                if (!Enum.TryParse<GamepadButton>(words[2], ignoreCase: true, out var pad) || pad == GamepadButton.None || !Enum.IsDefined(pad) || char.IsDigit(words[2][0]))
                    throw new InputScriptException($"{Where()}: unknown gamepad button \"{words[2]}\" ({string.Join(", ", Enum.GetNames<GamepadButton>()[1..])}).");
                return new ScriptEvent(lineNumber, frame, v, Pad: pad);
            }

            ScriptEvent AxisEvent()
            {
                Expect(4, "AXIS VALUE");
                if (!Enum.TryParse<GamepadAxis>(words[2], ignoreCase: true, out var axis) || !Enum.IsDefined(axis) || char.IsDigit(words[2][0]))
                    throw new InputScriptException($"{Where()}: unknown gamepad axis \"{words[2]}\" ({string.Join(", ", Enum.GetNames<GamepadAxis>())}).");
                // Triggers rest at 0 and only go up to 1, while the sticks go both ways from -1.
                float least = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
                // The range test is negated as a whole because "NaN" parses as a float and fails
                // both comparisons, so it is refused too.
                if (!float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value >= least && value <= 1f))
                    throw new InputScriptException($"{Where()}: the {axis} reading \"{words[3]}\" is not a number from {least} to 1.");
                return new ScriptEvent(lineNumber, frame, ScriptVerb.Axis, X: value, Axis: axis);
            }

            ScriptEvent ButtonEvent()
            {
                Expect(3, "NAME");
                // The operation name is kept as written, with no check here that a button is bound
                // to it.
                return new ScriptEvent(lineNumber, frame, ScriptVerb.Button, Operation: words[2]);
            }

            void Expect(int count, string operands)
            {
                if (words.Length == count) return;
                var usage = operands.Length == 0 ? $"FRAME {verb}" : $"FRAME {verb} {operands}";
                throw new InputScriptException($"{Where()}: \"{verb}\" takes {(count == 2 ? "nothing more" : operands)}: {usage}.");
            }

            float Coordinate(string word, string axis)
            {
                // Float style allows forms such as "1e2" for 100, but also "NaN" and "Infinity",
                // which IsFinite refuses. There is no upper limit, since the window's size is not
                // known while parsing.
                if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
                    throw new InputScriptException($"{Where()}: {axis} \"{word}\" is not a number of pixels.");
                if (value < 0)
                    throw new InputScriptException($"{Where()}: {axis} {word} is outside the window (pixels count from 0 at the top-left).");
                return value;
            }
        }
        return new InputScript(events);
    }
}

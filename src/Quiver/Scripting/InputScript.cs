using System.Globalization;
using System.Text;
using Quiver.Engine.Input;
using Quiver.Engine.Storage;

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

    /// <summary>The longest script read: a day of play at a few events a frame is far less.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Reads and checks a script; the read is bounded and never waits on a pipe or a device.</summary>
    public static InputScript Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new InputScriptException($"The input script \"{path}\" cannot be read: no file is named.");
        var read = SmallFile.Read(path, MaxFileBytes);
        string text = read.Status switch
        {
            SmallFileStatus.Read => Decode(read.Bytes, path),
            SmallFileStatus.Missing => throw new InputScriptException($"The input script {path} does not exist."),
            _ => throw new InputScriptException($"The input script {path} cannot be read: {read.Reason}."),
        };
        return Parse(text.Split('\n'), path);
    }

    private static string Decode(byte[] bytes, string path)
    {
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(SmallFile.WithoutBom(bytes)).Replace("\r", "", StringComparison.Ordinal);
        }
        catch (DecoderFallbackException)
        {
            throw new InputScriptException($"The input script {path} cannot be read: it is not UTF-8 text.");
        }
    }

    public static InputScript Parse(IReadOnlyList<string> lines, string sourceName)
    {
        var events = new List<ScriptEvent>();
        long lastFrame = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var line = new ScriptLine(words, i + 1, $"{sourceName}:{i + 1}");
            long frame = line.Frame(lastFrame);
            lastFrame = frame;
            events.Add(line.Event(frame));
        }
        return new InputScript(events);
    }

    /// <summary>One line's words, read into its event; every fault names the file and the line.</summary>
    private sealed class ScriptLine(string[] words, int lineNumber, string where)
    {
        private const string Verbs = "down, move, up, keydown, keyup, button, paddown, padup or axis";

        private string _verb = "";

        public long Frame(long lastFrame)
        {
            if (!long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
                throw Fault($"\"{words[0]}\" is not a frame number (a whole number of 0 or more).");
            if (frame < lastFrame)
                throw Fault($"frame {frame} comes after frame {lastFrame}; events must be in frame order.");
            if (words.Length < 2)
                throw Fault($"frame {frame} has no event (expected {Verbs}).");
            return frame;
        }

        public ScriptEvent Event(long frame)
        {
            _verb = words[1].ToLowerInvariant();
            return _verb switch
            {
                "down" => Pointer(frame, ScriptVerb.Down),
                "move" => Pointer(frame, ScriptVerb.Move),
                "up" => Bare(frame, ScriptVerb.Up),
                "keydown" => KeyEvent(frame, ScriptVerb.KeyDown),
                "keyup" => KeyEvent(frame, ScriptVerb.KeyUp),
                "button" => ButtonEvent(frame),
                "paddown" => PadEvent(frame, ScriptVerb.PadDown),
                "padup" => PadEvent(frame, ScriptVerb.PadUp),
                "axis" => AxisEvent(frame),
                _ => throw Fault($"unknown event \"{words[1]}\" (expected {Verbs})."),
            };
        }

        private InputScriptException Fault(string what) => new($"{where}: {what}");

        private ScriptEvent Pointer(long frame, ScriptVerb v)
        {
            Expect(4, "X Y");
            float x = Coordinate(words[2], "X");
            float y = Coordinate(words[3], "Y");
            return new ScriptEvent(lineNumber, frame, v, x, y);
        }

        private ScriptEvent Bare(long frame, ScriptVerb v)
        {
            Expect(2, "");
            return new ScriptEvent(lineNumber, frame, v);
        }

        private ScriptEvent KeyEvent(long frame, ScriptVerb v)
        {
            Expect(3, "KEY");
            if (!KeyNames.TryParse(words[2], out var key))
                throw Fault($"unknown key \"{words[2]}\" (a letter, a digit, Escape, Space, Enter, Left, Right, Up or Down).");
            return new ScriptEvent(lineNumber, frame, v, Key: key);
        }

        private ScriptEvent PadEvent(long frame, ScriptVerb v)
        {
            Expect(3, "BUTTON");
            if (!Enum.TryParse<GamepadButton>(words[2], ignoreCase: true, out var pad) || pad == GamepadButton.None || !Enum.IsDefined(pad) || char.IsDigit(words[2][0]))
                throw Fault($"unknown gamepad button \"{words[2]}\" ({string.Join(", ", Enum.GetNames<GamepadButton>()[1..])}).");
            return new ScriptEvent(lineNumber, frame, v, Pad: pad);
        }

        private ScriptEvent AxisEvent(long frame)
        {
            Expect(4, "AXIS VALUE");
            if (!Enum.TryParse<GamepadAxis>(words[2], ignoreCase: true, out var axis) || !Enum.IsDefined(axis) || char.IsDigit(words[2][0]))
                throw Fault($"unknown gamepad axis \"{words[2]}\" ({string.Join(", ", Enum.GetNames<GamepadAxis>())}).");
            float least = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
            if (!float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value >= least && value <= 1f))
                throw Fault($"the {axis} reading \"{words[3]}\" is not a number from {least} to 1.");
            return new ScriptEvent(lineNumber, frame, ScriptVerb.Axis, X: value, Axis: axis);
        }

        private ScriptEvent ButtonEvent(long frame)
        {
            Expect(3, "NAME");
            return new ScriptEvent(lineNumber, frame, ScriptVerb.Button, Operation: words[2]);
        }

        private void Expect(int count, string operands)
        {
            if (words.Length == count) return;
            var usage = operands.Length == 0 ? $"FRAME {_verb}" : $"FRAME {_verb} {operands}";
            throw Fault($"\"{_verb}\" takes {(count == 2 ? "nothing more" : operands)}: {usage}.");
        }

        private float Coordinate(string word, string axis)
        {
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
                throw Fault($"{axis} \"{word}\" is not a number of pixels.");
            if (value < 0)
                throw Fault($"{axis} {word} is outside the window (pixels count from 0 at the top-left).");
            return value;
        }
    }
}

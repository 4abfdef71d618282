/*
 * Turns a recording into the bytes of a replay file and back. Encode writes the payload to memory
 * first, then wraps it with its length and hash; Decode checks that wrapping before ReadPayload
 * parses anything inside it. The payload carries no field names or tags, so ReadPayload must read
 * the fields in the order and widths that WritePayload writes them, and a change to one needs the
 * same change to the other. One Checks object goes through the whole parse and shares the reader's
 * stream, which lets it compare claimed counts with the bytes left. Sections added by later
 * formats sit at the payload's end and are read only when the format number says they are there.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Quiver.Engine.Input;
using Quiver.Engine.Networking;
using Quiver.Engine.Randomness;
using Quiver.Engine.Storage;
using Quiver.Engine.Timing;

namespace Quiver.Engine.Replays;

/// <summary>
/// The replay file: a marker, the format number, the payload's length, the payload (binary, little-endian) and its
/// SHA-256. Reading checks everything before anything is used, so a damaged, cut or foreign file is refused with a
/// message that says why; writing is atomic.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Encode stamps this number on what it writes, whatever format the recording was read from. A
    /// new number needs the previous one kept in Decode's list and its new fields placed behind a
    /// format test in ReadPayload.
    /// </summary>
    public const int FormatVersion = 3;

    /// <summary>Format 1 has no state checks: such a recording still plays, checked by its log only.</summary>
    private const int FormatWithoutStateChecks = 1;

    /// <summary>Format 2 has no events of a link to another machine: every recording of it is of a match on one.</summary>
    private const int FormatWithoutPeerEvents = 2;

    /// <summary>No real recording comes near this (two hours of play is a few megabytes); a larger file is not read at all.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>
    /// Fourteen bytes, written raw with no length before them, so the format number starts at
    /// offset 14.
    /// </summary>
    private static readonly byte[] Marker = "ENGINE REPLAY\n"u8.ToArray();
    private const int HashBytes = 32;

    /// <summary>
    /// The whole file is encoded in memory before AtomicFile is called, so a failure while encoding
    /// leaves the path untouched.
    /// </summary>
    public static void Write(string path, Replay replay) => AtomicFile.Write(path, Encode(replay));

    public static byte[] Encode(Replay replay)
    {
        using var payload = new MemoryStream();
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable for taking the
        // bytes on the next line.
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true)) WritePayload(w, replay);
        // GetBuffer returns the stream's whole backing array, which can be longer than what was
        // written, so it is cut to Length. This avoids a copy and holds as long as nothing more is
        // written to the payload.
        var body = payload.GetBuffer().AsSpan(0, (int)payload.Length);

        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Marker);
            w.Write((ushort)FormatVersion);
            // The cast picks the eight-byte overload. Without it four bytes would be written and
            // Decode would look for the payload in the wrong place.
            w.Write((long)body.Length);
            w.Write(body);
            // The hash covers the payload only; the marker, format and length have their own tests
            // in Decode.
            w.Write(SHA256.HashData(body));
        }
        return file.ToArray();
    }

    /// <summary>Reads and checks a replay file; throws <see cref="ReplayFormatException"/> naming the file and the fault.
    /// The read is bounded and never waits: a pipe, a device or a folder at the path is refused at once.</summary>
    public static Replay Read(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ReplayFormatException($"The replay \"{path}\" cannot be read: no file is named.");
        var read = SmallFile.Read(path, MaxFileBytes);
        return read.Status switch
        {
            SmallFileStatus.Read => Decode(read.Bytes, path),
            SmallFileStatus.Missing => throw new ReplayFormatException($"The replay {path} does not exist."),
            _ => throw new ReplayFormatException($"The replay {path} cannot be read: {read.Reason}."),
        };
    }

    public static Replay Decode(ReadOnlySpan<byte> bytes, string name)
    {
        // 14 bytes of marker, 2 of format and 8 of length make 24, so with the 32-byte hash
        // nothing under 56 bytes passes the size test below.
        int header = Marker.Length + sizeof(ushort) + sizeof(long);
        // The length is tested first because slicing a shorter span would throw. A foreign file,
        // even a tiny one, is thus called foreign and not cut short.
        if (bytes.Length < Marker.Length || !bytes[..Marker.Length].SequenceEqual(Marker))
            throw new ReplayFormatException($"{name} is not a replay.");
        if (bytes.Length < header + HashBytes)
            throw new ReplayFormatException($"{name} is cut short: it ends inside its header.");
        int format = BitConverter.ToUInt16(bytes[Marker.Length..]);
        // Tested before the length and the hash, so a file of an unknown format is reported as
        // that and not as damaged.
        if (format is not (FormatVersion or FormatWithoutPeerEvents or FormatWithoutStateChecks))
            throw new ReplayFormatException($"{name} is in replay format {format}; this game reads format {FormatVersion}.");
        long length = BitConverter.ToInt64(bytes[(Marker.Length + sizeof(ushort))..]);
        long held = bytes.Length - header - HashBytes;
        // In a file of 156 bytes, held is 156 - 24 - 32 = 100. A stated length of 120 means the
        // end is missing; 90, or a negative number, falls to the next test as damage.
        if (length > held) throw new ReplayFormatException($"{name} is cut short: it says it holds {length} bytes of recording but holds {held}.");
        if (length != held) throw new ReplayFormatException($"{name} is damaged: it says it holds {length} bytes of recording but holds {held}.");
        // Length now equals held, which came from an int, so the cast cannot overflow and exactly
        // the 32 hash bytes remain after the body.
        var body = bytes.Slice(header, (int)length);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes[(header + (int)length)..]))
            throw new ReplayFormatException($"{name} is damaged: its checksum does not match what it holds.");

        using var stream = new MemoryStream(body.ToArray(), writable: false);
        using var r = new BinaryReader(stream, Encoding.UTF8);
        try
        {
            // Checks gets the same stream the reader consumes, so its view of the bytes left moves
            // along with each read.
            var replay = ReadPayload(r, new Checks(name, stream), format);
            // Leftover bytes mean the payload does not follow the layout of its format, even
            // though every field read so far was acceptable.
            if (stream.Position != stream.Length) throw new ReplayFormatException($"{name} is damaged: {stream.Length - stream.Position} bytes follow the end of the recording.");
            return replay;
        }
        catch (Exception ex) when (ex is EndOfStreamException or DecoderFallbackException or FormatException)
        {
            // The hash has already matched here, so the bytes are the ones that were hashed but do
            // not follow the layout.
            throw new ReplayFormatException($"{name} is damaged: it ends or breaks off in the middle of the recording ({ex.Message}).");
        }
    }

    private static void WritePayload(BinaryWriter w, Replay replay)
    {
        w.Write(replay.GameVersion);
        w.Write(replay.Seed);
        w.Write(replay.Scene);
        w.Write(replay.Labels.Count);
        // Sorted by ordinal key so that equal labels give equal bytes, whatever order the
        // collection yields them in.
        foreach (var (key, value) in replay.Labels.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            w.Write(key);
            w.Write(value);
        }

        var start = replay.Start;
        w.Write(start.Random.S0);
        w.Write(start.Random.S1);
        w.Write(start.Random.S2);
        w.Write(start.Random.S3);
        // The property's type picks the width written. The reader expects 8, 8, 4 and 4 bytes for
        // these four, so changing a type here changes the format.
        w.Write(start.Clock.GameTime);
        w.Write(start.Clock.Accumulator);
        w.Write(start.Clock.TimeScale);
        w.Write(start.Clock.FixedStep);
        w.Write(start.ScreenWidth);
        w.Write(start.ScreenHeight);
        w.Write(start.Held.PointerHeld);
        w.Write(start.Held.PointerPosition.X);
        w.Write(start.Held.PointerPosition.Y);
        w.Write(start.Held.PressBeganOverUi);
        w.Write(start.Held.KeysHeld.Length);
        foreach (var key in start.Held.KeysHeld) w.Write((byte)key);
        w.Write(start.Held.ButtonsHeld.Length);
        foreach (var button in start.Held.ButtonsHeld) w.Write((byte)button);
        w.Write(start.Held.Axes.Length);
        foreach (var value in start.Held.Axes) w.Write(value);
        w.Write(start.Preferences.Length);
        foreach (var entry in start.Preferences)
        {
            w.Write(entry.Key);
            // The flag tells the reader which follows: text when true, a number when false.
            w.Write(entry.Text is not null);
            if (entry.Text is null) w.Write(entry.Number);
            else w.Write(entry.Text);
        }
        w.Write(start.TimeZone);

        w.Write(replay.FrameCount);
        // Runs on across frames, because FrameEventEnds holds running totals and not counts per
        // frame. Ends of 2, 2, 5 write counts of 2, 0 and 3.
        int e = 0;
        for (int f = 0; f < replay.FrameCount; f++)
        {
            w.Write(replay.FrameSeconds[f]);
            int end = replay.FrameEventEnds[f];
            // A count below 128 takes one byte, so a frame without events costs 9 bytes with its
            // duration, the least size ReadPayload assumes for a frame.
            w.Write7BitEncodedInt(end - e);
            for (; e < end; e++) WriteEvent(w, replay.Events[e]);
        }
        w.Write(replay.ScreenChanges.Length);
        foreach (var change in replay.ScreenChanges)
        {
            w.Write(change.Frame);
            w.Write(change.Width);
            w.Write(change.Height);
        }
        w.Write(replay.ClockReads.Length);
        foreach (var ticks in replay.ClockReads) w.Write(ticks);
        w.Write(replay.Digest.LogLines);
        w.Write(replay.Digest.LogHash);
        w.Write(replay.Digest.PreferencesHash);
        // The current format always has this section, so null is written as a count of zero. A
        // format 1 recording that is encoded again therefore reads back with an empty array and
        // not null.
        var checks = replay.StateChecks ?? [];
        w.Write(checks.Length);
        foreach (var check in checks)
        {
            w.Write(check.Frame);
            w.Write(check.Hash);
        }
        var peerEvents = replay.PeerEvents ?? [];
        w.Write(peerEvents.Length);
        foreach (var p in peerEvents)
        {
            w.Write(p.Frame);
            w.Write((byte)p.Kind);
            // A Connected event has no case because its frame and kind are all there is to store.
            switch (p.Kind)
            {
                case PeerEventKind.Received:
                    w.Write((byte)p.Delivery);
                    // The length takes a single byte, so it can express at most 255.
                    w.Write((byte)p.Data.Length);
                    w.Write(p.Data);
                    break;
                case PeerEventKind.Lost:
                    w.Write(p.Text);
                    break;
                case PeerEventKind.Refused:
                    w.Write(p.Text);
                    w.Write(p.Other);
                    break;
            }
        }
    }

    private static void WriteEvent(BinaryWriter w, InputEvent e)
    {
        w.Write((byte)e.Kind);
        // A kind without a case, such as PointerUp, is stored as its kind byte alone. That is why
        // the reader counts one byte as the least an event can take.
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
            case InputEventKind.PointerMove:
                w.Write(e.Position.X);
                w.Write(e.Position.Y);
                break;
            case InputEventKind.KeyDown:
            case InputEventKind.KeyUp:
                w.Write((byte)e.Key);
                break;
            case InputEventKind.ButtonDown:
            case InputEventKind.ButtonUp:
                w.Write(e.Control);
                break;
            case InputEventKind.Axis:
                w.Write(e.Control);
                // An axis event keeps its reading in Position.X. Y is not stored, and ReadAxis
                // sets it to zero.
                w.Write(e.Position.X);
                break;
        }
    }

    private static Replay ReadPayload(BinaryReader r, Checks c, int format)
    {
        string version = c.Text(r.ReadString(), "the game version");
        int seed = r.ReadInt32();
        string scene = c.Text(r.ReadString(), "the scene");
        // Two bytes is the least a label can take: an empty key and an empty value each still
        // store a one-byte length.
        int labelCount = c.Count(r.ReadInt32(), 2, "labels", ReplayLimits.Labels);
        var labels = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < labelCount; i++)
        {
            var key = r.ReadString();
            var value = r.ReadString();
            c.Within(key.Length, ReplayLimits.LabelLength);
            c.Within(value.Length, ReplayLimits.LabelLength);
            if (!labels.TryAdd(key, value)) c.Fail($"the label \"{key}\" appears twice");
        }

        // Arguments are evaluated from left to right, so the four reads follow the file's order.
        // The same holds for the other calls below that read inside their argument lists.
        var random = new RandomState(r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
        // The OR is zero only when all four words are, so a state with some zero words is
        // accepted.
        if ((random.S0 | random.S1 | random.S2 | random.S3) == 0) c.Fail("the random source's state is all zeros");
        var clock = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadSingle(), r.ReadSingle());
        c.Within(clock.GameTime, ReplayLimits.GameTime);
        c.Within(clock.Accumulator, ReplayLimits.Accumulator);
        c.Within(clock.TimeScale, ReplayLimits.TimeScale);
        c.Within(clock.FixedStep, ReplayLimits.FixedStep);
        int width = c.Side(r.ReadInt32());
        int height = c.Side(r.ReadInt32());
        bool pointerHeld = r.ReadBoolean();
        var pointer = c.Point(r.ReadSingle(), r.ReadSingle());
        bool overUi = r.ReadBoolean();
        // Count runs before the array is created, so a false count is refused without allocating
        // for it. The arrays below follow the same pattern.
        var keys = new Key[c.Count(r.ReadInt32(), 1, "held keys", ReplayLimits.Held)];
        for (int i = 0; i < keys.Length; i++) keys[i] = c.KeyOf(r.ReadByte());
        var buttons = new GamepadButton[c.Count(r.ReadInt32(), 1, "held buttons", ReplayLimits.Held)];
        for (int i = 0; i < buttons.Length; i++) buttons[i] = c.ButtonOf(r.ReadByte());
        var axes = new float[c.Count(r.ReadInt32(), 4, "axes", ReplayLimits.Held)];
        // The number must match the GamepadAxis enum exactly, so adding an axis there makes
        // existing recordings unreadable unless this test is adapted.
        if (axes.Length != AxisCount) c.Fail($"it holds {axes.Length} gamepad axes, not {AxisCount}");
        for (int i = 0; i < axes.Length; i++) axes[i] = c.AxisValue(r.ReadSingle());
        // Three bytes at least: an empty key's length, the flag and an empty text's length.
        var preferences = new PreferenceEntry[c.Count(r.ReadInt32(), 3, "preferences", ReplayLimits.Preferences)];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < preferences.Length; i++)
        {
            var key = r.ReadString();
            if (!seen.Add(key)) c.Fail($"the preference \"{key}\" appears twice");
            // A null Text marks a numeric entry, the same distinction WritePayload makes its flag
            // from. A text entry gets the number 0.
            preferences[i] = r.ReadBoolean() ? new PreferenceEntry(key, 0, r.ReadString()) : new PreferenceEntry(key, r.ReadInt32(), null);
        }
        string zone = c.Zone(r.ReadString());

        int frameCount = c.Count(r.ReadInt32(), 9, "frames", ReplayLimits.Frames);
        var seconds = new double[frameCount];
        var ends = new int[frameCount];
        var events = new List<InputEvent>();
        for (int f = 0; f < frameCount; f++)
        {
            double s = r.ReadDouble();
            // Tested through Holds and not Within so that the message can name the frame.
            if (!ReplayLimits.FrameSeconds.Holds(s)) c.Fail($"frame {f} lasts {s} seconds");
            seconds[f] = s;
            int count = c.Count(r.Read7BitEncodedInt(), 1, $"events of frame {f}", ReplayLimits.EventsPerFrame);
            // The running total is checked before this frame's events are read. Adding as double
            // keeps the sum from overflowing an int.
            c.Within(events.Count + (double)count, ReplayLimits.Events);
            for (int i = 0; i < count; i++) events.Add(ReadEvent(r, c, f));
            // Stores the total so far, so frame f owns the events from ends[f - 1], or 0 for the
            // first, up to but not including ends[f].
            ends[f] = events.Count;
        }
        var changes = new ScreenChange[c.Count(r.ReadInt32(), 12, "screen changes", ReplayLimits.ScreenChanges)];
        for (int i = 0; i < changes.Length; i++)
        {
            int frame = r.ReadInt32();
            // Frames must strictly rise, so one frame has at most one screen change, and must
            // index a recorded frame.
            if (frame < 0 || frame >= frameCount || (i > 0 && frame <= changes[i - 1].Frame)) c.Fail($"a screen change at frame {frame} is out of place");
            changes[i] = new ScreenChange(frame, c.Side(r.ReadInt32()), c.Side(r.ReadInt32()));
        }
        var clockReads = new long[c.Count(r.ReadInt32(), 8, "clock readings", ReplayLimits.ClockReads)];
        for (int i = 0; i < clockReads.Length; i++)
        {
            clockReads[i] = r.ReadInt64();
            // Ticks outside this span would make the DateTime constructor throw, so they are
            // refused here.
            if (clockReads[i] < DateTime.MinValue.Ticks || clockReads[i] > DateTime.MaxValue.Ticks) c.Fail($"the clock reading {clockReads[i]} is not a date");
        }
        long lines = r.ReadInt64();
        if (lines < 0) c.Fail("the count of log lines is negative");
        var digest = new ReplayDigest(lines, r.ReadUInt64(), r.ReadUInt64());
        // Stays null for format 1, which keeps "has no checks section" apart from a section that
        // is empty.
        StateCheck[]? stateChecks = null;
        if (format > FormatWithoutStateChecks)
        {
            stateChecks = new StateCheck[c.Count(r.ReadInt32(), 12, "state checks", ReplayLimits.StateChecks)];
            for (int i = 0; i < stateChecks.Length; i++)
            {
                int frame = r.ReadInt32();
                // Unlike a screen change, a check is numbered from 1 up to and including
                // frameCount. With 100 frames, changes may be at 0 to 99 and checks at 1 to 100.
                if (frame < 1 || frame > frameCount || (i > 0 && frame <= stateChecks[i - 1].Frame)) c.Fail($"a state check at frame {frame} is out of place");
                stateChecks[i] = new StateCheck(frame, r.ReadUInt64());
            }
        }

        // PeerEvents is still read from the stream inside this initializer, as the last section. A
        // field stored after it must be read after that call.
        return new Replay
        {
            GameVersion = version,
            Seed = seed,
            Scene = scene,
            Labels = labels,
            Start = new ReplayStart(random, clock, width, height, new HeldInput(pointerHeld, pointer, overUi, keys, buttons, axes), preferences, zone),
            FrameSeconds = seconds,
            FrameEventEnds = ends,
            Events = events.ToArray(),
            ScreenChanges = changes,
            ClockReads = clockReads,
            Digest = digest,
            StateChecks = stateChecks,
            PeerEvents = format > FormatWithoutPeerEvents ? ReadPeerEvents(r, c, frameCount) : null,
        };
    }

    private static PeerEvent[] ReadPeerEvents(BinaryReader r, Checks c, int frameCount)
    {
        // Five bytes is the least an event takes, a four-byte frame and the kind, which is all
        // that Connected has.
        var events = new PeerEvent[c.Count(r.ReadInt32(), 5, "events of the other machine", ReplayLimits.PeerEvents)];
        for (int i = 0; i < events.Length; i++)
        {
            int frame = r.ReadInt32();
            // Equal frames are allowed here, unlike for screen changes, because several events can
            // fall in one frame. Only going backwards is refused.
            if (frame < 0 || frame >= frameCount || (i > 0 && frame < events[i - 1].Frame)) c.Fail($"an event of the other machine at frame {frame} is out of place");
            byte kind = r.ReadByte();
            // The cast accepts any byte, so the last arm is what catches unknown kinds. Fields a
            // kind does not store get fixed fillers: Reliable, no data and empty texts.
            events[i] = (PeerEventKind)kind switch
            {
                PeerEventKind.Connected => new PeerEvent(frame, PeerEventKind.Connected, Delivery.Reliable, [], "", ""),
                PeerEventKind.Received => ReadMessage(r, c, frame),
                PeerEventKind.Lost => new PeerEvent(frame, PeerEventKind.Lost, Delivery.Reliable, [], c.PeerText(r.ReadString()), ""),
                PeerEventKind.Refused => new PeerEvent(frame, PeerEventKind.Refused, Delivery.Reliable, [], c.PeerText(r.ReadString()), c.PeerText(r.ReadString())),
                _ => throw c.Failure($"an event of the other machine at frame {frame} is of unknown kind {kind}"),
            };
        }
        return events;
    }

    private static PeerEvent ReadMessage(BinaryReader r, Checks c, int frame)
    {
        byte delivery = r.ReadByte();
        // Accepts every value from zero through Latest, so a Delivery member numbered above Latest
        // needs this bound moved.
        if (delivery > (byte)Delivery.Latest) c.Fail($"a message of the other machine at frame {frame} has an unknown delivery {delivery}");
        int length = r.ReadByte();
        // The byte can say 0 to 255, but the range starts at 1, so an empty message is refused.
        c.Within(length, ReplayLimits.PeerMessage);
        var data = r.ReadBytes(length);
        // ReadBytes returns a shorter array at the end of the stream and does not throw. Throwing
        // here sends the case to Decode's handler like any other cut-off read.
        if (data.Length != length) throw new EndOfStreamException();
        return new PeerEvent(frame, PeerEventKind.Received, (Delivery)delivery, data, "", "");
    }

    private static InputEvent ReadEvent(BinaryReader r, Checks c, int frame)
    {
        byte kind = r.ReadByte();
        // Each arm reads just the bytes WriteEvent stores for that kind. One byte too many or too
        // few would shift everything after it.
        return (InputEventKind)kind switch
        {
            InputEventKind.PointerDown => new InputEvent(InputEventKind.PointerDown, c.Point(r.ReadSingle(), r.ReadSingle()), Key.None),
            InputEventKind.PointerMove => new InputEvent(InputEventKind.PointerMove, c.Point(r.ReadSingle(), r.ReadSingle()), Key.None),
            InputEventKind.PointerUp => new InputEvent(InputEventKind.PointerUp, default, Key.None),
            InputEventKind.KeyDown => new InputEvent(InputEventKind.KeyDown, default, c.KeyOf(r.ReadByte())),
            InputEventKind.KeyUp => new InputEvent(InputEventKind.KeyUp, default, c.KeyOf(r.ReadByte())),
            InputEventKind.ButtonDown => new InputEvent(InputEventKind.ButtonDown, default, Key.None, (byte)c.ButtonOf(r.ReadByte())),
            InputEventKind.ButtonUp => new InputEvent(InputEventKind.ButtonUp, default, Key.None, (byte)c.ButtonOf(r.ReadByte())),
            InputEventKind.Axis => ReadAxis(r, c),
            _ => throw c.Failure($"frame {frame} holds an event of unknown kind {kind}"),
        };
    }

    private static InputEvent ReadAxis(BinaryReader r, Checks c)
    {
        byte axis = r.ReadByte();
        // Axis numbers start at zero, so the valid ones are 0 to AxisCount - 1; zero is not
        // refused as it is for keys and buttons.
        if (axis >= AxisCount) c.Fail($"the axis number {axis} is not an axis");
        return new InputEvent(InputEventKind.Axis, new Vector2(c.AxisValue(r.ReadSingle()), 0f), Key.None, axis);
    }

    /// <summary>
    /// Counting the members gives an upper bound only while the enum is numbered from zero without
    /// gaps. KeyCount and ButtonCount depend on the same rule.
    /// </summary>
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    /// <summary>The checks of one read, each failing with the file's name and what is wrong.</summary>
    private sealed class Checks(string name, Stream stream)
    {
        private static readonly int KeyCount = Enum.GetValues<Key>().Length;
        private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

        /// <summary>
        /// Returns the exception so that a switch arm can throw it as an expression; Fail is the
        /// form for plain statements.
        /// </summary>
        public ReplayFormatException Failure(string what) => new($"{name} is damaged: {what}.");

        public void Fail(string what) => throw Failure(what);

        public string Text(string text, string what)
        {
            if (text.Length == 0) Fail($"{what} is empty");
            return text;
        }

        /// <summary>A count that the bytes left can hold, each item taking at least <paramref name="leastBytes"/>, and
        /// that a real recording can have.</summary>
        public int Count(int count, int leastBytes, string what, FieldRange range)
        {
            // The product is taken as long because 300,000,000 frames of 9 bytes would overflow an
            // int and could pass. With 90 bytes left, 10 frames are accepted and 11 refused.
            if (count < 0 || (long)count * leastBytes > stream.Length - stream.Position) Fail($"it claims {count} {what}, more than it holds");
            // A large file may really hold the claimed items, so the count must also fit the fixed
            // limit.
            Within(count, range);
            return count;
        }

        public void Within(double value, FieldRange range)
        {
            // NaN fails every comparison in Holds, so it is refused by any range, and infinities
            // fall outside the finite bounds.
            if (!range.Holds(value)) Fail(range.Refusal(value));
        }

        public string PeerText(string text)
        {
            Within(text.Length, ReplayLimits.PeerText);
            return text;
        }

        public int Side(int pixels)
        {
            Within(pixels, ReplayLimits.ScreenSide);
            return pixels;
        }

        public Vector2 Point(float x, float y)
        {
            // Only finiteness is asked for; a point outside the screen is accepted.
            if (!float.IsFinite(x) || !float.IsFinite(y)) Fail($"a pointer position ({x}, {y}) is not a point");
            return new Vector2(x, y);
        }

        public string Zone(string serialized)
        {
            try
            {
                // Parsed only to prove that it can be; the result is dropped and the recording
                // keeps the serialized text.
                TimeZoneInfo.FromSerializedString(serialized);
            }
            catch (Exception ex) when (ex is ArgumentException or System.Runtime.Serialization.SerializationException or InvalidTimeZoneException)
            {
                Fail("its time zone cannot be read");
            }
            return serialized;
        }

        public GamepadButton ButtonOf(byte value)
        {
            // Zero is refused because a held button or a button event must name a real one. The
            // count includes the zero member, so the highest valid number is ButtonCount - 1.
            if (value == 0 || value >= ButtonCount) Fail($"the button number {value} is not a gamepad button");
            return (GamepadButton)value;
        }

        public float AxisValue(float value)
        {
            // Written as a negated "inside" test so that NaN is refused; asking for below -1 or
            // above 1 would let it through.
            if (!(value >= -1f && value <= 1f)) Fail($"an axis reading of {value} is outside −1 to 1");
            return value;
        }

        public Key KeyOf(byte value)
        {
            // Zero is Key.None, which the event readers use to mean that no key is involved, so it
            // is not valid as a stored key.
            if (value == 0 || value >= KeyCount) Fail($"the key number {value} is not a key");
            return (Key)value;
        }
    }
}

/*
 * Checks that a replay survives ReplayFile.Encode and Decode unchanged, and that bytes or values
 * that cannot be right end in a ReplayFormatException. The tests start from Sample, often altered
 * through With, which swaps single parts of a replay. Where a test needs a file that Encode does
 * not produce, it alters the encoded payload and has Wrap put a matching header and checksum
 * around it again. That way the header, the checksum and the reader's checks on decoded values can
 * each be tested apart.
 */
using System.Numerics;
using System.Security.Cryptography;
using Quiver.Engine.Input;
using Quiver.Engine.Networking;
using Quiver.Engine.Randomness;
using Quiver.Engine.Replays;
using Quiver.Engine.Storage;
using Quiver.Engine.Timing;

namespace Quiver.Engine.Tests.Core.Replays;

public sealed class ReplayFileTests
{
    /// <summary>
    /// Signature text, two-byte format number and eight-byte payload length, so the payload starts
    /// at offset 24. A 32-byte SHA-256 hash follows it, hence the slices HeaderBytes..^32. Must
    /// stay in step with Wrap.
    /// </summary>
    private const int HeaderBytes = 14 + 2 + 8;

    /// <summary>
    /// Builds a new valid replay on each call. The refusal tests spoil one part of it, so whatever
    /// is added here must itself pass the reader, or those tests would meet a different refusal
    /// from the one they name.
    /// </summary>
    internal static Replay Sample(Func<Replay, Replay>? change = null)
    {
        // FrameEventEnds holds running totals: with 2, 2, 8, frame 0 owns events 0 and 1, frame 1
        // none and frame 2 events 2 to 7, so the last total must equal the number of events. The
        // state checks at 1 and 3 are the lowest and highest accepted for three frames, and 64
        // bytes is the longest message accepted.
        var replay = new Replay
        {
            GameVersion = "1.2.3",
            Seed = 42,
            Scene = "Field",
            Labels = new Dictionary<string, string> { ["skill"] = "hard", ["screens"] = "" },
            Start = new ReplayStart(new RandomState(1, 2, 3, 4), new ClockState(12.5, 0.013, 1f, 0.02f), 1280, 720,
                new HeldInput(true, new Vector2(10f, 20f), false, [Key.R, Key.Space], [GamepadButton.South], [0.5f, 0f, 0f, 1f]),
                [new PreferenceEntry("GAMEMODE", 1, null), new PreferenceEntry("Name", 0, "Robin")], TimeZoneInfo.Utc.ToSerializedString()),
            FrameSeconds = [1 / 60.0, 0.0171, 0.2],
            FrameEventEnds = [2, 2, 8],
            Events =
            [
                new InputEvent(InputEventKind.PointerDown, new Vector2(300f, 400f), Key.None),
                new InputEvent(InputEventKind.PointerMove, new Vector2(310.5f, 390f), Key.None),
                new InputEvent(InputEventKind.PointerUp, default, Key.None),
                new InputEvent(InputEventKind.KeyDown, default, Key.E),
                new InputEvent(InputEventKind.KeyUp, default, Key.E),
                new InputEvent(InputEventKind.ButtonDown, default, Key.None, (byte)GamepadButton.DPadDown),
                new InputEvent(InputEventKind.ButtonUp, default, Key.None, (byte)GamepadButton.DPadDown),
                new InputEvent(InputEventKind.Axis, new Vector2(-0.75f, 0f), Key.None, (byte)GamepadAxis.LeftX),
            ],
            ScreenChanges = [new ScreenChange(2, 1024, 768)],
            ClockReads = [new DateTime(2026, 12, 24, 21, 0, 0, DateTimeKind.Utc).Ticks],
            Digest = new ReplayDigest(17, 0xDEADBEEFUL, 99),
            StateChecks = [new StateCheck(1, 5UL), new StateCheck(3, ulong.MaxValue)],
            PeerEvents =
            [
                new PeerEvent(0, PeerEventKind.Connected, Delivery.Reliable, [], "", ""),
                new PeerEvent(1, PeerEventKind.Received, Delivery.Reliable, [3, 1, 0, 0, 0, 0x7f, 0xff], "", ""),
                new PeerEvent(1, PeerEventKind.Received, Delivery.Latest, [.. Enumerable.Repeat((byte)2, 64)], "", ""),
                new PeerEvent(2, PeerEventKind.Lost, Delivery.Reliable, [], "Timeout", ""),
                new PeerEvent(2, PeerEventKind.Refused, Delivery.Reliable, [], "quiver/1/1.0", "quiver/2/1.1 «é»"),
            ],
        };
        return change?.Invoke(replay) ?? replay;
    }

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        var original = Sample();
        var read = ReplayFile.Decode(ReplayFile.Encode(original), "sample");

        Assert.Equal(original.GameVersion, read.GameVersion);
        Assert.Equal(original.Seed, read.Seed);
        Assert.Equal(original.Scene, read.Scene);
        // Sorted on both sides because a dictionary promises no order of enumeration.
        Assert.Equal(original.Labels.OrderBy(p => p.Key), read.Labels.OrderBy(p => p.Key));
        Assert.Equal(original.Start.Random, read.Start.Random);
        Assert.Equal(original.Start.Clock, read.Start.Clock);
        Assert.Equal((1280, 720), (read.Start.ScreenWidth, read.Start.ScreenHeight));
        Assert.Equal(original.Start.Held.KeysHeld, read.Start.Held.KeysHeld);
        Assert.Equal(original.Start.Held.ButtonsHeld, read.Start.Held.ButtonsHeld);
        Assert.Equal(original.Start.Held.Axes, read.Start.Held.Axes);
        Assert.Equal(original.Start.Held.PointerPosition, read.Start.Held.PointerPosition);
        Assert.True(read.Start.Held.PointerHeld);
        Assert.Equal(original.Start.Preferences, read.Start.Preferences);
        Assert.Equal(original.FrameSeconds, read.FrameSeconds);
        Assert.Equal(original.FrameEventEnds, read.FrameEventEnds);
        Assert.Equal(original.Events, read.Events);
        Assert.Equal(original.ScreenChanges, read.ScreenChanges);
        Assert.Equal(original.ClockReads, read.ClockReads);
        Assert.Equal(original.Start.TimeZone, read.Start.TimeZone);
        Assert.Equal(original.Digest, read.Digest);
        Assert.Equal(original.StateChecks, read.StateChecks);
        Assert.Equal(Peers(original), Peers(read));
    }

    /// <summary>
    /// Turns each event into a tuple that compares by value. The data becomes hex text because an
    /// array inside a tuple is compared by reference, so equal bytes in two arrays would count as
    /// different.
    /// </summary>
    private static IEnumerable<(int, PeerEventKind, Delivery, string, string, string)> Peers(Replay r) =>
        (r.PeerEvents ?? []).Select(static e => (e.Frame, e.Kind, e.Delivery, Convert.ToHexString(e.Data), e.Text, e.Other));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_recording_of_an_older_format_still_reads_and_says_what_it_has_not(int format)
    {
        // An empty array, unlike null, replaces the sample's peer events, so all that is left of
        // them is a four-byte count at the end of the payload.
        var sample = Sample(static r => With(r, peers: []));
        var current = ReplayFile.Encode(sample);
        // Format 2 is this one without the count of the other machine's events (none here); format 1 also without
        // the count of state checks and the checks themselves.
        var payload = current[HeaderBytes..^32][..^sizeof(int)];
        // For the sample's two checks this cuts 4 + 2 * (4 + 8) = 28 bytes. It works only because
        // the checks stand directly before the peer events, whose count is already gone.
        if (format == 1) payload = payload[..^(sizeof(int) + sample.StateChecks!.Length * (sizeof(int) + sizeof(ulong)))];

        var read = ReplayFile.Decode(Wrap(payload, format), "older");

        // What an older format does not hold reads as null, not as an empty list, so "not
        // recorded" stays distinct from "nothing happened".
        Assert.Null(read.PeerEvents);
        Assert.Equal(format == 1 ? null : sample.StateChecks, read.StateChecks);
        Assert.Equal(sample.Digest, read.Digest);
        Assert.Equal(sample.Events, read.Events);
    }

    /// <summary>
    /// The two writes use seeds 42 and 7, so reading 7 shows that the second took the place of the
    /// first. Listing the folder catches a leftover under any other name.
    /// </summary>
    [Fact]
    public void Writing_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        using var folder = new TempFolder();
        var path = folder.File(Path.Combine("replays", "last.replay"));
        ReplayFile.Write(path, Sample());
        ReplayFile.Write(path, Sample(r => With(r, seed: 7)));

        Assert.Equal(7, ReplayFile.Read(path).Seed);
        Assert.Equal(["last.replay"], Directory.GetFiles(folder.File("replays")).Select(Path.GetFileName));
    }

    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        var good = ReplayFile.Encode(Sample());
        // The variants altered in place are clones, since a write into good would spoil the rows
        // sliced from it.
        var flipped = (byte[])good.Clone();
        // Offset 44 lies inside the payload, so the header still reads correctly and only the hash
        // disagrees.
        flipped[HeaderBytes + 20] ^= 0x40;
        var otherFormat = (byte[])good.Clone();
        // The low byte of the little-endian format number. The hash covers the payload alone and
        // still matches, so the refusal has to come from the number itself.
        otherFormat[14] = 9;
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "is not a replay" },
            { "text", "Round: 1\nGame Is Finished\n"u8.ToArray(), "is not a replay" },
            { "header only", good[..(HeaderBytes - 3)], "is cut short" },
            { "cut in the middle", good[..(good.Length / 2)], "is cut short" },
            { "its checksum missing", good[..^32], "is cut short" },
            { "bytes appended", [.. good, 1, 2, 3], "is damaged" },
            { "one bit flipped", flipped, "its checksum does not match" },
            { "another format", otherFormat, "is in replay format 9" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_file_is_refused_with_what_is_wrong(string name, byte[] bytes, string expected)
    {
        var ex = Assert.Throws<ReplayFormatException>(() => ReplayFile.Decode(bytes, name));
        Assert.StartsWith(name, ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>
    /// Each row spoils one thing in the valid sample. Replacement events stay at eight and frame
    /// lengths at three, because With keeps FrameEventEnds and a mismatch could be refused first.
    /// Several rows sit just past a limit: with three frames, a screen change or message at frame 3
    /// is refused, while a state check may stand at 3 but not at 4. Two state checks may not share
    /// a frame, though two peer events may, as in the sample.
    /// </summary>
    public static TheoryData<string, Replay, string> ImpossibleContents() => new()
    {
        { "a frame of no number", Sample(r => With(r, seconds: [double.NaN, 0.01, 0.01])), "frame 0 lasts NaN seconds" },
        { "a frame of negative length", Sample(r => With(r, seconds: [0.01, -1, 0.01])), "frame 1 lasts -1 seconds" },
        { "an unknown key", Sample(r => With(r, events: [.. r.Events[..3], new InputEvent(InputEventKind.KeyDown, default, (Key)250), .. r.Events[4..]])), "the key number 250 is not a key" },
        { "an unknown button", Sample(r => With(r, events: [.. r.Events[..5], new InputEvent(InputEventKind.ButtonDown, default, Key.None, 99), .. r.Events[6..]])), "the button number 99 is not a gamepad button" },
        { "an axis beyond its travel", Sample(r => With(r, events: [.. r.Events[..7], new InputEvent(InputEventKind.Axis, new Vector2(3f, 0f), Key.None, 0)])), "an axis reading of 3 is outside" },
        { "a pointer at infinity", Sample(r => With(r, events: [new InputEvent(InputEventKind.PointerDown, new Vector2(float.PositiveInfinity, 0f), Key.None), .. r.Events[1..]])), "is not a point" },
        { "a screen of no size", Sample(r => With(r, changes: [new ScreenChange(1, 0, 720)])), "a screen side of 0 pixels" },
        { "a screen change past the end", Sample(r => With(r, changes: [new ScreenChange(3, 800, 600)])), "a screen change at frame 3 is out of place" },
        { "an all-zero random state", Sample(r => With(r, start: r.Start with { Random = default })), "all zeros" },
        { "a stopped clock step", Sample(r => With(r, start: r.Start with { Clock = r.Start.Clock with { FixedStep = 0f } })), "the fixed step of 0 seconds" },
        { "a preference twice", Sample(r => With(r, start: r.Start with { Preferences = [new("A", 1, null), new("A", 2, null)] })), "the preference \"A\" appears twice" },
        { "no scene", Sample(r => With(r, scene: "")), "the scene is empty" },
        { "an unreadable time zone", Sample(r => With(r, start: r.Start with { TimeZone = "Mars;" })), "its time zone cannot be read" },
        { "a fixed step of a billionth of a second", Sample(r => With(r, start: r.Start with { Clock = r.Start.Clock with { FixedStep = 1e-9f } })), "the fixed step of" },
        { "a time scale of a million", Sample(r => With(r, start: r.Start with { Clock = r.Start.Clock with { TimeScale = 1e6f } })), "the time scale of 1000000 times is outside 0 to 10" },
        { "a screen larger than any monitor", Sample(r => With(r, start: r.Start with { ScreenWidth = 16384 })), "a screen side of 16384 pixels is outside 1 to 8192" },
        { "more labels than the game keeps", Sample(r => With(r, labels: Enumerable.Range(0, 40).ToDictionary(static i => "l" + i, static _ => ""))), "the label count of 40 labels is outside" },
        { "a label of a megabyte", Sample(r => With(r, labels: new Dictionary<string, string> { ["screens"] = new string('x', 1 << 20) })), "a label of 1048576 characters is outside" },
        { "a state check past the end", Sample(r => With(r, checks: [new StateCheck(4, 1UL)])), "a state check at frame 4 is out of place" },
        { "state checks out of order", Sample(r => With(r, checks: [new StateCheck(2, 1UL), new StateCheck(2, 1UL)])), "a state check at frame 2 is out of place" },
        { "a state check before the first frame", Sample(r => With(r, checks: [new StateCheck(0, 1UL)])), "a state check at frame 0 is out of place" },
        { "a message after the last frame", Sample(r => With(r, peers: [Message(3, [1])])), "an event of the other machine at frame 3 is out of place" },
        { "messages out of order", Sample(r => With(r, peers: [Message(2, [1]), Message(1, [1])])), "an event of the other machine at frame 1 is out of place" },
        { "a message before the first frame", Sample(r => With(r, peers: [Message(-1, [1])])), "at frame -1 is out of place" },
        { "a link event of no kind", Sample(r => With(r, peers: [new PeerEvent(0, (PeerEventKind)9, Delivery.Reliable, [], "", "")])), "at frame 0 is of unknown kind 9" },
        { "a message of no delivery", Sample(r => With(r, peers: [new PeerEvent(0, PeerEventKind.Received, (Delivery)7, [1], "", "")])), "has an unknown delivery 7" },
        { "a message longer than a link takes", Sample(r => With(r, peers: [Message(0, new byte[65])])), "a message from the other machine of 65 bytes is outside 1 to 64" },
        { "an empty message", Sample(r => With(r, peers: [Message(0, [])])), "a message from the other machine of 0 bytes is outside 1 to 64" },
        { "a reason of a kilobyte", Sample(r => With(r, peers: [new PeerEvent(0, PeerEventKind.Lost, Delivery.Reliable, [], new string('x', 1024), "")])), "a link event's text of 1024 characters is outside 0 to 256" },
        { "more link events than the file holds", Sample(r => With(r, peers: [.. Enumerable.Repeat(Message(0, [1]), 70_000)])), "the other machine's events of 70000 events is outside" },
    };

    private static PeerEvent Message(int frame, byte[] data) => new(frame, PeerEventKind.Received, Delivery.Reliable, data, "", "");

    [Theory]
    [MemberData(nameof(ImpossibleContents))]
    public void A_file_whose_checksum_holds_but_whose_contents_are_impossible_is_refused(string name, Replay replay, string expected)
    {
        // Encode hashes the impossible values along with the rest, so the checksum matches and
        // only the checks on the values can refuse them.
        var ex = Assert.Throws<ReplayFormatException>(() => ReplayFile.Decode(ReplayFile.Encode(replay), name));
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>Random damage to the file, and to the recording behind a recomputed checksum (so the reader's own
    /// checks are what stand), only ever ends in a refusal or, rarely, in a replay that passes every check.</summary>
    [Fact]
    public void Fuzzed_files_are_refused_and_never_break_the_reader()
    {
        var good = ReplayFile.Encode(Sample());
        var payload = good[HeaderBytes..^32];
        // The fixed seed gives the same 3000 rounds on each run, so a failing round can be
        // repeated.
        var random = new RandomSource(2024);
        int refused = 0;
        for (int round = 0; round < 3000; round++)
        {
            // Even rounds damage the whole file, header and hash included. Odd rounds damage the
            // payload only and then wrap it again, so that the damage gets past the checksum to
            // the parsing code.
            bool behindChecksum = round % 2 == 1;
            var bytes = Mutate(behindChecksum ? payload : good, random);
            if (behindChecksum) bytes = Wrap(bytes);
            try
            {
                // Only ReplayFormatException is caught below. Any other exception, such as an
                // index out of range, leaves the loop and fails the test.
                ReplayFile.Decode(bytes, "fuzzed");
            }
            catch (ReplayFormatException ex)
            {
                Assert.StartsWith("fuzzed ", ex.Message);
                refused++;
            }
        }
        // A round may rightly pass, for instance when a byte is overwritten with the value it
        // already had. The limit leaves room for 499 such rounds.
        Assert.True(refused > 2500, $"Only {refused} of 3000 damaged files were refused.");
    }

    /// <summary>
    /// Returns a damaged copy and leaves source alone, as the rounds share the same two arrays.
    /// Range leaves out its upper bound, so one to three changes are made; the loop ends early once
    /// no bytes are left, since there would be no index to pick.
    /// </summary>
    private static byte[] Mutate(byte[] source, RandomSource random)
    {
        var bytes = new List<byte>(source);
        int changes = random.Range(1, 4);
        for (int i = 0; i < changes && bytes.Count > 0; i++)
        {
            int at = random.Range(0, bytes.Count);
            // The removed run is clipped to the bytes that remain: at index 95 of 100, a draw of
            // 12 removes 5. The inserted run repeats one random value, and the default case cuts
            // off everything from the index on, which at index 0 empties the file.
            switch (random.Range(0, 5))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Range(0, 8)); break;
                case 1: bytes[at] = (byte)random.Range(0, 256); break;
                case 2: bytes.RemoveRange(at, Math.Min(bytes.Count - at, random.Range(1, 16))); break;
                case 3: bytes.InsertRange(at, Enumerable.Repeat((byte)random.Range(0, 256), random.Range(1, 16))); break;
                default: bytes.RemoveRange(at, bytes.Count - at); break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Computes length and hash from the payload it is given, so both match however that was
    /// altered. The casts set the field widths: GetBytes yields two bytes for a ushort and eight
    /// for a long, which with the 14 signature bytes makes up HeaderBytes.
    /// </summary>
    private static byte[] Wrap(byte[] payload, int format = ReplayFile.FormatVersion) =>
        [.. "ENGINE REPLAY\n"u8.ToArray(), .. BitConverter.GetBytes((ushort)format), .. BitConverter.GetBytes((long)payload.Length), .. payload, .. SHA256.HashData(payload)];

    /// <summary>
    /// Copies r with the given parts replaced. Null means keep, so a part can be emptied with []
    /// but not set to null here. Event ends come from r in every case, so callers that replace
    /// frames or events must keep the counts fitting. Kept parts are the same objects as in r, not
    /// copies.
    /// </summary>
    private static Replay With(Replay r, double[]? seconds = null, InputEvent[]? events = null, ScreenChange[]? changes = null, ReplayStart? start = null, string? scene = null, int? seed = null, StateCheck[]? checks = null, IReadOnlyDictionary<string, string>? labels = null, PeerEvent[]? peers = null) => new()
    {
        GameVersion = r.GameVersion,
        Seed = seed ?? r.Seed,
        Scene = scene ?? r.Scene,
        Labels = labels ?? r.Labels,
        Start = start ?? r.Start,
        FrameSeconds = seconds ?? r.FrameSeconds,
        FrameEventEnds = r.FrameEventEnds,
        Events = events ?? r.Events,
        ScreenChanges = changes ?? r.ScreenChanges,
        ClockReads = r.ClockReads,
        Digest = r.Digest,
        StateChecks = checks ?? r.StateChecks,
        PeerEvents = peers ?? r.PeerEvents,
    };
}

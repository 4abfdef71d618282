/*
 * Records a scene in one engine, plays the replay in another with a different seed, and compares
 * the two through their log lines. Components that log what they see turn a difference in time,
 * randomness, input or network events into a difference in text. The usual order is to subscribe
 * to PlaybackOver, call Replays.Play, load the recorded scene and then run the frames. Other tests
 * cover state hashes, stopping by hand, a changed scene, saving on a scene switch and the length
 * limit. RecordsScene decides which scenes are recorded and under what name they are found later.
 */
using System.Globalization;
using System.Numerics;
using Quiver.Engine.Input;
using Quiver.Engine.Logging;
using Quiver.Engine.Networking;
using Quiver.Engine.Objects;
using Quiver.Engine.Replays;
using Quiver.Engine.Scenes;
using Quiver.Engine.Storage;

namespace Quiver.Engine.Tests.Core.Replays;

public sealed class ReplayDeckTests
{
    /// <summary>Writes down everything a frame depends on: the frame time, a random number, the pointer, a key,
    /// the screen; and keeps a count in the preferences.</summary>
    private sealed class Witness : Component
    {
        protected override void OnFrame()
        {
            var input = Engine.Input;
            // The R format and the invariant culture write numbers in full and the same way
            // everywhere, so equal lines mean equal values and not just equal roundings.
            Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"t={Engine.Time.FrameTime:R} since={Engine.Time.SinceSceneLoaded:R} r={Engine.Random.Value:R} p={input.PointerPosition} held={input.PointerHeld} down={input.PointerDown} a={input.IsKeyHeld(Key.A)} screen={Engine.Screen.Width}x{Engine.Screen.Height}"));
            // Counts the frames in which the key went down, which gives the replay a lasting
            // effect on the preferences to reproduce.
            if (input.IsKeyDown(Key.A)) Engine.Prefs.SetInt("presses", Engine.Prefs.GetInt("presses") + 1);
        }
    }

    private static GameEngine NewEngine(int seed, LogCapture? into = null)
    {
        var engine = Loop.NewEngine(seed);
        engine.Scenes.Register(new SceneDefinition("Field", e => e.CreateObject("witness").AddComponent<Witness>()));
        engine.Scenes.Register(new SceneDefinition("Elsewhere", _ => { }));
        // Returning null leaves a scene unrecorded. The plan's name, "last", is what Find is later
        // asked for.
        engine.Replays.RecordsScene = name => name == "Field" ? new RecordingPlan("last", new Dictionary<string, string> { ["note"] = "n" }) : null;
        return engine;
    }

    /// <summary>A stretch played with uneven frames, a drag, key taps and a resize, after other scenes had used the
    /// random source and the clock.</summary>
    private static (Replay Replay, List<string> Lines, PreferenceEntry[] Prefs) Record()
    {
        // The frames' events as each snapshot took them; the tap that waited belongs to the frame after its own.
        using var engine = NewEngine(seed: 5);
        // A starting value other than zero shows that the replay carries the preferences it began
        // with: 3, plus one press in frame 3 and one each in frames 5 and 6, makes 6.
        engine.Prefs.SetInt("presses", 3);
        engine.Scenes.LoadNow("Elsewhere");
        for (int i = 0; i < 7; i++) engine.Random.Range(0, 100);
        engine.RunFrames(11);
        engine.Scenes.Load("Field");
        // The switch happens in this frame, so recording covers the frames after it. The log
        // capture starts at the same point and holds lines of the recorded stretch alone.
        engine.RunFrames(1);
        var log = new LogCapture(engine.Log);
        // Uneven times, one of them half a second, so that a playback using its host's frame time
        // would log different values.
        double[] frames = [0.016, 0.021, 0.5, 0.0169, 0.015, 0.033, 0.017, 0.016];
        for (int f = 0; f < frames.Length; f++)
        {
            var input = engine.Input;
            if (f == 1) input.QueuePointerDown(new Vector2(100f, 200f));
            if (f == 2) input.QueuePointerMove(new Vector2(90f, 210f));
            if (f == 3) { input.QueuePointerUp(); input.QueueKeyDown(Key.A); }
            if (f == 4) { input.QueueKeyUp(Key.A); engine.Screen.Resize(1024, 768); }
            // Two taps inside one frame: the second waits in the queue for the next frame.
            if (f == 5) { input.QueueKeyDown(Key.A); input.QueueKeyUp(Key.A); input.QueueKeyDown(Key.A); input.QueueKeyUp(Key.A); }
            // Asked for before the last frame runs, because the save happens at the end of that
            // frame and must include it.
            if (f == frames.Length - 1) engine.Replays.SaveAtEndOfFrame();
            engine.RunFrame(frames[f]);
        }
        var replay = engine.Replays.Find("last")!;
        Assert.Equal(6, engine.Prefs.GetInt("presses"));
        // FrameEventEnds holds running totals, so the difference between neighbours is one frame's
        // share. Frames 5 and 6 each took one key down and one key up, though all four were queued
        // in frame 5.
        Assert.Equal([2, 2], new[] { replay.FrameEventEnds[5] - replay.FrameEventEnds[4], replay.FrameEventEnds[6] - replay.FrameEventEnds[5] });
        // The game's lines; the note of what was saved is the host's.
        return (replay, log.Lines.Where(static l => l.Level != LogLevel.Trace).Select(static l => l.Text).ToList(), engine.Prefs.Export());
    }

    /// <summary>Eight frames of the field, the state checked at the end of the frames in <paramref name="checkAt"/>
    /// (counted from 1), the game adding <paramref name="state"/> of the frame to each check.</summary>
    private static void RunField(GameEngine engine, int[] checkAt, Func<int, long> state)
    {
        // Declared outside the loop because the handler below reads it when a check is made, and
        // must see the number of the frame then running.
        int frame = 0;
        engine.Replays.HashingState += hash => hash.Add(state(frame));
        for (frame = 1; frame <= 8; frame++)
        {
            // Both requests act at the end of the coming frame, so they are made before it runs.
            if (checkAt.Contains(frame)) engine.Replays.CheckStateAtEndOfFrame();
            if (frame == 8) engine.Replays.SaveAtEndOfFrame();
            engine.RunFrame(1 / 60.0);
        }
    }

    /// <summary>
    /// Columns are a name, the frames the playback checks, the first frame with a different state
    /// (0 for none) and the expected error. The recording checks at 3 and 6, so a difference
    /// starting at frame 4 is seen at 6. An extra check at 5 is itself a difference, even with
    /// equal state. In the last row the playback does not ask for a check at 3, yet the recorded
    /// one is still compared there.
    /// </summary>
    public static TheoryData<string, int[], int, string?> StateDifferences() => new()
    {
        { "the same state at the same checks", [3, 6], 0, null },
        { "a value apart after the first check", [3, 6], 4, "Replay differed at frame 6" },
        { "a value apart before the first check", [3, 6], 1, "Replay differed at frame 3" },
        { "a check where the recording had none", [3, 5, 6], 0, "Replay differed at frame 5" },
        { "apart where only the recording asked for a check", [6], 2, "Replay differed at frame 3" },
    };

    [Theory]
    [MemberData(nameof(StateDifferences))]
    public void A_playback_whose_state_parts_from_the_recording_says_at_which_frame_though_its_log_agrees(string name, int[] checkAt, int apartFrom, string? expected)
    {
        Replay replay;
        List<string> recorded;
        using (var engine = NewEngine(seed: 5))
        {
            var log = new LogCapture(engine.Log);
            engine.Scenes.LoadNow("Field");
            RunField(engine, [3, 6], static f => f * 10);
            replay = engine.Replays.Find("last")!;
            recorded = log.Lines.Where(static l => l.Level != LogLevel.Trace).Select(static l => l.Text).ToList();
        }
        Assert.Equal([3, 6], replay.StateChecks!.Select(static c => c.Frame));

        // The seed differs from the recording's, so matching random numbers have to come from the
        // replay.
        using var again = NewEngine(seed: 77);
        var played = new LogCapture(again.Log);
        PlaybackOutcome? outcome = null;
        again.Replays.PlaybackOver += o => outcome = o;
        again.Replays.Play(replay, holdSeconds: 0);
        again.Scenes.LoadNow("Field");
        // The changed value goes into the state hash and not into any log line, so the logs agree
        // while the hashes part.
        RunField(again, checkAt, f => apartFrom > 0 && f >= apartFrom ? f * 10 + 1 : f * 10);
        // Frames beyond the recorded eight, run before the outcome is read.
        again.RunFrames(2);

        var lines = played.Lines.Select(static l => l.Text).ToList();
        // The deck's own messages are removed before comparing, and Take drops the lines the scene
        // writes after the recorded stretch.
        Assert.Equal(recorded, lines.Where(l => !l.StartsWith("Replay ", StringComparison.Ordinal)).Take(recorded.Count));
        Assert.True(outcome!.Value.AsRecorded == (expected is null), name);
        if (expected is null) Assert.Contains("Replay ended as recorded: 8 frames, 8 log lines.", lines);
        else Assert.Equal([expected], played.Errors);
    }

    [Fact]
    public void A_recorded_stretch_plays_back_the_same_in_another_engine_with_the_hosts_input_kept_out()
    {
        var (replay, lines, prefs) = Record();
        Assert.Equal(8, replay.FrameCount);
        Assert.Equal("n", replay.Label("note"));

        using var engine = NewEngine(seed: 999);
        var log = new LogCapture(engine.Log);
        // Kept because engine.Prefs is a different store during playback; the end of the test
        // checks that this one comes back untouched.
        var real = engine.Prefs;
        PlaybackOutcome? outcome = null;
        engine.Replays.PlaybackOver += o => outcome = o;
        engine.Replays.Play(replay, holdSeconds: 0);
        engine.Scenes.LoadNow("Field");
        // The host offers an even 1/60 s, while the expected lines hold the recorded uneven times,
        // so the replay must supply the frame times itself. A key press let through from the host
        // would also change the lines and the press count.
        for (int f = 0; f < 8; f++)
        {
            // What a window would still be sending: kept out of the replayed frames.
            engine.Input.QueueKeyDown(Key.A);
            engine.Input.QueuePointerMove(new Vector2(5f, 5f));
            engine.RunFrame(1 / 60.0);
        }

        Assert.Equal(lines, log.Lines.Select(l => l.Text).Take(lines.Count));
        Assert.Equal(new PlaybackOutcome(true, true, 8), outcome);
        Assert.Contains("Replay ended as recorded: 8 frames, 8 log lines.", log.Lines.Select(l => l.Text));
        // The whole store matches the one exported after recording, including the starting value
        // of 3 that this engine never had set.
        Assert.Equal(prefs, engine.Prefs.Export());
        Assert.Equal(6, engine.Prefs.GetInt("presses"));

        // The replay's copy of the preferences goes with the next scene; the engine's own store never saw a press.
        engine.Scenes.Load("Elsewhere");
        engine.RunFrames(1);
        Assert.Same(real, engine.Prefs);
        Assert.False(real.HasKey("presses"));
        Assert.False(engine.Replays.IsPlaying);
    }

    /// <summary>Polls the link of the test each frame, as a game's session does, logs what it was handed with its own
    /// count of frames, and hands each event to the deck's recording.</summary>
    private sealed class Wire : Component, IPeerHandler
    {
        /// <summary>
        /// The engine creates the component itself, so the link is handed over through a static
        /// field. It is per thread, which keeps tests on other threads apart, and it has to be set
        /// before the scene's frames run.
        /// </summary>
        [ThreadStatic] public static IPeerLink? link;
        /// <summary>
        /// Counts from 1 and independently of the engine's clock, so the log shows in which frame
        /// of the scene an event arrived.
        /// </summary>
        private int _frame;

        protected override void OnFrame()
        {
            _frame++;
            link?.Poll(this);
        }

        public void Connected() => Note(PeerEventKind.Connected, default, [], "");

        public void Received(ReadOnlySpan<byte> message, Delivery delivery) => Note(PeerEventKind.Received, delivery, message, "");

        public void Lost(string reason) => Note(PeerEventKind.Lost, default, [], reason);

        public void Refused(string ours, string theirs) => Note(PeerEventKind.Refused, default, [], ours);

        private void Note(PeerEventKind kind, Delivery delivery, ReadOnlySpan<byte> data, string text)
        {
            // Events without a delivery pass the default value, which prints as Reliable; that is
            // why the expected lines for connecting and losing the link show it.
            Engine.Log.Info($"frame {_frame}: {kind} {delivery} {Convert.ToHexString(data)} {text}");
            Engine.Replays.RecordPeer(kind, delivery, data, text);
        }
    }

    private static GameEngine WireEngine(int seed)
    {
        var engine = Loop.NewEngine(seed);
        engine.Scenes.Register(new SceneDefinition("Field", static e => e.CreateObject("wire").AddComponent<Wire>()));
        engine.Replays.RecordsScene = static _ => new RecordingPlan("last", new Dictionary<string, string>());
        return engine;
    }

    [Fact]
    public void What_a_link_handed_the_game_plays_back_in_the_same_frames_and_without_it_the_run_is_not_as_recorded()
    {
        Replay replay;
        List<string> recorded;
        var (ours, theirs) = MemoryPeer.CreatePair();
        using (var engine = WireEngine(3))
        {
            var log = new LogCapture(engine.Log);
            Wire.link = ours;
            engine.Scenes.LoadNow("Field");
            // f counts from 0 and the component from 1, so what is sent at f = 1 is logged in
            // frame 2.
            for (int f = 0; f < 10; f++)
            {
                // Uneven arrivals: two in one frame, none in others, a loss and a return.
                if (f is 1 or 4) theirs.Send([3, (byte)f, 0xff], Delivery.Reliable);
                if (f == 4) theirs.Send([2, 9], Delivery.Latest);
                // The cut and the later reconnect come out as a Lost event and a second Connected
                // event, each in the frame that next polls the link.
                if (f == 6) ours.Cut();
                if (f == 8) ours.Reconnect();
                if (f == 9) engine.Replays.SaveAtEndOfFrame();
                engine.RunFrame(1 / 60.0);
            }
            replay = engine.Replays.Find("last")!;
            recorded = log.Lines.Where(static l => l.Level != LogLevel.Trace).Select(static l => l.Text).ToList();
        }
        Assert.Equal(["frame 1: Connected Reliable  ", "frame 2: Received Reliable 0301FF ", "frame 5: Received Reliable 0304FF ",
            "frame 5: Received Latest 0209 ", "frame 7: Lost Reliable  cut", "frame 9: Connected Reliable  "], recorded);
        // Recorded frames count from 0, one less than the numbers in the log. The two messages of
        // one frame appear as 4 twice.
        Assert.Equal([0, 1, 4, 4, 6, 8], replay.PeerEvents!.Select(static e => e.Frame));

        foreach (bool withLink in new[] { true, false })
        {
            using var again = WireEngine(8);
            var log = new LogCapture(again.Log);
            // The second run uses a copy with every field but PeerEvents, so the link has nothing
            // to deliver. The log then lacks its lines, which shows that a run without the network
            // events is reported as different.
            var played = withLink ? replay : new Replay
            {
                GameVersion = replay.GameVersion,
                Seed = replay.Seed,
                Scene = replay.Scene,
                Labels = replay.Labels,
                Start = replay.Start,
                FrameSeconds = replay.FrameSeconds,
                FrameEventEnds = replay.FrameEventEnds,
                Events = replay.Events,
                ScreenChanges = replay.ScreenChanges,
                ClockReads = replay.ClockReads,
                Digest = replay.Digest,
                StateChecks = replay.StateChecks,
            };
            var link = new ReplayedLink(again.Replays, played, LinkState.Waiting);
            // The replayed link takes the place of the live one; the component polls it without
            // knowing the difference.
            Wire.link = link;
            again.Replays.Play(played, holdSeconds: 0);
            again.Scenes.LoadNow("Field");
            // Two frames more than the ten recorded, so the playback can finish and write its
            // closing line.
            again.RunFrames(12);
            var lines = log.Lines.Select(static l => l.Text).ToList();
            if (withLink)
            {
                Assert.Equal(recorded, lines.Take(recorded.Count));
                Assert.Contains("Replay ended as recorded: 10 frames, 6 log lines.", lines);
                // It follows the recorded link's state, and nothing goes anywhere from it.
                Assert.Equal(LinkState.Connected, link.State);
            }
            else Assert.Contains(log.Errors, static e => e.StartsWith("The replay went differently from its recording", StringComparison.Ordinal));
        }
        // The static field outlives the test, so it is cleared for whatever runs next on this
        // thread.
        Wire.link = null;
    }

    [Fact]
    public void A_live_escape_stops_a_playback_and_a_changed_run_is_reported()
    {
        var (replay, _, _) = Record();
        using var engine = NewEngine(seed: 1);
        var log = new LogCapture(engine.Log);
        PlaybackOutcome? outcome = null;
        engine.Replays.PlaybackOver += o => outcome = o;
        engine.Replays.Play(replay, holdSeconds: 0);
        engine.Scenes.LoadNow("Field");
        engine.RunFrames(2);
        // Escape gets through to the deck while other live input is kept out of the replayed
        // frames. Queued after two frames, it stops the playback in the third.
        engine.Input.QueueKeyDown(Key.Escape);
        engine.RunFrames(1);
        Assert.Equal(new PlaybackOutcome(false, false, 3), outcome);
        Assert.Contains("Replay stopped at frame 3 of 8.", log.Lines.Select(l => l.Text));

        // A world that answers otherwise than the recorded one (here, another scene under the same name) is caught.
        using var other = Loop.NewEngine(3);
        // An object without a Witness writes no log lines, so the run has the right scene name and
        // length but not the recorded log.
        other.Scenes.Register(new SceneDefinition("Field", e => e.CreateObject("quiet")));
        var otherLog = new LogCapture(other.Log);
        other.Replays.Play(replay, holdSeconds: 0);
        other.Scenes.LoadNow("Field");
        other.RunFrames(8);
        Assert.Contains(otherLog.Errors, e => e.StartsWith("The replay went differently from its recording", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stretch_left_before_it_was_saved_is_saved_when_the_next_scene_comes_and_only_the_named_scenes_record()
    {
        using var folder = new TempFolder();
        // A data directory makes the replay go to disk. The inner using disposes the engine before
        // the file is read back.
        using (var engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = folder.Path, ProductName = "quiver" }))
        {
            engine.Scenes.Register(new SceneDefinition("Field", e => e.CreateObject("witness").AddComponent<Witness>()));
            engine.Scenes.Register(new SceneDefinition("Elsewhere", _ => { }));
            engine.Replays.RecordsScene = name => name == "Field" ? new RecordingPlan("last", new Dictionary<string, string>()) : null;
            engine.Scenes.LoadNow("Elsewhere");
            engine.RunFrames(3);
            Assert.False(engine.Replays.IsRecording);
            engine.Scenes.Load("Field");
            // The first of these five frames makes the switch to "Field", which leaves four inside
            // it.
            engine.RunFrames(5);
            Assert.True(engine.Replays.IsRecording);
            // Nothing asked for a save; leaving the scene is what writes the replay.
            engine.Scenes.Load("Elsewhere");
            engine.RunFrames(1);
            Assert.False(engine.Replays.IsRecording);
        }
        // 4 frames in "Field", the last one ending with the switch away.
        Assert.Equal(5, ReplayFile.Read(folder.File(Path.Combine("replays", "last.replay"))).FrameCount);
    }

    [Fact]
    public void A_stretch_longer_than_the_limit_is_dropped_and_leaves_no_replay()
    {
        using var engine = NewEngine(seed: 2);
        var log = new LogCapture(engine.Log);
        engine.Replays.FrameLimit = 10;
        engine.Scenes.LoadNow("Field");
        // LoadNow switches at once, so all ten frames belong to the recording. Ten reach the limit
        // without passing it, and the next frame is the one that ends the recording.
        engine.RunFrames(10);
        Assert.True(engine.Replays.IsRecording);
        engine.RunFrames(1);
        Assert.False(engine.Replays.IsRecording);
        Assert.Contains("This match has gone on for more than 10 frames; it is no longer recorded and leaves no replay.", log.Lines.Select(l => l.Text));
        // Leaving a scene normally saves an unsaved stretch, so finding nothing after the switch
        // shows that the long one was really dropped.
        engine.Scenes.Load("Elsewhere");
        engine.RunFrames(1);
        Assert.Null(engine.Replays.Find("last"));
    }
}

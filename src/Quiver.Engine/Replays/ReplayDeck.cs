using Quiver.Engine.Input;
using Quiver.Engine.Logging;
using Quiver.Engine.Networking;
using Quiver.Engine.Storage;

namespace Quiver.Engine.Replays;

/// <summary>What a recording is called and what the game keeps with it.</summary>
public sealed record RecordingPlan(string Name, IReadOnlyDictionary<string, string> Labels);

/// <summary>How a playback ended: the whole recording ran (and whether it went as recorded), or it was stopped.</summary>
public readonly record struct PlaybackOutcome(bool Completed, bool AsRecorded, int FramesPlayed);

/// <summary>
/// Records stretches of play and plays them back. A recording starts when a scene that the game names in
/// <see cref="RecordsScene"/> is built: the engine's state at that moment is kept, then each frame's length and the
/// input events the frame's snapshot took from the input queue, so whatever feeds the queue (a window, a script, a
/// built-in player) is captured, and a press that waited for a later frame is kept with the frame that took it. It ends when the next scene is built or the engine closes.
/// A playback puts the recorded state back when its scene is built, then feeds the recorded frames in place of the
/// hosts' (whose events are kept out; a live Escape or click stops it), with an
/// in-memory copy of the recorded preferences in place of the engine's: nothing a replay does reaches the real
/// store. The real store comes back when the next scene after the playback is built.
/// </summary>
public sealed class ReplayDeck : EngineSystem, IDisposable
{
    public const string FileExtension = ".replay";

    /// <summary>Two hours at 60 frames a second.</summary>
    public const int DefaultFrameLimit = 2 * 60 * 60 * 60;
    public const string FolderName = "replays";

    /// <summary>Frames between the state's checks when nothing asks for one sooner: three seconds at 60 a second.</summary>
    public const int StateCheckFrames = 180;

    /// <summary>Recorded frames played per frame of the host while the fast key is held, and while skipping ahead.</summary>
    public const int FastFrames = 8;
    public const int SkipFrames = 64;

    /// <summary>Held to play fast; pressed to skip to the last shot (the last frame the game asked a state check for).</summary>
    public const Key FastKey = Key.F;
    public const GamepadButton FastButton = GamepadButton.RightShoulder;
    public const Key SkipKey = Key.S;
    public const GamepadButton SkipButton = GamepadButton.North;

    /// <summary>Frames a skip lands before the last shot, so its aim is seen; and, where the game asked for no check,
    /// how far before the end it lands.</summary>
    public const int SkipLead = 60;
    public const int SkipTail = 300;

    private readonly Dictionary<string, Replay> _saved = new(StringComparer.Ordinal);
    private Recording? _recording;
    private Playback? _playback;
    private bool _counting;
    private long _lines;
    private ulong _lineHash;
    private bool _writeFailed;
    private readonly StateHash _stateHash = new();

    internal ReplayDeck(GameEngine engine) : base(engine)
    {
        GameVersion = engine.Options.GameVersion ?? typeof(ReplayDeck).Assembly.GetName().Version?.ToString() ?? "0";
        Folder = engine.DataDirectory is null ? null : Path.Combine(engine.DataDirectory, FolderName);
        if (Folder is not null) AtomicFile.RemoveStaleIn(Folder, engine.Log);
        engine.Log.LineWritten += CountLine;
    }

    /// <summary>The version written into recordings; the host sets the program's own.</summary>
    public string GameVersion { get; set; }

    /// <summary>Where recordings are saved (DATA_DIR/replays); none keeps them in memory only.</summary>
    public string? Folder { get; }

    /// <summary>Which scenes are recorded: the name and labels for a scene to record, none for the others.</summary>
    public Func<string, RecordingPlan?>? RecordsScene { get; set; }

    /// <summary>The most frames a recording keeps: a longer stretch is dropped, so a forgotten match cannot fill memory.</summary>
    public int FrameLimit { get; set; } = DefaultFrameLimit;

    public bool IsRecording => _recording is not null;

    /// <summary>From <see cref="Play"/> until the next scene after the playback's end is built.</summary>
    public bool IsPlaying => _playback is not null;

    /// <summary>The playback's recorded frames are being fed (not waiting for its scene, not holding after its end).</summary>
    public bool IsFeedingFrames => _playback is { Started: true, Over: false } p && p.Next < p.Replay.FrameCount;

    /// <summary>A playback's state was put back, just before its scene is built (the recorded preferences are in place).</summary>
    public event Action<Replay>? PlaybackStarted;

    /// <summary>A playback ran through (and its hold after the end is over) or was stopped.</summary>
    public event Action<PlaybackOutcome>? PlaybackOver;

    /// <summary>The scene after a playback is being built; the engine's own preferences are back.</summary>
    public event Action? PlaybackLeft;

    /// <summary>At each state check, after the bodies: the game adds what decides a match outside them.</summary>
    public event Action<StateHash>? HashingState;

    /// <summary>Checks the state at the end of this frame as well as every <see cref="StateCheckFrames"/> (the game asks
    /// at each hand-over): a recording keeps the hash, a playback compares it.</summary>
    public void CheckStateAtEndOfFrame()
    {
        if (_recording is { } r) r.StateCheckRequested = true;
        if (_playback is { Started: true } p) p.StateCheckRequested = true;
    }

    /// <summary>
    /// What the link to another machine handed the game in this frame: a recording keeps it with the frame, so that a
    /// <see cref="ReplayedLink"/> hands it over again in the same frame of the playback.
    /// </summary>
    public void RecordPeer(PeerEventKind kind, Delivery delivery, ReadOnlySpan<byte> data, string text = "", string other = "")
    {
        if (_recording is not { FrameCount: > 0 } r || data.Length > PeerLimits.MessageBytes) return;
        if (r.PeerEvents.Count >= ReplayLimits.PeerEvents.Most)
        {
            Engine.Log.Info($"This match has taken more than {r.PeerEvents.Count} events from the other machine; it is no longer recorded and leaves no replay.");
            EndRecording();
            return;
        }
        r.PeerEvents.Add(new PeerEvent(r.FrameCount - 1, kind, delivery, data.ToArray(), Cut(text), Cut(other)));
    }

    private static string Cut(string text) => text.Length <= PeerEvent.TextLimit ? text : text[..PeerEvent.TextLimit];

    /// <summary>The recorded frame being played (counted from 0); −1 while no playback feeds frames.</summary>
    public int PlayedFrame => _playback is { Started: true } p ? p.Next - 1 : -1;

    public string? PathOf(string name) => Folder is null ? null : Path.Combine(Folder, name + FileExtension);

    /// <summary>Saves the recording as it stands at the end of this frame (the frames so far, this one included).</summary>
    public void SaveAtEndOfFrame()
    {
        if (_recording is { } r) r.SaveRequested = true;
    }

    /// <summary>The recording last saved under the name: this run's, else the file's. Throws
    /// <see cref="ReplayFormatException"/> for a file that cannot be used.</summary>
    public Replay? Find(string name)
    {
        if (_saved.TryGetValue(name, out var replay)) return replay;
        var path = PathOf(name);
        return path is not null && File.Exists(path) ? Check(ReplayFile.Read(path), path) : null;
    }

    /// <summary>Refuses a recording made by another version of the game or of a scene it does not have.</summary>
    public Replay Check(Replay replay, string name)
    {
        CheckVersion(replay, name, GameVersion);
        if (!Engine.Scenes.IsRegistered(replay.Scene))
            throw new ReplayFormatException($"{name} is of the scene \"{replay.Scene}\", which this game does not have.");
        return replay;
    }

    /// <summary>Refuses a recording made by another version of the game: its frames would not mean the same. The one
    /// check for every way a replay is started, before an engine exists too.</summary>
    public static void CheckVersion(Replay replay, string name, string gameVersion)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.GameVersion != gameVersion)
            throw new ReplayFormatException($"{name} was recorded by version {replay.GameVersion} of the game; this is version {gameVersion}, which may play it differently.");
    }

    /// <summary>Arms a playback: it starts when its scene is next built (the caller loads it). After the recorded
    /// frames the world runs on without input for <paramref name="holdSeconds"/> (a live stop ends that too).</summary>
    public void Play(Replay replay, double holdSeconds)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (_playback is not null) throw new InvalidOperationException("A replay is already playing.");
        _playback = new Playback(replay, holdSeconds);
    }

    /// <summary>At the engine's close: a recording that was never saved (a match left unfinished) is saved now.</summary>
    public void Dispose()
    {
        if (_recording is { Saved: false } r) Save(r);
        _recording = null;
        // A playback still running holds the real store aside; the engine disposes only the one in place.
        _playback?.RealPreferences?.Dispose();
        Engine.Platform.ClockTape = null;
        Engine.Log.LineWritten -= CountLine;
    }

    /// <summary>
    /// Before a frame of the host: reads the playback's own live keys from the hosts' queue (they are dropped with the
    /// rest by the frame) and says how many recorded frames to run in this one, drawing only the last. Every frame
    /// still takes its recorded length, events and checks, so playing fast or skipping ends as recorded.
    /// </summary>
    internal int FramesThisStep()
    {
        if (_playback is not { Started: true, Over: false } p || p.Next >= p.Replay.FrameCount) return 1;
        foreach (var e in Engine.Input.Queued)
        {
            if (IsControl(e, InputEventKind.KeyDown, InputEventKind.ButtonDown, FastKey, FastButton)) p.Fast = true;
            else if (IsControl(e, InputEventKind.KeyUp, InputEventKind.ButtonUp, FastKey, FastButton)) p.Fast = false;
            else if (IsControl(e, InputEventKind.KeyDown, InputEventKind.ButtonDown, SkipKey, SkipButton)) p.SkipTo = Math.Max(p.SkipTo, SkipTarget(p.Replay));
        }
        int left = p.Replay.FrameCount - p.Next;
        if (p.SkipTo > p.Next) return Math.Min(SkipFrames, p.SkipTo - p.Next);
        return p.Fast ? Math.Min(FastFrames, left) : 1;
    }

    /// <summary>Whether a step of several frames goes on: the playback still feeds recorded frames.</summary>
    internal bool KeepsStepping => IsFeedingFrames;

    /// <summary>Where a skip lands: a little before the last frame the game asked a state check for (the duel and the
    /// hunt ask at every shot), else a little before the end.</summary>
    internal static int SkipTarget(Replay replay)
    {
        int last = 0;
        if (replay.StateChecks is { } checks)
            foreach (var check in checks)
                if (check.Frame % StateCheckFrames != 0) last = check.Frame;
        int target = last > 0 ? last - SkipLead : replay.FrameCount - SkipTail;
        return Math.Clamp(target, 0, replay.FrameCount);
    }

    private static bool IsControl(InputEvent e, InputEventKind keyKind, InputEventKind buttonKind, Key key, GamepadButton button) =>
        (e.Kind == keyKind && e.Key == key) || (e.Kind == buttonKind && e.Control == (byte)button);

    /// <summary>Frame step 1, before the input snapshot: a playback puts the recorded events in the place of the
    /// hosts'; returns the frame length to run.</summary>
    internal double BeforeSnapshot(double hostSeconds)
    {
        var queue = Engine.Input.Queued;
        if (_playback is { Started: true } p)
        {
            if (HasStopGesture(queue)) p.StopRequested = true;
            queue.Clear();
            if (p.Over) return hostSeconds;
            var replay = p.Replay;
            if (p.Next < replay.FrameCount)
            {
                int f = p.Next++;
                if (p.NextChange < replay.ScreenChanges.Length && replay.ScreenChanges[p.NextChange].Frame == f)
                {
                    var change = replay.ScreenChanges[p.NextChange++];
                    Engine.Screen.Resize(change.Width, change.Height);
                }
                int first = f == 0 ? 0 : replay.FrameEventEnds[f - 1];
                for (int e = first; e < replay.FrameEventEnds[f]; e++) queue.Add(replay.Events[e]);
                return replay.FrameSeconds[f];
            }
            p.HeldSeconds += hostSeconds;
            return hostSeconds;
        }
        return hostSeconds;
    }

    /// <summary>Right after the input snapshot: a recording keeps the frame's length and the events folded in.</summary>
    internal void AfterSnapshot(double seconds)
    {
        if (_recording is not { } r) return;
        if (r.FrameCount < FrameLimit)
        {
            r.Add(seconds, Engine.Input.Folded, Engine.Screen);
            return;
        }
        Engine.Log.Info($"This match has gone on for more than {FrameLimit} frames; it is no longer recorded and leaves no replay.");
        EndRecording();
    }

    private void EndRecording()
    {
        _recording = null;
        _counting = false;
        Engine.Platform.ClockTape = null;
    }

    /// <summary>A scene is about to be built (its name is active, the clock not yet marked).</summary>
    internal void OnSceneStarting(string scene)
    {
        if (_playback is { Started: true } running)
        {
            if (!running.Over)
            {
                // The recording ended with this scene change; the check is made where the recording was closed.
                if (running.Next >= running.Replay.FrameCount && !running.Checked) CheckDigest(running);
                return;
            }
            Engine.SwapPreferences(running.RealPreferences!).Dispose();
            Engine.Platform.ClockTape = null;
            Engine.Platform.LocalZone = running.RealZone!;
            _playback = null;
            PlaybackLeft?.Invoke();
        }

        if (_recording is { } finished)
        {
            if (!finished.Saved) Save(finished);
            EndRecording();
        }

        if (_playback is { Started: false } armed)
        {
            if (scene == armed.Replay.Scene) Begin(armed);
            return;
        }

        if (RecordsScene?.Invoke(scene) is { } plan) StartRecording(scene, plan);
    }

    protected internal override void EndOfFrame()
    {
        if (_playback is { Started: true, Over: false } p)
        {
            if (!p.Checked) CompareState(p);
            if (!p.Checked && p.Next >= p.Replay.FrameCount) CheckDigest(p);
            if (p.StopRequested || (p.Checked && p.HeldSeconds >= p.HoldSeconds))
            {
                p.Over = true;
                if (!p.Checked)
                {
                    _counting = false;
                    Engine.Log.Info($"Replay stopped at frame {p.Next} of {p.Replay.FrameCount}.");
                }
                PlaybackOver?.Invoke(new PlaybackOutcome(p.Checked, p.AsRecorded, p.Next));
            }
        }
        if (_recording is { } recording)
        {
            int frame = recording.FrameCount;
            if (frame > 0 && (recording.StateCheckRequested || frame % StateCheckFrames == 0)) recording.StateChecks.Add(new StateCheck(frame, HashState()));
            recording.StateCheckRequested = false;
        }
        if (_recording is { SaveRequested: true } r)
        {
            r.SaveRequested = false;
            Save(r);
        }
    }

    private void StartRecording(string scene, RecordingPlan plan)
    {
        var screen = Engine.Screen;
        var start = new ReplayStart(Engine.Random.State, Engine.Time.CaptureState(), screen.Width, screen.Height, Engine.Input.CaptureHeld(),
            Engine.Prefs.Export(), Engine.Platform.LocalZone.ToSerializedString());
        _recording = new Recording(plan, scene, start, ClockTape.Recording());
        Engine.Platform.ClockTape = _recording.Clock;
        StartCounting();
    }

    private void Begin(Playback p)
    {
        var start = p.Replay.Start;
        Engine.Random.State = start.Random;
        Engine.Time.RestoreState(start.Clock);
        Engine.Screen.Resize(start.ScreenWidth, start.ScreenHeight);
        Engine.Input.Queued.Clear();
        Engine.Input.RestoreHeld(start.Held);
        p.RealPreferences = Engine.SwapPreferences(PreferenceStore.InMemory(start.Preferences, Engine.Log));
        p.RealZone = Engine.Platform.LocalZone;
        Engine.Platform.LocalZone = TimeZoneInfo.FromSerializedString(start.TimeZone);
        Engine.Platform.ClockTape = ClockTape.Playing(p.Replay.ClockReads);
        p.Started = true;
        PlaybackStarted?.Invoke(p.Replay);
        StartCounting();
    }

    /// <summary>At the end of each recorded frame played: where either run checked the state, both must have, alike.</summary>
    private void CompareState(Playback p)
    {
        int frame = p.Next;
        bool requested = p.StateCheckRequested;
        p.StateCheckRequested = false;
        var checks = p.Replay.StateChecks;
        if (checks is null || frame == 0 || frame <= p.StateFrame || p.DifferedAt > 0) return;
        p.StateFrame = frame;
        while (p.NextStateCheck < checks.Length && checks[p.NextStateCheck].Frame < frame) p.NextStateCheck++;
        bool recorded = p.NextStateCheck < checks.Length && checks[p.NextStateCheck].Frame == frame;
        if (!recorded && !requested && frame % StateCheckFrames != 0) return;
        if (recorded && checks[p.NextStateCheck].Hash == HashState()) return;
        p.DifferedAt = frame;
        // Kept out of the log's digest, which is still compared at the end.
        _counting = false;
        Engine.Log.Error($"Replay differed at frame {frame}");
        _counting = true;
    }

    private ulong HashState()
    {
        var hash = _stateHash;
        hash.Reset();
        var bodies = Engine.Physics.Bodies;
        hash.Add(bodies.Count);
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].Jitter;
            hash.Add(Physics.JitterMath.ToEngine(body.Position), StateHash.LinearStep);
            hash.Add(Physics.JitterMath.ToEngine(body.Orientation));
            hash.Add(Physics.JitterMath.ToEngine(body.Velocity), StateHash.LinearStep);
            hash.Add(Physics.JitterMath.ToEngine(body.AngularVelocity), StateHash.LinearStep);
        }
        HashingState?.Invoke(hash);
        return hash.Value;
    }

    private void CheckDigest(Playback p)
    {
        p.Checked = true;
        _counting = false;
        var expected = p.Replay.Digest;
        var actual = new ReplayDigest(_lines, _lineHash, HashPreferences());
        p.AsRecorded = actual == expected && p.DifferedAt == 0;
        if (p.AsRecorded)
            Engine.Log.Info($"Replay ended as recorded: {p.Replay.FrameCount} frames, {_lines} log lines.");
        else if (actual.LogLines != expected.LogLines || actual.LogHash != expected.LogHash)
            Engine.Log.Error($"The replay went differently from its recording: {_lines} log lines where the recording wrote {expected.LogLines}, or other texts.");
        else if (actual.PreferencesHash != expected.PreferencesHash)
            Engine.Log.Error("The replay went differently from its recording: the preferences ended otherwise.");
    }

    private void Save(Recording r)
    {
        r.Saved = true;
        var replay = r.ToReplay(GameVersion, Engine.Options.Seed, new ReplayDigest(_lines, _lineHash, HashPreferences()));
        _saved[r.Plan.Name] = replay;
        Engine.Log.Trace(DescribeSaved(r.Plan.Name, replay));
        var path = PathOf(r.Plan.Name);
        if (path is null) return;
        // Progress comes first: the preferences are saved before the replay takes any space, and a replay that would
        // leave them no room is dropped (this run's copy in memory still plays).
        Engine.Prefs.SaveIfDirty();
        try
        {
            var bytes = ReplayFile.Encode(replay);
            if (Engine.Prefs.IsFailing) throw new IOException("the preferences cannot be saved, and they come first");
            if (bytes.Length > MaxSavedBytes) throw new IOException($"it is {bytes.Length} bytes, more than a replay may take");
            if (FreeSpace(path) is { } free && free < bytes.Length + SpareSpace) throw new IOException($"the disk has {free} bytes free, too few to keep room for the preferences");
            AtomicFile.Write(path, bytes);
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // One line per spell of failures; a failed write has removed its temporary file already.
            if (!_writeFailed) Engine.Log.Error($"The replay could not be saved to {path}: {ex.Message}");
            _writeFailed = true;
        }
    }

    /// <summary>Room a replay's save must leave on the disk, for the preferences, their temporary file and the log.</summary>
    public const long SpareSpace = 64 * 1024;

    /// <summary>The largest replay saved: two hours of ordinary play is far less.</summary>
    public const int MaxSavedBytes = 16 * 1024 * 1024;

    private static long? FreeSpace(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>What two runs on different machines compare: the recording's size, its state checks and its log digest
    /// (not the preferences: a fresh data folder keeps the day it was made).</summary>
    internal static string DescribeSaved(string name, Replay replay)
    {
        var checks = replay.StateChecks ?? [];
        ulong all = FnvOffset;
        foreach (var check in checks) all = (all ^ check.Hash) * 1099511628211UL;
        var d = replay.Digest;
        return $"Replay {name} saved: {replay.FrameCount} frames, {checks.Length} state checks {all:x16}, {d.LogLines} log lines {d.LogHash:x16}.";
    }

    private void StartCounting()
    {
        _counting = true;
        _lines = 0;
        _lineHash = FnvOffset;
    }

    private void CountLine(LogLevel level, string text)
    {
        // The game's lines only: a host's between frames (a script's, a built-in player's) are no part of the match.
        if (!_counting || level == LogLevel.Trace || !Engine.InFrame) return;
        _lines++;
        _lineHash = Fnv(_lineHash, text);
        _lineHash = Fnv(_lineHash, level == LogLevel.Error ? "\u0001" : "\u0000");
    }

    private ulong HashPreferences()
    {
        ulong hash = FnvOffset;
        foreach (var e in Engine.Prefs.Export())
        {
            hash = Fnv(hash, e.Key);
            hash = e.Text is null ? Fnv(hash, e.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)) : Fnv(hash, "\u0002" + e.Text);
            hash = Fnv(hash, "\u0000");
        }
        return hash;
    }

    private const ulong FnvOffset = 14695981039346656037UL;

    private static ulong Fnv(ulong hash, string text)
    {
        foreach (char c in text)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        return hash;
    }

    private static bool HasStopGesture(List<InputEvent> queue)
    {
        foreach (var e in queue)
            if (e.Kind == InputEventKind.PointerDown || (e.Kind == InputEventKind.KeyDown && e.Key == Key.Escape)) return true;
        return false;
    }

    private sealed class Recording(RecordingPlan plan, string scene, ReplayStart start, ClockTape clock)
    {
        // Room for about nine minutes of frames from the start, so an ordinary match grows no list while it runs.
        private readonly List<double> _seconds = new(1 << 15);
        private readonly List<int> _ends = new(1 << 15);
        private readonly List<InputEvent> _events = new(1 << 13);
        private readonly List<ScreenChange> _changes = new();
        private int _width = start.ScreenWidth;
        private int _height = start.ScreenHeight;

        public RecordingPlan Plan { get; } = plan;

        public ClockTape Clock { get; } = clock;

        public bool SaveRequested { get; set; }

        public bool StateCheckRequested { get; set; }

        // Room for the same nine minutes: one check every three seconds and one at each hand-over.
        public List<StateCheck> StateChecks { get; } = new(1 << 9);

        public List<PeerEvent> PeerEvents { get; } = new();

        public int FrameCount => _seconds.Count;

        /// <summary>Saved at least once (at a match's end): the frames after that are not saved when it closes.</summary>
        public bool Saved { get; set; }

        public void Add(double seconds, List<InputEvent> queue, Screen screen)
        {
            if (screen.Width != _width || screen.Height != _height)
            {
                _width = screen.Width;
                _height = screen.Height;
                _changes.Add(new ScreenChange(_seconds.Count, _width, _height));
            }
            _seconds.Add(seconds);
            _events.AddRange(queue);
            _ends.Add(_events.Count);
        }

        public Replay ToReplay(string version, int seed, ReplayDigest digest) => new()
        {
            GameVersion = version,
            Seed = seed,
            Scene = scene,
            Labels = new Dictionary<string, string>(Plan.Labels, StringComparer.Ordinal),
            Start = start,
            FrameSeconds = _seconds.ToArray(),
            FrameEventEnds = _ends.ToArray(),
            Events = _events.ToArray(),
            ScreenChanges = _changes.ToArray(),
            ClockReads = Clock.Readings,
            Digest = digest,
            StateChecks = StateChecks.ToArray(),
            PeerEvents = PeerEvents.Count > 0 ? PeerEvents.ToArray() : null,
        };
    }

    private sealed class Playback(Replay replay, double holdSeconds)
    {
        public Replay Replay { get; } = replay;
        public double HoldSeconds { get; } = holdSeconds;
        public bool Started { get; set; }
        public int Next { get; set; }
        public int NextChange { get; set; }
        public double HeldSeconds { get; set; }
        public bool Checked { get; set; }
        public bool AsRecorded { get; set; }
        public bool StopRequested { get; set; }
        public bool Fast { get; set; }
        public int SkipTo { get; set; }
        public bool StateCheckRequested { get; set; }
        public int StateFrame { get; set; }
        public int NextStateCheck { get; set; }

        /// <summary>The first frame whose state was not the recording's; 0 while they agree.</summary>
        public int DifferedAt { get; set; }
        public bool Over { get; set; }
        public PreferenceStore? RealPreferences { get; set; }
        public TimeZoneInfo? RealZone { get; set; }
    }
}

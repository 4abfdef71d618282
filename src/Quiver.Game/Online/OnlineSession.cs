using System.Globalization;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Networking;
using Quiver.Engine.Randomness;
using Quiver.Engine.Replays;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Online;

/// <summary>
/// One player's side of a duel over the network, kept across scenes while the link lasts. Shots travel as their exact
/// numbers and both machines fly them (lockstep on shots); at each hand-over both send the state's digest, and the
/// host's state is taken where they differ. The live aim only turns the other side's bow. Everything that arrives is
/// checked against the match; what does not fit is dropped with one bounded line.
/// </summary>
public sealed class OnlineSession : Component, IPeerHandler, IOnlineSide
{
    public const float ReconnectSeconds = 60f;
    /// <summary>The live aim goes out at most this often (seconds): a few updates a second are enough to watch a draw.</summary>
    public const float AimInterval = 0.1f;
    /// <summary>At most this many lines about faulty messages per match; the rest are only counted.</summary>
    public const int FaultLineBound = 20;
    public const string WaitingText = "Waiting for the other player…";
    public const string NoResultText = "The match ended with no result";
    /// <summary>A turn with no shot this long ends the match with no result; the waiting side gives the network
    /// <see cref="TurnGraceSeconds"/> more for a shot on its way. Both show the last <see cref="TurnCountdownSeconds"/>.</summary>
    public const float TurnSeconds = 60f;
    public const float TurnGraceSeconds = 5f;
    public const float TurnCountdownSeconds = 15f;
    public const string ShootWithinText = "Shoot within";
    public const string TheirShotText = "Their turn ends in";
    private const float BotDelay = 0.6f;
    // Events held while a match scene is asked for: a few frames of the link's most.
    private const int HeldBound = 4 * PeerLimits.MessagesPerPoll;
    private const float LeaveDelay = 3f;
    // The built-in player that took the last shot waits this long at most for the other side, which may still be flying
    // it, to leave first.
    private const float LastShooterLeaveBound = 30f;

    public static OnlineSession? Current
    {
        get => current;
        private set
        {
            current = value;
            OnlineMatch.session = value;
        }
    }

    /// <summary>Where the session stands, in a few words for the VS ONLINE screen.</summary>
    public static string Status { get => OnlineMatch.status; private set => OnlineMatch.status = value; }

    [ThreadStatic] private static OnlineSession? current;

    private IPeerLink _link = null!;
    private bool _autoplay;
    private RandomSource _botRandom = new(1);
    private readonly byte[] _buffer = new byte[PeerLimits.MessageBytes];

    private int _seed;
    private RuleSet _rules;
    // This machine's bomb in flight: its shot goes out once the flight is over, with the step it was tapped at.
    private (MainLauncherController Bomb, OnlineMessage Shot)? _localBomb;
    private int _sentWeapon = -1;
    private OnlineMessage _matchStart;
    private OnlineMessage? _startPending;
    // A match scene was asked for this frame: what the link brings meanwhile waits for the scene, in order, so that
    // the match's recording (which begins with the scene) holds it.
    private bool _switching;
    private readonly Queue<PeerEvent> _held = new();
    private bool _replayed;
    private (int Left, int Right)? _resumeHealths;
    private bool _matchRunning;
    private int _lastRound;
    private int _shotRound;
    private OnlineMessage? _pendingShot;
    private readonly Dictionary<int, OnlineMessage> _ourDigests = [];
    private readonly Dictionary<int, OnlineMessage> _theirDigests = [];
    private bool _waitingForRest;
    private bool _paused;
    private float _countdown;
    private int _shownSeconds = -1;
    private bool _ended;
    private float _leaveIn = -1f;
    private bool _resultSeen;
    private bool _rematchAsked;
    private bool _rematchOffered;
    private float _aimClock;
    private float _sentAngle = -1f;
    private float _sentPower = -1f;
    private float _turnClock;
    private int _botRound;
    private int _faults;
    private float _stallClock;
    private int _stallShown = -1;

    private PlayerController? _left;
    private EnemyController? _right;
    private FriendArcher? _rightAim;

    // A session outlives its scenes, not its engine: a fresh game state closes what an old one left open.
    static OnlineSession() => StaticResets.Track(static () =>
    {
        Current?._link.Dispose();
        Current = null;
        Status = "";
    });

    /// <summary>Messages and bytes this side sent and took, for the figures of a match.</summary>
    public (int Sent, long SentBytes, int Taken, long TakenBytes) Counts { get; private set; }

    /// <summary>Starts a session on <paramref name="link"/>: the host waits for its joiner, the joiner for the host's start.</summary>
    public static OnlineSession Begin(GameEngine engine, IPeerLink link, bool host, bool autoplay, int botSeed)
    {
        var session = Create(engine, link, host, autoplay);
        session._botRandom = new RandomSource(botSeed);
        engine.Log.Info(host ? "Online: waiting for a player to join." : "Online: joining.");
        Status = host ? "Waiting for the other player…" : "Joining…";
        return session;
    }

    /// <summary>
    /// The session of a recorded match's playback: it stands where the recorded one stood as the match scene was built,
    /// and its link hands over what the recorded one took, frame for frame, so the match runs as it was played.
    /// </summary>
    public static OnlineSession Playback(GameEngine engine, Replay replay, OnlineRecordingStart start)
    {
        var session = Create(engine, new ReplayedLink(engine.Replays, replay, start.Link), start.Host, start.Autoplay);
        session._replayed = true;
        session._botRandom = new RandomSource(1) { State = start.Bot };
        session.Counts = (start.Sent, start.SentBytes, start.Taken, start.TakenBytes);
        session._faults = start.Faults;
        // The recording's rules label is taken before the session starts, as the match scene is built by them.
        session.SetUpMatch(OnlineMessage.Start(start.Seed, start.Round, start.LeftHealth, start.RightHealth, Battle.rules));
        return session;
    }

    private static OnlineSession Create(GameEngine engine, IPeerLink link, bool host, bool autoplay)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Current?.Close();
        var holder = engine.CreateObject("OnlineSession");
        engine.KeepAcrossScenes(holder);
        var session = holder.AddComponent<OnlineSession>();
        session._link = link;
        session._autoplay = autoplay;
        OnlineMatch.isHost = host;
        Current = session;
        return session;
    }

    public OnlineRecordingStart RecordingStart => new(OnlineMatch.isHost, _autoplay, _matchStart.Seed, _matchStart.Round,
        _matchStart.LeftHealth, _matchStart.RightHealth, _botRandom.State, Counts.Sent, Counts.SentBytes, Counts.Taken, Counts.TakenBytes, _faults,
        _link.State == LinkState.Connected ? LinkState.Connected : LinkState.Lost);

    /// <summary>Leaves the match (the other side hears it) and ends the session.</summary>
    public void Leave()
    {
        if (_link.State == LinkState.Connected) Send(OnlineMessage.Leave, Delivery.Reliable);
        Close();
    }

    /// <summary>The result screen's rematch: the host starts a new match once both sides asked.</summary>
    public void AskRematch()
    {
        if (_rematchAsked || _ended) return;
        _rematchAsked = true;
        Send(new OnlineMessage(OnlineKind.Rematch), Delivery.Reliable);
        Engine.Log.Info("Online: rematch asked.");
        if (OnlineMatch.isHost && _rematchOffered) StartNewMatch();
    }

    /// <summary>A shot taken on this machine by its own archer: it goes to the other side as its exact numbers; a bomb's
    /// once its flight is over, with the step of the flight it was tapped at, which the other side's bomb bursts at.</summary>
    public void LocalShot(SceneObject projectile, Vector3 launch, float angle, float power)
    {
        var shot = projectile?.GetComponent<MainLauncherController>() ?? throw new ArgumentException("A shot is a projectile.", nameof(projectile));
        int round = GameController.round;
        _shotRound = round;
        var weapon = Battle.IsOpen ? MasterWeaponManager.SpecOf(shot.arrowType) : Weapons.Arrow;
        var message = OnlineMessage.ShotOf(round, launch, angle, power, IndexOf(weapon));
        if (ReferenceEquals(weapon, Weapons.Bomb))
        {
            _localBomb = (shot, message);
            return;
        }
        Send(message, Delivery.Reliable);
        LogShot(message);
    }

    /// <summary>This machine's bomb has burst, landed or gone: its shot goes out before the hand-over's digest.</summary>
    private void SendBombWhenOver()
    {
        if (_localBomb is not { } held || !(held.Bomb.shotEnded || !held.Bomb.Object.Exists)) return;
        _localBomb = null;
        var message = held.Shot with { TapStep = held.Bomb.tapStep };
        Send(message, Delivery.Reliable);
        LogShot(message);
    }

    protected override void OnFrame()
    {
        // The scene asked for last frame is built: what waited for it is taken first, as it came.
        _switching = false;
        while (!Holding && _held.TryDequeue(out var e)) Arrive(e.Kind, e.Delivery, e.Data, e.Text, e.Other);
        _link.Poll(this);
        if (_leaveIn >= 0f)
        {
            _leaveIn -= Engine.Time.UnscaledFrameTime;
            if (_leaveIn < 0f) Finish();
            return;
        }
        if (_paused)
        {
            CountDown();
            return;
        }
        if (_startPending is { } start && InMenuOrMatch())
        {
            // The match's scene comes at the end of this frame; nothing of the last one's goes on until then.
            TakeStart(start);
            return;
        }
        if (!_matchRunning || Engine.Scenes.ActiveSceneName != SceneNames.Game || !FindArchers()) return;

        if (_resumeHealths is { } healths)
        {
            _resumeHealths = null;
            _left!.playerCurrentHealth = healths.Left;
            _right!.enemyCurrentHealth = healths.Right;
        }
        SendBombWhenOver();
        WatchHandOver();
        if (GameController.gameIsFinished)
        {
            WatchResult();
            return;
        }
        SendAim();
        FirePendingShot();
        if (_autoplay) PlayBot();
        WatchStall();
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
        _link.Dispose();
    }

    // ---- what the link reports

    public void Connected() => Arrive(PeerEventKind.Connected, Delivery.Reliable, [], "", "");

    public void Received(ReadOnlySpan<byte> message, Delivery delivery) => Arrive(PeerEventKind.Received, delivery, message, "", "");

    public void Lost(string reason) => Arrive(PeerEventKind.Lost, Delivery.Reliable, [], reason, "");

    public void Refused(string ours, string theirs) => Arrive(PeerEventKind.Refused, Delivery.Reliable, [], ours, theirs);

    private bool Holding => _startPending is not null || _switching;

    /// <summary>Every event of the link comes in here: held while a match scene is on its way, else recorded with the
    /// frame (a recording's playback hands it over in the same frame) and taken.</summary>
    private void Arrive(PeerEventKind kind, Delivery delivery, ReadOnlySpan<byte> data, string text, string other)
    {
        if (Holding)
        {
            if (_held.Count < HeldBound) _held.Enqueue(new PeerEvent(0, kind, delivery, data.ToArray(), text, other));
            else Fault("an event beyond those a starting match waits for");
            return;
        }
        Engine.Replays.RecordPeer(kind, delivery, data, text, other);
        switch (kind)
        {
            case PeerEventKind.Connected:
                OnConnected();
                break;
            case PeerEventKind.Received:
                OnReceived(data);
                break;
            case PeerEventKind.Lost:
                OnLost(text);
                break;
            case PeerEventKind.Refused:
                OnRefused(text, other);
                break;
        }
    }

    private void OnConnected()
    {
        Engine.Log.Info("Online: connected.");
        Status = "Connected.";
        if (_ended) return;
        if (!OnlineMatch.isHost) return;
        if (!_matchRunning)
        {
            StartNewMatch();
            return;
        }
        // A joiner came back: it gets the match where it stands once nothing is in flight.
        Resume();
        if (GameController.isArrowInScene) _waitingForRest = true;
        else SendStart();
    }

    private void OnReceived(ReadOnlySpan<byte> message)
    {
        Counts = Counts with { Taken = Counts.Taken + 1, TakenBytes = Counts.TakenBytes + message.Length };
        if (_ended) return;
        if (!OnlineMessage.TryRead(message, out var m, out var fault))
        {
            Fault(fault);
            return;
        }
        switch (m.Kind)
        {
            case OnlineKind.Start when !OnlineMatch.isHost:
                if (m.Seed == 0 || (m.Round > 0 && (m.LeftHealth <= 0 || m.RightHealth <= 0))) Fault("a start of no match");
                else _startPending = m;
                break;
            case OnlineKind.Aim:
                ShowTheirAim(m);
                break;
            case OnlineKind.Shot:
                TakeShot(m);
                break;
            case OnlineKind.Digest:
                TakeDigest(m);
                break;
            case OnlineKind.Leave:
                Engine.Log.Info("Online: the other player left the match.");
                // After a result the result stands; only a rematch is gone.
                if (_matchRunning && GameController.gameIsFinished && Engine.Scenes.ActiveSceneName == SceneNames.Game) _ended = true;
                else EndWithoutResult("the other player left");
                break;
            case OnlineKind.Rematch:
                _rematchOffered = true;
                Engine.Log.Info("Online: the other player asks for a rematch.");
                if (OnlineMatch.isHost && _rematchAsked) StartNewMatch();
                break;
            default:
                Fault($"a {m.Kind} message, which only the host sends");
                break;
        }
    }

    private void OnLost(string reason)
    {
        if (_ended) return;
        Engine.Log.Info("Online: lost the other player (" + LogText(reason) + ").");
        if (_matchRunning && GameController.gameIsFinished)
        {
            // The match has its result; there is nothing left to wait for.
            _ended = true;
            _leaveIn = _leaveIn < 0f ? LeaveDelay : MathF.Min(_leaveIn, LeaveDelay);
            return;
        }
        if (!_matchRunning)
        {
            EndWithoutResult("the other player went away");
            return;
        }
        _paused = true;
        _countdown = ReconnectSeconds;
        _shownSeconds = -1;
        Engine.Time.TimeScale = 0f;
        GamePlay.enableInput = false;
        Engine.Log.Info(WaitingText);
    }

    private void OnRefused(string ours, string theirs)
    {
        Engine.Log.Error("Online: refused, the other side runs " + OnlineMatch.Describe(theirs) + " and this one " + OnlineMatch.Describe(ours) + ".");
        Status = "Refused: the other side runs " + OnlineMatch.Describe(theirs) + ", this one " + OnlineMatch.Describe(ours) + ".";
        // A host goes on waiting for a player it can play with.
        if (!OnlineMatch.isHost) EndWithoutResult("the versions differ");
    }

    // ---- the match

    private void StartNewMatch()
    {
        _seed = Engine.Random.Range(1, int.MaxValue);
        // The host's rules are the match's: its menu switch, or the command line's.
        Battle.ChooseFromMenu();
        _rules = Battle.rules;
        _matchRunning = false;
        SendStart();
        _startPending = OnlineMessage.Start(_seed, 0, 0, 0, _rules);
    }

    /// <summary>The host tells the joiner which match to play and where it stands.</summary>
    private void SendStart()
    {
        _waitingForRest = false;
        int round = _matchRunning ? GameController.round : 0;
        int left = _matchRunning && _left is not null ? _left.playerCurrentHealth : 0;
        int right = _matchRunning && _right is not null ? _right.enemyCurrentHealth : 0;
        Send(OnlineMessage.Start(_seed, round, left, right, _rules), Delivery.Reliable);
    }

    /// <summary>Loads the match of the start message: a new one, or one already under way that this side rejoins.</summary>
    private void TakeStart(OnlineMessage start)
    {
        _startPending = null;
        if (!OnlineMatch.isHost && _matchRunning && start.Seed == _seed && start.Round == GameController.round && !GameController.isArrowInScene)
        {
            Engine.Log.Info("Online: the match resumes.");
            Resume();
            return;
        }
        // A rematch starts from the result screen of the last match, a first match from the menu's screens.
        if (GameOverVsScreen.Instance is not null) GameOverVsScreen.Hide();
        if (MainScreen.Instance is not null) MainScreen.Hide();
        SetUpMatch(start);
        Engine.Prefs.SetInt(GameModes.Key, GameModes.Versus);
        if (start.Round == 0) OnlineMatch.CountStart(Engine.Prefs);
        Engine.Log.Info(start.Round == 0
            ? "Online: a new match, seed " + Formatting.Text(start.Seed) + "."
            : "Online: rejoining the match at round " + Formatting.Text(start.Round) + ".");
        Resume();
        // Both machines build the same field: the random source starts from the match's seed as the scene is built.
        _switching = true;
        Engine.Scenes.Load(SceneNames.Game, start.Seed);
    }

    /// <summary>This side's state for the match of a start message, as its scene is about to be built.</summary>
    private void SetUpMatch(OnlineMessage start)
    {
        _matchStart = start;
        _seed = start.Seed;
        _rules = start.Rules;
        // The scene is built by the host's rules, on both machines.
        Battle.rules = start.Rules;
        OnlineMatch.matchSeed = start.Seed;
        _localBomb = null;
        _sentWeapon = -1;
        _matchRunning = true;
        _lastRound = start.Round > 0 ? start.Round - 1 : 0;
        _shotRound = _lastRound;
        _botRound = _lastRound;
        _pendingShot = null;
        _ourDigests.Clear();
        _theirDigests.Clear();
        _resultSeen = false;
        _rematchAsked = false;
        _rematchOffered = false;
        _resumeHealths = start.Round > 0 ? (start.LeftHealth, start.RightHealth) : null;
        // The clocks of the aim and the built-in player start with the match, as they do in its playback.
        _aimClock = 0f;
        _turnClock = 0f;
        _stallClock = 0f;
        _stallShown = -1;
        _sentAngle = _sentPower = -1f;
        OnlineMatch.isOn = true;
        OnlineMatch.resumeRound = _lastRound;
        FriendMatch.isOn = true;
    }

    /// <summary>At each new round both sides send their digest of the state the last shot left.</summary>
    private void WatchHandOver()
    {
        int round = GameController.round;
        if (round == _lastRound) return;
        _lastRound = round;
        _turnClock = 0f;
        _sentAngle = _sentPower = -1f;
        _sentWeapon = -1;
        if (OnlineMatch.isHost && _waitingForRest) SendStart();
        // The first round follows no shot.
        if (round < 2) return;
        var digest = OnlineMessage.DigestOf(round, _left!.playerCurrentHealth, _right!.enemyCurrentHealth, StateDigest(round));
        _ourDigests[round] = digest;
        Send(digest, Delivery.Reliable);
        Compare(round);
    }

    private void TakeDigest(OnlineMessage m)
    {
        if (!_matchRunning || m.Round > GameController.round + 1 || m.Round <= 1 || _theirDigests.ContainsKey(m.Round) || _theirDigests.Count > 4)
        {
            Fault($"a digest for round {m.Round}, which did not happen here");
            return;
        }
        _theirDigests[m.Round] = m;
        Compare(m.Round);
    }

    /// <summary>Where both digests of a round are known: a mismatch is a disputed turn, settled by the host's state.</summary>
    private void Compare(int round)
    {
        if (!_ourDigests.TryGetValue(round, out var ours) || !_theirDigests.TryGetValue(round, out var theirs)) return;
        _ourDigests.Remove(round);
        _theirDigests.Remove(round);
        if (ours.Digest == theirs.Digest) return;
        Engine.Log.Error($"Online: disputed turn {round.ToString(CultureInfo.InvariantCulture)}: this side's digest {ours.Digest:x16}, the other's {theirs.Digest:x16}; the host's state stands.");
        if (OnlineMatch.isHost || _left is null || _right is null) return;
        _left.playerCurrentHealth = theirs.LeftHealth;
        _right.enemyCurrentHealth = theirs.RightHealth;
    }

    /// <summary>
    /// What both machines must agree on at a hand-over: the round, both healths, both archers' places, in the replays'
    /// state hash. Not the whole physics world the replays hash: the aiming side has its preview dots, the other not.
    /// </summary>
    private ulong StateDigest(int round)
    {
        var hash = new StateHash();
        hash.Add(round);
        hash.Add(_left!.playerCurrentHealth);
        hash.Add(_right!.enemyCurrentHealth);
        hash.Add(_left.Transform.Position, StateHash.LinearStep);
        hash.Add(_right.Transform.Position, StateHash.LinearStep);
        return hash.Value;
    }

    private void TakeShot(OnlineMessage m)
    {
        bool theirsIsLeft = !OnlineMatch.isHost;
        if (!_matchRunning || OnlineMatch.IsLeftsRound(m.Round) != theirsIsLeft)
        {
            Fault($"a shot for round {m.Round}, which is not the other side's");
            return;
        }
        if (m.Round <= _shotRound || _pendingShot is not null)
        {
            Fault($"a second shot in round {m.Round}");
            return;
        }
        if (m.Round < GameController.round || m.Round > GameController.round + 1)
        {
            Fault($"a shot for round {m.Round} in round {GameController.round}");
            return;
        }
        if (!OnlineMessage.Allows(_rules, m.Weapon))
        {
            Fault($"a shot with the {Weapons.All[m.Weapon].Name}, which the {_rules} rules do not hand out");
            return;
        }
        _pendingShot = m;
    }

    /// <summary>A shot from the other side flies once this side has reached its round with nothing in flight.</summary>
    private void FirePendingShot()
    {
        if (_pendingShot is not { } shot || shot.Round != GameController.round || !GameController.gameIsStarted || GameController.isArrowInScene) return;
        bool leftShoots = OnlineMatch.IsLeftsRound(shot.Round);
        if (leftShoots ? !GameController.playersTurn : !GameController.enemysTurn) return;
        _pendingShot = null;
        _shotRound = shot.Round;
        LogShot(shot);
        Arm(leftShoots, shot.Weapon);
        var launcher = leftShoots ? _left!.shootWith(shot.Vector, shot.Angle, shot.Power) : _rightAim!.shootWith(shot.Vector, shot.Angle, shot.Power);
        launcher.fromNetwork = true;
        launcher.tapStep = shot.TapStep;
    }

    /// <summary>The other side's archer takes the weapon it chose there, so this side sees it and flies it.</summary>
    private void Arm(bool left, int weapon)
    {
        if (!Battle.IsOpen || !OnlineMessage.Allows(_rules, weapon)) return;
        var armed = Weapons.All[weapon];
        if (left)
        {
            if (ReferenceEquals(Battle.playerWeapon, armed)) return;
            Battle.playerWeapon = armed;
            _left!.arrow = Battle.Arsenal(Battle.playerArsenal, armed);
        }
        else
        {
            if (ReferenceEquals(Battle.friendWeapon, armed)) return;
            Battle.friendWeapon = armed;
            _right!.arrow = Battle.Arsenal(Battle.computerArsenal, armed);
        }
    }

    private static int IndexOf(WeaponSpec weapon)
    {
        for (int i = 0; i < Weapons.All.Count; i++)
            if (ReferenceEquals(Weapons.All[i], weapon)) return i;
        return 0;
    }

    private void ShowTheirAim(OnlineMessage m)
    {
        if (!_matchRunning || m.Round != GameController.round || OnlineMatch.IsLeftsRound(m.Round) == OnlineMatch.isHost) return;
        if (GameController.isArrowInScene || !FindArchers()) return;
        Arm(OnlineMatch.IsLeftsRound(m.Round), m.Weapon);
        if (OnlineMatch.IsLeftsRound(m.Round)) _left!.showAim(m.Angle, m.Power);
        else _rightAim!.showAim(m.Angle, m.Power);
    }

    /// <summary>This side's bow, while it aims on its turn, a few times a second and only when it moved.</summary>
    private void SendAim()
    {
        _aimClock += Engine.Time.UnscaledFrameTime;
        int round = GameController.round;
        if (OnlineMatch.IsLeftsRound(round) != OnlineMatch.isHost || GameController.isArrowInScene || _aimClock < AimInterval) return;
        float angle = OnlineMatch.isHost ? _left!.shootDirection : _rightAim!.shootDirection;
        float power = OnlineMatch.isHost ? _left!.shootPower : _rightAim!.shootPower;
        int weapon = Battle.IsOpen ? IndexOf(OnlineMatch.isHost ? Battle.playerWeapon : Battle.friendWeapon) : 0;
        if (angle == _sentAngle && power == _sentPower && weapon == _sentWeapon) return;
        _aimClock = 0f;
        _sentAngle = angle;
        _sentPower = power;
        _sentWeapon = weapon;
        Send(OnlineMessage.AimAt(round, Math.Clamp(angle, 0f, 90f), Math.Clamp(power, 0f, 100f), weapon), Delivery.Latest);
    }

    /// <summary>The built-in player of `--autoplay online`: on its own turn it aims at the other archer, give or take a little.</summary>
    private void PlayBot()
    {
        int round = GameController.round;
        bool mine = OnlineMatch.IsLeftsRound(round) == OnlineMatch.isHost;
        if (!mine || round <= _botRound || !GameController.gameIsStarted || GameController.isArrowInScene) return;
        if (OnlineMatch.isHost ? !GameController.playersTurn : !GameController.enemysTurn) return;
        _turnClock += Engine.Time.FrameTime;
        if (_turnClock < BotDelay) return;
        _botRound = round;
        // Under the open rules it takes each weapon in turn by chance; its bombs burst where they land.
        if (Battle.IsOpen) Engine.FindComponent<WeaponChoice>()?.Pick(_botRandom.Range(0, Weapons.All.Count));
        float angle = _botRandom.Range(38f, 52f);
        float power = OnlineMatch.isHost
            ? PowerToReach(_left!.playerShootPosition, _left.arrow, _left.baseShootPower, _right!.Transform.Position, angle, 1f)
            : PowerToReach(_right!.enemyShootPosition, _right.arrow, _rightAim!.baseShootPower, _left!.Transform.Position, angle, -1f);
        power = Math.Clamp(power * _botRandom.Range(0.92f, 1.08f), 16f, 100f);
        if (OnlineMatch.isHost) _left!.aimAndShoot(angle, power);
        else _rightAim!.aimAndShoot(angle, power);
    }

    /// <summary>The power that carries a shot at <paramref name="angle"/> degrees from the muzzle to <paramref name="target"/>
    /// (<paramref name="towards"/> 1 to +x, −1 to −x), by the drag's rule: impulse = (power + base) / 50.</summary>
    private float PowerToReach(SceneObject? muzzle, SceneObject? arrow, int basePower, Vector3 target, float angle, float towards)
    {
        if (muzzle is null) return 100f;
        var from = muzzle.Transform.Position;
        float mass = arrow?.GetComponent<Quiver.Engine.Physics.RigidBody>()?.Mass ?? 1f;
        float speed = Autoplay.Ballistics.SpeedThrough(new Vector2(towards * from.X, from.Y), new Vector2(towards * target.X, target.Y), angle, -Engine.Physics.Gravity.Y);
        if (!float.IsFinite(speed)) return 100f;
        // An open duel's weapon leaves at its share of the bow's speed, whatever its template's mass says.
        if (Battle.IsOpen) return speed * Weapons.ReferenceMass / Battle.WeaponInHand.SpeedShare * PlayerController.ImpulseDivisor - basePower;
        return speed * mass * PlayerController.ImpulseDivisor - basePower;
    }

    private void WatchResult()
    {
        if (_resultSeen) return;
        _resultSeen = true;
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Online figures: {Counts.Sent} messages sent ({Counts.SentBytes} bytes), {Counts.Taken} taken ({Counts.TakenBytes} bytes)."));
        // The built-in players stop after one match; the last shooter last, so that its link outlasts the other's flight.
        bool shotLast = OnlineMatch.IsLeftsRound(GameController.round) == OnlineMatch.isHost;
        if (_autoplay) _leaveIn = shotLast ? LastShooterLeaveBound : LeaveDelay;
    }

    /// <summary>
    /// The turn's clock, on both machines: a side that does not shoot cannot hold the other hostage. When it runs out
    /// the match ends with no result on both sides, as when a player leaves: passing the turn would need both machines to
    /// agree on the moment, and a shot already on its way would part them; and a stall that lost its player the match
    /// would only teach players to leave instead.
    /// </summary>
    private void WatchStall()
    {
        int round = GameController.round;
        // It runs only while the side whose round it is may shoot: not through the hand-over between turns.
        bool leftShoots = OnlineMatch.IsLeftsRound(round);
        bool mayShoot = GameController.gameIsStarted && (leftShoots ? GameController.playersTurn : GameController.enemysTurn);
        if (!mayShoot || _shotRound >= round || _pendingShot is not null || GameController.isArrowInScene)
        {
            _stallClock = 0f;
            if (_stallShown >= 0) Banner()?.Release();
            _stallShown = -1;
            return;
        }
        bool mine = leftShoots == OnlineMatch.isHost;
        _stallClock += Engine.Time.UnscaledFrameTime;
        float left = (mine ? TurnSeconds : TurnSeconds + TurnGraceSeconds) - _stallClock;
        if (left <= 0f)
        {
            Send(OnlineMessage.Leave, Delivery.Reliable);
            EndWithoutResult(mine ? "no shot came in time" : "the other player did not shoot in time");
            return;
        }
        if (left > TurnCountdownSeconds) return;
        int seconds = (int)MathF.Ceiling(left);
        if (seconds == _stallShown) return;
        _stallShown = seconds;
        Banner()?.Hold((mine ? ShootWithinText + " " : TheirShotText + " ") + seconds.ToString(CultureInfo.InvariantCulture) + " s");
    }

    // ---- pause, end

    private void CountDown()
    {
        _countdown -= Engine.Time.UnscaledFrameTime;
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, _countdown));
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            Banner()?.Hold(WaitingText + " " + seconds.ToString(CultureInfo.InvariantCulture));
        }
        if (_countdown <= 0f) EndWithoutResult("the other player did not come back in time");
    }

    private void Resume()
    {
        if (!_paused) return;
        _paused = false;
        Engine.Time.TimeScale = 1f;
        GamePlay.enableInput = true;
        Banner()?.Release();
    }

    private void EndWithoutResult(string why)
    {
        if (_ended) return;
        Resume();
        _ended = true;
        Engine.Log.Info(NoResultText + ": " + why + ".");
        if (!Status.StartsWith("Refused", StringComparison.Ordinal)) Status = NoResultText + ": " + why + ".";
        if (_matchRunning && Engine.Scenes.ActiveSceneName == SceneNames.Game)
        {
            GameController.gameIsFinished = true;
            Banner()?.Hold(NoResultText);
        }
        _leaveIn = LeaveDelay;
    }

    /// <summary>The end of the session: the built-in player quits, a person goes back to the menu.</summary>
    private void Finish()
    {
        _leaveIn = -1f;
        // A playback's end is the recording's, not the session's.
        if (_replayed) return;
        if (_autoplay) Engine.RequestQuit();
        else if (Engine.Scenes.ActiveSceneName == SceneNames.Game) Engine.Scenes.Load(SceneNames.Menu);
        Close();
    }

    private void Close()
    {
        if (!_ended) _ended = true;
        OnlineMatch.isOn = false;
        FriendMatch.isOn = false;
        Destroy(Object);
    }

    // ---- helpers

    private bool InMenuOrMatch() => Engine.Scenes.ActiveSceneName is SceneNames.Menu or SceneNames.Game;

    private bool FindArchers()
    {
        if (_left is { } l && l.Object.Exists && _right is { } r && r.Object.Exists && _rightAim is not null) return true;
        _left = Engine.FindWithTag(Tags.Player)?.GetComponent<PlayerController>();
        var enemy = Engine.FindWithTag(Tags.Enemy);
        _right = enemy?.GetComponent<EnemyController>();
        _rightAim = enemy?.GetComponent<FriendArcher>();
        return _left is not null && _right is not null && _rightAim is not null;
    }

    private TurnBanner? Banner() => Engine.FindComponent<TurnBanner>();

    private void Send(OnlineMessage message, Delivery delivery)
    {
        int length = message.Write(_buffer);
        _link.Send(_buffer.AsSpan(0, length), delivery);
        Counts = Counts with { Sent = Counts.Sent + 1, SentBytes = Counts.SentBytes + length };
    }

    // The same line on both machines, so their logs can be set side by side.
    private void LogShot(OnlineMessage shot) => Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
        $"Online shot of round {shot.Round}: {Formatting.Text(shot.Vector)} [{BitConverter.SingleToUInt32Bits(shot.Vector.X):x8} {BitConverter.SingleToUInt32Bits(shot.Vector.Y):x8}] {Weapons.All[shot.Weapon].Name}{(shot.TapStep > 0 ? " tapped at step " + Formatting.Text(shot.TapStep) : "")}"));

    private void Fault(string what)
    {
        _faults++;
        if (_faults <= FaultLineBound) Engine.Log.Info("Online: ignored " + LogText(what) + ".");
        else if (_faults == FaultLineBound + 1) Engine.Log.Info("Online: ignoring further faulty messages without a line each.");
    }

    private static string LogText(string text) => Quiver.Engine.Logging.LogText.Excerpt(text, 120);
}

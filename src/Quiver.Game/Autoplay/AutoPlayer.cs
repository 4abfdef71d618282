using System.Globalization;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Randomness;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Hunt;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Autoplay;

/// <summary>Which matches the autoplay starts from the menu.</summary>
public enum AutoplayModes
{
    /// <summary>Duels and hunts mixed: each next match's mode is drawn at random.</summary>
    Mixed,
    Versus,
    Hunt,

    /// <summary>The ladder's duels in order, each until it is won, until the last is won.</summary>
    Ladder,

    /// <summary>One duel over the network (with --host or --join), played by the online session's own player.</summary>
    Online,
}

/// <summary>
/// A built-in player that plays the game through the same input a person gives: before each frame it queues pointer
/// presses, moves and releases into the engine's input, as a host does. It clicks the menu's buttons, aims each shot
/// by dragging back from a press point (the drag solved for the opponent's body, or for where a bird will be, with an
/// error of its own), takes a relive now and then, and leaves each result screen by restart or menu, so matches
/// follow one another. Everything it draws comes from its own random source, seeded from the engine's seed, so a
/// headless run with the same seed plays the same. It watches each match against its bound and counts what is
/// alive each time a scene is ready (<see cref="SceneCensus"/>).
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Game seconds without a new round in a duel before the match counts as stuck.</summary>
    public const float RoundBound = 60f;

    /// <summary>Game seconds past the hunt clock, or past the end of a duel, before a match without its result counts as stuck.</summary>
    public const float EndBound = 10f;

    /// <summary>Game seconds a result screen may take to show its result (a declined relive counts down for 10 s).</summary>
    public const float ResultBound = 30f;

    /// <summary>Frames the launch or the menu may take to offer the buttons before the run counts as stuck.</summary>
    public const int MenuBoundFrames = 60 * 60;

    /// <summary>Frames the way out of a stuck match (the pause screen, then the menu) may take.</summary>
    public const int RecoveryBoundFrames = 10 * 60;

    private const float DuelAngleError = 2f;
    private const float DuelPowerError = 3f;
    private const float HuntAngleError = 3f;
    private const float HuntPowerError = 4f;
    // A hunter's drag is quick and always the same pace, so the lead can be worked out before the press.
    private const int HuntMoveFrames = 6;
    private const int HuntHoldFrames = 4;
    private const float FrameSeconds = 1f / 60f;
    // A person lets the camera settle before aiming.
    private const int StillFramesBeforeAim = 3;
    private const float BirdLeaveX = 11.5f;
    private const float LongestHuntFlight = 1.6f;
    private const float ArmingMargin = 0.05f;
    private const int SeedSalt = 0x51a7;

    private readonly GameEngine _engine;
    private readonly RandomSource _random;
    private readonly AutoplayModes _modes;
    private readonly int? _matches;
    // Room for every bird the sky holds at once (the slowest crosses in 4.4 s, flocks of up to three come 2 s apart or
    // more), so the first hunt does not grow it in the middle of a frame.
    private readonly List<SceneObject> _birds = new(16);
    private readonly Gesture _gesture = new();

    private long _frame;
    private int _loadsSeen = -1;
    private string _scene = "";
    private bool _censusDue;
    private long _sceneFrame;
    private bool _releaseNext;
    private Intent _intent;
    private long _readyAt;
    private AutoplayModes _nextMode;

    // The match under way.
    private bool _inMatch;
    private bool _matchEnded;
    private bool _reliveDecided;
    private bool _wantsRelive;
    private GameOverVsScreen? _relivedOn;
    private string _leaveBy = "";
    private int _shots;
    private int _relivesTaken;
    private int _lastRound = -1;
    private float _lastRoundAt;
    private float _finishedAt = -1f;
    private bool _recovering;
    private long _recoveringSince;

    // The scene's pieces, found again after every load.
    private PlayerController? _player;
    private Vector3 _lastCameraPosition;
    private int _cameraStillFrames;

    public AutoPlayer(GameEngine engine, AutoplayModes modes = AutoplayModes.Mixed, int? matches = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (matches is < 1) throw new ArgumentOutOfRangeException(nameof(matches), matches, "The autoplay plays at least one match.");
        _engine = engine;
        _modes = modes;
        _matches = matches;
        _random = new RandomSource(engine.Random.Seed ^ SeedSalt);
        _nextMode = modes == AutoplayModes.Hunt ? AutoplayModes.Hunt : AutoplayModes.Versus;
        if (modes == AutoplayModes.Mixed) _nextMode = DrawMode();
        string what = modes switch
        {
            AutoplayModes.Versus => "duels",
            AutoplayModes.Hunt => "hunts",
            AutoplayModes.Ladder => "the ladder",
            _ => "duels and hunts",
        };
        string howMany = matches is { } n ? ", " + AutoplayTally.Count(n, "match", "matches") : "";
        engine.Log.Info($"Autoplay: {what}{howMany}");
    }

    /// <summary>The aim error as a share of the usual one (0 aims perfectly); for tests of the aim itself.</summary>
    internal float ErrorScale { get; set; } = 1f;

    /// <summary>The matches played so far and how they ended.</summary>
    public AutoplayTally Tally { get; } = new();

    /// <summary>What was counted alive each time a scene was ready.</summary>
    public SceneCensus Census { get; } = new();

    /// <summary>True once the asked number of matches has been played, or the run cannot go on; the host then stops.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Queues this frame's input. Call before every frame, as a host queues its devices' events.</summary>
    public void BeforeFrame()
    {
        if (IsFinished) return;
        _frame++;
        _sceneFrame++;
        var scenes = _engine.Scenes;
        if (scenes.LoadCount != _loadsSeen)
        {
            _loadsSeen = scenes.LoadCount;
            SceneLoaded(scenes.ActiveSceneName);
        }
        WatchCamera();

        if (_releaseNext)
        {
            _engine.Input.QueuePointerUp();
            _releaseNext = false;
            return;
        }
        if (_gesture.Active)
        {
            StepGesture();
            return;
        }

        switch (_scene)
        {
            case SceneNames.Menu:
                InMenu();
                break;
            case SceneNames.Game:
            case SceneNames.BirdHunt:
                InMatch();
                break;
            default:
                if (_sceneFrame > MenuBoundFrames) Stop($"Autoplay: the scene \"{_scene}\" did not lead to the menu within {MenuBoundFrames} frames.");
                break;
        }
    }

    // Scenes ------------------------------------------------------------------------------------------------------

    private void SceneLoaded(string scene)
    {
        _scene = scene;
        _sceneFrame = 0;
        _censusDue = true;
        _intent = Intent.None;
        // A drag cut short by the load is let go, so the pointer is not left held in the new scene.
        if (_gesture.Active) _engine.Input.QueuePointerUp();
        _gesture.Active = false;
        _player = null;
        _cameraStillFrames = 0;
        _recovering = false;
        bool isMatch = scene is SceneNames.Game or SceneNames.BirdHunt;
        if (isMatch) StartMatch();
        else _inMatch = false;
    }

    private void StartMatch()
    {
        _inMatch = true;
        _matchEnded = false;
        _reliveDecided = false;
        _shots = 0;
        _relivesTaken = 0;
        _relivedOn = null;
        _lastRound = -1;
        _lastRoundAt = 0f;
        _finishedAt = -1f;
    }

    private void InMenu()
    {
        if (_modes == AutoplayModes.Ladder)
        {
            ClimbLadder();
            return;
        }
        string operation = _nextMode == AutoplayModes.Hunt ? "OnHunting" : "OnVsComputer";
        if (MainScreen.Instance is null || !_engine.Ui.TryGetButtonCenter(operation, out _))
        {
            if (_sceneFrame > MenuBoundFrames) Stop($"Autoplay: the menu offered no {operation} button within {MenuBoundFrames} frames.");
            return;
        }
        TakeCensus("the menu was ready");
        if (Ready(Intent.StartMatch, 20, 60)) Click(operation);
    }

    /// <summary>From the main screen to the ladder, and the highest open duel's FIGHT.</summary>
    private void ClimbLadder()
    {
        if (Progress.Ladder.IsFinished(_engine.Prefs))
        {
            Finish();
            return;
        }
        string operation = LadderScreen.Instance is null ? "OnLadder" : "OnFight";
        if (!_engine.Ui.TryGetButtonCenter(operation, out _))
        {
            if (_sceneFrame > MenuBoundFrames) Stop($"Autoplay: the menu offered no {operation} button within {MenuBoundFrames} frames.");
            return;
        }
        if (operation == "OnLadder") TakeCensus("the menu was ready");
        if (Ready(operation == "OnLadder" ? Intent.StartMatch : Intent.Fight, 20, 60)) Click(operation);
    }

    // Matches -----------------------------------------------------------------------------------------------------

    private void InMatch()
    {
        if (!_inMatch) return;
        if (_recovering)
        {
            if (PauseScreen.Instance is not null && Ready(Intent.Recover, 10, 20)) Click("ClickMenuBtn");
            else if (_frame - _recoveringSince > RecoveryBoundFrames) Stop("Autoplay: the pause screen did not lead out of the stuck match; stopping.");
            return;
        }

        if (WatchBounds()) return;
        if (GameOverVsScreen.Instance?.highlight is { IsPlaying: true })
        {
            // A player who has seen enough taps the highlight away.
            if (Ready(Intent.SkipHighlight, 30, 200)) Tap();
            return;
        }
        if (GameOverVsScreen.Instance is { } duelResult)
        {
            OnDuelResult(duelResult);
            return;
        }
        if (GameOverHunt.Instance is not null)
        {
            EndMatch();
            if (!IsFinished) Leave();
            return;
        }

        if (!GameController.gameIsStarted) return;
        // A generated field brings its own trees, rocks and soil: a duel is held against the first on the same field.
        if (_censusDue)
            TakeCensus(_scene != SceneNames.Game ? "a hunt began"
                : Battle.plan is { } field ? "a duel began on field " + field.Seed.ToString(CultureInfo.InvariantCulture)
                : "a duel began");
        if (CanShoot())
        {
            if (Ready(Intent.Shoot, 20, 50)) StartShot();
        }
        else if (_intent == Intent.Shoot)
        {
            _intent = Intent.None;
        }
    }

    private void OnDuelResult(GameOverVsScreen screen)
    {
        if (screen.relivePanel is { ActiveSelf: true })
        {
            if (!_reliveDecided)
            {
                _reliveDecided = true;
                _wantsRelive = _random.Value < 0.5f;
            }
            if (_wantsRelive && Ready(Intent.Relive, 30, 120) && Click("Relive"))
            {
                _relivesTaken++;
                _relivedOn = screen;
            }
            return;
        }
        // A taken relive shows the result panel for a moment before the duel goes on: the match has not ended.
        if (screen.resultPanel is not { ActiveSelf: true } || ReferenceEquals(screen, _relivedOn)) return;
        EndMatch();
        if (!IsFinished) Leave();
    }

    /// <summary>Restart when the next match is of the same mode (now and then the menu all the same), else the menu.</summary>
    private void Leave()
    {
        if (_intent != Intent.Leave)
        {
            var current = _scene == SceneNames.BirdHunt ? AutoplayModes.Hunt : AutoplayModes.Versus;
            _nextMode = _modes == AutoplayModes.Mixed ? DrawMode() : current;
            _leaveBy = _nextMode == current && _random.Value < 0.7f ? "ClickRestartBtn" : "ClickMenuBtn";
            // The ladder goes on from its own screen, where the next duel opens.
            if (_modes == AutoplayModes.Ladder) _leaveBy = "ClickMenuBtn";
        }
        if (Ready(Intent.Leave, 40, 100)) Click(_leaveBy);
    }

    private void EndMatch()
    {
        if (_matchEnded) return;
        _matchEnded = true;
        _reliveDecided = false;
        bool hunt = _scene == SceneNames.BirdHunt;
        float seconds = _engine.Time.SinceSceneLoaded;
        string line;
        if (hunt)
        {
            int birds = GameController.birdsHit;
            Tally.AddHunt(birds, _shots);
            line = string.Create(CultureInfo.InvariantCulture,
                $"Autoplay: match {Tally.Matches}: hunt, {AutoplayTally.Count(birds, "bird", "birds")} in {seconds:0.0} s, {AutoplayTally.Count(_shots, "shot", "shots")}");
        }
        else
        {
            bool won = EnemyController.isEnemyDead;
            Tally.AddDuel(won, _relivesTaken, _shots);
            string relived = _relivesTaken > 0 ? ", after a relive" : "";
            string skill = Progress.DuelPlan.Active is { } plan ? plan.Opponent + ", " + plan.Skill : GameSettings.Current.OpponentSkill;
            line = string.Create(CultureInfo.InvariantCulture,
                $"Autoplay: match {Tally.Matches}: duel ({skill}) {(won ? "won" : "lost")} in {seconds:0.0} s, {AutoplayTally.Count(_shots, "shot", "shots")}{relived}");
        }
        _engine.Log.Info(line);
        if (_matches is { } n && Tally.Matches >= n) Finish();
    }

    /// <summary>Ends a match that overran its bound: an error line, then out through the pause screen to the menu.</summary>
    private bool WatchBounds()
    {
        if (_matchEnded) return false;
        float now = _engine.Time.SinceSceneLoaded;
        if (GameController.round != _lastRound)
        {
            _lastRound = GameController.round;
            _lastRoundAt = now;
        }
        if (GameController.gameIsFinished)
        {
            if (_finishedAt < 0f) _finishedAt = now;
        }
        else
        {
            _finishedAt = -1f;
        }

        string? stuck = null;
        bool resultShown = GameOverVsScreen.Instance is not null || GameOverHunt.Instance is not null;
        if (_finishedAt >= 0f && resultShown && now - _finishedAt > ResultBound)
            stuck = string.Create(CultureInfo.InvariantCulture, $"its result screen showed no result for {ResultBound:0} s");
        else if (_finishedAt >= 0f && !resultShown && now - _finishedAt > EndBound)
            stuck = string.Create(CultureInfo.InvariantCulture, $"no result screen {EndBound:0} s after the end");
        else if (_scene == SceneNames.BirdHunt && GameController.gameIsStarted && !GameController.gameIsFinished
            && now > GameController.gameTimer + EndBound)
            stuck = string.Create(CultureInfo.InvariantCulture, $"still running {EndBound:0} s after its clock ran out");
        else if (_scene == SceneNames.Game && !GameController.gameIsFinished && now - _lastRoundAt > RoundBound)
            stuck = string.Create(CultureInfo.InvariantCulture, $"no new round for {RoundBound:0} s (round {GameController.round})");
        if (stuck is null) return false;

        string mode = _scene == SceneNames.BirdHunt ? "hunt" : "duel";
        Tally.AddStuck();
        _matchEnded = true;
        _engine.Log.Error(string.Create(CultureInfo.InvariantCulture, $"Autoplay: match {Tally.Matches} ({mode}) is stuck: {stuck}."));
        if (_matches is { } n && Tally.Matches >= n)
        {
            Finish();
            return true;
        }
        _nextMode = _modes == AutoplayModes.Mixed ? DrawMode() : _modes;
        if (Click("OnClickPause"))
        {
            _recovering = true;
            _recoveringSince = _frame;
        }
        else
        {
            Stop("Autoplay: the stuck match offers no pause button to leave it by; stopping.");
        }
        return true;
    }

    // Shots -------------------------------------------------------------------------------------------------------

    private bool CanShoot()
    {
        if (!GameController.playersTurn || GameController.isArrowInScene || GameController.gameIsFinished) return false;
        if (!GamePlay.enableInput || PlayerController.isPlayerDead) return false;
        if (_cameraStillFrames < StillFramesBeforeAim) return false;
        var player = Player();
        if (player is null) return false;
        // In the hunt a press waits for a bird it can reach by the time the arrow is away.
        return _scene != SceneNames.BirdHunt || PickBird(PlayerBow.Of(player), Gesture.FramesToLaunch(HuntMoveFrames, HuntHoldFrames) + 1, out _, out _);
    }

    private void StartShot()
    {
        var camera = _engine.Rendering.MainCamera;
        var player = Player();
        if (camera is null || player is null) return;
        bool hunt = _scene == SceneNames.BirdHunt;
        SceneObject? bird = null;
        if (hunt && !PickBird(PlayerBow.Of(player), Gesture.FramesToLaunch(HuntMoveFrames, HuntHoldFrames) + 1, out bird, out _)) return;
        _gesture.Begin(
            moveFrames: hunt ? HuntMoveFrames : _random.Range(10, 22),
            holdFrames: hunt ? HuntHoldFrames : _random.Range(14, 30));
        _gesture.Bird = bird;
        // A press point in the open field to the upper right of the view's centre, with room below and to the left
        // for the drag back.
        var centre = camera.Transform.Position;
        _gesture.PressAt = new Vector2(centre.X + _random.Range(1.2f, 2.8f), centre.Y + _random.Range(0.8f, 2.2f));
        _engine.Input.QueuePointerDown(ToScreen(camera, _gesture.PressAt));
        _intent = Intent.None;
    }

    /// <summary>One frame of the drag: after the press the aim is solved from the point the archer took, then the
    /// pointer travels there, holds while the dots show the flight, and lets go.</summary>
    private void StepGesture()
    {
        var camera = _engine.Rendering.MainCamera;
        var player = Player();
        var input = _engine.Input;
        if (camera is null || player is null || !GameController.playersTurn)
        {
            input.QueuePointerUp();
            _gesture.Active = false;
            return;
        }

        int step = ++_gesture.Step;
        if (step == 1)
        {
            if (input.PressBeganOverUi)
            {
                // The press landed on the interface; let go and try again from another point.
                input.QueuePointerUp();
                _gesture.Active = false;
                return;
            }
            _gesture.Aim = player.icp - SolveDrag(player, Gesture.FramesToLaunch(_gesture.MoveFrames, _gesture.HoldFrames));
            _gesture.MoveFrom = _gesture.PressAt;
        }

        float t = Math.Min(1f, step / (float)_gesture.MoveFrames);
        // Eased, as a hand starts and stops.
        float s = t * t * (3f - 2f * t);
        var at = Interpolation.Lerp(_gesture.MoveFrom, _gesture.Aim, s);
        if (step <= _gesture.MoveFrames + _gesture.HoldFrames)
        {
            input.QueuePointerMove(ToScreen(camera, at));
            return;
        }
        input.QueuePointerUp();
        _gesture.Active = false;
        _shots++;
    }

    /// <summary>The drag for this shot, error included; a zero drag (too weak to shoot) when there is nothing to aim at.</summary>
    private Vector2 SolveDrag(PlayerController player, int framesToLaunch)
    {
        var bow = PlayerBow.Of(player);
        float gravity = -_engine.Physics.Gravity.Y;
        float angle;
        float power;
        if (_scene == SceneNames.BirdHunt)
        {
            if (_gesture.Bird is null || !_gesture.Bird.Exists || !PickThis(bow, _gesture.Bird, framesToLaunch, out angle)) return Vector2.Zero;
            angle += Error(HuntAngleError);
            power = 100f - Math.Abs(Error(HuntPowerError));
        }
        else
        {
            var body = _engine.FindWithTag(Tags.EnemyBody);
            if (body is null) return Vector2.Zero;
            var p = body.Transform.Position;
            var target = new Vector2(p.X, p.Y);
            float preferred = _random.Range(35f, 58f);
            // On a generated field it aims through the wind and over what stands between, as the computer does.
            if (Battle.plan is not { } field || !FieldAim.TryAim(bow, field, Battle.playerWeapon, Battle.DotImpulseShare, Battle.wind, target, gravity,
                    preferred, out angle, out power))
                (angle, power) = DuelAim(bow, target, gravity, preferred);
            angle += Error(DuelAngleError);
            power += Error(DuelPowerError);
        }
        angle = Math.Clamp(angle, 0f, 90f);
        power = Math.Clamp(power, bow.MinPower + 0.5f, 100f);
        return PlayerBow.DragFor(angle, power);
    }

    private float Error(float most) => ErrorScale == 0f ? 0f : _random.Range(-most, most) * ErrorScale;

    /// <summary>
    /// The aim and power that carry a shot onto <paramref name="target"/>: the angle nearest the preferred one whose
    /// power a drag can give; when the target is out of every reach, the farthest shot.
    /// </summary>
    internal static (float Angle, float Power) DuelAim(PlayerBow bow, Vector2 target, float gravity, float preferred)
    {
        float bestAngle = float.NaN;
        float bestPower = 0f;
        float farthestAngle = 45f;
        float leastPower = float.PositiveInfinity;
        for (float angle = 10f; angle <= 80f; angle += 0.25f)
        {
            float speed = Ballistics.SpeedThrough(bow.MuzzleAt(angle), target, angle, gravity);
            if (float.IsNaN(speed)) continue;
            float power = bow.PowerFor(speed);
            if (power < leastPower)
            {
                leastPower = power;
                farthestAngle = angle;
            }
            if (power < bow.MinPower + 1f || power > 100f) continue;
            if (float.IsNaN(bestAngle) || Math.Abs(angle - preferred) < Math.Abs(bestAngle - preferred))
            {
                bestAngle = angle;
                bestPower = power;
            }
        }
        return float.IsNaN(bestAngle) ? (farthestAngle, 100f) : (bestAngle, bestPower);
    }

    /// <summary>The bird that a full-power shot reaches soonest, leading it by the frames until the launch.</summary>
    private bool PickBird(PlayerBow bow, int framesToLaunch, out SceneObject? bird, out float angle)
    {
        bird = null;
        angle = 0f;
        float soonest = float.PositiveInfinity;
        _engine.FindAllWithTag(Tags.Bird, _birds);
        foreach (var candidate in _birds)
        {
            if (!Intercept(bow, candidate, framesToLaunch, out float a, out float time) || time >= soonest) continue;
            soonest = time;
            bird = candidate;
            angle = a;
        }
        _birds.Clear();
        return bird is not null;
    }

    private bool PickThis(PlayerBow bow, SceneObject bird, int framesToLaunch, out float angle) =>
        Intercept(bow, bird, framesToLaunch, out angle, out _);

    /// <summary>
    /// Where a full-power shot meets the bird: the bird flies straight across at its speed, so the meeting point is
    /// found by turns (aim at where it will be after the launch and the flight, time that flight, again).
    /// </summary>
    private bool Intercept(PlayerBow bow, SceneObject bird, int framesToLaunch, out float angle, out float time)
    {
        angle = 45f;
        time = 0f;
        var flyer = bird.GetComponent<BirdsController>();
        // A bird before its first frame has no speed yet; a hit one has its picture off and is on its way out.
        if (flyer is null || flyer.speedRandomness <= 0f || bird.GetComponent<QuadRenderer>() is { Enabled: false }) return false;
        float velocity = flyer.birdSpeed * flyer.speedRandomness * (flyer.startingPosition.X > 0f ? -1f : 1f);
        var p = bird.Transform.Position;
        float gravity = -_engine.Physics.Gravity.Y;
        float speed = bow.SpeedAt(100f);
        float lead = framesToLaunch * FrameSeconds;
        float flight = 0.3f;
        for (int i = 0; i < 6; i++)
        {
            var meet = new Vector2(p.X + velocity * (lead + flight), p.Y);
            var muzzle = bow.MuzzleAt(angle);
            angle = Ballistics.LowAngleThrough(muzzle, meet, speed, gravity);
            if (float.IsNaN(angle) || meet.X > BirdLeaveX || meet.X < muzzle.X + 0.3f) return false;
            flight = Ballistics.FlightTime(meet.X - muzzle.X, speed, angle);
        }
        time = lead + flight;
        // A bird met before the arrow takes note of touches would be flown through.
        return angle is > 1f and < 89f && flight > bow.ArmingTime + ArmingMargin && flight < LongestHuntFlight;
    }

    // Helpers -----------------------------------------------------------------------------------------------------

    /// <summary>True once the same intent has waited a person's moment (drawn in frames); a new intent waits anew.</summary>
    private bool Ready(Intent intent, int leastFrames, int mostFrames)
    {
        if (_intent != intent)
        {
            _intent = intent;
            _readyAt = _frame + _random.Range(leastFrames, mostFrames + 1);
            return false;
        }
        return _frame >= _readyAt;
    }

    /// <summary>A press in the middle of the window, let go on the next frame.</summary>
    private void Tap()
    {
        _intent = Intent.None;
        _engine.Input.QueuePointerDown(new Vector2(_engine.Screen.Width * 0.5f, _engine.Screen.Height * 0.5f));
        _releaseNext = true;
    }

    /// <summary>Presses the active button bound to the operation at its centre and lets go on the next frame.</summary>
    private bool Click(string operation)
    {
        _intent = Intent.None;
        if (!_engine.Ui.TryGetButtonCenter(operation, out var centre)) return false;
        _engine.Input.QueuePointerDown(centre);
        _releaseNext = true;
        return true;
    }

    private void TakeCensus(string point)
    {
        if (!_censusDue) return;
        _censusDue = false;
        Census.Check(_engine, point);
    }

    private void WatchCamera()
    {
        var camera = _engine.Rendering.MainCamera;
        if (camera is null) return;
        var position = camera.Transform.Position;
        _cameraStillFrames = position == _lastCameraPosition ? _cameraStillFrames + 1 : 0;
        _lastCameraPosition = position;
    }

    private PlayerController? Player()
    {
        if (_player is null || !_player.Object.Exists) _player = _engine.FindWithTag(Tags.Player)?.GetComponent<PlayerController>();
        return _player;
    }

    private AutoplayModes DrawMode() => _random.Value < 0.5f ? AutoplayModes.Versus : AutoplayModes.Hunt;

    private static Vector2 ToScreen(Camera camera, Vector2 world)
    {
        var screen = camera.WorldToScreenPoint(new Vector3(world.X, world.Y, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    private void Finish()
    {
        IsFinished = true;
        _engine.Log.Info("Autoplay: " + Tally);
    }

    private void Stop(string reason)
    {
        _engine.Log.Error(reason);
        Finish();
    }

    private enum Intent { None, StartMatch, Fight, Shoot, Relive, Leave, Recover, SkipHighlight }

    /// <summary>One drag in progress: the press point, where the pointer is let go, and its pace in frames.</summary>
    private sealed class Gesture
    {
        public bool Active;
        public int Step;
        public int MoveFrames;
        public int HoldFrames;
        public Vector2 PressAt;
        public Vector2 MoveFrom;
        public Vector2 Aim;
        public SceneObject? Bird;

        public void Begin(int moveFrames, int holdFrames)
        {
            Active = true;
            Step = 0;
            MoveFrames = moveFrames;
            HoldFrames = holdFrames;
        }

        /// <summary>Frames from the one after the press to the projectile's launch: the moves and the hold, the
        /// release, then the projectile's first frame.</summary>
        public static int FramesToLaunch(int moveFrames, int holdFrames) => moveFrames + holdFrames + 2;
    }
}

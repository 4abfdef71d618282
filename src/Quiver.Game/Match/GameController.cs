using System.Globalization;
using Quiver.Engine.Audio;
using Quiver.Engine.Input;
using Quiver.Engine.Replays;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Services.Analytics;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Match;

/// <summary>
/// The match scene's conductor: the round and turn cycle, the hunt clock, the end and its screens, the relive. What
/// the match is at any moment is its <see cref="MatchState"/>, which decides the hand-over, the damage and the coins.
/// </summary>
public sealed class GameController : Component
{
    public enum groundTypes { flat = 0, curved = 1 }


    // The match's state lives in its MatchState; these are views over the current engine's match.
    public static int gameMode { get => MatchState.Current.GameMode; set => MatchState.Current.GameMode = value; }
    public static bool isArrowInScene { get => MatchState.Current.IsArrowInScene; set => MatchState.Current.IsArrowInScene = value; }
    public static bool gameIsStarted { get => MatchState.Current.IsStarted; set => MatchState.Current.IsStarted = value; }
    public static bool gameIsFinished { get => MatchState.Current.IsFinished; set => MatchState.Current.IsFinished = value; }
    public static bool noMoreShooting { get => MatchState.Current.NoMoreShooting; set => MatchState.Current.NoMoreShooting = value; }
    public static int round { get => MatchState.Current.Round; set => MatchState.Current.Round = value; }
    public static bool playersTurn { get => MatchState.Current.PlayersTurn; set => MatchState.Current.PlayersTurn = value; }
    public static bool enemysTurn { get => MatchState.Current.EnemysTurn; set => MatchState.Current.EnemysTurn = value; }
    public static string whosTurn { get => MatchState.Current.WhosTurn; set => MatchState.Current.WhosTurn = value; }
    public static int playerCoins { get => MatchState.Current.PlayerCoins; set => MatchState.Current.PlayerCoins = value; }
    public static int playerArrowShot { get => MatchState.Current.PlayerArrowShot; set => MatchState.Current.PlayerArrowShot = value; }
    public static int birdsHit { get => MatchState.Current.BirdsHit; set => MatchState.Current.BirdsHit = value; }
    public static int bonusTime { get => MatchState.Current.BonusTime; set => MatchState.Current.BonusTime = value; }
    public static float gameTimer { get => MatchState.Current.GameTimer; set => MatchState.Current.GameTimer = value; }

    public groundTypes groundType;
    public SceneObject? flatBg;
    public SceneObject? curvedBg;
    public AudioClip? endSfx;
    public SceneObject? player;
    public SceneObject? enemy;
    public SceneObject? cam;
    public int availableTime = 60;
    public string remainingTime = "";
    public int seconds;
    public int minutes;
    public int reliveCount { get => Match.ReliveCount; set => Match.ReliveCount = value; }

    private PlayerController? playerArcher;
    private EnemyController? enemyArcher;
    private CameraController? director;
    // The clock text is made again only when its reading changes, so the hunt allocates no string per frame.
    private bool clockTextIsCurrent;

    /// <summary>This scene's match.</summary>
    public MatchState Match => MatchState.Of(Engine);

    protected override void OnCreated()
    {
        Engine.Replays.HashingState += HashArchers;
        var match = Match;
        match.TurnHandedOver += nextRound;
        match.ReliveAsked += Relive;
        match.GameMode = Engine.Prefs.GetInt(GameModes.Key);
        int gameMode = match.GameMode;
        string scene = Engine.Scenes.ActiveSceneName;
        if ((scene == SceneNames.Game && gameMode == GameModes.Hunt) || (scene == SceneNames.BirdHunt && gameMode == GameModes.Versus))
        {
            Engine.Log.Info("You need to run this game from menu scene.");
            Engine.Scenes.Load(SceneNames.Menu);
        }

        if (groundType == groundTypes.curved)
        {
            flatBg?.SetActive(false);
            curvedBg?.SetActive(true);
        }
        else if (groundType == groundTypes.flat)
        {
            flatBg?.SetActive(true);
            curvedBg?.SetActive(false);
        }

        player = Engine.FindWithTag(Tags.Player);
        enemy = Engine.FindWithTag(Tags.Enemy);
        cam = Engine.FindWithTag(Tags.MainCamera);
        playerArcher = player?.GetComponent<PlayerController>();
        enemyArcher = enemy?.GetComponent<EnemyController>();
        director = cam?.GetComponent<CameraController>();

        match.GameTimer = availableTime;
        // A match over the network that this side rejoins goes on from the round it had reached.
        if (OnlineMatch.isOn) match.Round = OnlineMatch.resumeRound;
        seconds = 0;
        minutes = 0;
    }

    protected override void OnFirstFrame() => StartRoutine(roundTurnManager());

    private void nextRound() => StartRoutine(roundTurnManager());

    protected override void OnFrame()
    {
        updateUiHealthBars();
        updateUiEnemyInfoPanel();
        if (gameMode == GameModes.Hunt) manageGameTimer();
        if (gameIsFinished) return;

        // The opponent's death is tested first: both dying in one frame is a win.
        var match = Match;
        if (match.IsOpponentDead) StartRoutine(finishTheGame(1));
        else if (match.IsPlayerDead) StartRoutine(finishTheGame(0));

        // Over the network the test keys would change one machine's match only.
        if (!GamePlay.devKeys || OnlineMatch.isOn) return;
        var input = Engine.Input;
        if (input.IsKeyHeld(Key.R)) Engine.Scenes.Load(Engine.Scenes.ActiveSceneName);
        if (input.IsKeyUp(Key.D) && playerArcher is not null) playerArcher.playerCurrentHealth -= 10;
        if (input.IsKeyUp(Key.E) && enemyArcher is not null) enemyArcher.enemyCurrentHealth -= 10;
        if (input.IsKeyUp(Key.T)) gameTimer = MathF.Max(0f, gameTimer - 5f);
    }

    /// <summary>One round: hands the turn to the side whose round it is and, 0.9 s later, glides the camera to it.</summary>
    public IEnumerator<Wait> roundTurnManager()
    {
        if (gameIsFinished) yield break;
        if (Match.IsOpponentDead)
        {
            StartRoutine(finishTheGame(1));
            yield break;
        }
        if (Match.IsPlayerDead)
        {
            StartRoutine(finishTheGame(0));
            yield break;
        }

        var match = Match;
        match.StartRound();
        Engine.Log.Info("Round: " + match.Round.ToString(CultureInfo.InvariantCulture));
        // A hand-over: where a replay checks that the bodies and the archers are where they were.
        Engine.Replays.CheckStateAtEndOfFrame();
        int carry = match.Round % 2;

        yield return Wait.ForSeconds(0.9f);

        var camera = director ?? throw new InvalidOperationException($"GameController found no CameraController on an object tagged \"{Tags.MainCamera}\" to pan to the archer whose round it is.");
        // While the opening sweep runs the camera is already on its way to the player.
        if (carry == 1 && !camera.startMoveIsDoneFlag) yield break;

        var archer = (carry == 1 ? player : enemy)
            ?? throw new InvalidOperationException($"GameController found no object tagged \"{(carry == 1 ? Tags.Player : Tags.Enemy)}\" for the camera to pan to.");
        camera.targetToFollow = null;
        StartRoutine(camera.goToPosition(camera.cameraCurrentPos, archer.Transform.Position, 1f));
        Engine.Log.Info("whosTurn: " + whosTurn);
    }

    /// <summary>Ends the match: 0 the player lost, 1 the player won, 2 the hunt's time ran out.</summary>
    public IEnumerator<Wait> finishTheGame(int res)
    {
        gameIsFinished = true;
        Engine.Log.Info("Game Is Finished");
        if (endSfx is not null) playSfx(endSfx);

        yield return Wait.ForSeconds(1f);

        if (OnlineMatch.isOn && res is 0 or 1)
        {
            // Over the network: each side counts its own win or loss; no coins, no relive, no analytics.
            var result = OnlineMatch.CountEnd(Engine.Prefs, leftWon: res == 1);
            Engine.Log.Info(result);
            GameOverVsScreen.Show();
            GameOverVsScreen.Instance?.SetupOnline(result, OnlineMatch.Score(Engine.Prefs), Match);
            yield break;
        }
        if (FriendMatch.isOn && res is 0 or 1)
        {
            // Between friends: the winner is named and counted in the friends' own records; no coins, no versus
            // counters, no analytics. res 1: the right-hand archer fell, so player 1 won.
            int winner = res == 1 ? 1 : 2;
            var title = FriendMatch.CountWin(Engine.Prefs, winner);
            Engine.Log.Info(title);
            GameOverVsScreen.Show();
            GameOverVsScreen.Instance?.SetupFriend(title, FriendMatch.Score(Engine.Prefs), Match);
            yield break;
        }

        var props = Game.Prop;
        var match = Match;
        match.Settle(res, Engine.Time.SinceSceneLoaded, props);
        if (res == 2)
        {
            RecordsPanel.CountHunt(Engine.Prefs);
            GameOverHunt.Show();
            GameOverHunt.Instance?.Setup(match.BirdsHit, match.PlayerCoins);
            Analysis.Instance.OnCoinsUpload(props.Coins!.Value);
            yield break;
        }

        RecordsPanel.CountDuel(Engine.Prefs, won: res == 1, afterRelive: match.ReliveCount > 0);
        GameOverVsScreen.Show();
        GameOverVsScreen.Instance?.Setup(res, match.PlayerCoins, match);
        var analysis = Analysis.Instance;
        analysis.OnPkWon(props.PkWon!.Value);
        analysis.OnPkLose(props.PkLose!.Value);
        analysis.OnPkCount(props.PkCount!.Value);
        // The match has credited the coins (the counter saturates at its limit), so this is the balance as it is.
        analysis.OnCoinsUpload(props.Coins!.Value);
    }

    /// <summary>Brings the player back into the match half a second from now.</summary>
    public void Relive() => Schedule(nameof(doRelive), 0.5f);

    private void doRelive()
    {
        // A fall in the opponent's round starts the player's round; a fall in the player's own round leaves that
        // round with the player.
        if (Match.Relive()) StartRoutine(roundTurnManager());
    }

    /// <summary>Lengthens the hunt clock by the bonus of one bird hit.</summary>
    public static void addBonusTime() => MatchState.Current.AddBonusTime();

    /// <summary>Plays the clip on this object's audio source unless that source is already playing.</summary>
    public void playSfx(AudioClip _clip) => SoundPlayback.PlayUnlessPlaying(this, _clip);

    protected override void OnDestroyed() => Engine.Replays.HashingState -= HashArchers;

    private void HashArchers(StateHash hash)
    {
        hash.Add(playerArcher?.playerCurrentHealth ?? -1);
        hash.Add(enemyArcher?.enemyCurrentHealth ?? -1);
    }

    private void updateUiHealthBars()
    {
        if (!GameModeController.isEnemyRequired() || GameVsScreen.Instance is not { } hud) return;
        if (playerArcher is null || enemyArcher is null) return;
        hud.UpdateUiHealthBars(playerArcher.playerCurrentHealth, playerArcher.playerHealth, enemyArcher.enemyCurrentHealth, enemyArcher.enemyHealth);
    }

    private void updateUiEnemyInfoPanel()
    {
        if (!GameModeController.isEnemyRequired() || GameVsScreen.Instance is not { } hud) return;
        if (player is null || enemy is null) return;
        // A finished match shows no marker under its result screen.
        hud.UpdateUiEnemyInfoPanel(playersTurn && !gameIsFinished, player.Transform, enemy.Transform);
        hud.UpdateUiPlayerInfoPanel(FriendMatch.isOn && enemysTurn && !gameIsFinished, player.Transform, enemy.Transform);
    }

    // The clock's texts for the first ten minutes, made once, so the hunt's clock allocates nothing as it runs.
    private static readonly string[] ClockTexts = Enumerable.Range(0, 600).Select(static s => FormatClock(s / 60, s % 60)).ToArray();

    private static string ClockText(int minutes, int seconds)
    {
        int total = minutes * 60 + seconds;
        return minutes >= 0 && seconds >= 0 && total < ClockTexts.Length ? ClockTexts[total] : FormatClock(minutes, seconds);
    }

    private static string FormatClock(int minutes, int seconds) => string.Create(CultureInfo.InvariantCulture, $"{minutes:00} : {seconds:00}");

    private void manageGameTimer()
    {
        if (gameIsFinished) return;

        int remaining = (int)MathF.Ceiling(gameTimer - Engine.Time.SinceSceneLoaded);
        int newSeconds = remaining % 60;
        int newMinutes = remaining / 60;
        if (newSeconds != seconds || newMinutes != minutes) clockTextIsCurrent = false;
        seconds = newSeconds;
        minutes = newMinutes;
        if (minutes <= 0 && seconds <= 0) StartRoutine(finishTheGame(2));

        if (!clockTextIsCurrent)
        {
            remainingTime = ClockText(minutes, seconds);
            clockTextIsCurrent = true;
        }
        if (GameHuntScreen.Instance is { } hud)
        {
            hud.uiTimeText?.Text = remainingTime;
            hud.RefreshBirdsHit(birdsHit);
        }
    }
}

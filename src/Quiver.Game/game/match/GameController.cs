using System.Globalization;
using Quiver.Engine.Audio;
using Quiver.Engine.Input;
using Quiver.Engine.Replays;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Services.Analytics;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Match;

/// <summary>
/// The match: its state, the round and turn cycle, the hunt clock, the end with its coins, the relive. The state is
/// static so that every match component reaches it without a reference; the creation hook puts it back, because
/// statics outlive the scene that used them.
/// </summary>
public sealed class GameController : Component
{
    public enum groundTypes { flat = 0, curved = 1 }


    public static int gameMode;
    public static bool isArrowInScene;
    public static bool gameIsStarted;
    public static bool gameIsFinished;
    public static bool noMoreShooting;
    public static int round;
    public static bool playersTurn;
    public static bool enemysTurn;
    public static string whosTurn = "";
    public static int playerCoins;
    public static int playerArrowShot;
    public static int birdsHit;
    public static int bonusTime = 3;
    public static float gameTimer;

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
    public int reliveCount;

    private PlayerController? playerArcher;
    private EnemyController? enemyArcher;
    private CameraController? director;
    // The clock text is made again only when its reading changes, so the hunt allocates no string per frame.
    private bool clockTextIsCurrent;

    static GameController() => GameState.Track(static () =>
    {
        gameMode = GameModes.None;
        isArrowInScene = false;
        gameIsStarted = false;
        gameIsFinished = false;
        noMoreShooting = false;
        round = 0;
        playersTurn = false;
        enemysTurn = false;
        whosTurn = "";
        playerCoins = 0;
        playerArrowShot = 0;
        birdsHit = 0;
        bonusTime = 3;
        gameTimer = 0f;
    });

    protected override void OnCreated()
    {
        Engine.Replays.HashingState += HashArchers;
        gameMode = Engine.Prefs.GetInt(GameModes.Key);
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

        isArrowInScene = false;
        gameIsStarted = false;
        gameIsFinished = false;
        noMoreShooting = false;
        // A match over the network that this side rejoins goes on from the round it had reached.
        round = Online.OnlineMatch.isOn ? Online.OnlineMatch.resumeRound : 0;
        playerArrowShot = 0;
        playerCoins = 0;
        birdsHit = 0;
        gameTimer = availableTime;
        seconds = 0;
        minutes = 0;
    }

    protected override void OnFirstFrame() => StartRoutine(roundTurnManager());

    protected override void OnFrame()
    {
        updateUiHealthBars();
        updateUiEnemyInfoPanel();
        if (gameMode == GameModes.Hunt) manageGameTimer();
        if (gameIsFinished) return;

        // The opponent's death is tested first: both dying in one frame is a win.
        if (EnemyController.isEnemyDead) StartRoutine(finishTheGame(1));
        else if (PlayerController.isPlayerDead) StartRoutine(finishTheGame(0));

        // Over the network the test keys would change one machine's match only.
        if (!GamePlay.devKeys || Online.OnlineMatch.isOn) return;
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
        if (EnemyController.isEnemyDead)
        {
            StartRoutine(finishTheGame(1));
            yield break;
        }
        if (PlayerController.isPlayerDead)
        {
            StartRoutine(finishTheGame(0));
            yield break;
        }

        round++;
        Engine.Log.Info("Round: " + round.ToString(CultureInfo.InvariantCulture));
        // A hand-over: where a replay checks that the bodies and the archers are where they were.
        Engine.Replays.CheckStateAtEndOfFrame();
        int carry = round % 2;
        if (carry == 1)
        {
            playersTurn = true;
            enemysTurn = false;
            whosTurn = "Player";
        }
        else
        {
            playersTurn = false;
            enemysTurn = true;
            whosTurn = "Enemy";
        }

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

        if (Online.OnlineMatch.isOn && res is 0 or 1)
        {
            // Over the network: each side counts its own win or loss; no coins, no relive, no analytics.
            var result = Online.OnlineMatch.CountEnd(Engine.Prefs, leftWon: res == 1);
            Engine.Log.Info(result);
            GameOverVsScreen.Show();
            GameOverVsScreen.Instance?.SetupOnline(result, Online.OnlineMatch.Score(Engine.Prefs), this);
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
            GameOverVsScreen.Instance?.SetupFriend(title, FriendMatch.Score(Engine.Prefs), this);
            yield break;
        }

        int shotBonus = 0;
        int timeBonus = 0;
        if (res == 1)
        {
            shotBonus = playerArrowShot switch
            {
                <= 3 => 15,
                <= 6 => 7,
                <= 10 => 2,
                _ => 0,
            };
            float t = Engine.Time.SinceSceneLoaded;
            if (t <= 30f) timeBonus = 16;
            else if (t < 60f) timeBonus = 8;
            else if (t > 60f && t < 90f) timeBonus = 4;
        }
        playerCoins = shotBonus + timeBonus + 20 * res;

        var props = Game.Prop;
        switch (res)
        {
            case 0:
                props.PkLose!.Add(1);
                RecordsPanel.CountDuel(Engine.Prefs, won: false, afterRelive: reliveCount > 0);
                break;
            case 1:
                props.PkWon!.Add(1);
                RecordsPanel.CountDuel(Engine.Prefs, won: true, afterRelive: reliveCount > 0);
                break;
            case 2:
                RecordsPanel.CountHunt(Engine.Prefs);
                playerCoins = birdsHit;
                props.Coins!.Add(playerCoins);
                GameOverHunt.Show();
                GameOverHunt.Instance?.Setup(birdsHit, playerCoins);
                Analysis.Instance.OnCoinsUpload(props.Coins.Value);
                yield break;
        }

        // The versus coins are credited by the result screen when it shows its result panel, which a won match does at
        // once; a lost one earns none. So the balance reported is the one after that credit.
        GameOverVsScreen.Show();
        GameOverVsScreen.Instance?.Setup(res, playerCoins, this);
        var analysis = Analysis.Instance;
        analysis.OnPkWon(props.PkWon!.Value);
        analysis.OnPkLose(props.PkLose!.Value);
        analysis.OnPkCount(props.PkCount!.Value);
        // The credit saturates at the counter's limit, so the report does too instead of wrapping below zero.
        analysis.OnCoinsUpload((int)Math.Min((long)props.Coins!.Value + playerCoins, int.MaxValue));
    }

    /// <summary>Brings the player back into the match half a second from now.</summary>
    public void Relive() => Schedule(nameof(doRelive), 0.5f);

    private void doRelive()
    {
        reliveCount++;
        noMoreShooting = false;
        gameIsFinished = false;
        // The player's death set its health to 0, so it comes back with 10.
        if (playerArcher is not null) playerArcher.playerCurrentHealth += 10;
        PlayerController.isPlayerDead = false;
        // The player comes back to shoot: a fall in the opponent's round starts the player's round; a fall in the
        // player's own round leaves that round with the player.
        if (round % 2 == 0) StartRoutine(roundTurnManager());
    }

    /// <summary>Lengthens the hunt clock by the bonus of one bird hit.</summary>
    public static void addBonusTime() => gameTimer += bonusTime;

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

using System.Numerics;
using Quiver.Engine;
using Quiver.Engine.Input;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Gameplay.UI;
using Quiver.Hosting;
using Quiver.Scripting;

namespace Quiver.Gameplay.Tests.Play;

/// <summary>
/// The real "Game" scene started directly, as `--scene Game` does, played through the pointer: the opponent's aim
/// against a player who stands still, and the hand-over at the end of every shot.
/// </summary>
public sealed class DuelTests : IFrameRunner, IDisposable
{
    private const string HandOverToEnemy = "enemyCurrentHealth: ";
    private const string HandOverToPlayer = "playerCurrentHealth: ";

    private GameHarness? _game;
    private long _frame;
    private ScriptPlayer? _script;

    public void Dispose() => _game?.Dispose();

    public GameEngine Engine => _game!.Engine;

    private PlayerController Player => Engine.FindWithTag("Player")!.GetComponent<PlayerController>()!;

    private EnemyController Enemy => Engine.FindWithTag("enemy")!.GetComponent<EnemyController>()!;

    private Vector2 Middle => new(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f);

    private void StartDuel(string skill, int seed)
    {
        _game = new GameHarness(seed: seed);
        GameSettings.Current = GameSettings.Defaults with { OpponentSkill = skill };
        Engine.Prefs.SetInt(GameModes.Key, 1);
        QuiverGame.Install(Engine);
        QuiverGame.StartIn(Engine, SceneNames.Game);
    }

    void IFrameRunner.RunFrame() => Step();

    private void Step()
    {
        _script?.BeforeFrame(Engine, _frame);
        Engine.RunFrame(HeadlessRunner.FrameSeconds);
        _frame++;
    }

    private int Count(string start) => _game!.Infos.Count(l => l.StartsWith(start, StringComparison.Ordinal));

    private static bool GameOverVsScreenIsUp => GameOverVsScreen.Instance is { relivePanel.ActiveSelf: true };

    private static bool PlayerMayShoot => GameController.gameIsStarted && GameController.playersTurn && !GameController.isArrowInScene;

    /// <summary>
    /// Lets the round's camera pan (0.9 s after a hand-over) run out, so the world under the pointer holds still
    /// through a drag.
    /// </summary>
    private void WaitForStillCamera()
    {
        var camera = Engine.FindWithTag("MainCamera")!.Transform;
        for (int i = 0; i < 120; i++) Step();
        var last = camera.Position;
        int still = 0;
        this.RunUntil(() =>
        {
            still = camera.Position == last ? still + 1 : 0;
            last = camera.Position;
            return still >= 3;
        }, 600, "the camera coming to rest");
    }

    /// <summary>Press, move by <paramref name="drag"/> pixels (y up), let go: one frame each.</summary>
    private void Drag(Vector2 drag)
    {
        Engine.Input.QueuePointerDown(Middle);
        Step();
        Engine.Input.QueuePointerMove(Middle + drag);
        Step();
        Engine.Input.QueuePointerUp();
        Step();
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(37f)]
    [InlineData(59f)]
    [InlineData(66f)]
    public void Robinhood_hits_a_player_who_stands_still_with_every_shot_from_any_distance(float enemyX)
    {
        StartDuel("Robinhood", seed: 3);
        var enemy = Enemy;
        var place = enemy.Transform.Position;
        enemy.Transform.Position = new Vector3(enemyX, place.Y, place.Z);

        for (int shot = 1; shot <= 2; shot++)
        {
            this.RunUntil(() => PlayerMayShoot, 1200, $"the player's turn before shot {shot}");
            // A weak shot that lands a few units in front of the player.
            Drag(new Vector2(-40f, -10f));
            this.RunUntil(() => Count("Enemy Fired!") == shot && !GameController.isArrowInScene, 900, $"the opponent's shot {shot}");
            Assert.Equal(100 - 25 * shot, Player.playerCurrentHealth);
        }
        Assert.Equal(100, enemy.enemyCurrentHealth);
        Assert.Empty(_game!.Errors);
    }

    /// <summary>
    /// Drags in 16 directions (the axes and the quadrants' middles among them, so the level, straight-up, axis-clamped
    /// and zero launch vectors all occur) at three lengths. Pixels: 60 to a world unit, so 240 is full power and 42
    /// just above the least that shoots.
    /// </summary>
    private static IEnumerable<(string Name, Vector2 Drag)> Drags()
    {
        foreach (float length in new[] { 42f, 150f, 240f })
            for (int step = 0; step < 16; step++)
            {
                float degrees = step * 22.5f;
                float radians = degrees * MathF.PI / 180f;
                yield return ($"{length} px at {degrees}°", new Vector2(MathF.Round(length * MathF.Cos(radians)), MathF.Round(length * MathF.Sin(radians))));
            }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(25, true)]
    [InlineData(120, false)]
    public void A_drag_aims_the_same_whether_or_not_the_camera_glides_while_it_is_held(int framesIntoTheGlide, bool glides)
    {
        StartDuel("easy", seed: 3);
        var camera = Engine.FindWithTag("MainCamera")!.Transform;
        this.RunUntil(() => PlayerMayShoot, 1200, "the player's first turn");
        Drag(new Vector2(-40f, -10f));
        this.RunUntil(() => Count("Enemy Fired!") == 1, 900, "the opponent's shot");
        // The player's next round glides the camera back over the field from this line on.
        this.RunUntil(() => Count("whosTurn: Player") == 1, 900, "the glide to the player");
        this.RunFrames(framesIntoTheGlide);

        // Down, the pointer 150 px back and 100 px down a frame later, held 50 frames, let go.
        var pressedAt = camera.Position;
        Engine.Input.QueuePointerDown(Middle);
        Step();
        Engine.Input.QueuePointerMove(Middle + new Vector2(-150f, -100f));
        this.RunFrames(50);
        float glide = Vector3.Distance(pressedAt, camera.Position);
        Engine.Input.QueuePointerUp();
        Step();

        Assert.Equal(glides, glide > 1f);
        // 180 px at 60 px a unit is 3 units: 75 % at 33.69°, as the same drag with the camera at rest.
        Assert.Equal(2, Count("shootPower: "));
        Assert.Equal(33.69f, Player.shootDirection, 1);
        Assert.Equal(75.1f, Player.shootPower, 0);
        Assert.Empty(_game!.Errors);
    }

    [Fact]
    public void Every_shot_a_drag_can_make_ends_in_a_hand_over()
    {
        StartDuel("easy", seed: 5);
        // The opponent stays out of it: every turn here is the player's.
        GameController.noMoreShooting = true;
        this.RunUntil(() => PlayerMayShoot, 1200, "the player's first turn");
        int shots = 0;

        foreach (var (name, drag) in Drags())
        {
            GameController.noMoreShooting = true;
            GameController.playersTurn = true;
            GameController.enemysTurn = false;
            Player.playerCurrentHealth = 100;
            WaitForStillCamera();
            int handOvers = Count(HandOverToEnemy) + Count(HandOverToPlayer);
            int shot = Count("shootPower: ");

            Drag(drag);

            Assert.True(Count("shootPower: ") == shot + 1, $"{name}: no shot");
            shots++;
            // Well inside the 45 s after which a shot is removed: no shot waits for that.
            int frames = this.RunUntil(() => !GameController.isArrowInScene && Count(HandOverToEnemy) + Count(HandOverToPlayer) > handOvers, 720, $"{name}: the hand-over");
            Assert.True(Count(HandOverToEnemy) + Count(HandOverToPlayer) == handOvers + 1, $"{name}: handed over more than once after {frames} frames");
        }
        Assert.Equal(48, shots);
        Assert.Empty(_game!.Errors);
    }

    [Fact]
    public void A_level_drag_towards_the_opponent_drops_an_arrow_that_still_hands_the_turn_on()
    {
        StartDuel("easy", seed: 3);
        // The reported stall: the press at frame 520, dragged level to the right, released at 523.
        _script = new ScriptPlayer(InputScript.Parse(["520 down 640 360", "521 move 760 360", "522 move 900 360", "523 up"], "stall"));
        this.RunUntil(() => _frame > 523, 600, "the drag");
        Assert.True(GameController.gameIsStarted);
        Assert.Contains(_game!.Infos, static l => l.StartsWith("shootPower: ", StringComparison.Ordinal) && l.EndsWith("(0.00, 0.00, 0.00)", StringComparison.Ordinal));

        this.RunUntil(() => !GameController.isArrowInScene && Count(HandOverToEnemy) + Count(HandOverToPlayer) == 1, 120, "the dropped arrow's hand-over");
        this.RunUntil(() => Count("Enemy Fired!") == 1, 600, "the opponent's shot");
        this.RunUntil(() => GameController.round == 3 && GameController.playersTurn && !GameController.isArrowInScene, 900, "the player's next turn");
        Assert.Empty(_game.Errors);
    }

    /// <summary>D (or E) ten times: 100 health in steps of 10.</summary>
    private void TenTimes(Key key)
    {
        for (int i = 0; i < 10; i++)
        {
            Engine.Input.QueueKeyDown(key);
            Step();
            Engine.Input.QueueKeyUp(key);
            Step();
        }
    }

    [Fact]
    public void A_player_who_falls_while_the_opponent_aims_gets_no_shot_after_the_end_and_after_a_relive_has_the_next_turn()
    {
        StartDuel("Robinhood", seed: 3);
        this.RunUntil(() => PlayerMayShoot, 1200, "the player's turn");
        Drag(new Vector2(-40f, -10f));
        this.RunUntil(() => GameController.enemysTurn && GameController.isArrowInScene, 600, "the opponent readying its shot");
        // Into its aiming turn, which ends with the shot a second later.
        for (int i = 0; i < 70; i++) Step();

        TenTimes(Key.D);
        this.RunUntil(() => GameController.gameIsFinished, 10, "the end of the match");
        this.RunUntil(() => GameOverVsScreenIsUp, 120, "the relive offer");
        for (int i = 0; i < 180; i++) Step();
        // No distance marker under the result screen.
        Assert.False(GameVsScreen.Instance!.uiEnemyInfoPanel!.ActiveInHierarchy);
        Assert.Equal(0, Count("Enemy Fired!"));
        Assert.False(GameController.isArrowInScene);
        Assert.DoesNotContain(Engine.Objects, static o => o.Exists && o.Name == "EnemyProjectile");

        _script = new ScriptPlayer(InputScript.Parse([$"{_frame} button Relive"], "relive"));
        this.RunUntil(() => !GameController.gameIsFinished, 120, "the relive");
        this.RunUntil(() => PlayerMayShoot, 300, "the player's turn after the relive");
        Assert.Equal(0, Count("Enemy Fired!"));
        Assert.Equal(10, Player.playerCurrentHealth);

        // The turn is the player's to the end: a shot, then the opponent's answer.
        WaitForStillCamera();
        Drag(new Vector2(-40f, -10f));
        Assert.Equal(2, Count("shootPower: "));
        this.RunUntil(() => Count("Enemy Fired!") == 1, 900, "the opponent's turn after the player's shot");
        Assert.Empty(_game!.Errors);
    }

    public static TheoryData<string, Key?, int, int, int, int> RelivedEnds => new()
    {
        // How the relived match ends; then the card's matches, wins, losses, and the lasting PkLose.
        { "won after the relive", Key.E, 1, 1, 0, 1 },
        { "lost again after the relive", Key.D, 1, 0, 1, 2 },
        { "relive declined", null, 1, 0, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(RelivedEnds))]
    public void A_relived_match_counts_once_on_the_records_card_and_a_restart_is_a_match_of_its_own(string name, Key? end, int matches, int wins, int losses, int pkLose)
    {
        StartDuel("easy", seed: 3);
        this.RunUntil(() => GameController.gameIsStarted, 1200, "the start");
        TenTimes(Key.D);
        this.RunUntil(() => GameOverVsScreenIsUp, 200, "the relive offer");
        if (end is { } key)
        {
            _script = new ScriptPlayer(InputScript.Parse([$"{_frame} button Relive"], "relive"));
            this.RunUntil(() => !GameController.gameIsFinished && GameOverVsScreen.Instance is null, 120, "the relive");
            TenTimes(key);
        }
        else
        {
            _script = new ScriptPlayer(InputScript.Parse([$"{_frame} button NoThanks"], "decline"));
        }
        this.RunUntil(() => GameOverVsScreen.Instance is { resultPanel.ActiveSelf: true }, 200, $"{name}: the result");

        var prefs = Engine.Prefs;
        int Card(string key) => prefs.GetInt(key, 0);
        Assert.Equal((matches, wins, losses), (Card(RecordsPanel.MatchesKey), Card(RecordsPanel.WinsKey), Card(RecordsPanel.LossesKey)));
        Assert.Equal(pkLose, Game.Prop.PkLose!.Value);

        _script = new ScriptPlayer(InputScript.Parse([$"{_frame} button ClickRestartBtn"], "restart"));
        this.RunUntil(() => GameController.gameIsStarted && GameOverVsScreen.Instance is null, 1500, $"{name}: the restarted match");
        TenTimes(Key.E);
        this.RunUntil(() => GameOverVsScreen.Instance is { resultPanel.ActiveSelf: true }, 200, $"{name}: the restarted match's result");
        Assert.Equal((matches + 1, wins + 1), (Card(RecordsPanel.MatchesKey), Card(RecordsPanel.WinsKey)));
        Assert.Empty(_game!.Errors);
    }
}

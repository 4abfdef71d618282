/*
 * Plays VS FRIEND duels frame by frame through the real menu and scenes, with the second archer
 * driven by queued input instead of the computer. Each test waits for the menu button, clicks it,
 * lets player 1 shoot with the keys, and then acts for player 2 once the turn has passed and no
 * arrow is in the scene. Progress is read from static game state such as GameController and
 * FriendMatch, and from the harness's log lines. Input is only queued by the calls here, so a
 * frame has to run before its effect can be asserted.
 */
using System.Numerics;
using Quiver.Engine.Input;
using Quiver.Engine.Physics;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Props;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.Services.Analytics;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.Play;

/// <summary>Two people on one machine: VS FRIEND, the right-hand archer in a second person's hands.</summary>
public sealed class FriendMatchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each InlineData row gets its
    /// own game; the fixed seed gives the rows the same start.
    /// </summary>
    private readonly PlayRun _run = new(seed: 5);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// E ends the duel in player 1's favour and D in player 2's; each row pairs the key with the
    /// title and the win counter it must produce.
    /// </summary>
    [Theory]
    [InlineData(Key.E, "Player 1 wins!", FriendMatch.LeftWinsKey)]
    [InlineData(Key.D, "Player 2 wins!", FriendMatch.RightWinsKey)]
    public void A_duel_between_friends_names_its_winner_in_its_own_records_and_leaves_the_computer_counters_alone(Key finisher, string title, string winsKey)
    {
        _run.RunUntil(() => MainScreen.Instance is not null && _run.Engine.Ui.TryGetButtonCenter("OnVsFriend", out _), 600, "the main screen");
        // Both analytics counts are taken before the duel starts, so the equality checks after the
        // result would catch a line added at the start, during play or at the end.
        int design = AnalyticsClients.Design.KeptLines.Count;
        int named = AnalyticsClients.Named.KeptLines.Count;
        _run.Click("OnVsFriend");
        _run.RunUntil(() => GameController.gameIsStarted && GameController.playersTurn, 900, "player 1's turn");
        Assert.True(FriendMatch.isOn);
        // Children without a Label give null here, which the two Contains checks simply pass over.
        var names = GameVsScreen.Instance!.Transform.Children.Select(c => c.Object.GetComponent<Engine.UI.Label>()?.Text).ToList();
        Assert.Contains("PLAYER 1", names);
        Assert.Contains("PLAYER 2", names);

        // Player 1 shoots with the keys.
        var input = _run.Engine.Input;
        // Holding Up for 20 frames builds the aim, and Space then shoots. The frame between Space
        // down and Space up lets the game run once with the key held.
        input.QueueKeyDown(Key.Up);
        _run.RunFrames(20);
        input.QueueKeyUp(Key.Up);
        input.QueueKeyDown(Key.Space);
        _run.RunFrames(1);
        input.QueueKeyUp(Key.Space);
        _run.RunUntil(() => GameController.enemysTurn && !GameController.isArrowInScene, 900, "player 2's turn");

        // The computer does not shoot for player 2; player 2 drags back the other way, to the right and down.
        Assert.Equal(TurnBanner.SecondPlayersTurnText, _run.Engine.FindComponent<TurnBanner>()!.caption!.Text);
        // These idle frames give a computer opponent time to shoot; without them the missing
        // "Enemy Fired!" line would prove nothing.
        _run.RunFrames(200);
        Assert.DoesNotContain("Enemy Fired!", _run.Game.Infos);
        input.QueuePointerDown(new Vector2(640f, 400f));
        _run.RunFrames(1);
        // One step per frame makes this a gradual drag: after 15 steps the pointer is at (640 +
        // 180, 400 - 120) = (820, 280).
        for (int i = 1; i <= 15; i++)
        {
            input.QueuePointerMove(new Vector2(640f + 12f * i, 400f - 8f * i));
            _run.RunFrames(1);
        }
        input.QueuePointerUp();
        _run.RunFrames(2);
        Assert.Contains(_run.Game.Infos, l => l.StartsWith("Player 2 shootPower: ", StringComparison.Ordinal));
        // Single also checks that exactly one live arrow is in the scene; the Exists test leaves
        // out destroyed ones.
        var arrow = _run.Engine.Objects.Single(o => o.Name == "EnemyProjectile" && o.Exists);
        // A drag to the right must send the arrow left, towards negative X, where player 1 stands.
        Assert.True(arrow.GetComponent<RigidBody>()!.Velocity.X < 0f, "Player 2's arrow flies away from the player.");
        _run.RunUntil(() => GameController.playersTurn && !GameController.isArrowInScene, 900, "player 1's next turn");

        for (int i = 0; i < 10; i++) _run.Key(finisher, 1);
        _run.RunUntil(() => GameOverVsScreen.Instance is { resultPanel.ActiveSelf: true }, 300, "the result");
        var result = GameOverVsScreen.Instance!;
        Assert.Equal(title, result.uiGameStateLabel!.Text);
        // In this mode the rate label holds the score between the friends, player 1's wins first,
        // rather than a percentage.
        Assert.Equal(finisher == Key.E ? "1 : 0" : "0 : 1", result.wonRate!.Text);
        Assert.Contains(title, _run.Game.Infos);

        var prefs = _run.Engine.Prefs;
        Assert.Equal(1, prefs.GetInt(FriendMatch.MatchesKey));
        Assert.Equal(1, prefs.GetInt(winsKey));
        var props = Game.Prop;
        // The duel against a friend must not count as played, won or lost against the computer,
        // nor pay coins.
        Assert.Equal((0, 0, 0, 0), (props.PkCount!.Value, props.PkWon!.Value, props.PkLose!.Value, props.Coins!.Value));
        Assert.Equal(design, AnalyticsClients.Design.KeptLines.Count);
        Assert.Equal(named, AnalyticsClients.Named.KeptLines.Count);
        Assert.Empty(_run.Game.Errors);

        // Watched again, it is the same duel between friends, and it counts nothing.
        var records = prefs.Export();
        _run.Click("ClickReplayBtn");
        // The limit is far larger than the others because the replay plays the recorded duel
        // through again, its idle frames included.
        _run.RunUntil(() => MainScreen.Instance is not null && !_run.Engine.Replays.IsPlaying, 4000, "the menu after the replay");
        Assert.Contains(_run.Game.Infos, l => l.StartsWith("Replay ended as recorded: ", StringComparison.Ordinal));
        // The title was logged once by the live duel and once by the replay, so a count of two
        // shows that the replay reached the same winner.
        Assert.Equal(2, _run.Game.Infos.Count(l => l == title));
        Assert.DoesNotContain("Enemy Fired!", _run.Game.Infos);
        // Comparing the whole export catches a change to any stored value, not just to the match
        // counters.
        Assert.Equal(records, _run.Engine.Prefs.Export());
        Assert.True(FriendMatch.isOn);

        // A duel against the computer afterwards is one again.
        _run.Click("OnVsComputer");
        Assert.False(FriendMatch.isOn);
        // PkCount was 0 after the friend duel, so 1 shows that counting resumes with the computer
        // duel; the two frames run by Click are enough for it.
        Assert.Equal(1, props.PkCount.Value);
    }

    /// <summary>
    /// Player 2 can aim by dragging or with the keys, and both ways must drive the same read-out.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Player_2_gets_player_1s_read_out_and_distance_marker_mirrored(bool byDrag)
    {
        var engine = _run.Engine;
        _run.RunUntil(() => MainScreen.Instance is not null && engine.Ui.TryGetButtonCenter("OnVsFriend", out _), 600, "the main screen");
        _run.Click("OnVsFriend");
        _run.RunUntil(() => GameController.gameIsStarted && GameController.playersTurn, 900, "player 1's turn");
        var hud = GameVsScreen.Instance!;
        var player = engine.FindWithTag(Tags.Player)!;
        var enemy = engine.FindWithTag(Tags.Enemy)!;
        var first = player.GetComponent<PlayerController>()!;
        var second = enemy.GetComponent<FriendArcher>()!;

        // Player 1's turn: its marker on the right, none on the left, and only its own read-out while it aims.
        Assert.True(hud.uiEnemyInfoPanel!.ActiveSelf);
        Assert.False(hud.uiPlayerInfoPanel!.ActiveSelf);
        var input = engine.Input;
        input.QueueKeyDown(Key.Up);
        _run.RunFrames(20);
        Assert.True(first.infoPanel!.ActiveSelf);
        Assert.False(second.infoPanel!.ActiveSelf);
        input.QueueKeyUp(Key.Up);
        input.QueueKeyDown(Key.Space);
        _run.RunFrames(1);
        input.QueueKeyUp(Key.Space);
        _run.RunUntil(() => GameController.enemysTurn && !GameController.isArrowInScene, 900, "player 2's turn");
        _run.RunFrames(200);

        // Player 2's turn, player 1 out of sight to the left: the mirrored marker, with the distance between them.
        Assert.False(hud.uiEnemyInfoPanel.ActiveSelf);
        Assert.True(hud.uiPlayerInfoPanel.ActiveSelf);
        // The cast drops the fraction, so a distance of 34.9 must read "34m", not "35m".
        int distance = (int)Vector3.Distance(player.Transform.Position, enemy.Transform.Position);
        Assert.Equal(distance + "m", hud.uiPlayerDistance!.Text);
        var marker = hud.uiPlayerInfoPanel.GetComponent<Engine.UI.RectNode>()!.ScreenRect;
        Assert.True(marker.XMin < engine.Screen.Width * 0.2f, $"Player 2's marker rides the left edge ({marker}).");
        // The read-out must be hidden before player 2 starts aiming, so that its appearance below
        // is due to the input.
        Assert.False(second.infoPanel.ActiveSelf);

        if (byDrag)
        {
            input.QueuePointerDown(new Vector2(640f, 400f));
            _run.RunFrames(1);
            for (int i = 1; i <= 15; i++)
            {
                input.QueuePointerMove(new Vector2(640f + 10f * i, 400f - 6f * i));
                _run.RunFrames(1);
            }
        }
        else
        {
            // Up stays down, as the pointer does in the other branch, because the checks that
            // follow need an aim still in progress.
            input.QueueKeyDown(Key.Up);
            _run.RunFrames(30);
        }

        // The read-out above player 2's head, on the side away from player 1, shows player 2's own aim.
        Assert.True(second.infoPanel.ActiveSelf);
        Assert.False(first.infoPanel.ActiveSelf);
        // These lower bounds make sure there is a real aim to display, so the text comparisons
        // below cannot pass on zeros.
        Assert.True(second.shootDirection > 5f && second.shootPower > 15f, $"Player 2 aims ({second.shootDirection}°, {second.shootPower}%).");
        Assert.Equal(PlayerController.DegreeText((int)second.shootDirection), second.UiDynamicDegree!.Text);
        Assert.Equal(PlayerController.PowerText((int)second.shootPower), second.UiDynamicPower!.Text);
        Assert.Equal("°", second.UiDynamicDegree.Suffix);
        var panelAt = second.infoPanel.Transform.Position - enemy.Transform.Position;
        var firstPanelAt = first.infoPanel.Transform.Position - player.Transform.Position;
        // Offsets from each archer are compared, not world positions: if player 1's panel sat at
        // (-2, 3), player 2's would have to sit at (2, 3), to three decimals.
        Assert.Equal(-firstPanelAt.X, panelAt.X, 3);
        Assert.Equal(firstPanelAt.Y, panelAt.Y, 3);

        // Letting go of the pointer is itself the shot, while the keys need Up released and then a
        // press of Space.
        if (byDrag) input.QueuePointerUp();
        else
        {
            input.QueueKeyUp(Key.Up);
            input.QueueKeyDown(Key.Space);
            _run.RunFrames(1);
            input.QueueKeyUp(Key.Space);
        }
        _run.RunFrames(2);
        Assert.Contains(_run.Game.Infos, l => l.StartsWith("Player 2 shootPower: ", StringComparison.Ordinal));
        Assert.False(second.infoPanel.ActiveSelf);
        Assert.Empty(_run.Game.Errors);
    }
}

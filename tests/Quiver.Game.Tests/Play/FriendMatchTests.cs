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
    private readonly PlayRun _run = new(seed: 5);

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(Key.E, "Player 1 wins!", FriendMatch.LeftWinsKey)]
    [InlineData(Key.D, "Player 2 wins!", FriendMatch.RightWinsKey)]
    public void A_duel_between_friends_names_its_winner_in_its_own_records_and_leaves_the_computer_counters_alone(Key finisher, string title, string winsKey)
    {
        _run.RunUntil(() => MainScreen.Instance is not null && _run.Engine.Ui.TryGetButtonCenter("OnVsFriend", out _), 600, "the main screen");
        int design = AnalyticsClients.Design.KeptLines.Count;
        int named = AnalyticsClients.Named.KeptLines.Count;
        _run.Click("OnVsFriend");
        _run.RunUntil(() => GameController.gameIsStarted && GameController.playersTurn, 900, "player 1's turn");
        Assert.True(FriendMatch.isOn);
        var names = GameVsScreen.Instance!.Transform.Children.Select(c => c.Object.GetComponent<Engine.UI.Label>()?.Text).ToList();
        Assert.Contains("PLAYER 1", names);
        Assert.Contains("PLAYER 2", names);

        // Player 1 shoots with the keys.
        var input = _run.Engine.Input;
        input.QueueKeyDown(Key.Up);
        _run.RunFrames(20);
        input.QueueKeyUp(Key.Up);
        input.QueueKeyDown(Key.Space);
        _run.RunFrames(1);
        input.QueueKeyUp(Key.Space);
        _run.RunUntil(() => GameController.enemysTurn && !GameController.isArrowInScene, 900, "player 2's turn");

        // The computer does not shoot for player 2; player 2 drags back the other way, to the right and down.
        Assert.Equal(TurnBanner.SecondPlayersTurnText, _run.Engine.FindComponent<TurnBanner>()!.caption!.Text);
        _run.RunFrames(200);
        Assert.DoesNotContain("Enemy Fired!", _run.Game.Infos);
        input.QueuePointerDown(new Vector2(640f, 400f));
        _run.RunFrames(1);
        for (int i = 1; i <= 15; i++)
        {
            input.QueuePointerMove(new Vector2(640f + 12f * i, 400f - 8f * i));
            _run.RunFrames(1);
        }
        input.QueuePointerUp();
        _run.RunFrames(2);
        Assert.Contains(_run.Game.Infos, l => l.StartsWith("Player 2 shootPower: ", StringComparison.Ordinal));
        var arrow = _run.Engine.Objects.Single(o => o.Name == "EnemyProjectile" && o.Exists);
        Assert.True(arrow.GetComponent<RigidBody>()!.Velocity.X < 0f, "Player 2's arrow flies away from the player.");
        _run.RunUntil(() => GameController.playersTurn && !GameController.isArrowInScene, 900, "player 1's next turn");

        for (int i = 0; i < 10; i++) _run.Key(finisher, 1);
        _run.RunUntil(() => GameOverVsScreen.Instance is { resultPanel.ActiveSelf: true }, 300, "the result");
        var result = GameOverVsScreen.Instance!;
        Assert.Equal(title, result.uiGameStateLabel!.Text);
        Assert.Equal(finisher == Key.E ? "1 : 0" : "0 : 1", result.wonRate!.Text);
        Assert.Contains(title, _run.Game.Infos);

        var prefs = _run.Engine.Prefs;
        Assert.Equal(1, prefs.GetInt(FriendMatch.MatchesKey));
        Assert.Equal(1, prefs.GetInt(winsKey));
        var props = Game.Prop;
        Assert.Equal((0, 0, 0, 0), (props.PkCount!.Value, props.PkWon!.Value, props.PkLose!.Value, props.Coins!.Value));
        Assert.Equal(design, AnalyticsClients.Design.KeptLines.Count);
        Assert.Equal(named, AnalyticsClients.Named.KeptLines.Count);
        Assert.Empty(_run.Game.Errors);

        // Watched again, it is the same duel between friends, and it counts nothing.
        var records = prefs.Export();
        _run.Click("ClickReplayBtn");
        _run.RunUntil(() => MainScreen.Instance is not null && !_run.Engine.Replays.IsPlaying, 4000, "the menu after the replay");
        Assert.Contains(_run.Game.Infos, l => l.StartsWith("Replay ended as recorded: ", StringComparison.Ordinal));
        Assert.Equal(2, _run.Game.Infos.Count(l => l == title));
        Assert.DoesNotContain("Enemy Fired!", _run.Game.Infos);
        Assert.Equal(records, _run.Engine.Prefs.Export());
        Assert.True(FriendMatch.isOn);

        // A duel against the computer afterwards is one again.
        _run.Click("OnVsComputer");
        Assert.False(FriendMatch.isOn);
        Assert.Equal(1, props.PkCount.Value);
    }
}

using System.Globalization;
using Quiver.Engine.UI;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.Services.Analytics;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The end of a duel: won or lost, the coins of the match and the overall win rate. After a loss with no relive
/// used yet it first offers a relive against a countdown of 600 steps of 1/60 s of game time (10 s at any frame rate);
/// the match's coins are credited when the result panel shows, which a relive skips.
/// </summary>
public sealed class GameOverVsScreen : SimpleMenu<GameOverVsScreen>
{
    private const int CountdownSteps = 600;
    private const double CountdownStep = 1.0 / 60;
    // Steps of game time are compared as the delayed calls are, with a microsecond to spare for rounding.
    private const double StepTolerance = 1e-6 / CountdownStep;
    private const float ReliveDelay = 0.2f;

    public Label? uiGameStateLabel;
    public Label? uiYouWon;
    public Label? wonRate;
    /// <summary>The player's shots, hits and accuracy in an open duel; empty in a classic one.</summary>
    public Label? shotStats;
    public SceneObject? relivePanel;
    public SceneObject? resultPanel;
    public Image? reliveBtn;

    /// <summary>The winning shot flown again before the result panel shows.</summary>
    public Highlight? highlight;
    private int countdown;
    // Game time at the countdown's first step: each step is due 1/60 s of game time after the one before it, counted
    // from here rather than from the frame that ran the previous one, so slow or uneven frames cannot stretch it.
    private double countdownStartedAt;
    private bool isWon;
    private MatchState? match;

    /// <summary>Called by the match controller right after <see cref="SimpleMenu{T}.Show"/>, before the screen's first frame.</summary>
    public void Setup(int res, int wonCoins, MatchState match)
    {
        ArgumentNullException.ThrowIfNull(match);
        this.match = match;
        if (res == 1) SceneField.Require(uiGameStateLabel, this).Text = "You have Won !";
        else if (res == 0) SceneField.Require(uiGameStateLabel, this).Text = "You have Lost :(";
        isWon = res == 1;
        SceneField.Require(uiYouWon, this).Text = wonCoins.ToString(CultureInfo.InvariantCulture);

        // The match controller has already counted this match in the wins or the losses.
        var props = Game.Prop;
        int won = props.PkWon!.Value;
        long total = (long)won + props.PkLose!.Value;
        if (total < 1) total = 1;
        int rate = (int)((float)won / total * 100f);
        SceneField.Require(wonRate, this).Text = rate.ToString(CultureInfo.InvariantCulture) + "%";
        SceneField.Require(shotStats, this).Text = Battle.ShotSummary(MatchState.Current.PlayerArrowShot);
    }

    /// <summary>The end of a duel between friends: the winner's title and the score between them; no coins and no relive.</summary>
    public void SetupFriend(string title, string score, MatchState match)
    {
        ArgumentNullException.ThrowIfNull(match);
        this.match = match;
        SceneField.Require(uiGameStateLabel, this).Text = title;
        isWon = true;
        var coins = SceneField.Require(uiYouWon, this);
        coins.Text = "0";
        // No coins change hands between friends; the second row shows the score between them.
        coins.Transform.Parent?.Object.SetActive(false);
        var rate = SceneField.Require(wonRate, this);
        rate.Text = score;
        if (rate.Transform.Parent is { } row)
            foreach (var child in row.Children)
                if (child.Object.Name == "Caption" && child.Object.GetComponent<Label>() is { } caption) caption.Text = "Score";
    }

    protected override void OnFirstFrame()
    {
        ReplayDirector.MatchOver(Engine);
        if (isWon || SceneField.Require(match, this).ReliveCount > 0) ShowResultPanel();
        else StartCountdown();
    }

    public void StartCountdown()
    {
        SceneField.Require(relivePanel, this).SetActive(true);
        SceneField.Require(resultPanel, this).SetActive(false);
        countdown = CountdownSteps;
        countdownStartedAt = Engine.Time.GameTimeExact;
        SceneField.Require(reliveBtn, this).FillAmount = 1f;
        CancelScheduled(nameof(IncreaseTimer));
        IncreaseTimer();
    }

    /// <summary>The relive button.</summary>
    public void Relive()
    {
        SceneField.Require(relivePanel, this).SetActive(false);
        SceneField.Require(resultPanel, this).SetActive(true);
        CancelScheduled(nameof(IncreaseTimer));
        Schedule(nameof(DoRelive), ReliveDelay);
        Analysis.Instance.OnRelive();
    }

    /// <summary>Declines the relive: the countdown stops and the result panel shows now.</summary>
    public void NoThanks()
    {
        CancelScheduled(nameof(IncreaseTimer));
        ShowResultPanel();
    }

    public void ClickMenuBtn()
    {
        if (OnlineMatch.isOn) OnlineMatch.session?.Leave();
        Dismiss();
        Menu<GameVsScreen>.Close();
        Engine.Scenes.Load(SceneNames.Menu);
    }

    public void ClickRestartBtn() => DoRestart();

    /// <summary>Plays the match that just ended again, then goes back to the menu.</summary>
    public void ClickReplayBtn()
    {
        if (!OnlineMatch.isOn)
        {
            ReplayDirector.ReplayLast(Engine, ReplayDirector.VersusName);
            return;
        }
        // Watching the match again leaves it: the other side hears so, as from the menu button.
        OnlineMatch.session?.Leave();
        ReplayDirector.ReplayLast(Engine, ReplayDirector.OnlineName);
    }

    /// <summary>The end of a duel over the network: as between friends.</summary>
    public void SetupOnline(string title, string score, MatchState match) => SetupFriend(title, score, match);

    public override void OnBackPressed() { }

    private void ShowResultPanel()
    {
        SceneField.Require(relivePanel, this).SetActive(false);
        SceneField.Require(resultPanel, this).SetActive(true);
    }

    /// <summary>
    /// Takes every step whose time has come: one per call where frames last 1/60 s, several in a long frame. The next
    /// call is due when the next step is.
    /// </summary>
    private void IncreaseTimer()
    {
        double elapsed = Engine.Time.GameTimeExact - countdownStartedAt;
        int due = 1 + (int)Math.Floor(elapsed / CountdownStep + StepTolerance);
        countdown = Math.Max(0, Math.Min(CountdownSteps - due, countdown - 1));
        SceneField.Require(reliveBtn, this).FillAmount = (float)countdown / CountdownSteps;
        if (countdown <= 0)
        {
            ShowResultPanel();
            return;
        }
        int taken = CountdownSteps - countdown;
        Schedule(nameof(IncreaseTimer), (float)(countdownStartedAt + taken * CountdownStep - Engine.Time.GameTimeExact));
    }

    private void DoRelive()
    {
        SceneField.Require(match, this).AskRelive();
        Dismiss();
        Analysis.Instance.OnReliveSucc();
    }

    private void DoRestart()
    {
        // Over the network a rematch needs both players: the host starts it once both asked.
        if (OnlineMatch.session is { } online && OnlineMatch.isOn)
        {
            online.AskRematch();
            return;
        }
        Dismiss();
        // The HUD stays open across the reload; the scene's own component finds it open.
        Engine.Scenes.Load(Engine.Scenes.ActiveSceneName);
    }
}

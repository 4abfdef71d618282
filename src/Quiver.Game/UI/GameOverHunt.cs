using System.Globalization;
using Quiver.Engine.UI;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Hunt;
using Quiver.Gameplay.Services.Analytics;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The end of a hunt: birds hit, the best score and the coins (already credited by the match controller). It keeps
/// the best score, both under "BirdHuntBestScore" and in the best-score property, and reports the hunt.
/// </summary>
public sealed class GameOverHunt : SimpleMenu<GameOverHunt>
{
    private const string BestScoreKey = "BirdHuntBestScore";

    public Label? uiGameStateLabel;
    public Label? uiStatBirdHits;
    public Label? uiStatBestScore;
    public Label? uiCoinText;

    /// <summary>Called by the match controller right after <see cref="SimpleMenu{T}.Show"/>, in the same frame.</summary>
    public void Setup(int birdsHit, int playerCoins)
    {
        SceneField.Require(uiGameStateLabel, this).Text = "Did you have a good hunt?";
        SceneField.Require(uiStatBirdHits, this).Text = Decimal(birdsHit);
        int best = Engine.Prefs.GetInt(BestScoreKey, 0);
        var bestLabel = SceneField.Require(uiStatBestScore, this);
        bestLabel.Text = Decimal(best);
        SceneField.Require(uiCoinText, this).Text = Decimal(playerCoins);

        var props = Game.Prop;
        var birdHits = props.BirdHits!;
        var bestScore = props.BestScore!;
        birdHits.Value = birdsHit;
        if (best < birdsHit)
        {
            Engine.Prefs.SetInt(BestScoreKey, birdsHit);
            bestLabel.Text = Decimal(birdsHit);
        }
        if (bestScore.Value < birdHits.Value) bestScore.Value = birdHits.Value;

        var analysis = Analysis.Instance;
        analysis.OnBestScore(bestScore.Value);
        analysis.OnBirdHits(birdHits.Value);
        analysis.OnHuntCount(props.HuntCount!.Value);
        Progress.Career.HuntEnded(Engine, new Progress.HuntRecord(birdsHit, HuntScore.BestCombo, HuntScore.GoldenHits));
    }

    public void ClickMenuBtn()
    {
        Dismiss();
        Menu<GameHuntScreen>.Close();
        Engine.Scenes.Load(SceneNames.Menu);
    }

    public void ClickRestartBtn() => DoRestart();

    /// <summary>Plays the hunt that just ended again, then goes back to the menu.</summary>
    public void ClickReplayBtn() => ReplayDirector.ReplayLast(Engine, ReplayDirector.HuntName);

    protected override void OnFirstFrame() => ReplayDirector.MatchOver(Engine);

    public override void OnBackPressed() { }

    private void DoRestart()
    {
        Dismiss();
        Engine.Scenes.Load(Engine.Scenes.ActiveSceneName);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}

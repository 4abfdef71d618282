using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Rules;

namespace Quiver.Gameplay.UI;

/// <summary>
/// A newcomer's hint above the player's archer, "Drag back anywhere, release to shoot", shown on the player's turn
/// while nothing flies and the player is not aiming, until the player has shot a few times in any match. The
/// shots are counted in the preferences, so the hint stays gone in later runs. Over the network the left-hand
/// archer is the host's, so a joiner never sees it over the other player's archer.
/// </summary>
public sealed class AimingHint : Component
{
    public const string HintText = "Drag back anywhere, release to shoot";
    /// <summary>The same hint in an open duel, where reading the wind is the player's own skill.</summary>
    public const string OpenText = "Drag back anywhere, release to shoot\nThe dots show still air: read the wind";
    public const string ShotsKey = "GuidanceShots";
    public const int ShotsToLearn = 3;

    public TextMesh? text;
    private int seenShots;

    protected override void OnCreated()
    {
        seenShots = MatchState.Current.PlayerArrowShot;
        if (Battle.IsOpen) SceneField.Require(text, this).Text = OpenText;
    }

    protected override void OnFrame()
    {
        var label = SceneField.Require(text, this);
        var prefs = Engine.Prefs;
        int learnt = prefs.GetInt(ShotsKey);
        int shots = MatchState.Current.PlayerArrowShot;
        // The match's own count starts again at 0 with every match.
        if (shots > seenShots && learnt < ShotsToLearn) prefs.SetInt(ShotsKey, learnt += shots - seenShots);
        seenShots = shots;

        label.Enabled = learnt < ShotsToLearn && MatchState.Current.IsStarted && MatchState.Current.PlayersTurn && !MatchState.Current.IsArrowInScene
            && !MatchState.Current.IsFinished && GamePlay.enableInput && !Engine.Input.PointerHeld && OnlineMatch.MayAimLeft;
    }
}

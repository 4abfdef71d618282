using Quiver.Engine.UI;
using Quiver.Gameplay.Rules;

namespace Quiver.Gameplay.UI;

/// <summary>
/// A banner on the duel's HUD at each hand-over of the turn, "Your turn" or "Enemy's turn" (the two players' between
/// friends, this machine's player's or the other's over the network), for a moment of game
/// time (so a pause holds it). It only watches the match state; the match runs as it would without it.
/// </summary>
public sealed class TurnBanner : Component
{
    public const string PlayersTurnText = "Your turn";
    public const string EnemysTurnText = "Enemy's turn";
    public const string FirstPlayersTurnText = "Player 1's turn";
    public const string SecondPlayersTurnText = "Player 2's turn";
    public const string OtherPlayersTurnText = "Their turn";
    public const float ShowSeconds = 2f;
    /// <summary>The ribbon's width for a turn's few words, and for a held message such as a lost link's countdown.</summary>
    public const float TurnWidth = 400f;
    public const float HeldWidth = 620f;

    public SceneObject? banner;
    public Label? caption;
    private bool wasPlayersTurn;
    private bool wasEnemysTurn;
    private float shownFor = float.MaxValue;
    private bool held;

    protected override void OnCreated() => SceneField.Require(banner, this).SetActive(false);

    protected override void OnFrame()
    {
        // The first round is the player's from the scene's start, but it is played once the opening sweep ends.
        bool started = MatchState.Current.IsStarted;
        bool players = started && MatchState.Current.PlayersTurn;
        bool enemys = started && MatchState.Current.EnemysTurn;
        // Between friends the turns are the two players'. A held text stays over any hand-over.
        if (!held && players && !wasPlayersTurn) Show(TextFor(left: true));
        else if (!held && enemys && !wasEnemysTurn) Show(TextFor(left: false));
        wasPlayersTurn = players;
        wasEnemysTurn = enemys;

        if (held || shownFor >= ShowSeconds) return;
        shownFor += Engine.Time.FrameTime;
        if (shownFor >= ShowSeconds || MatchState.Current.IsFinished) Hide();
    }

    /// <summary>Whose turn it is, as this machine's player sees it: over the network one side is this machine's own.</summary>
    private static string TextFor(bool left)
    {
        if (OnlineMatch.isOn) return left == OnlineMatch.isHost ? PlayersTurnText : OtherPlayersTurnText;
        if (FriendMatch.isOn) return left ? FirstPlayersTurnText : SecondPlayersTurnText;
        return left ? PlayersTurnText : EnemysTurnText;
    }

    /// <summary>Shows <paramref name="text"/> until <see cref="Release"/>, whatever the turns do (a paused match over the network).</summary>
    public void Hold(string text)
    {
        Show(text, HeldWidth);
        held = true;
    }

    public void Release()
    {
        if (!held) return;
        held = false;
        Hide();
    }

    private void Show(string text, float width = TurnWidth)
    {
        var label = SceneField.Require(caption, this);
        label.Text = text;
        Widen(SceneField.Require(banner, this), width);
        Widen(label.Object, width - 40f);
        SceneField.Require(banner, this).SetActive(true);
        shownFor = 0f;
    }

    private static void Widen(SceneObject node, float width)
    {
        var rect = node.GetComponent<RectNode>()!;
        if (rect.Size.X != width) rect.Size = rect.Size with { X = width };
    }

    private void Hide()
    {
        shownFor = float.MaxValue;
        SceneField.Require(banner, this).SetActive(false);
    }
}

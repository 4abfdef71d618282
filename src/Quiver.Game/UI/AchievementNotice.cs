using Quiver.Engine.UI;
using Quiver.Gameplay.App;

using Quiver.Gameplay.Progress;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The small notice at the upper right of the window when an achievement is earned: it slides in from the edge, stays a few
/// seconds and slides back out, one achievement after another. It lives on the kept screen manager's object, over every screen,
/// and runs on unscaled time, so it shows in a pause too. It takes no presses.
/// </summary>
public sealed class AchievementNotice : Component
{
    public const float ShowSeconds = 3.2f;
    private const float SlideSeconds = 0.25f;
    private const float Travel = 460f;

    public RectNode? card;
    public Label? title;

    private float _age = -1f;
    private bool _placed;
    private Vector2 _restingPlace;

    /// <summary>What the notice shows now; none between notices.</summary>
    public Achievement? Showing { get; private set; }

    // Not in the creation hook: the notice is made outside a scene build, where that hook runs before its fields are set.
    protected override void OnFirstFrame()
    {
        var node = SceneField.Require(card, this);
        _restingPlace = node.AnchoredPosition;
        node.Object.SetActive(false);
        _placed = true;
    }

    protected override void OnFrame()
    {
        if (!_placed) return;
        var node = SceneField.Require(card, this);
        if (Showing is null)
        {
            if (Achievements.TakeUnshown() is not { } next) return;
            Showing = next;
            SceneField.Require(title, this).Text = next.Title;
            _age = 0f;
            node.Object.SetActive(true);
        }
        _age += Engine.Time.UnscaledFrameTime;
        if (_age >= ShowSeconds)
        {
            Showing = null;
            node.Object.SetActive(false);
            return;
        }
        float slide = MathF.Min(1f, MathF.Min(_age, ShowSeconds - _age) / SlideSeconds);
        node.AnchoredPosition = _restingPlace + new Vector2(Travel * (1f - slide), 0f);
    }
}

using Quiver.Engine.Objects;

namespace Quiver.Engine.UI;

/// <summary>
/// Something drawn in a user-interface tree. It fills the rectangle of its object's <see cref="RectNode"/> (or, on
/// a canvas's own object, the whole window). When <see cref="RaycastTarget"/> is on, it takes presses over its
/// rectangle: what lies beneath it, in the interface or in the game, does not get them.
/// </summary>
public abstract class UiElement : Component
{
    private bool _reportedMissingRect;

    protected UiElement(bool raycastTarget) => RaycastTarget = raycastTarget;

    public bool RaycastTarget { get; set; }

    /// <summary>Says once, in the log, that this element has no rectangle to draw in.</summary>
    internal void ReportMissingRect()
    {
        if (_reportedMissingRect) return;
        _reportedMissingRect = true;
        Engine.Log.Error($"{GetType().Name} on '{Object.Name}' has no RectNode on its object and is not drawn.");
    }
}

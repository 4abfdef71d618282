using System.Numerics;

namespace Quiver.Engine.UI;

/// <summary>The screen-space user interface.</summary>
public sealed class UiSystem : EngineSystem
{
    internal UiSystem(GameEngine engine) : base(engine) { }

    /// <summary>The centre, in window pixels with y from the bottom, of the active button bound to an operation.</summary>
    public bool TryGetButtonCenter(string operation, out Vector2 center)
    {
        center = default;
        return false;
    }
}

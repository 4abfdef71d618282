namespace Quiver.Engine.Rendering;

/// <summary>The drawing model.</summary>
public sealed class RenderWorld
{
    internal RenderWorld(GameEngine engine) => _ = engine;
}

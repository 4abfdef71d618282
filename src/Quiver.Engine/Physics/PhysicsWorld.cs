namespace Quiver.Engine.Physics;

/// <summary>The rigid-body world.</summary>
public sealed class PhysicsWorld : EngineSystem
{
    internal PhysicsWorld(GameEngine engine) : base(engine) { }
}

namespace Quiver.Engine.Audio;

/// <summary>The sound model.</summary>
public sealed class AudioSystem : EngineSystem
{
    internal AudioSystem(GameEngine engine) : base(engine) { }
}

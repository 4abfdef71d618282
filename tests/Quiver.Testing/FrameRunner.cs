using Quiver.Engine;

namespace Quiver.Testing;

/// <summary>One way of running a frame of an engine: headless on the fixed clock, or through a window host.</summary>
public interface IFrameRunner
{
    GameEngine Engine { get; }

    /// <summary>Runs one frame.</summary>
    void RunFrame();
}

/// <summary>The real loop, headless, on frames of exactly 1/60 s.</summary>
public sealed class HeadlessRunner(GameEngine engine) : IFrameRunner
{
    public const double FrameSeconds = 1.0 / 60;

    public GameEngine Engine { get; } = engine;

    public void RunFrame() => Engine.RunFrame(FrameSeconds);
}

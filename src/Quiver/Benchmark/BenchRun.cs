using Quiver.Engine;
using Quiver.Hosting;

namespace Quiver.Benchmark;

/// <summary><c>--bench</c>: the benchmark of the host the run has, its figures printed to the log at the end.</summary>
internal static class BenchRun
{
    public static void Run(GameEngine engine, FrameDriver driver, WindowHost? window)
    {
        if (window is null)
        {
            HeadlessBench.Run(new BenchDriver(engine, driver, static d => d.RunFrame(HeadlessHost.FrameSeconds), static () => false));
            return;
        }
        WindowBench.Run(window, new BenchDriver(engine, driver, window.RunFrame, () => window.CloseRequested));
    }
}

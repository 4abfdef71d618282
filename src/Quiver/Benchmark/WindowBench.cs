using Quiver.Hosting;

namespace Quiver.Benchmark;

internal static class WindowBench
{
    public static void Run(WindowHost window, BenchDriver bench)
    {
        _ = window;
        HeadlessBench.Run(bench);
    }
}

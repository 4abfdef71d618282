using System.Diagnostics;
using Quiver.Gameplay;
using Quiver.Hosting;

namespace Quiver.Benchmark;

/// <summary>
/// <c>--bench</c> in a window: the first frame shown, the menu idling with the frame cap, the click from the menu into
/// a duel with the peak memory so far, then a duel whose frames alternate with frames of a bare Raylib loop drawing the
/// same quads and texts (frame cap and vsync off for both). The start-up floors come from a bare window in a child
/// process that loads and draws the pictures of the game's first frame.
/// </summary>
internal static class WindowBench
{
    private const int Stretch = 600;

    public static void Run(WindowHost window, BenchDriver bench)
    {
        var log = bench.Engine.Log;
        bench.Frame();
        double firstFrame = BenchReport.SecondsSinceProcessStart();
        // The bare window of the floor draws what this first frame drew.
        var layers = Directory.CreateTempSubdirectory("quiver-bare-").FullName;
        BareWindow.Save(bench.Engine, window.Renderer.Font.FilePath, layers);

        bench.RunUntilShown("OnVsComputer");
        var (fps, cpu) = Idle(bench, seconds: 3);
        double refresh = window.FramesPerSecond;

        long clickedAt = Stopwatch.GetTimestamp();
        long matchShownAt = clickedAt;
        bench.EnterMatch("OnVsComputer", SceneNames.Game, onClick: () => clickedAt = Stopwatch.GetTimestamp(), onSceneShown: () => matchShownAt = Stopwatch.GetTimestamp());
        double toMatchMs = BenchReport.Microseconds(matchShownAt - clickedAt) / 1000;
        long peak = BenchReport.PeakResidentBytes();

        window.FrameCapped = false;
        var bare = new BareLayers();
        long gameTicks = 0, bareTicks = 0;
        int frames = 0;
        for (int i = 0; i < Stretch && bench.Running; i++)
        {
            bench.Frame();
            gameTicks += bench.LastFrameTicks;
            bare.Record(bench.Engine, window.Renderer.Textures, window.Renderer.Font);
            long start = Stopwatch.GetTimestamp();
            bare.Draw();
            bareTicks += Stopwatch.GetTimestamp() - start;
            frames++;
        }
        window.FrameCapped = true;
        if (!bench.Running) return;
        var floor = BareWindow.Measure(layers);
        Directory.Delete(layers, recursive: true);

        double gameMs = BenchReport.Microseconds(gameTicks) / 1000 / frames;
        double bareMs = BenchReport.Microseconds(bareTicks) / 1000 / frames;
        BenchReport.Figure(log, "window frame ÷ bare loop, same layers", $"{BenchReport.Number(gameMs / bareMs)}× (frame {BenchReport.Number(gameMs)} ms)",
            "≤ 1.0×", $"{BenchReport.Number(bareMs)} ms a bare frame", gameMs <= bareMs);
        if (floor is { } f)
        {
            BenchReport.Figure(log, "first frame shown, from process start", $"{BenchReport.Number(firstFrame)} s ({BenchReport.Number(firstFrame / f.FirstFrameSeconds)}× the bare loop's)",
                "≤ 1.15× the bare loop's", $"{BenchReport.Number(f.FirstFrameSeconds)} s the bare loop's", firstFrame <= 1.15 * f.FirstFrameSeconds);
            BenchReport.Figure(log, "peak resident memory, window, launch to match", $"{Megabytes(peak)} MB ({BenchReport.Number((double)peak / f.PeakBytes)}× the bare loop's)",
                "≤ 1.2× the bare loop's", $"{Megabytes(f.PeakBytes)} MB the bare loop's", peak <= 1.2 * f.PeakBytes);
        }
        else
        {
            log.Error("Bench: the bare window (the start-up floor) could not be measured.");
        }
        BenchReport.Figure(log, "menu → first match frame, window", $"{BenchReport.Number(toMatchMs, 0)} ms", "≤ 100 ms", $"{BenchReport.Number(bareMs)} ms a bare frame", toMatchMs <= 100);
        BenchReport.Figure(log, "CPU while the menu idles in a window", $"{BenchReport.Number(cpu * 100, 0)}% at {BenchReport.Number(fps, 0)} frames a second",
            "one frame per display refresh", $"{BenchReport.Number(refresh, 0)} Hz the display's refresh", fps <= refresh * 1.05);
    }

    private static string Megabytes(long bytes) => BenchReport.Number(bytes / 1048576.0, 0);

    /// <summary>Frames a second and the process's CPU share (1 = one core) while the menu runs untouched.</summary>
    private static (double Fps, double Cpu) Idle(BenchDriver bench, double seconds)
    {
        using var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        long start = Stopwatch.GetTimestamp();
        int frames = 0;
        while (bench.Running && Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            bench.Frame();
            frames++;
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        process.Refresh();
        return (frames / wall, (process.TotalProcessorTime - cpuBefore).TotalSeconds / wall);
    }
}

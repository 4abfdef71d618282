using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Raylib_cs;

namespace Quiver.Benchmark;

/// <summary>
/// The floor of the start-up figures: a process that opens the same window with Raylib alone and draws screen-filling
/// layers for a second, then prints when its first frame was shown and its peak resident memory. The window benchmark
/// runs it as a child process (<c>--bench-bare-window</c>, not shown in the help).
/// </summary>
internal static class BareWindow
{
    private const string Prefix = "bare window: ";

    public static int Run(TextWriter output, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "Quiver bare loop");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        double firstFrame = 0;
        for (int frame = 0; frame < 60 && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(49, 77, 121, 255));
            // Sky, two hill layers, ground: the match's backdrop as flat layers.
            Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(92, 72, 140, 255), new Color(250, 190, 150, 255));
            Raylib.DrawRectangle(0, height / 3, width, height, new Color(150, 110, 160, 255));
            Raylib.DrawRectangle(0, height / 2, width, height, new Color(80, 120, 80, 255));
            Raylib.DrawRectangle(0, 2 * height / 3, width, height, new Color(90, 60, 40, 255));
            Raylib.EndDrawing();
            if (frame == 0) firstFrame = BenchReport.SecondsSinceProcessStart();
        }
        Raylib.CloseWindow();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{firstFrame:R} {BenchReport.PeakResidentBytes()}"));
        return 0;
    }

    /// <summary>Runs the bare window in a child process; its first frame in seconds from its start and its peak memory.</summary>
    public static (double FirstFrameSeconds, long PeakBytes)? Measure(int width, int height)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under "dotnet Quiver.dll" the host is dotnet and the program its first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var arg in new[] { "--bench-bare-window", "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start);
        if (child is null) return null;
        var text = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            var parts = line[Prefix.Length..].Trim().Split(' ');
            return (double.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        return null;
    }
}

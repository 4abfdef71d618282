using System.Diagnostics;
using System.Globalization;
using Quiver.Engine.Logging;

namespace Quiver.Benchmark;

/// <summary>The benchmark's figures, each printed as one line with its goal and the floor measured in the same run.</summary>
internal static class BenchReport
{
    public static void Figure(Log log, string figure, string value, string goal, string floor, bool met) =>
        log.Info($"Bench: {figure}: {value}; goal {goal}; floor {floor}; {(met ? "met" : "missed")}.");

    public static string Number(double value, int decimals = 2) => value.ToString("N" + decimals, CultureInfo.InvariantCulture);

    public static double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    /// <summary>Seconds since the operating system started this process.</summary>
    public static double SecondsSinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalSeconds;
    }

    /// <summary>The process's peak resident memory in bytes (VmHWM), or 0 where the system does not say.</summary>
    public static long PeakResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kilobytes = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.Parse(kilobytes, CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }
}

/// <summary>Bytes allocated per frame, counted over the frames that created nothing (no object, no component, no scene load).</summary>
internal sealed class AllocationTally
{
    private long _quietFrames;
    private long _allocatingFrames;
    private long _least = long.MaxValue;
    private long _most;

    public void Add(long bytes, bool createdSomething)
    {
        if (createdSomething) return;
        _quietFrames++;
        if (bytes <= 0) return;
        _allocatingFrames++;
        _least = Math.Min(_least, bytes);
        _most = Math.Max(_most, bytes);
    }

    public bool None => _allocatingFrames == 0;

    public string Describe() => _allocatingFrames == 0
        ? $"0 of {_quietFrames} frames"
        : $"{BenchReport.Number(100.0 * _allocatingFrames / Math.Max(1, _quietFrames))}% ({_allocatingFrames} of {_quietFrames} frames, {_least}–{_most} B)";
}

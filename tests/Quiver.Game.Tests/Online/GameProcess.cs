/*
 * Starts the program's assembly through the dotnet command and gathers both of its output streams
 * in one queue that tests poll. The process's events add lines on other threads while the test
 * reads, hence the concurrent queue, from which nothing is removed. A test gets an instance from
 * Start or Replay, waits for lines or for the exit, and disposes it. The stopwatch is the
 * caller's, so moments taken from two processes sharing it can be compared.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Quiver.Hosting;

namespace Quiver.Gameplay.Tests.Online;

/// <summary>
/// The program run as a child process, headless, with its output lines kept as they come (with the moment each came,
/// for the figures). Every wait has a bound; disposing kills what still runs.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<(string Line, TimeSpan At)> _lines = new();
    private readonly Stopwatch _clock;

    private GameProcess(Stopwatch clock, IEnumerable<string> args)
    {
        _clock = clock;
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(typeof(GameSession).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        _process = new Process { StartInfo = info };
        // A null Data marks the end of the stream and is not a line.
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue((e.Data, _clock.Elapsed)); };
        // The prefix lets a test find what came over the error stream by looking for lines that
        // start with ERROR.
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(("ERROR " + e.Data, _clock.Elapsed)); };
        _process.Start();
        // Reading can begin only on a started process, so both calls follow Start.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static GameProcess Start(Stopwatch clock, string dataDir, int seed, params string[] args) =>
        new(clock, ["--headless", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir, .. args]);

    /// <summary>Plays a saved match back (a replay brings its own seed).</summary>
    public static GameProcess Replay(Stopwatch clock, string dataDir, string path) =>
        new(clock, ["--headless", "--data-dir", dataDir, "--replay", path]);

    public List<string> Lines => _lines.Select(l => l.Line).ToList();

    /// <summary>
    /// With no match the default tuple has a null Line, which tells a missing line from one that
    /// came at time zero.
    /// </summary>
    public TimeSpan? When(string line) => _lines.FirstOrDefault(l => l.Line == line) is { Line: not null } found ? found.At : null;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Waits (at most <paramref name="seconds"/>) for a line that <paramref name="match"/> accepts and returns it.</summary>
    public string WaitFor(Func<string, bool> match, double seconds, string what)
    {
        var until = _clock.Elapsed + TimeSpan.FromSeconds(seconds);
        while (_clock.Elapsed < until)
        {
            foreach (var (line, _) in _lines)
                if (match(line)) return line;
            if (_process.HasExited)
            {
                // The wait without a bound also lets the redirected output reach its end, so the
                // second look sees lines that came just before the exit.
                _process.WaitForExit();
                foreach (var (line, _) in _lines)
                    if (match(line)) return line;
                break;
            }
            Thread.Sleep(20);
        }
        Assert.Fail($"{what} did not come within {seconds} s. Last lines:\n" + string.Join("\n", Lines.TakeLast(15)));
        return "";
    }

    public void WaitForExit(double seconds, string what)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
            Assert.Fail($"{what} did not end within {seconds} s. Last lines:\n" + string.Join("\n", Lines.TakeLast(15)));
        // As in WaitFor, this drains the output, so Lines is complete when the method returns.
        _process.WaitForExit();
    }

    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}

namespace Quiver.Engine.Logging;

public enum LogLevel { Trace, Info, Error }

/// <summary>
/// The log: ordinary lines to standard output, error lines to standard error, and both to the log file
/// (errors marked there with "ERROR "). Trace lines (library chatter) go to the file only. The texts are
/// written exactly as given so a run can be checked from its log. The last lines are kept for crash reports.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The log is the one place that writes to the console.")]
public sealed class Log : IDisposable
{
    public const int RecentCapacity = 200;

    private readonly object _gate = new();
    private readonly string[] _recent = new string[RecentCapacity];
    private readonly bool _console;
    private StreamWriter? _file;
    private int _recentStart;
    private int _recentCount;

    /// <param name="filePath">The log file, created with its folder; none for no file.</param>
    /// <param name="console">Whether lines also go to standard output and standard error.</param>
    public Log(string? filePath, bool console)
    {
        _console = console;
        FilePath = filePath;
        if (filePath is null) return;
        try
        {
            // A named pipe at the log's place would block the start for ever.
            if (Storage.SmallFile.IsSpecial(filePath)) throw new IOException("it is not a regular file");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(Storage.AppendFile.Open(filePath)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _file = null;
            if (console) Console.Error.WriteLine($"The log file {filePath} cannot be written ({ex.Message}); logging to the console only.");
        }
    }

    public string? FilePath { get; }

    /// <summary>Every line as it is written, for tests and tools that watch a run.</summary>
    public event Action<LogLevel, string>? LineWritten;

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    public void Trace(string line) => Write(LogLevel.Trace, line);

    /// <summary>The most recent lines, oldest first (at most <see cref="RecentCapacity"/>).</summary>
    public IReadOnlyList<string> Recent()
    {
        lock (_gate)
        {
            var lines = new string[_recentCount];
            for (int i = 0; i < _recentCount; i++) lines[i] = _recent[(_recentStart + i) % RecentCapacity];
            return lines;
        }
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }

    private void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            string fileLine = level == LogLevel.Error ? "ERROR " + line : line;
            if (_recentCount < RecentCapacity) _recent[(_recentStart + _recentCount++) % RecentCapacity] = fileLine;
            else { _recent[_recentStart] = fileLine; _recentStart = (_recentStart + 1) % RecentCapacity; }

            if (_console)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else if (level == LogLevel.Info) Console.Out.WriteLine(line);
            }
            try
            {
                _file?.WriteLine(fileLine);
            }
            catch (IOException)
            {
                CloseFile();
                if (_console) Console.Error.WriteLine("The log file can no longer be written; logging to the console only.");
            }
        }
        LineWritten?.Invoke(level, line);
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // A full disk refuses the last buffered line too; it is in the console and the recent lines.
        }
        _file = null;
    }
}

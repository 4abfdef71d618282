using Quiver.Engine.Logging;

namespace Quiver.Testing;

/// <summary>Every line one log writes from now on, kept for assertions; safe to fill from other threads (the
/// analytics writers log their failures from their own).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Log _log;
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public LogCapture(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _log.LineWritten += Add;
    }

    /// <summary>The lines so far, with their levels, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public List<string> Texts => Select(null);

    public List<string> Errors => Select(LogLevel.Error);

    public List<string> Infos => Select(LogLevel.Info);

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public void Dispose() => _log.LineWritten -= Add;

    private void Add(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    private List<string> Select(LogLevel? level)
    {
        lock (_lines)
        {
            var selected = new List<string>();
            foreach (var (l, text) in _lines)
                if (level is null || l == level) selected.Add(text);
            return selected;
        }
    }
}

using System.Text;
using Quiver.Engine.Logging;
using Quiver.Engine.Storage;

namespace Quiver.Gameplay.Services.Analytics;

/// <summary>
/// Appends lines to a file on a thread of its own, so the frame never waits for the disk; each line is flushed as
/// it is written. The first failure to write is one error line, after which the writer drops everything; a failure
/// never leaves its thread. With no file the lines are kept in memory.
/// </summary>
internal sealed class JsonLinesWriter : IDisposable
{
    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(5);

    private readonly string? _path;
    private readonly string _what;
    private readonly Log _log;
    private readonly object _gate = new();
    private readonly Queue<string> _queue = new();
    private readonly List<string> _kept = new();
    private Thread? _thread;
    private int _unwritten;
    private bool _failed;
    private bool _closing;

    /// <param name="path">The file to append to; none keeps the lines in memory.</param>
    /// <param name="what">What the lines are, for the error line ("design events").</param>
    public JsonLinesWriter(string? path, string what, Log log)
    {
        _path = path;
        _what = what;
        _log = log;
    }

    public string? Path => _path;

    /// <summary>The lines kept in memory when there is no file.</summary>
    public IReadOnlyList<string> KeptLines
    {
        get
        {
            lock (_gate) return _kept.ToArray();
        }
    }

    public void Append(string line)
    {
        lock (_gate)
        {
            if (_closing) return;
            if (_path is null)
            {
                _kept.Add(line);
                return;
            }
            if (_failed) return;
            _queue.Enqueue(line);
            _unwritten++;
            if (_thread is null)
            {
                _thread = new Thread(WriteLoop) { IsBackground = true, Name = "analytics " + _what };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every line appended so far is written (or dropped after a failure); false on time-out.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "A bound on waiting for the writer thread, which runs on real time; no game decision reads it.")]
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_unwritten > 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
            return true;
        }
    }

    /// <summary>Writes what is queued (waiting a few seconds at most), then stops the thread.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            if (_closing) return;
            _closing = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        thread?.Join(ExitWait);
    }

    private void WriteLoop()
    {
        FileStream? stream = null;
        var batch = new List<string>();
        while (true)
        {
            lock (_gate)
            {
                while (_queue.Count == 0 && !_closing) Monitor.Wait(_gate);
                if (_queue.Count == 0) break;
                while (_queue.Count > 0) batch.Add(_queue.Dequeue());
            }
            try
            {
                stream ??= Open(_path!);
                foreach (var line in batch) stream.Write(Encoding.UTF8.GetBytes(line + "\n"));
            }
            catch (Exception ex)
            {
                // Nothing of a failure may leave this thread: an exception here would end the game.
                // Logged before the waiters are woken, so a caller that waited sees the line.
                _log.Error($"Analytics: the {_what} cannot be written to {_path} ({LogText.Excerpt(ex.Message, 60)}); no more {_what} are recorded.");
                lock (_gate)
                {
                    _failed = true;
                    _unwritten -= batch.Count + _queue.Count;
                    _queue.Clear();
                    Monitor.PulseAll(_gate);
                }
                break;
            }
            lock (_gate)
            {
                _unwritten -= batch.Count;
                Monitor.PulseAll(_gate);
            }
            batch.Clear();
        }
        Close(stream);
    }

    private static void Close(FileStream? stream)
    {
        try
        {
            stream?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The stream writes through with no buffer of its own, so closing it has nothing left to lose.
        }
    }

    private static FileStream Open(string path)
    {
        // A named pipe at the path would block this thread for ever, and the exit with it.
        if (SmallFile.IsSpecial(path)) throw new IOException("it is not a regular file");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        // No buffer, and no link followed: each line goes to the system as it is written, and a full disk fails that write, not a later flush.
        return AppendFile.Open(path);
    }
}

using System.Globalization;
using System.Text;
using Quiver.Engine.Logging;

namespace Quiver.Engine.Storage;

/// <summary>
/// Reading prefs.json: values it cannot read are left out and the file as it was is copied aside; a file that cannot
/// be parsed is moved aside and the backup fills in what it lacks; a file that cannot be opened at all is left alone
/// and never overwritten. Every such fault is one error line per file. What is kept always fits a file again.
/// </summary>
public sealed partial class PreferenceStore
{
    private const int ListLength = 64;
    private const int KeyExcerpt = 32;

    /// <summary>Room left under the file limit for what the game adds after the load.</summary>
    private const int SaveHeadroom = 4 * 1024;

    private byte[]? _loadedBytes;
    private string? _keptCopy;

    /// <summary>
    /// Keeps a copy of the file as it was loaded (once per run), for a caller that found a value it cannot use and
    /// will replace; returns the copy's path, or none when nothing was loaded or the copy could not be written.
    /// </summary>
    public string? KeepLoadedCopy()
    {
        if (_keptCopy is not null || _loadedBytes is null || FilePath is null) return _keptCopy;
        _keptCopy = WriteCopy(_loadedBytes, out _);
        return _keptCopy;
    }

    private void Load(string path)
    {
        var read = SmallFile.Read(path);
        switch (read.Status)
        {
            case SmallFileStatus.Missing:
                LoadBackup(null);
                return;
            case SmallFileStatus.Unopenable:
                _blockedReason = read.Reason;
                _log.Error($"The preferences file {path} cannot be opened ({LogText.Excerpt(read.Reason, ReasonExcerpt)}); it is left as it is and nothing is saved to it this run.");
                LoadBackup(null);
                return;
            case SmallFileStatus.TooLarge:
                LoadBackup(MovedAsideLine(path, read.Reason, 0));
                IsDirty = true;
                return;
        }
        var parsed = PreferenceJson.Parse(read.Bytes, _entries);
        if (parsed.Failure is null)
        {
            _loadedBytes = read.Bytes;
            KeepSavable(parsed.Problems);
            if (parsed.Problems.Count > 0) ReportProblems(path, read.Bytes, parsed);
            return;
        }
        // What came before the fault is newer than the backup: the backup fills in only what is missing.
        var salvaged = new Dictionary<string, StoredValue>(_entries, StringComparer.Ordinal);
        LoadBackup(MovedAsideLine(path, parsed.Failure, salvaged.Count));
        foreach (var (key, entry) in salvaged) _entries[key] = entry;
        IsDirty = true;
    }

    /// <summary>Moves an unparseable file aside and returns its error line, which still needs the backup's part.</summary>
    private string MovedAsideLine(string path, string reason, int kept)
    {
        var aside = MoveAside(path, out var moveFailure);
        var line = $"The preferences file {path} could not be read ({LogText.Excerpt(reason, ReasonExcerpt)}) ";
        line += moveFailure is null ? $"and was moved aside as {Path.GetFileName(aside)}" : $"and could not be moved aside ({LogText.Excerpt(moveFailure, ReasonExcerpt)})";
        if (kept == 1) line += "; 1 value before the fault is kept";
        else if (kept > 1) line += string.Create(CultureInfo.InvariantCulture, $"; {kept} values before the fault are kept");
        return line;
    }

    /// <summary>Reads the backup into the store; <paramref name="mainLine"/> is the main file's error line, finished
    /// here with what the backup gave, so each file has one line.</summary>
    private void LoadBackup(string? mainLine)
    {
        _entries.Clear();
        var read = SmallFile.Read(_backupPath);
        string? outcome = null;
        switch (read.Status)
        {
            case SmallFileStatus.Missing:
                if (mainLine is not null) _log.Error(mainLine + "; no backup exists.");
                return;
            case SmallFileStatus.Unopenable:
                outcome = $"The preferences backup {_backupPath} cannot be opened ({LogText.Excerpt(read.Reason, ReasonExcerpt)}); it is left as it is.";
                break;
            case SmallFileStatus.TooLarge:
                outcome = BackupAsideLine(read.Reason);
                break;
            default:
                var parsed = PreferenceJson.Parse(read.Bytes, _entries);
                if (parsed.Failure is not null)
                {
                    _entries.Clear();
                    outcome = BackupAsideLine(parsed.Failure);
                    break;
                }
                _loadedBytes = read.Bytes;
                KeepSavable(parsed.Problems);
                IsDirty = true;
                if (mainLine is not null) _log.Error(mainLine + "; the backup fills in the rest.");
                else _log.Info($"Preferences restored from the backup {_backupPath}.");
                if (parsed.Problems.Count > 0) ReportProblems(_backupPath, read.Bytes, parsed);
                return;
        }
        if (mainLine is not null) _log.Error(mainLine + "; the backup cannot be used either.");
        _log.Error(outcome);
    }

    private string BackupAsideLine(string reason)
    {
        var aside = MoveAside(_backupPath, out var moveFailure);
        return $"The preferences backup {_backupPath} could not be read ({LogText.Excerpt(reason, ReasonExcerpt)}); "
            + (moveFailure is null ? $"it was moved aside as {Path.GetFileName(aside)}." : $"moving it aside failed ({LogText.Excerpt(moveFailure, ReasonExcerpt)}).");
    }

    /// <summary>
    /// A file read whole may still write back larger than a file may hold (its own escapes, its spacing): then the
    /// largest texts are left out, named among the problems, until what is kept saves with room to spare. Without this
    /// no later save could ever reach the file.
    /// </summary>
    private void KeepSavable(List<string> problems)
    {
        _json.Serialize(_entries);
        long size = _json.Written.Length;
        if (size <= SmallFile.Limit - SaveHeadroom) return;
        var largest = _entries.OrderByDescending(static e => Encoding.UTF8.GetByteCount(e.Key) + (e.Value.Text is { } t ? Encoding.UTF8.GetByteCount(t) : 0)).Select(static e => e.Key).ToList();
        foreach (var key in largest)
        {
            var text = _entries[key].Text;
            // No escape makes a character more than six bytes, and an entry's line adds a few of its own.
            size -= 6L * (key.Length + (text?.Length ?? 11)) + 8;
            _entries.Remove(key);
            problems.Add(LogText.Quoted(key, KeyExcerpt) + " left out, too large to save again");
            if (size > SmallFile.Limit - SaveHeadroom) continue;
            _json.Serialize(_entries);
            size = _json.Written.Length;
            if (size <= SmallFile.Limit - SaveHeadroom) break;
        }
        IsDirty = true;
    }

    private void ReportProblems(string path, byte[] original, ParsedPreferences parsed)
    {
        var copy = _keptCopy ??= WriteCopy(original, out var copyFailure);
        var listed = LogText.List(parsed.Problems, ", ", ListLength);
        var kept = copy is not null ? $"the original is kept as {Path.GetFileName(copy)}" : "no copy of the original could be kept";
        _log.Error($"The preferences file {path} has unreadable values ({listed}); the rest is used, and {kept}.");
    }

    private string Stamp() => _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    private string FreeName(string suffix)
    {
        var stem = $"{FilePath}.{suffix}-{Stamp()}";
        var target = stem;
        for (int n = 1; Path.Exists(target); n++) target = string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}");
        return target;
    }

    private string MoveAside(string path, out string? failure)
    {
        var target = FreeName("corrupt");
        failure = null;
        try
        {
            File.Move(path, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex.Message;
        }
        return target;
    }

    private string? WriteCopy(byte[] bytes, out string? failure)
    {
        var target = FreeName("kept");
        failure = null;
        try
        {
            using var stream = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex.Message;
            return null;
        }
    }
}

using System.Buffers;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Quiver.Engine.Logging;

namespace Quiver.Engine.Storage;

/// <summary>
/// The key-value store of integers and strings behind the game's lasting state, kept in prefs.json. Saves are
/// atomic: a temporary file in the same folder is flushed to disk and renamed over the old one, the folder is
/// flushed, and the previous good file is kept as prefs.json.bak.
/// Reading never throws and loses nothing it can read: values it cannot read are left out and the file as it was
/// is copied aside; a file that cannot be parsed is moved aside and the backup fills in what it lacks; a file that
/// cannot be opened at all is left alone and never overwritten. Every such fault is one error line per file. A
/// failing save is one error line, then retried with a growing pause; its recovery is one line.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(30);

    private const int KeyExcerpt = 32;
    private const int ValueExcerpt = 20;
    private const int ReasonExcerpt = 60;
    private const int ListLength = 64;

    private static readonly JsonReaderOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        // The reader keeps its depth in a bit stack, so deep nesting in a value costs little and is skipped.
        MaxDepth = SmallFile.Limit,
    };

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Func<DateTime> _utcNow;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly List<string> _sortedKeys = new();
    private readonly string _folder = "";
    private readonly string _tempPath = "";
    private readonly string _spareTempPath = "";
    private readonly string _backupPath = "";
    private Utf8JsonWriter? _writer;
    private byte[]? _loadedBytes;
    private string? _keptCopy;
    private string? _blockedReason;
    private bool _backupFailureReported;
    private bool _useSpareTemp;
    private int _failedAttempts;
    private TimeSpan _retryPause;
    private DateTime _lastAttempt;

    /// <param name="filePath">The prefs.json to load and save; none keeps everything in memory.</param>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "The engine hands in its platform clock; only a store made outside an engine (a tool, a test) reads the wall clock.")]
    public PreferenceStore(string? filePath, Log log, Func<DateTime>? utcNow = null)
    {
        FilePath = filePath;
        _log = log;
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
        if (filePath is null) return;
        // Worked out once, so that a save allocates little beyond its file handle.
        _folder = Path.GetDirectoryName(Path.GetFullPath(filePath))!;
        _tempPath = filePath + ".tmp";
        _spareTempPath = filePath + ".tmp.1";
        _backupPath = filePath + ".bak";
        // A pipe where the temporary file goes would block the save's open for ever.
        _useSpareTemp = SmallFile.IsSpecial(_tempPath);
        RemoveStaleTemp(_tempPath);
        RemoveStaleTemp(_spareTempPath);
        Load(filePath);
    }

    public string? FilePath { get; }

    /// <summary>Changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    public int SaveCount { get; private set; }

    public TimeSpan LastSaveDuration { get; private set; }

    /// <summary>Saves have been failing since the last one that worked.</summary>
    public bool IsFailing => _failedAttempts > 0;

    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>Opens the temporary file a save writes; tests put a failing disk here.</summary>
    internal Func<string, FileStream> OpenTempFile { get; set; } =
        static path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 0, FileOptions.None);

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>Whether the key holds a string (rather than an integer).</summary>
    public bool HoldsText(string key) => _entries.TryGetValue(key, out var e) && e.Text is not null;

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Text is null ? e.Number : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Text is not null ? e.Text : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var e) && e.Text is null && e.Number == value) return;
        _entries[key] = new Entry(value, null);
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_entries.TryGetValue(key, out var e) && e.Text == value) return;
        _entries[key] = new Entry(0, value);
        IsDirty = true;
    }

    /// <summary>Every entry, ordered by key.</summary>
    public PreferenceEntry[] Export()
    {
        var entries = new PreferenceEntry[_entries.Count];
        int i = 0;
        foreach (var (key, e) in _entries) entries[i++] = new PreferenceEntry(key, e.Number, e.Text);
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    /// <summary>A store held in memory only, holding the given entries: nothing it is told reaches a file.</summary>
    public static PreferenceStore InMemory(IEnumerable<PreferenceEntry> entries, Log log)
    {
        var store = new PreferenceStore(null, log);
        foreach (var e in entries) store._entries[e.Key] = new Entry(e.Number, e.Text);
        return store;
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        IsDirty = true;
    }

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

    /// <summary>Lets go of the save buffers; saving what is unsaved is the owner's call, made before.</summary>
    public void Dispose() => _writer?.Dispose();

    /// <summary>Writes the store to disk if it changed, unless an earlier save failed a moment ago: then it waits
    /// out the pause (doubling from <see cref="FirstRetry"/> up to <see cref="LongestRetry"/>) before it tries again.</summary>
    public void SaveIfDirty()
    {
        if (!IsDirty) return;
        if (IsFailing)
        {
            var now = _utcNow();
            // A clock that went back counts as the pause being over.
            if (now >= _lastAttempt && now - _lastAttempt < _retryPause) return;
        }
        Save();
    }

    /// <summary>Writes the store to disk now. A failure never escapes: the first of a run of failures is one error
    /// line, the store stays dirty, and the save that works again says so once.</summary>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "LastSaveDuration is the real time the disk took, for the benchmarks; no game decision reads it.")]
    public void Save()
    {
        if (FilePath is null) { IsDirty = false; return; }
        if (_blockedReason is not null) return;
        var started = Stopwatch.GetTimestamp();
        try
        {
            WriteAtomically(FilePath);
            IsDirty = false;
            SaveCount++;
            if (_failedAttempts > 0)
            {
                _log.Info(string.Create(CultureInfo.InvariantCulture, $"Preferences are saved to {FilePath} again, after {_failedAttempts} failed attempts."));
                _failedAttempts = 0;
            }
        }
        catch (Exception ex)
        {
            if (_failedAttempts == 0)
            {
                _log.Error($"Preferences could not be saved to {FilePath} ({LogText.Excerpt(ex.Message, ReasonExcerpt)}); the game goes on and tries again.");
                _retryPause = FirstRetry;
            }
            else _retryPause = _retryPause * 2 > LongestRetry ? LongestRetry : _retryPause * 2;
            _failedAttempts++;
            _lastAttempt = _utcNow();
        }
        LastSaveDuration = Stopwatch.GetElapsedTime(started);
    }

    private void WriteAtomically(string path)
    {
        Directory.CreateDirectory(_folder);
        Serialize();
        if (_buffer.WrittenCount > SmallFile.Limit)
            throw new IOException(string.Create(CultureInfo.InvariantCulture, $"{_buffer.WrittenCount} bytes is over the 1 MB a file may hold"));

        // A folder left where the temporary file goes must not block saving.
        var temp = _useSpareTemp || Directory.Exists(_tempPath) ? _spareTempPath : _tempPath;
        try
        {
            // One write of the whole text, so no stream buffer is needed.
            using (var stream = OpenTempFile(temp))
            {
                stream.Write(_buffer.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) KeepBackup(path);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        PosixFiles.FlushFolder(_folder);
    }

    private void Serialize()
    {
        _buffer.Clear();
        if (_writer is null) _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        else _writer.Reset(_buffer);
        _sortedKeys.Clear();
        foreach (var key in _entries.Keys) _sortedKeys.Add(key);
        _sortedKeys.Sort(StringComparer.Ordinal);

        _writer.WriteStartObject();
        foreach (var key in _sortedKeys)
        {
            var entry = _entries[key];
            if (entry.Text is null) _writer.WriteNumber(key, entry.Number);
            else _writer.WriteString(key, entry.Text);
        }
        _writer.WriteEndObject();
        _writer.Flush();
    }

    /// <summary>The backup is a help, not a condition: when it cannot be kept (a folder sits there, say), the save
    /// goes on without it and says so once.</summary>
    private void KeepBackup(string path)
    {
        try
        {
            if (Directory.Exists(_backupPath)) throw new IOException("a folder is in the way");
            // A hard link keeps the previous file as the backup without a moment in which prefs.json is missing.
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            {
                File.Delete(_backupPath);
                if (PosixFiles.Link(path, _backupPath) == 0) return;
            }
            File.Copy(path, _backupPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_backupFailureReported) return;
            _backupFailureReported = true;
            _log.Error($"The preferences backup {_backupPath} cannot be kept ({LogText.Excerpt(ex.Message, ReasonExcerpt)}); saves go on without it.");
        }
    }

    // Loading -----------------------------------------------------------------------------------------------

    private void RemoveStaleTemp(string temp)
    {
        // A save killed before its rename leaves its temporary file; the file it was to replace is still whole.
        if (!File.Exists(temp) || SmallFile.IsSpecial(temp)) return;
        if (TryDelete(temp)) _log.Info($"Removed {temp}, left by a save that was cut short.");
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
        var parsed = Parse(read.Bytes);
        if (parsed.Failure is null)
        {
            _loadedBytes = read.Bytes;
            if (parsed.Problems.Count > 0) ReportProblems(path, read.Bytes, parsed);
            return;
        }
        // What came before the fault is newer than the backup: the backup fills in only what is missing.
        var salvaged = new Dictionary<string, Entry>(_entries, StringComparer.Ordinal);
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
                var parsed = Parse(read.Bytes);
                if (parsed.Failure is not null)
                {
                    _entries.Clear();
                    outcome = BackupAsideLine(parsed.Failure);
                    break;
                }
                _loadedBytes = read.Bytes;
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

    private void ReportProblems(string path, byte[] original, Parsed parsed)
    {
        var copy = _keptCopy ??= WriteCopy(original, out var copyFailure);
        var listed = LogText.List(parsed.Problems, ", ", ListLength);
        var kept = copy is not null ? $"the original is kept as {Path.GetFileName(copy)}" : "no copy of the original could be kept";
        _log.Error($"The preferences file {path} has unreadable values ({listed}); the rest is used, and {kept}.");
    }

    /// <summary>Reads the entries of a preferences file into the store: every value that is a 32-bit integer or a
    /// text is kept, a whole number beyond 32 bits is kept at the nearest limit, and the rest is left out and named.
    /// A fault in the JSON itself ends the reading, keeping what came before it.</summary>
    private Parsed Parse(ReadOnlySpan<byte> bytes)
    {
        _entries.Clear();
        var problems = new List<string>();
        var reader = new Utf8JsonReader(SmallFile.WithoutBom(bytes), ReadOptions);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return new(problems, "the top level is not an object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = TryGetString(ref reader);
                var rawKey = key is null ? LogText.Excerpt(reader.ValueSpan, KeyExcerpt) : null;
                reader.Read();
                var value = ReadValue(ref reader, out var problem);
                if (key is null) problems.Add($"key \"{rawKey}\" not valid text");
                else if (problem is not null) problems.Add(LogText.Quoted(key, KeyExcerpt) + " " + problem);
                if (key is not null && value is { } entry) _entries[key] = entry;
            }
            // Anything after the closing brace other than space is a fault of the file too.
            if (reader.Read()) return new(problems, "more follows the object");
            return new(problems, null);
        }
        catch (JsonException ex)
        {
            return new(problems, string.Create(CultureInfo.InvariantCulture, $"bad JSON at line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}"));
        }
    }

    private static Entry? ReadValue(ref Utf8JsonReader reader, out string? problem)
    {
        problem = null;
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                var text = TryGetString(ref reader);
                if (text is not null) return new Entry(0, text);
                problem = "not valid text";
                return null;
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out int number)) return new Entry(number, null);
                var raw = LogText.Excerpt(reader.ValueSpan, ValueExcerpt);
                if (reader.TryGetDouble(out double real) && double.IsFinite(real) && Math.Floor(real) == real)
                {
                    int whole = real >= int.MaxValue ? int.MaxValue : real <= int.MinValue ? int.MinValue : (int)real;
                    problem = string.Create(CultureInfo.InvariantCulture, $"{raw} read as {whole}");
                    return new Entry(whole, null);
                }
                problem = raw + " left out";
                return null;
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                reader.Skip();
                problem = "a list or object left out";
                return null;
            default:
                problem = LogText.Excerpt(reader.ValueSpan, ValueExcerpt) + " left out";
                return null;
        }
    }

    /// <summary>The string at the reader, or none when it is not valid text (bad UTF-8, a lone surrogate).</summary>
    private static string? TryGetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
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

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private readonly record struct Entry(int Number, string? Text);

    private readonly record struct Parsed(List<string> Problems, string? Failure);
}

/// <summary>One entry of the store: an integer, or a string when <see cref="Text"/> is set.</summary>
public readonly record struct PreferenceEntry(string Key, int Number, string? Text);

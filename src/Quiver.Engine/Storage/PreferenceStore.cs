using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Quiver.Engine.Logging;

namespace Quiver.Engine.Storage;

/// <summary>
/// The key-value store of integers and strings behind the game's lasting state, kept in prefs.json. Saves are
/// atomic (<see cref="AtomicFile"/>), and the previous good file is kept as prefs.json.bak.
/// Reading never throws and loses nothing it can read (PreferenceStore.Loading.cs); what it read it can always save
/// again. A failing save is one error line, then retried with a growing pause (<see cref="SaveRetry"/>); its
/// recovery is one line.
/// </summary>
public sealed partial class PreferenceStore : IDisposable
{
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(30);

    private const int ReasonExcerpt = 60;

    private readonly Dictionary<string, StoredValue> _entries = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Func<DateTime> _utcNow;
    private readonly PreferenceJson _json = new();
    private readonly SaveRetry _retry = new(FirstRetry, LongestRetry);
    private readonly AtomicFile? _file;
    private readonly string _backupPath = "";
    private string? _blockedReason;
    private bool _backupFailureReported;

    /// <param name="filePath">The prefs.json to load and save; none keeps everything in memory.</param>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "The engine hands in its platform clock; only a store made outside an engine (a tool, a test) reads the wall clock.")]
    public PreferenceStore(string? filePath, Log log, Func<DateTime>? utcNow = null)
    {
        FilePath = filePath;
        _log = log;
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
        if (filePath is null) return;
        _file = new AtomicFile(filePath);
        _backupPath = filePath + ".bak";
        _file.RemoveStale(log);
        Load(filePath);
    }

    public string? FilePath { get; }

    /// <summary>Changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    public int SaveCount { get; private set; }

    public TimeSpan LastSaveDuration { get; private set; }

    /// <summary>Saves have been failing since the last one that worked.</summary>
    public bool IsFailing => _retry.Failures > 0;

    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>Creates the temporary file a save writes; tests put a failing disk here.</summary>
    internal Func<string, FileStream> OpenTempFile
    {
        get => _file!.CreateTemp;
        set => _file!.CreateTemp = value;
    }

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
        _entries[key] = new StoredValue(value, null);
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_entries.TryGetValue(key, out var e) && e.Text == value) return;
        _entries[key] = new StoredValue(0, value);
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
        foreach (var e in entries) store._entries[e.Key] = new StoredValue(e.Number, e.Text);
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

    /// <summary>Lets go of the save buffers; saving what is unsaved is the owner's call, made before.</summary>
    public void Dispose() => _json.Dispose();

    /// <summary>Writes the store to disk if it changed, unless an earlier save failed a moment ago: then it waits
    /// out the pause (doubling from <see cref="FirstRetry"/> up to <see cref="LongestRetry"/>) before it tries again.</summary>
    public void SaveIfDirty()
    {
        if (!IsDirty || !_retry.Due(_utcNow())) return;
        Save();
    }

    /// <summary>Writes the store to disk now. A failure never escapes: the first of a run of failures is one error
    /// line, the store stays dirty, and the save that works again says so once.</summary>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "LastSaveDuration is the real time the disk took, for the benchmarks; no game decision reads it.")]
    public void Save()
    {
        if (_file is null) { IsDirty = false; return; }
        if (_blockedReason is not null) return;
        var started = Stopwatch.GetTimestamp();
        try
        {
            _json.Serialize(_entries);
            if (_json.Written.Length > SmallFile.Limit)
                throw new IOException(string.Create(CultureInfo.InvariantCulture, $"{_json.Written.Length} bytes is over the 1 MB a file may hold"));
            _file.Write(_json.Written, KeepBackup);
            IsDirty = false;
            SaveCount++;
            int failed = _retry.Succeeded();
            if (failed > 0) _log.Info(string.Create(CultureInfo.InvariantCulture, $"Preferences are saved to {FilePath} again, after {failed} failed attempts."));
        }
        catch (Exception ex)
        {
            if (!IsFailing) _log.Error($"Preferences could not be saved to {FilePath} ({LogText.Excerpt(ex.Message, ReasonExcerpt)}); the game goes on and tries again.");
            _retry.Failed(_utcNow());
        }
        LastSaveDuration = Stopwatch.GetElapsedTime(started);
    }

    /// <summary>The backup is a help, not a condition: when it cannot be kept (a folder sits there, say), the save
    /// goes on without it and says so once.</summary>
    private void KeepBackup()
    {
        var path = _file!.FullPath;
        if (!File.Exists(path)) return;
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
}

/// <summary>One entry of the store: an integer, or a string when <see cref="Text"/> is set.</summary>
public readonly record struct PreferenceEntry(string Key, int Number, string? Text);

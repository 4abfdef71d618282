using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Quiver.Engine.Logging;

namespace Quiver.Engine.Storage;

/// <summary>
/// The key-value store of integers and strings behind the game's lasting state, kept in prefs.json. Saves are
/// atomic: a temporary file in the same folder is flushed to disk and renamed over the old one, the folder is
/// flushed, and the previous good file is kept as prefs.json.bak. A file that cannot be read is moved aside
/// and the backup is used instead.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Func<DateTime> _utcNow;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly List<string> _sortedKeys = new();
    private readonly string _folder = "";
    private readonly string _tempPath = "";
    private readonly string _backupPath = "";
    private Utf8JsonWriter? _writer;

    /// <param name="filePath">The prefs.json to load and save; none keeps everything in memory.</param>
    public PreferenceStore(string? filePath, Log log, Func<DateTime>? utcNow = null)
    {
        FilePath = filePath;
        _log = log;
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
        if (filePath is null) return;
        // Worked out once, so that a save allocates little beyond its file handle.
        _folder = Path.GetDirectoryName(Path.GetFullPath(filePath))!;
        _tempPath = filePath + ".tmp";
        _backupPath = filePath + ".bak";
        Load(filePath);
    }

    public string? FilePath { get; }

    /// <summary>Changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    public int SaveCount { get; private set; }

    public TimeSpan LastSaveDuration { get; private set; }

    public IEnumerable<string> Keys => _entries.Keys;

    public bool HasKey(string key) => _entries.ContainsKey(key);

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

    /// <summary>Writes the store to disk if it changed. Failures are logged and the store stays dirty, so a later save retries.</summary>
    public void SaveIfDirty()
    {
        if (IsDirty) Save();
    }

    public void Save()
    {
        if (FilePath is null) { IsDirty = false; return; }
        var started = Stopwatch.GetTimestamp();
        try
        {
            WriteAtomically(FilePath);
            IsDirty = false;
            SaveCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be saved to {FilePath}: {ex.Message}");
        }
        LastSaveDuration = Stopwatch.GetElapsedTime(started);
    }

    private void WriteAtomically(string path)
    {
        Directory.CreateDirectory(_folder);
        Serialize();

        // One write of the whole text, so no stream buffer is needed.
        using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 0, FileOptions.None))
        {
            stream.Write(_buffer.WrittenSpan);
            stream.Flush(flushToDisk: true);
        }
        if (File.Exists(path)) KeepBackup(path, _backupPath);
        File.Move(_tempPath, path, overwrite: true);
        FlushFolder(_folder);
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

    private static void KeepBackup(string path, string backup)
    {
        // A hard link keeps the previous file as the backup without a moment in which prefs.json is missing.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            File.Delete(backup);
            if (Native.link(path, backup) == 0) return;
        }
        File.Copy(path, backup, overwrite: true);
    }

    private static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        int fd = Native.open(folder, Native.O_RDONLY | Native.O_DIRECTORY);
        if (fd < 0) return;
        Native.fsync(fd);
        Native.close(fd);
    }

    private void Load(string path)
    {
        var backup = path + ".bak";
        if (File.Exists(path))
        {
            if (TryRead(path, out var reason)) return;
            var aside = MoveAside(path);
            _log.Error($"The preferences file {path} could not be read ({reason}); it was moved aside as {aside}.");
            if (File.Exists(backup)) LoadBackup(backup);
            else _log.Error("No backup of the preferences exists; starting with empty preferences.");
        }
        else if (File.Exists(backup))
        {
            LoadBackup(backup);
        }
    }

    private void LoadBackup(string backup)
    {
        if (TryRead(backup, out var reason))
        {
            _log.Info($"Preferences restored from the backup {backup}.");
            IsDirty = true;
            return;
        }
        var aside = MoveAside(backup);
        _log.Error($"The preferences backup {backup} could not be read either ({reason}); it was moved aside as {aside}. Starting with empty preferences.");
    }

    private bool TryRead(string path, out string reason)
    {
        _entries.Clear();
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { reason = "the top level is not an object"; return false; }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.Number when property.Value.TryGetInt32(out int number):
                        _entries[property.Name] = new Entry(number, null);
                        break;
                    case JsonValueKind.String:
                        _entries[property.Name] = new Entry(0, property.Value.GetString()!);
                        break;
                    default:
                        _entries.Clear();
                        reason = $"the value of \"{property.Name}\" is neither a 32-bit integer nor a string";
                        return false;
                }
            }
            reason = "";
            return true;
        }
        catch (JsonException ex)
        {
            _entries.Clear();
            reason = "not valid JSON: " + ex.Message;
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _entries.Clear();
            reason = ex.Message;
            return false;
        }
    }

    private string MoveAside(string path)
    {
        var stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{Path.Combine(Path.GetDirectoryName(path)!, "prefs.json")}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{Path.Combine(Path.GetDirectoryName(path)!, "prefs.json")}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The unreadable file {path} could not be moved aside: {ex.Message}");
        }
        return target;
    }

    private readonly record struct Entry(int Number, string? Text);

    private static class Native
    {
        public const int O_RDONLY = 0;
        public static readonly int O_DIRECTORY = OperatingSystem.IsMacOS() ? 0x100000 : 0x10000;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath);
    }
}

/// <summary>One entry of the store: an integer, or a string when <see cref="Text"/> is set.</summary>
public readonly record struct PreferenceEntry(string Key, int Number, string? Text);

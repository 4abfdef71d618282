using Quiver.Engine.Logging;

namespace Quiver.Engine.Storage;

/// <summary>
/// Writes a whole file so that a crash or a kill leaves either the old file or the new one, never a part: a
/// temporary file in the same folder is flushed to disk and renamed over the target, then the folder is flushed.
/// The temporary file is always created new (O_CREAT|O_EXCL), which never follows a link left where it goes, so a
/// planted link cannot turn a save into a write of some other file; whatever stands there (a stale file, a link) is
/// removed first, and a pipe or a folder there is passed over for a spare name. A failed write removes its
/// temporary file at once, so a full disk is not kept full by it.
/// </summary>
public sealed class AtomicFile
{
    public const string TempSuffix = ".tmp";
    private const string SpareSuffix = ".tmp.1";

    private readonly string _tempPath;
    private readonly string _spareTempPath;

    public AtomicFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Worked out once, so that a save allocates little beyond its file handle.
        FullPath = Path.GetFullPath(path);
        Folder = Path.GetDirectoryName(FullPath)!;
        _tempPath = FullPath + TempSuffix;
        _spareTempPath = FullPath + SpareSuffix;
    }

    public string FullPath { get; }

    public string Folder { get; }

    /// <summary>Creates the temporary file a write fills; tests put a failing disk here.</summary>
    internal Func<string, FileStream> CreateTemp { get; set; } = CreateNew;

    /// <summary>Writes <paramref name="contents"/> as the whole file; <paramref name="beforeReplace"/> runs once the new
    /// text is safely on disk, just before it takes the old file's place.</summary>
    public void Write(ReadOnlySpan<byte> contents, Action? beforeReplace = null)
    {
        Directory.CreateDirectory(Folder);
        var temp = TempPath();
        try
        {
            // One write of the whole text, so no stream buffer is needed.
            using (var stream = Create(temp))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke();
            File.Move(temp, FullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        PosixFiles.FlushFolder(Folder);
    }

    public static void Write(string path, ReadOnlySpan<byte> contents) => new AtomicFile(path).Write(contents);

    /// <summary>Removes what a write cut short left behind (its file whole is still in place); one line each.</summary>
    public void RemoveStale(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        foreach (var temp in new[] { _tempPath, _spareTempPath })
            if (IsPlainEntry(temp) && TryDelete(temp)) log.Info($"Removed {temp}, left by a save that was cut short.");
    }

    /// <summary>Removes every temporary file left in a folder by cut-short writes (of any file of that folder).</summary>
    public static void RemoveStaleIn(string folder, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!Directory.Exists(folder)) return;
        foreach (var temp in Directory.EnumerateFileSystemEntries(folder, "*" + TempSuffix + "*"))
        {
            var name = Path.GetFileName(temp);
            if (!name.EndsWith(TempSuffix, StringComparison.Ordinal) && !name.EndsWith(SpareSuffix, StringComparison.Ordinal)) continue;
            if (IsPlainEntry(temp) && TryDelete(temp)) log.Info($"Removed {temp}, left by a save that was cut short.");
        }
    }

    /// <summary>A file or a link: what can be removed without a second thought (a pipe or a folder is someone's).</summary>
    private static bool IsPlainEntry(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return true;
        return info.Exists && !SmallFile.IsSpecial(path);
    }

    private string TempPath() =>
        Directory.Exists(_tempPath) || SmallFile.IsSpecial(_tempPath) ? _spareTempPath : _tempPath;

    private FileStream Create(string temp)
    {
        // A file or a link already there is a leftover (or a plant): it goes, and the temporary file is made new.
        if (IsPlainEntry(temp)) File.Delete(temp);
        return CreateTemp(temp);
    }

    private static FileStream CreateNew(string path) =>
        new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0, FileOptions.None);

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
}

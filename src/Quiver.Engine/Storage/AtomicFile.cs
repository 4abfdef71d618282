namespace Quiver.Engine.Storage;

/// <summary>
/// Writes a whole file so that a crash or a kill leaves either the old file or the new one, never a part: a
/// temporary file in the same folder is flushed to disk and renamed over the target, then the folder is flushed.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> contents)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = full + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 0, FileOptions.None))
        {
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
        PosixFiles.FlushFolder(folder);
    }
}

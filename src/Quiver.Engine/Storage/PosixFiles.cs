using System.Runtime.InteropServices;

namespace Quiver.Engine.Storage;

/// <summary>The few libc file calls .NET does not offer: opening without blocking on a pipe, hard links, and
/// flushing a folder so a rename in it survives a power cut.</summary>
internal static partial class PosixFiles
{
    public const int O_RDONLY = 0;
    public const int O_WRONLY = 1;
    public static readonly int O_APPEND = OperatingSystem.IsMacOS() ? 0x8 : 0x400;
    public static readonly int O_NOFOLLOW = OperatingSystem.IsMacOS() ? 0x100 : 0x20000;
    public const int ENOENT = 2;
    public static readonly int O_NONBLOCK = OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    public static readonly int O_CLOEXEC = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
    public static readonly int O_DIRECTORY = OperatingSystem.IsMacOS() ? 0x100000 : 0x10000;

    private const int EINVAL = 22;
    private static readonly int ENOTSUP = OperatingSystem.IsMacOS() ? 45 : 95;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Link(string oldPath, string newPath);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>
    /// Flushes a folder's entries to disk after a rename in it. A folder that cannot be opened, or a file system that
    /// cannot flush folders at all, is left as it is; a flush or a close that fails on a disk that can throws, so the
    /// write is reported as not safely made.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        int fd = Open(folder, O_RDONLY | O_DIRECTORY);
        if (fd < 0) return;
        int flushError = Fsync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();
        int closeError = Close(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();
        if (flushError != 0 && flushError != EINVAL && flushError != ENOTSUP)
            throw new IOException($"The folder {folder} could not be flushed to disk: {Marshal.GetPInvokeErrorMessage(flushError)}");
        if (closeError != 0)
            throw new IOException($"The folder {folder} could not be closed after flushing it: {Marshal.GetPInvokeErrorMessage(closeError)}");
    }
}

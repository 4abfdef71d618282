using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quiver.Engine.Storage;

/// <summary>What reading a small file found.</summary>
public enum SmallFileStatus
{
    /// <summary>The bytes were read.</summary>
    Read,

    /// <summary>Nothing is at the path.</summary>
    Missing,

    /// <summary>Something is there but cannot be opened or read as a file (a folder, a pipe, no permission, a disk error).</summary>
    Unopenable,

    /// <summary>The file is larger than the limit; it was not read.</summary>
    TooLarge,
}

/// <summary>The outcome of <see cref="SmallFile.Read"/>: the bytes when read, else why not.</summary>
public readonly record struct SmallFileRead(SmallFileStatus Status, byte[] Bytes, string Reason);

/// <summary>
/// Reads the game's small files (preferences, settings) without ever blocking or throwing: a named pipe at the
/// path would block an ordinary open for ever, so the file is opened without waiting and anything that is not a
/// regular file is refused; at most the limit plus one byte is read, so a huge file or an endless device costs
/// nothing.
/// </summary>
public static class SmallFile
{
    /// <summary>The largest preferences or settings file the game reads.</summary>
    public const int Limit = 1 << 20;

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    public static SmallFileRead Read(string path, int limit = Limit)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            if (Directory.Exists(path)) return new(SmallFileStatus.Unopenable, [], "it is a folder");
            if (!Path.Exists(path)) return new(SmallFileStatus.Missing, [], "it does not exist");
            using var handle = Open(path, out var failure);
            if (handle is null) return failure;
            var buffer = new byte[Math.Min(limit + 1L, 64 * 1024)];
            int length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > limit) return new(SmallFileStatus.TooLarge, [], $"it is larger than {Describe(limit)}");
                    Array.Resize(ref buffer, (int)Math.Min(limit + 1L, buffer.Length * 2L));
                }
                int n = RandomAccess.Read(handle, buffer.AsSpan(length), length);
                if (n == 0) break;
                length += n;
            }
            if (length > limit) return new(SmallFileStatus.TooLarge, [], $"it is larger than {Describe(limit)}");
            return new(SmallFileStatus.Read, buffer[..length], "");
        }
        catch (NotSupportedException)
        {
            // RandomAccess refuses handles that cannot seek: pipes, sockets, terminals.
            return new(SmallFileStatus.Unopenable, [], "it is not a regular file");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new(SmallFileStatus.Unopenable, [], ex.Message);
        }
    }

    /// <summary>The bytes without a leading UTF-8 byte-order mark.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Utf8Bom) ? bytes[Utf8Bom.Length..] : bytes;

    /// <summary>Whether something other than a regular file or a folder sits at the path (a pipe, a socket, a device), which an
    /// ordinary open could block on.</summary>
    public static bool IsSpecial(string path)
    {
        if (Directory.Exists(path) || !Path.Exists(path)) return false;
        try
        {
            using var handle = Open(path, out _);
            if (handle is null) return false;
            RandomAccess.GetLength(handle);
            Span<byte> probe = stackalloc byte[1];
            RandomAccess.Read(handle, probe, 0);
            return false;
        }
        catch (NotSupportedException)
        {
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string Describe(int limit) => limit % (1 << 20) == 0 ? $"{limit >> 20} MB" : $"{limit} bytes";

    private static SafeFileHandle? Open(string path, out SmallFileRead failure)
    {
        failure = default;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int fd = PosixFiles.Open(path, PosixFiles.O_RDONLY | PosixFiles.O_NONBLOCK | PosixFiles.O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            failure = new(errno == PosixFiles.ENOENT ? SmallFileStatus.Missing : SmallFileStatus.Unopenable, [], Marshal.GetPInvokeErrorMessage(errno));
            return null;
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }
}

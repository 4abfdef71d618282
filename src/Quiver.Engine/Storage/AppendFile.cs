using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quiver.Engine.Storage;

/// <summary>The files the game only adds lines to: the log and the analytics records.</summary>
public static class AppendFile
{
    /// <summary>
    /// Opens a file to add to its end without following a link at its name (a link planted there would send the lines
    /// into any file the program may write) and without waiting on a pipe; it is made first when missing.
    /// </summary>
    public static FileStream Open(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        // Made with O_CREAT|O_EXCL, which never follows a link; an existing file or link is left for the open below.
        try
        {
            new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0).Dispose();
        }
        catch (IOException) when (Path.Exists(path) || new FileInfo(path).LinkTarget is not null)
        {
        }
        int fd = PosixFiles.Open(path, PosixFiles.O_WRONLY | PosixFiles.O_APPEND | PosixFiles.O_NOFOLLOW | PosixFiles.O_NONBLOCK | PosixFiles.O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException or ArgumentException)
        {
            handle.Dispose();
            throw new IOException("it is not a regular file", ex);
        }
    }
}

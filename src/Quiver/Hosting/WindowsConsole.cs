using System.Runtime.InteropServices;

namespace Quiver.Hosting;

/// <summary>
/// The Windows program is a window program, so Windows opens no console beside the game. Started from a console with
/// arguments (--help, --version, --headless), it writes into that console instead; a start from a shortcut has none.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent(string[] args)
    {
        // Fails harmlessly when there is no parent console, or when the output already goes to a file or a pipe.
        if (OperatingSystem.IsWindows() && args.Length > 0) _ = AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}

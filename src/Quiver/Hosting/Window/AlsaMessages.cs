using System.Runtime.InteropServices;
using Quiver.Engine.Logging;

namespace Quiver.Hosting.Window;

/// <summary>
/// Linux's sound library (ALSA) writes each of its complaints to standard error: a start with no sound card printed 35
/// lines. Its handler is taken over for the whole run; what it says while the device opens becomes one log line.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static int _count;
    private static string? _first;

    /// <summary>Routes the library's messages here, when it is there to load (the device opens with the same copy).</summary>
    public static void Capture()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        // The handler is declared with a variable argument list after the format; on the 64-bit Linux calling conventions
        // a function that reads none of those arguments receives the fixed ones as usual.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnMessage);
    }

    /// <summary>Writes what the library said since <see cref="Capture"/> as one line, if it said anything.</summary>
    public static void Report(Log log)
    {
        int count = Interlocked.Exchange(ref _count, 0);
        var first = Interlocked.Exchange(ref _first, null);
        if (count > 0) log.Info($"The sound library wrote {count} messages while the device opened; the first: {first}.");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        if (Interlocked.Increment(ref _count) != 1) return;
        try
        {
            // The format's arguments are not read (see Capture), so its placeholders stay as they are.
            Volatile.Write(ref _first, $"{Text(file)}:{line} {Text(function)}: {Text(format)}");
        }
        catch (Exception)
        {
            // Nothing may escape into the library's native frames; the count alone is still reported.
        }
    }

    private static string Text(sbyte* text) => text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
}

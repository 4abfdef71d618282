using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quiver.Engine.Logging;
using Raylib_cs;

namespace Quiver.Hosting.Window;

/// <summary>
/// Sends the window library's own lines into the engine's log as trace lines (the log file only), so the game's
/// log on the console stays readable. The library takes one callback for the whole process; lines that come while
/// no window is open are dropped.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Log? _target;

    /// <summary>Routes the library's lines to <paramref name="log"/>, from <paramref name="level"/> up.</summary>
    public static void RouteTo(Log log, TraceLogLevel level)
    {
        Volatile.Write(ref _target, log);
        Raylib.SetTraceLogCallback(&Write);
        Raylib.SetTraceLogLevel(level);
    }

    public static void SetLevel(TraceLogLevel level) => Raylib.SetTraceLogLevel(level);

    /// <summary>Stops routing to <paramref name="log"/>, if it is still the target.</summary>
    public static void Detach(Log log) => Interlocked.CompareExchange(ref _target, null, log);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        var log = Volatile.Read(ref _target);
        if (log is null) return;
        try
        {
            log.Trace($"raylib {Name((TraceLogLevel)level)}: {Logging.GetLogMessage((nint)text, (nint)args)}");
        }
        catch (Exception)
        {
            // Nothing may escape into the library's native frames: that would end the process. A lost trace line is harmless.
        }
    }

    private static string Name(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    };
}

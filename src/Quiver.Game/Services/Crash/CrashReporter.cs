using System.Globalization;
using System.Text;
using Quiver.Engine;
using Quiver.Engine.Platform;

namespace Quiver.Gameplay.Services.Crash;

/// <summary>What a crash report left behind: its text, and the file it was written to (none without a data folder
/// or when the file could not be written).</summary>
public sealed record CrashReport(string Text, string? FilePath);

/// <summary>
/// Writes a report of a fatal exception to DATA_DIR/crashes/crash-&lt;UTC stamp&gt;.txt: the application
/// identifier, the exception with its stack, and the last lines of the log. The host reports what escapes the
/// frame loop with <see cref="Report"/> and ends the program with <see cref="ExitCode"/>; with
/// <see cref="ReportsUnhandledExceptions"/> on, exceptions that escape any thread are reported too, after which
/// <see cref="ExitProcess"/> (set by the host) ends the program.
/// </summary>
public static class CrashReporter
{
    public const int ExitCode = 1;
    public const string Folder = "crashes";

    private static readonly object Gate = new();
    private static GameEngine? engine;
    private static bool reportsUnhandled;

    /// <summary>The identifier given at start; none before.</summary>
    public static string? AppId { get; private set; }

    public static bool IsStarted => AppId is not null;

    /// <summary>How the program ends after an unhandled exception has been reported; the host sets it (to
    /// <see cref="Environment.Exit"/>). With none, the runtime ends the program in its own way.</summary>
    public static Action<int>? ExitProcess { get; set; }

    /// <summary>Starts the reporter for the engine running on this thread, under the application identifier.</summary>
    public static void Start(string appId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appId);
        var current = GameEngine.Current;
        lock (Gate)
        {
            AppId = appId;
            engine = current;
        }
        current.Log.Info("Crash reporter started for " + appId);
    }

    /// <summary>The switch: while on, an exception that escapes any thread of the process is reported.</summary>
    public static bool ReportsUnhandledExceptions
    {
        get => reportsUnhandled;
        set
        {
            lock (Gate)
            {
                if (reportsUnhandled == value) return;
                reportsUnhandled = value;
                if (value) AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
                else AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
            }
        }
    }

    /// <summary>Writes the report of an exception that ends the program; the host then exits with <see cref="ExitCode"/>.</summary>
    public static CrashReport Report(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        GameEngine? target;
        string? appId;
        lock (Gate)
        {
            target = engine ?? GameEngine.CurrentOrNull;
            appId = AppId;
        }
        var now = target?.Platform.UtcNow ?? DateTime.SpecifyKind(default, DateTimeKind.Utc);
        var text = Compose(exception, appId, target?.Options.GameVersion, now, target?.Log.Recent() ?? Array.Empty<string>());
        var folder = target?.DataDirectory is { } dataDirectory ? Path.Combine(dataDirectory, Folder) : null;
        string? path = null;
        if (folder is not null)
        {
            try
            {
                path = Write(folder, now, text);
                target!.Log.Error("A fatal error was reported in " + path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                target!.Log.Error($"The crash report could not be written to {folder} ({ex.Message}): {exception}");
            }
        }
        return new CrashReport(text, path);
    }

    internal static void OnUnhandledException(object? sender, UnhandledExceptionEventArgs args)
    {
        var exception = args.ExceptionObject as Exception ?? new InvalidOperationException("A non-exception object was thrown: " + args.ExceptionObject);
        Report(exception);
        ExitProcess?.Invoke(ExitCode);
    }

    internal static void Reset()
    {
        ReportsUnhandledExceptions = false;
        lock (Gate)
        {
            AppId = null;
            engine = null;
            ExitProcess = null;
        }
    }

    private static string Compose(Exception exception, string? appId, string? version, DateTime utc, IReadOnlyList<string> recent)
    {
        var text = new StringBuilder();
        text.Append("Quiver crash report\n");
        text.Append("Application: ").Append(appId ?? "(the crash reporter was not started)").Append('\n');
        text.Append("Version: ").Append(version ?? "(unknown)").Append('\n');
        text.Append("System: ").Append(PlatformServices.SystemDescription).Append('\n');
        text.Append("Time (UTC): ").Append(utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append('\n');
        text.Append("Exception: ").Append(exception.GetType().FullName).Append(": ").Append(exception.Message).Append('\n');
        text.Append('\n').Append("Stack:\n").Append(exception.ToString()).Append('\n');
        text.Append('\n').Append(CultureInfo.InvariantCulture, $"Last {recent.Count} log lines:\n");
        foreach (var line in recent) text.Append(line).Append('\n');
        return text.ToString();
    }

    private static string Write(string folder, DateTime utc, string text)
    {
        Directory.CreateDirectory(folder);
        var stamp = utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"crash-{stamp}.txt");
        for (int n = 1; File.Exists(path); n++) path = Path.Combine(folder, $"crash-{stamp}-{n}.txt");
        using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
        {
            stream.Write(Encoding.UTF8.GetBytes(text));
            stream.Flush(flushToDisk: true);
        }
        return path;
    }
}

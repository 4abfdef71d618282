using System.Buffers;
using System.Text;
using System.Text.Json;
using Quiver.Engine.Logging;

namespace Quiver.Gameplay.Services.Analytics;

/// <summary>
/// The two analytics services' client libraries, which here record locally: one JSON object a line in
/// DATA_DIR/analytics, written off the main thread. Start-up configures them from the settings; until then they
/// record for the running engine.
/// </summary>
public static class AnalyticsClients
{
    public const string Folder = "analytics";
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(10);

    // Per thread, as the engine whose data folder they write to.
    [ThreadStatic] private static DesignEventClient? design;
    [ThreadStatic] private static NamedEventClient? named;
    [ThreadStatic] private static bool suspended;

    /// <summary>While set, both clients record nothing: a replayed match is not a new one.</summary>
    public static bool Suspended { get => suspended; set => suspended = value; }

    /// <summary>The first service's client: design events.</summary>
    public static DesignEventClient Design
    {
        get
        {
            if (design is null) Configure(GameEngine.Current, enabled: true);
            return design!;
        }
    }

    /// <summary>The second service's client: events by name.</summary>
    public static NamedEventClient Named
    {
        get
        {
            if (named is null) Configure(GameEngine.Current, enabled: true);
            return named!;
        }
    }

    /// <summary>Sets both clients up for an engine: files in its data folder (in memory when it has none), or
    /// recording nothing when analytics is switched off.</summary>
    public static void Configure(GameEngine engine, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Close();
        var platform = engine.Platform;
        Func<DateTime> clock = () => platform.UtcNow;
        string? folder = engine.DataDirectory is null ? null : Path.Combine(engine.DataDirectory, Folder);
        if (!enabled) engine.Log.Info("Analytics is switched off in the settings; no events are recorded.");
        design = new DesignEventClient(enabled ? Writer(folder, DesignEventClient.FileName, "design events", engine.Log) : null, clock);
        named = new NamedEventClient(enabled ? Writer(folder, NamedEventClient.FileName, "named events", engine.Log) : null, clock);
    }

    /// <summary>Switches recording on or off while the game runs: new clients as <see cref="Configure"/> makes them,
    /// already initialized when the old ones were, so the events that follow are recorded (or dropped) as usual.</summary>
    public static void Switch(GameEngine engine, bool enabled)
    {
        bool initialized = design?.IsInitialized ?? false;
        Configure(engine, enabled);
        if (initialized) design!.Initialize();
    }

    /// <summary>Waits until both clients have written every event recorded so far; false on time-out.</summary>
    public static bool WaitUntilWritten(TimeSpan timeout)
    {
        bool done = design?.WaitUntilWritten(timeout) ?? true;
        return (named?.WaitUntilWritten(timeout) ?? true) && done;
    }

    /// <summary>At exit: lets both clients finish writing, then closes them.</summary>
    public static void Shutdown() => Close();

    internal static void Reset()
    {
        Suspended = false;
        Close();
    }

    private static void Close()
    {
        design?.Dispose();
        named?.Dispose();
        design = null;
        named = null;
    }

    private static JsonLinesWriter Writer(string? folder, string file, string what, Log log) =>
        new(folder is null ? null : Path.Combine(folder, file), what, log);
}

/// <summary>What both local clients share: a line writer (none when switched off) and the clock for "t".</summary>
public abstract class LocalAnalyticsClient : IDisposable
{
    private readonly JsonLinesWriter? _writer;
    private readonly Func<DateTime> _utcNow;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private Utf8JsonWriter? _json;

    private protected LocalAnalyticsClient(JsonLinesWriter? writer, Func<DateTime> utcNow)
    {
        _writer = writer;
        _utcNow = utcNow;
    }

    /// <summary>False when analytics is switched off: nothing is recorded.</summary>
    public bool IsRecording => _writer is not null;

    /// <summary>The file the lines go to; none when they are kept in memory or not recorded.</summary>
    public string? FilePath => _writer?.Path;

    /// <summary>With no data folder, the recorded lines, oldest first.</summary>
    public IReadOnlyList<string> KeptLines => _writer?.KeptLines ?? Array.Empty<string>();

    public bool WaitUntilWritten(TimeSpan timeout) => _writer?.WaitUntilWritten(timeout) ?? true;

    /// <summary>Ends the client: its writer stops once what it holds is written.</summary>
    public void Dispose()
    {
        _writer?.Dispose();
        _json?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Writes one event object: "t", "event", then what <paramref name="body"/> adds.</summary>
    private protected void Record<TState>(string eventName, TState state, Action<Utf8JsonWriter, TState> body)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        // The clock is read whether or not anything is written, so a replay (which writes nothing) reads it as often.
        var now = DateTime.SpecifyKind(_utcNow(), DateTimeKind.Utc);
        if (_writer is null || AnalyticsClients.Suspended) return;
        _buffer.Clear();
        if (_json is null) _json = new Utf8JsonWriter(_buffer);
        else _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString("t", now);
        _json.WriteString("event", eventName);
        body(_json, state);
        _json.WriteEndObject();
        _json.Flush();
        _writer.Append(Encoding.UTF8.GetString(_buffer.WrittenSpan));
    }
}

/// <summary>The first service's client: design events, each with an optional single-precision value.</summary>
public sealed class DesignEventClient : LocalAnalyticsClient
{
    public const string FileName = "design-events.jsonl";

    internal DesignEventClient(JsonLinesWriter? writer, Func<DateTime> utcNow) : base(writer, utcNow) { }

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void AddDesignEvent(string eventName)
    {
        RequireInitialized();
        Record(eventName, 0f, static (_, _) => { });
    }

    public void AddDesignEvent(string eventName, float value)
    {
        RequireInitialized();
        Record(eventName, value, static (json, v) => json.WriteNumber("value", v));
    }

    private void RequireInitialized()
    {
        if (!IsInitialized) throw new InvalidOperationException("The design-event client records nothing before Initialize().");
    }
}

/// <summary>The second service's client: events by name, each with at most one integer parameter.</summary>
public sealed class NamedEventClient : LocalAnalyticsClient
{
    public const string FileName = "named-events.jsonl";

    internal NamedEventClient(JsonLinesWriter? writer, Func<DateTime> utcNow) : base(writer, utcNow) { }

    public void LogEvent(string eventName) => Record(eventName, 0, static (_, _) => { });

    public void LogEvent(string eventName, string parameterName, int value)
    {
        ArgumentNullException.ThrowIfNull(parameterName);
        Record(eventName, (parameterName, value), static (json, p) =>
        {
            json.WritePropertyName("params");
            json.WriteStartObject();
            json.WriteNumber(p.parameterName, p.value);
            json.WriteEndObject();
        });
    }
}

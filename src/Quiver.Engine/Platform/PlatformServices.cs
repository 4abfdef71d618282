namespace Quiver.Engine.Platform;

/// <summary>Opens a web address outside the game.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>
/// The outside world as the game sees it: the clock, the time zone, the application identifier and opening web
/// addresses. Headless runs and tests keep the default opener, which only logs; tests can set the clock and zone.
/// </summary>
public sealed class PlatformServices
{
    private readonly Logging.Log _log;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The platform service is the engine's clock: the one place that reads the wall clock.")]
    private Func<DateTime> _utcNow = static () => DateTime.UtcNow;

    internal PlatformServices(Logging.Log log) => _log = log;

    public TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>The system the game runs on and its processor, for the log and crash reports.</summary>
    public static string SystemDescription { get; } =
        $"{System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture})";

    /// <summary>The running application's identifier (its package name on a store), set by the game.</summary>
    public string ApplicationId { get; set; } = "";

    /// <summary>Where addresses go; none means they are only logged.</summary>
    public IUrlOpener? UrlOpener { get; set; }

    /// <summary>Reads the system's clipboard as text, where a host has one (the window); null where none.</summary>
    public Func<string?> ReadClipboard { get; set; } = static () => null;

    public DateTime UtcNow
    {
        get
        {
            var now = DateTime.SpecifyKind(_utcNow(), DateTimeKind.Utc);
            return ClockTape is { } tape ? tape.Read(now) : now;
        }
    }

    /// <summary>While a stretch of play is recorded or played back, every reading of the clock goes through it.</summary>
    internal Replays.ClockTape? ClockTape { get; set; }

    /// <summary>The local date and time in <see cref="LocalZone"/>, of kind Local.</summary>
    public DateTime LocalNow => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, LocalZone), DateTimeKind.Local);

    public void SetClock(Func<DateTime> utcNow) => _utcNow = utcNow ?? throw new ArgumentNullException(nameof(utcNow));

    public void OpenUrl(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (UrlOpener is null)
        {
            _log.Info("Would open " + address.AbsoluteUri);
            return;
        }
        UrlOpener.Open(address);
    }
}

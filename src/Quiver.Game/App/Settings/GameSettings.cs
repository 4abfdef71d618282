using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Quiver.Engine.Logging;
using Quiver.Engine.Storage;

namespace Quiver.Gameplay.App.Settings;

/// <summary>
/// The player's settings, kept in settings.json in the data folder. A missing file is written with the defaults
/// so that a player can edit it; a file that cannot be read, or a value that is wrong, gives one error line and
/// the defaults for what is wrong, and the file is left as it is.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.json";

    public static readonly IReadOnlyList<string> Skills = new[] { "easy", "normal", "hard", "expert", "Robinhood" };

    public const int MinWindowWidth = 320;
    public const int MinWindowHeight = 240;
    public const int MaxWindowSide = 16384;

    /// <summary>No setting nests; a deeper file is refused at once instead of costing time that grows with its depth squared.</summary>
    private const int MaxDepth = 16;

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = MaxDepth };

    public static GameSettings Defaults { get; } = new();

    /// <summary>The settings the running game uses; the defaults until start-up has read the file.</summary>
    public static GameSettings Current { get => current ?? Defaults; internal set => current = value; }

    // Per thread, as the engine that runs with them.
    [ThreadStatic] private static GameSettings? current;

    /// <summary>The listener volume, 0 to 1.</summary>
    public float Volume { get; init; } = 1f;

    public bool Fullscreen { get; init; }

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>The computer archer's skill: easy, normal, hard, expert or Robinhood.</summary>
    public string OpponentSkill { get; init; } = "easy";

    /// <summary>The rules of a duel started from the menu: generated fields, wind and weapons (Open) or the classic match.</summary>
    public RuleSet Rules { get; init; } = RuleSet.Open;

    /// <summary>Whether analytics events are recorded at all.</summary>
    public bool Analytics { get; init; } = true;

    /// <summary>The application's name on the store, which the store page names.</summary>
    public string PackageName { get; init; } = "org.quiver.archery";

    public string CrashReporterAppId { get; init; } = "Your App ID";

    /// <summary>The host of the store's web pages.</summary>
    public string StoreHost { get; init; } = "play.google.com";

    /// <summary>Silences the game (the M key and the settings screen) without forgetting the volume.</summary>
    public bool Mute { get; init; }

    /// <summary>Whether the dotted flight shows while aiming.</summary>
    public bool TrajectoryPreview { get; init; } = true;

    /// <summary>Where the window's top-left corner was last, in desktop pixels; none lets the desktop place it.</summary>
    public int? WindowX { get; init; }

    public int? WindowY { get; init; }

    /// <summary>
    /// Every setting of settings.json, in the order the file is written: its key, what it must be (for the error
    /// line), how a value is read into the settings (none when the value is not acceptable) and how it is written.
    /// A new setting is a property above and one row here.
    /// </summary>
    private static readonly Setting[] Table =
    [
        new("volume", "a number from 0 to 1",
            static (v, s) => TryNumber(v, 0, 1, out double x) ? s with { Volume = (float)x } : null,
            static (w, s) => w.WriteNumber("volume", s.Volume)),
        new("fullscreen", "true or false",
            static (v, s) => TryFlag(v, out bool x) ? s with { Fullscreen = x } : null,
            static (w, s) => w.WriteBoolean("fullscreen", s.Fullscreen)),
        new("windowWidth", $"a whole number of pixels from {MinWindowWidth} to {MaxWindowSide}",
            static (v, s) => TryWhole(v, MinWindowWidth, MaxWindowSide, out int x) ? s with { WindowWidth = x } : null,
            static (w, s) => w.WriteNumber("windowWidth", s.WindowWidth)),
        new("windowHeight", $"a whole number of pixels from {MinWindowHeight} to {MaxWindowSide}",
            static (v, s) => TryWhole(v, MinWindowHeight, MaxWindowSide, out int x) ? s with { WindowHeight = x } : null,
            static (w, s) => w.WriteNumber("windowHeight", s.WindowHeight)),
        new("opponentSkill", "one of " + string.Join(", ", Skills),
            static (v, s) => TryText(v, out var x) && Skills.Contains(x) ? s with { OpponentSkill = x } : null,
            static (w, s) => w.WriteString("opponentSkill", s.OpponentSkill)),
        new("rules", "\"Open\" or \"Classic\"",
            static (v, s) => TryText(v, out var x) && Enum.TryParse<RuleSet>(x, out var r) && Enum.IsDefined(r) && x == r.ToString() ? s with { Rules = r } : null,
            static (w, s) => w.WriteString("rules", s.Rules.ToString())),
        new("analytics", "true or false",
            static (v, s) => TryFlag(v, out bool x) ? s with { Analytics = x } : null,
            static (w, s) => w.WriteBoolean("analytics", s.Analytics)),
        new("packageName", "a text that is not blank",
            static (v, s) => TryText(v, out var x) ? s with { PackageName = x } : null,
            static (w, s) => w.WriteString("packageName", s.PackageName)),
        new("crashReporterAppId", "a text that is not blank",
            static (v, s) => TryText(v, out var x) ? s with { CrashReporterAppId = x } : null,
            static (w, s) => w.WriteString("crashReporterAppId", s.CrashReporterAppId)),
        new("storeHost", "a host name such as \"play.google.com\"",
            static (v, s) => TryText(v, out var x) && StorePage.TryFor(x, "probe", out _) ? s with { StoreHost = x } : null,
            static (w, s) => w.WriteString("storeHost", s.StoreHost)),
        new("mute", "true or false",
            static (v, s) => TryFlag(v, out bool x) ? s with { Mute = x } : null,
            static (w, s) => w.WriteBoolean("mute", s.Mute)),
        new("trajectoryPreview", "true or false",
            static (v, s) => TryFlag(v, out bool x) ? s with { TrajectoryPreview = x } : null,
            static (w, s) => w.WriteBoolean("trajectoryPreview", s.TrajectoryPreview)),
        // Written only once the window has been somewhere: until then the desktop places it.
        new("windowX", $"a whole number of pixels from {-MaxWindowSide} to {MaxWindowSide}",
            static (v, s) => TryWhole(v, -MaxWindowSide, MaxWindowSide, out int x) ? s with { WindowX = x } : null,
            static (w, s) => { if (s.WindowX is { } x) w.WriteNumber("windowX", x); }),
        new("windowY", $"a whole number of pixels from {-MaxWindowSide} to {MaxWindowSide}",
            static (v, s) => TryWhole(v, -MaxWindowSide, MaxWindowSide, out int y) ? s with { WindowY = y } : null,
            static (w, s) => { if (s.WindowY is { } y) w.WriteNumber("windowY", y); }),
    ];

    private static readonly Dictionary<string, Setting> ByKey = Table.ToDictionary(static row => row.Key, StringComparer.Ordinal);

    private const int KeyExcerpt = 32;
    private const int ValueExcerpt = 40;
    private const int ListLength = 100;
    private const int ReasonExcerpt = 60;

    /// <summary>Reads settings.json from the data folder; with no folder, the defaults.</summary>
    public static GameSettings Load(string? dataDirectory, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (dataDirectory is null) return Defaults;
        var path = DataDirectory.SettingsFile(dataDirectory);
        new AtomicFile(path).RemoveStale(log);
        var read = SmallFile.Read(path);
        switch (read.Status)
        {
            case SmallFileStatus.Missing:
                WriteDefaults(path, log);
                return Defaults;
            case SmallFileStatus.Read:
                return Parse(read.Bytes, path, log);
            default:
                log.Error($"The settings file {path} cannot be read ({LogText.Excerpt(read.Reason, ReasonExcerpt)}); the default settings are used and the file is left as it is.");
                return Defaults;
        }
    }

    /// <summary>Reads the text of a settings file; <paramref name="path"/> names it in the error line.</summary>
    internal static GameSettings Parse(string text, string path, Log log) => Parse(Encoding.UTF8.GetBytes(text), path, log);

    /// <summary>Reads the bytes of a settings file (a UTF-8 byte-order mark is allowed); never throws: what is
    /// wrong is one error line and the defaults for it.</summary>
    internal static GameSettings Parse(byte[] bytes, string path, Log log)
    {
        JsonDocument document;
        try
        {
            int bom = bytes.Length - SmallFile.WithoutBom(bytes).Length;
            document = JsonDocument.Parse(bytes.AsMemory(bom), ReadOptions);
        }
        catch (JsonException ex)
        {
            log.Error(string.Create(CultureInfo.InvariantCulture,
                $"The settings file {path} is not valid JSON (at line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}); the default settings are used and the file is left as it is."));
            return Defaults;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"The settings file {path} must hold one JSON object; the default settings are used and the file is left as it is.");
                return Defaults;
            }
            var problems = new List<string>();
            var settings = Defaults;
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                var key = TryName(entry);
                if (key is null) problems.Add($"a key that is not valid text (\"{LogText.Excerpt(JsonMarshal.GetRawUtf8PropertyName(entry), KeyExcerpt)}\") is ignored");
                else if (!ByKey.TryGetValue(key, out var row)) problems.Add($"{LogText.Quoted(key, KeyExcerpt)} is not a setting and is ignored");
                else if (row.Read(entry.Value, settings) is { } read) settings = read;
                else problems.Add($"{LogText.Quoted(key, KeyExcerpt)} must be {row.Expected}, not {LogText.Excerpt(JsonMarshal.GetRawUtf8Value(entry.Value), ValueExcerpt)}");
            }
            if (problems.Count > 0)
            {
                var listed = LogText.List(problems, "; ", ListLength);
                log.Error($"The settings file {path} has problems ({listed}); the defaults are used for those, and the file is left as it is.");
            }
            return settings;
        }
    }

    /// <summary>The settings as the JSON that settings.json holds.</summary>
    internal string ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var row in Table) row.Write(writer, this);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes the settings to settings.json in the data folder, whole or not at all (<see cref="AtomicFile"/>); with no folder, nothing. Returns whether it was written; a failure is one error line.
    /// </summary>
    public bool Save(string? dataDirectory, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (dataDirectory is null) return false;
        var path = DataDirectory.SettingsFile(dataDirectory);
        try
        {
            AtomicFile.Write(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(ToJson()));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The settings could not be saved to {path} ({LogText.Excerpt(ex.Message, ReasonExcerpt)}); they last for this run only.");
            return false;
        }
    }

    private static void WriteDefaults(string path, Log log)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllText(temp, Defaults.ToJson(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            File.Move(temp, path, overwrite: false);
            log.Info($"Wrote the default settings to {path}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing of a failed write is left behind.
            if (!Directory.Exists(temp))
            {
                try { File.Delete(temp); }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            }
            log.Error($"The default settings could not be written to {path} ({LogText.Excerpt(ex.Message, ReasonExcerpt)}); the defaults are used.");
        }
    }

    /// <summary>The key of an entry, or none when it is not valid text (bad UTF-8, a lone surrogate).</summary>
    private static string? TryName(JsonProperty entry)
    {
        try
        {
            return entry.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static bool TryNumber(JsonElement v, double least, double most, out double value)
    {
        value = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out value) && value >= least && value <= most;
    }

    private static bool TryFlag(JsonElement v, out bool value)
    {
        value = v.ValueKind == JsonValueKind.True;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    private static bool TryWhole(JsonElement v, int least, int most, out int value)
    {
        value = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= least && value <= most;
    }

    private static bool TryText(JsonElement v, out string text)
    {
        text = "";
        if (v.ValueKind != JsonValueKind.String) return false;
        try
        {
            text = v.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        return !string.IsNullOrWhiteSpace(text);
    }

    private sealed record Setting(string Key, string Expected, Func<JsonElement, GameSettings, GameSettings?> Read, Action<Utf8JsonWriter, GameSettings> Write);
}

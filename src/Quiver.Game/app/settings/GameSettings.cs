/*
 * Turns settings.json into an immutable record and back. Load finds the file, writes the defaults
 * if there is none, and passes the text to Parse, which starts from Defaults and replaces one
 * value for each valid entry. ToJson writes the same names that Parse accepts, and Save puts that
 * text on disk through a temporary file. Load does not touch Current: AppStartup.Install assigns
 * it. A new setting needs a property, a case in Parse and a line in ToJson.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quiver.Engine.Logging;
using Quiver.Engine.Storage;

namespace Quiver.Gameplay.App;

/// <summary>
/// The player's settings, kept in settings.json in the data folder. A missing file is written with the defaults
/// so that a player can edit it; a file that cannot be read, or a value that is wrong, gives one error line and
/// the defaults for what is wrong, and the file is left as it is.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>
    /// Parse compares with these exactly, case included: "Robinhood" is accepted, "robinhood" and
    /// "Easy" are not.
    /// </summary>
    public static readonly IReadOnlyList<string> Skills = new[] { "easy", "normal", "hard", "Robinhood" };

    /// <summary>
    /// These limits are checked only when a file is parsed. Code that builds settings with a "with"
    /// expression must keep to them itself, or the saved value is refused at the next read.
    /// </summary>
    public const int MinWindowWidth = 320;
    public const int MinWindowHeight = 240;
    /// <summary>
    /// Bounds the window's width and height, and also its position, which may run from -16384 to
    /// 16384.
    /// </summary>
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Comments and a comma after the last entry are accepted because players edit the file by
    /// hand. ToJson writes neither, so comments are lost at the next Save.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Must stay above Current: static initializers run in textual order, and Current would start
    /// as null if it came first.
    /// </summary>
    public static GameSettings Defaults { get; } = new();

    /// <summary>The settings the running game uses; the defaults until start-up has read the file.</summary>
    public static GameSettings Current { get; internal set; } = Defaults;

    /// <summary>The listener volume, 0 to 1.</summary>
    public float Volume { get; init; } = 1f;

    public bool Fullscreen { get; init; }

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>The computer archer's skill: easy, normal, hard or Robinhood.</summary>
    public string OpponentSkill { get; init; } = "easy";

    /// <summary>Whether analytics events are recorded at all.</summary>
    public bool Analytics { get; init; } = true;

    /// <summary>The application's name on the store, which the store page names.</summary>
    public string PackageName { get; init; } = "org.quiver.archery";

    /// <summary>
    /// QuiverGame.StartIn passes this to CrashReporter.Start when a run begins in a scene other
    /// than the launch scene.
    /// </summary>
    public string CrashReporterAppId { get; init; } = "Your App ID";

    /// <summary>The host of the store's web pages.</summary>
    public string StoreHost { get; init; } = "play.google.com";

    /// <summary>Silences the game (the M key and the settings screen) without forgetting the volume.</summary>
    public bool Mute { get; init; }

    /// <summary>Whether the dotted flight shows while aiming.</summary>
    public bool TrajectoryPreview { get; init; } = true;

    /// <summary>Where the window's top-left corner was last, in desktop pixels; none lets the desktop place it.</summary>
    public int? WindowX { get; init; }

    /// <summary>
    /// Read and written separately from WindowX, so one can have a value while the other is null.
    /// </summary>
    public int? WindowY { get; init; }

    /// <summary>Reads settings.json from the data folder; with no folder, the defaults.</summary>
    public static GameSettings Load(string? dataDirectory, Log log)
    {
        // Checked before the folder, so a missing log throws even when there is nothing to read.
        ArgumentNullException.ThrowIfNull(log);
        if (dataDirectory is null) return Defaults;
        var path = DataDirectory.SettingsFile(dataDirectory);
        string text;
        // The file can vanish or be locked between the existence check and the read; that arrives
        // as an IOException and ends in the defaults like other read failures.
        try
        {
            if (!File.Exists(path))
            {
                // WriteDefaults logs its own read and write failures, so the defaults are returned
                // whether or not the file could be made.
                WriteDefaults(path, log);
                return Defaults;
            }
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The settings file {path} cannot be read ({ex.Message}); the default settings are used.");
            return Defaults;
        }
        return Parse(text, path, log);
    }

    /// <summary>Reads the text of a settings file; <paramref name="path"/> names it in the error line.</summary>
    internal static GameSettings Parse(string text, string path, Log log)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException ex)
        {
            log.Error($"The settings file {path} is not valid JSON ({ex.Message}); the default settings are used and the file is left as it is.");
            return Defaults;
        }
        // The elements read below belong to the document and are valid only until it is disposed.
        // The settings keep numbers, flags and strings taken out of it, so they outlive it.
        using (document)
        {
            // Text such as [] or 5 is valid JSON but has no named entries, and EnumerateObject
            // would throw on it.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"The settings file {path} must hold one JSON object; the default settings are used and the file is left as it is.");
                return Defaults;
            }
            var problems = new List<string>();
            // Each "with" below makes a new record, so the shared Defaults object stays unchanged.
            var settings = Defaults;
            // A repeated name is handled each time it appears, and the last valid value wins: a
            // volume of 0.5 followed by a volume of 2 leaves 0.5 and adds one problem.
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                var v = entry.Value;
                switch (entry.Name)
                {
                    case "volume":
                        // The range is tested on the double, before narrowing: 1.00000001 is
                        // refused, though as a float it would round to 1.
                        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double volume) && volume is >= 0 and <= 1)
                            settings = settings with { Volume = (float)volume };
                        else problems.Add(Bad(entry, "a number from 0 to 1"));
                        break;
                    case "fullscreen":
                        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) settings = settings with { Fullscreen = v.GetBoolean() };
                        else problems.Add(Bad(entry, "true or false"));
                        break;
                    case "windowWidth":
                        if (TryWhole(v, MinWindowWidth, MaxWindowSide, out int width)) settings = settings with { WindowWidth = width };
                        else problems.Add(Bad(entry, $"a whole number of pixels from {MinWindowWidth} to {MaxWindowSide}"));
                        break;
                    case "windowHeight":
                        if (TryWhole(v, MinWindowHeight, MaxWindowSide, out int height)) settings = settings with { WindowHeight = height };
                        else problems.Add(Bad(entry, $"a whole number of pixels from {MinWindowHeight} to {MaxWindowSide}"));
                        break;
                    case "opponentSkill":
                        // The kind is tested first because GetString throws on a number or an
                        // object.
                        if (v.ValueKind == JsonValueKind.String && Skills.Contains(v.GetString()!)) settings = settings with { OpponentSkill = v.GetString()! };
                        else problems.Add(Bad(entry, "one of " + string.Join(", ", Skills)));
                        break;
                    case "analytics":
                        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) settings = settings with { Analytics = v.GetBoolean() };
                        else problems.Add(Bad(entry, "true or false"));
                        break;
                    case "packageName":
                        if (TryText(v, out var packageName)) settings = settings with { PackageName = packageName };
                        else problems.Add(Bad(entry, "a text that is not blank"));
                        break;
                    case "crashReporterAppId":
                        if (TryText(v, out var appId)) settings = settings with { CrashReporterAppId = appId };
                        else problems.Add(Bad(entry, "a text that is not blank"));
                        break;
                    case "storeHost":
                        // The host is later joined into the store page's address, so it must be a
                        // bare host: with a scheme or a path, CheckHostName gives Unknown and the
                        // value is refused.
                        if (TryText(v, out var host) && Uri.CheckHostName(host) is UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6)
                            settings = settings with { StoreHost = host };
                        else problems.Add(Bad(entry, "a host name such as \"play.google.com\""));
                        break;
                    case "mute":
                        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) settings = settings with { Mute = v.GetBoolean() };
                        else problems.Add(Bad(entry, "true or false"));
                        break;
                    case "trajectoryPreview":
                        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) settings = settings with { TrajectoryPreview = v.GetBoolean() };
                        else problems.Add(Bad(entry, "true or false"));
                        break;
                    case "windowX":
                        // Negative positions are allowed, since a desktop can extend to the left
                        // of or above its origin.
                        if (TryWhole(v, -MaxWindowSide, MaxWindowSide, out int x)) settings = settings with { WindowX = x };
                        else problems.Add(Bad(entry, $"a whole number of pixels from {-MaxWindowSide} to {MaxWindowSide}"));
                        break;
                    case "windowY":
                        if (TryWhole(v, -MaxWindowSide, MaxWindowSide, out int y)) settings = settings with { WindowY = y };
                        else problems.Add(Bad(entry, $"a whole number of pixels from {-MaxWindowSide} to {MaxWindowSide}"));
                        break;
                    default:
                        // Names are case-sensitive, so "Volume" lands here. An ignored entry is
                        // not kept in the record, and the next Save drops it from the file.
                        problems.Add($"\"{entry.Name}\" is not a setting and is ignored");
                        break;
                }
            }
            // Problems are gathered and joined so that a file with several mistakes still gives
            // one error line.
            if (problems.Count > 0)
                log.Error($"The settings file {path} has problems ({string.Join("; ", problems)}); the defaults are used for those, and the file is left as it is.");
            return settings;
        }
    }

    /// <summary>The settings as the JSON that settings.json holds.</summary>
    internal string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer has its own using block because disposing it flushes its buffer; reading the
        // stream earlier could give cut-off JSON.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("volume", Volume);
            writer.WriteBoolean("fullscreen", Fullscreen);
            writer.WriteNumber("windowWidth", WindowWidth);
            writer.WriteNumber("windowHeight", WindowHeight);
            writer.WriteString("opponentSkill", OpponentSkill);
            writer.WriteBoolean("analytics", Analytics);
            writer.WriteString("packageName", PackageName);
            writer.WriteString("crashReporterAppId", CrashReporterAppId);
            writer.WriteString("storeHost", StoreHost);
            writer.WriteBoolean("mute", Mute);
            writer.WriteBoolean("trajectoryPreview", TrajectoryPreview);
            // An unset position is left out, not written as null, because Parse accepts only a
            // whole number here and would report null as a problem.
            if (WindowX is { } x) writer.WriteNumber("windowX", x);
            if (WindowY is { } y) writer.WriteNumber("windowY", y);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes the settings to settings.json in the data folder, whole or not at all (a temporary file flushed to disk,
    /// then renamed over the old one); with no folder, nothing. Returns whether it was written; a failure is one error line.
    /// </summary>
    public bool Save(string? dataDirectory, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (dataDirectory is null) return false;
        var path = DataDirectory.SettingsFile(dataDirectory);
        // The temporary file sits in the same folder as the real one, so the move is a rename and
        // not a copy between volumes.
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // FileMode.Create empties a temporary file left by an interrupted save. The block must
            // end before the move, because Windows will not rename a file that is held open
            // without sharing.
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(ToJson()));
                // Pushes the bytes to the disk before the rename, so that a power cut does not
                // leave the new name on unwritten content.
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failure up to and including the move leaves the previous settings.json in place,
            // and this record stays usable in memory.
            log.Error($"The settings could not be saved to {path} ({ex.Message}); they last for this run only.");
            return false;
        }
    }

    private static void WriteDefaults(string path, Log log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var temp = path + ".tmp";
            File.WriteAllText(temp, Defaults.ToJson(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            // Without overwriting, a settings file that appeared after Load's check is kept: the
            // move throws an IOException, which is logged below.
            File.Move(temp, path, overwrite: false);
            log.Info($"Wrote the default settings to {path}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The default settings could not be written to {path} ({ex.Message}); the defaults are used.");
        }
    }

    /// <summary>
    /// The raw text keeps the quotes of a string, so the player can tell "800" from 800 in the
    /// message. A windowWidth of 100 reads: "windowWidth" must be a whole number of pixels from 320
    /// to 16384, not 100.
    /// </summary>
    private static string Bad(JsonProperty entry, string expected) =>
        string.Create(CultureInfo.InvariantCulture, $"\"{entry.Name}\" must be {expected}, not {entry.Value.GetRawText()}");

    /// <summary>
    /// Both ends are included: for windowWidth, 320 and 16384 pass and 319 fails. A fraction such
    /// as 1280.5, or a number beyond 32 bits, fails in TryGetInt32.
    /// </summary>
    private static bool TryWhole(JsonElement v, int least, int most, out int value)
    {
        // Set first because the test below can stop before TryGetInt32 assigns it. After a false
        // result the value may hold the number out of range, so callers use it only on true.
        value = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= least && value <= most;
    }

    private static bool TryText(JsonElement v, out string text)
    {
        // A value of another kind becomes the empty string and fails the blank test. Accepted text
        // is not trimmed, so spaces around it are kept.
        text = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        return !string.IsNullOrWhiteSpace(text);
    }
}

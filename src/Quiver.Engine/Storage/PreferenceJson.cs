using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quiver.Engine.Logging;

namespace Quiver.Engine.Storage;

/// <summary>One value of the store: an integer, or a string when <see cref="Text"/> is set.</summary>
internal readonly record struct StoredValue(int Number, string? Text);

/// <summary>What reading a preferences file found: the problems it named, and the fault that ended it (none when it read whole).</summary>
internal readonly record struct ParsedPreferences(List<string> Problems, string? Failure);

/// <summary>
/// The text of prefs.json: one JSON object of integers and strings, written sorted by key, one entry a line. Text is
/// written with as little escaping as JSON allows, so a file read back is written at about the size it was read.
/// </summary>
internal sealed class PreferenceJson : IDisposable
{
    private const int KeyExcerpt = 32;
    private const int ValueExcerpt = 20;

    private static readonly JsonReaderOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        // The reader keeps its depth in a bit stack, so deep nesting in a value costs little and is skipped.
        MaxDepth = SmallFile.Limit,
    };

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly List<string> _sortedKeys = new();
    private Utf8JsonWriter? _writer;

    /// <summary>The text last made by <see cref="Serialize"/>.</summary>
    public ReadOnlySpan<byte> Written => _buffer.WrittenSpan;

    public void Dispose() => _writer?.Dispose();

    public void Serialize(Dictionary<string, StoredValue> entries)
    {
        _buffer.Clear();
        if (_writer is null) _writer = new Utf8JsonWriter(_buffer, WriteOptions);
        else _writer.Reset(_buffer);
        _sortedKeys.Clear();
        foreach (var key in entries.Keys) _sortedKeys.Add(key);
        _sortedKeys.Sort(StringComparer.Ordinal);

        _writer.WriteStartObject();
        foreach (var key in _sortedKeys)
        {
            var entry = entries[key];
            if (entry.Text is null) _writer.WriteNumber(key, entry.Number);
            else _writer.WriteString(key, entry.Text);
        }
        _writer.WriteEndObject();
        _writer.Flush();
    }

    /// <summary>Reads the entries of a preferences file into <paramref name="entries"/>: every value that is a 32-bit
    /// integer or a text is kept, a whole number beyond 32 bits is kept at the nearest limit, a key given twice keeps
    /// its last value, and the rest is left out; each of these is named. A fault in the JSON itself ends the reading,
    /// keeping what came before it.</summary>
    public static ParsedPreferences Parse(ReadOnlySpan<byte> bytes, Dictionary<string, StoredValue> entries)
    {
        entries.Clear();
        var problems = new List<string>();
        var reader = new Utf8JsonReader(SmallFile.WithoutBom(bytes), ReadOptions);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return new(problems, "the top level is not an object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = TryGetString(ref reader);
                var rawKey = key is null ? LogText.Excerpt(reader.ValueSpan, KeyExcerpt) : null;
                reader.Read();
                var value = ReadValue(ref reader, out var problem);
                if (key is null) problems.Add($"key \"{rawKey}\" not valid text");
                else if (problem is not null) problems.Add(LogText.Quoted(key, KeyExcerpt) + " " + problem);
                if (key is null || value is not { } entry) continue;
                if (entries.ContainsKey(key)) problems.Add(LogText.Quoted(key, KeyExcerpt) + " given twice, the last kept");
                entries[key] = entry;
            }
            // Anything after the closing brace other than space is a fault of the file too.
            if (reader.Read()) return new(problems, "more follows the object");
            return new(problems, null);
        }
        catch (JsonException ex)
        {
            return new(problems, string.Create(CultureInfo.InvariantCulture, $"bad JSON at line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}"));
        }
    }

    private static StoredValue? ReadValue(ref Utf8JsonReader reader, out string? problem)
    {
        problem = null;
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                var text = TryGetString(ref reader);
                if (text is not null) return new StoredValue(0, text);
                problem = "not valid text";
                return null;
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out int number)) return new StoredValue(number, null);
                var raw = LogText.Excerpt(reader.ValueSpan, ValueExcerpt);
                if (reader.TryGetDouble(out double real) && double.IsFinite(real) && Math.Floor(real) == real)
                {
                    int whole = real >= int.MaxValue ? int.MaxValue : real <= int.MinValue ? int.MinValue : (int)real;
                    problem = string.Create(CultureInfo.InvariantCulture, $"{raw} read as {whole}");
                    return new StoredValue(whole, null);
                }
                problem = raw + " left out";
                return null;
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                reader.Skip();
                problem = "a list or object left out";
                return null;
            default:
                problem = LogText.Excerpt(reader.ValueSpan, ValueExcerpt) + " left out";
                return null;
        }
    }

    /// <summary>The string at the reader, or none when it is not valid text (bad UTF-8, a lone surrogate).</summary>
    private static string? TryGetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}

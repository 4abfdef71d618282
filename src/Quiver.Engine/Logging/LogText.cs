using System.Globalization;
using System.Text;

namespace Quiver.Engine.Logging;

/// <summary>Pieces of outside text (file contents, keys, values) made safe for one log line: control characters
/// and lone surrogates escaped, so no text can break a line or forge another, and the length bounded.</summary>
public static class LogText
{
    public static string Excerpt(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var result = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        for (int i = 0; i < text.Length; i++)
        {
            if (result.Length >= maxLength)
            {
                result.Append('…');
                break;
            }
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                result.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': result.Append("\\n"); break;
                case '\r': result.Append("\\r"); break;
                case '\t': result.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\uFEFF')
                        result.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else result.Append(c);
                    break;
            }
        }
        return result.ToString();
    }

    /// <summary>Items joined by the separator while the whole stays within the length, the rest counted ("and 3
    /// more"); the first item is always there, cut to the length.</summary>
    public static string List(IReadOnlyList<string> items, string separator, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (items.Count == 0) return "";
        var result = new StringBuilder(Excerpt(items[0], maxLength));
        int taken = 1;
        while (taken < items.Count && result.Length + separator.Length + items[taken].Length <= maxLength)
            result.Append(separator).Append(items[taken++]);
        if (taken < items.Count) result.Append(CultureInfo.InvariantCulture, $"{separator}and {items.Count - taken} more");
        return result.ToString();
    }

    /// <summary>The text in double quotes, as <see cref="Excerpt"/> makes it.</summary>
    public static string Quoted(string? text, int maxLength) => "\"" + Excerpt(text, maxLength) + "\"";

    /// <summary>Raw UTF-8 bytes (which may not be valid text) as an excerpt; bad bytes show as replacement characters.</summary>
    public static string Excerpt(ReadOnlySpan<byte> utf8, int maxLength)
    {
        var slice = utf8.Length > maxLength * 4 ? utf8[..(maxLength * 4)] : utf8;
        var text = Encoding.UTF8.GetString(slice);
        return Excerpt(slice.Length < utf8.Length ? text + "…" : text, maxLength);
    }
}

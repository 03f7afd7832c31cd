using System.Globalization;
using System.Text;

namespace RushLanes.Engine;

/// <summary>
/// A settings file line that cannot be understood. <see cref="Line"/> counts from 1; <see cref="Key"/> is the
/// entry's key when the line got that far.
/// </summary>
internal sealed class SettingsFormatException(int line, string reason, string? key = null)
    : Exception("line " + line + (key == null ? "" : ", key \"" + key + "\"") + ": " + reason)
{
    public int Line { get; } = line;
    public string Reason { get; } = reason;
    public string? Key { get; } = key;
}

/// <summary>
/// Reads and writes the text of "settings.txt". The layout is described on <see cref="SettingsStore"/>.
/// </summary>
internal static class SettingsFormat
{
    public const string Header = "# Rush Lanes settings v1";

    // Strict both ways: a file that is not valid UTF-8 is damaged, and the writer never
    // has to replace a character (lone surrogates are written as \u escapes).
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // float.Parse("NaN") gives back this one NaN; any other NaN keeps its bits in the file.
    static readonly int PlainNaNBits = BitConverter.SingleToInt32Bits(float.Parse("NaN", CultureInfo.InvariantCulture));

    /// <summary>
    /// Writes the whole file for <paramref name="sorted"/> (entries in ordinal key order) into
    /// <paramref name="bytes"/>, growing it (and the scratch <paramref name="chars"/>) only when the text
    /// outgrows them, and returns the number of bytes. <paramref name="text"/> is cleared and reused.
    /// </summary>
    public static int Encode(ReadOnlySpan<(string Key, SettingEntry Entry)> sorted, StringBuilder text, ref char[] chars, ref byte[] bytes)
    {
        text.Clear();
        text.Append(Header).Append('\n');
        foreach (var (key, entry) in sorted)
        {
            switch (entry.Type)
            {
                case SettingType.Int:
                    text.Append("int ");
                    AppendQuoted(text, key);
                    text.Append(" = ").Append(CultureInfo.InvariantCulture, $"{entry.Int}");
                    break;
                case SettingType.Float:
                    text.Append("float ");
                    AppendQuoted(text, key);
                    text.Append(" = ");
                    AppendFloat(text, entry.Float);
                    break;
                default:
                    text.Append("string ");
                    AppendQuoted(text, key);
                    text.Append(" = ");
                    AppendQuoted(text, entry.String ?? "");
                    break;
            }
            text.Append('\n');
        }

        int length = text.Length;
        if (chars.Length < length) chars = new char[Math.Max(length, chars.Length * 2)];
        text.CopyTo(0, chars, 0, length);
        int count = Utf8.GetByteCount(chars, 0, length);
        if (bytes.Length < count) bytes = new byte[Math.Max(count, bytes.Length * 2)];
        return Utf8.GetBytes(chars, 0, length, bytes, 0);
    }

    /// <summary>
    /// Parses a whole file. A file that is not a settings file at all (empty, or without the header line) throws
    /// <see cref="SettingsFormatException"/>. A bad entry line throws too when <paramref name="badLines"/> is null;
    /// otherwise it is added there and left out, and every other line still loads.
    /// </summary>
    public static Dictionary<string, SettingEntry> Decode(ReadOnlySpan<byte> bytes, List<SettingsFormatException>? badLines = null)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom)) bytes = bytes[bom.Length..];

        var entries = new Dictionary<string, SettingEntry>(StringComparer.Ordinal);
        int lineNumber = 0;
        while (!bytes.IsEmpty)
        {
            lineNumber++;
            int end = bytes.IndexOf((byte)'\n');
            ReadOnlySpan<byte> raw = end < 0 ? bytes : bytes[..end];
            bytes = end < 0 ? default : bytes[(end + 1)..];

            string line;
            try
            {
                try { line = Utf8.GetString(raw); }
                catch (DecoderFallbackException) { throw new SettingsFormatException(lineNumber, "not UTF-8 text"); }
            }
            catch (SettingsFormatException bad) when (lineNumber > 1 && badLines != null)
            {
                badLines.Add(bad);
                continue;
            }
            // A raw carriage return can only come from a CRLF line end: the writer escapes its own.
            if (line.EndsWith('\r')) line = line[..^1];

            if (lineNumber == 1)
            {
                if (line != Header) throw new SettingsFormatException(1, "the first line is not \"" + Header + "\"");
                continue;
            }
            if (line.AsSpan().Trim(" \t").IsEmpty || line.StartsWith('#')) continue;

            try
            {
                var (key, entry) = ParseEntry(line, lineNumber);
                entries[key] = entry;
            }
            catch (SettingsFormatException bad) when (badLines != null)
            {
                // The entry alone is lost; an earlier good line for the same key keeps its value.
                badLines.Add(bad);
            }
        }
        if (lineNumber == 0) throw new SettingsFormatException(1, "the file is empty");
        return entries;
    }

    static (string Key, SettingEntry Entry) ParseEntry(string line, int lineNumber)
    {
        int at = 0;
        SkipBlanks(line, ref at);
        int typeStart = at;
        while (at < line.Length && line[at] != ' ' && line[at] != '\t') at++;
        string type = line[typeStart..at];
        if (type is not ("int" or "float" or "string"))
            throw new SettingsFormatException(lineNumber, "unknown type \"" + Shorten(type) + "\"");

        SkipBlanks(line, ref at);
        string key = ReadQuoted(line, ref at, lineNumber, "key");
        try
        {
            SkipBlanks(line, ref at);
            if (at >= line.Length || line[at] != '=') throw new SettingsFormatException(lineNumber, "expected '=' after the key");
            at++;
            SkipBlanks(line, ref at);

            SettingEntry entry;
            if (type == "string")
            {
                entry = SettingEntry.OfString(ReadQuoted(line, ref at, lineNumber, "value"));
            }
            else
            {
                int valueStart = at;
                while (at < line.Length && line[at] != ' ' && line[at] != '\t') at++;
                string value = line[valueStart..at];
                entry = type == "int" ? SettingEntry.OfInt(ParseInt(value, lineNumber)) : SettingEntry.OfFloat(ParseFloat(value, lineNumber));
            }

            SkipBlanks(line, ref at);
            if (at != line.Length) throw new SettingsFormatException(lineNumber, "unexpected text after the value");
            return (key, entry);
        }
        catch (SettingsFormatException e) when (e.Key == null)
        {
            throw new SettingsFormatException(lineNumber, e.Reason, key);
        }
    }

    static int ParseInt(string text, int lineNumber)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
        throw new SettingsFormatException(lineNumber, "\"" + Shorten(text) + "\" is not an int");
    }

    static float ParseFloat(string text, int lineNumber)
    {
        if (text.StartsWith("NaN(0x", StringComparison.Ordinal) && text.EndsWith(')')
            && uint.TryParse(text.AsSpan(6, text.Length - 7), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
        {
            float nan = BitConverter.UInt32BitsToSingle(bits);
            if (float.IsNaN(nan)) return nan;
        }
        else if (float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                     CultureInfo.InvariantCulture, out float value))
        {
            return value;
        }
        throw new SettingsFormatException(lineNumber, "\"" + Shorten(text) + "\" is not a float");
    }

    /// <summary>Shortest text that reads back to the same bits ("R", invariant culture), formatted in place.</summary>
    public static void AppendFloat(StringBuilder text, float value)
    {
        if (float.IsNaN(value))
        {
            int bits = BitConverter.SingleToInt32Bits(value);
            if (bits != PlainNaNBits)
            {
                text.Append(CultureInfo.InvariantCulture, $"NaN(0x{(uint)bits:X8})");
                return;
            }
        }
        text.Append(CultureInfo.InvariantCulture, $"{value:R}");
    }

    public static void AppendQuoted(StringBuilder text, string value)
    {
        text.Append('"');
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            switch (c)
            {
                case '\\': text.Append("\\\\"); continue;
                case '"': text.Append("\\\""); continue;
                case '\n': text.Append("\\n"); continue;
                case '\r': text.Append("\\r"); continue;
                case '\t': text.Append("\\t"); continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                text.Append(c).Append(value[++i]);
            }
            else if (c < ' ' || (c >= '\u007F' && c <= '\u009F') || c is '\u2028' or '\u2029' or '\uFEFF' || char.IsSurrogate(c))
            {
                // Control characters, line separators and lone surrogate halves: visible and UTF-8 safe.
                text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
            else
            {
                text.Append(c);
            }
        }
        text.Append('"');
    }

    static string ReadQuoted(string line, ref int at, int lineNumber, string what)
    {
        if (at >= line.Length || line[at] != '"') throw new SettingsFormatException(lineNumber, "the " + what + " does not start with '\"'");
        at++;
        var text = new StringBuilder();
        while (true)
        {
            if (at >= line.Length) throw new SettingsFormatException(lineNumber, "the " + what + " has no closing '\"'");
            char c = line[at++];
            if (c == '"') return text.ToString();
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            if (at >= line.Length) throw new SettingsFormatException(lineNumber, "the " + what + " ends in a lone '\\'");
            char escape = line[at++];
            switch (escape)
            {
                case '\\': text.Append('\\'); break;
                case '"': text.Append('"'); break;
                case 'n': text.Append('\n'); break;
                case 'r': text.Append('\r'); break;
                case 't': text.Append('\t'); break;
                case 'u':
                    if (at + 4 > line.Length
                        || !ushort.TryParse(line.AsSpan(at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                        throw new SettingsFormatException(lineNumber, "the " + what + " has a \\u escape without four hex digits");
                    text.Append((char)code);
                    at += 4;
                    break;
                default:
                    throw new SettingsFormatException(lineNumber, "the " + what + " has an unknown escape \\" + escape);
            }
        }
    }

    static void SkipBlanks(string line, ref int at)
    {
        while (at < line.Length && (line[at] == ' ' || line[at] == '\t')) at++;
    }

    static string Shorten(string text) => text.Length <= 24 ? text : text[..24] + "...";
}

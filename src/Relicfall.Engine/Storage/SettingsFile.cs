/*
 * Turns the settings store's key table into text and back. Write appends a header, one line per
 * key and an end line to the caller's builder. Read walks the bytes line by line and hands each
 * entry to ParseEntry, which calls ParseKey to undo the quoting that AppendKey applies. Faults in
 * the text come back as return values, null meaning success, and not as exceptions. Read fills the
 * caller's dictionary as it goes, so after a returned problem it still holds the entries before
 * the fault; SettingsStore clears it then.
 */
using System.Globalization;
using System.Text;

namespace Relicfall.Engine.Storage;

/// <summary>
/// The text form of the settings file:
/// <code>
/// relicfall-settings 1
/// float STATISTIC_GAME_TIME_PREFS 12.5
/// int LEVEL_PREFS 3
/// int "a key with spaces" -1
/// end
/// </code>
/// One key per line, sorted, numbers in invariant culture. Keys made only of printable ASCII
/// (no space, quote or backslash) stand bare; any other key is quoted with backslash escapes.
/// The closing <c>end</c> line tells a complete file from one cut short at a line boundary.
/// </summary>
internal static class SettingsFile
{
    public const string Header = "relicfall-settings";
    public const int Version = 1;
    public const string EndLine = "end";

    /// <summary>
    /// Throws on malformed bytes instead of putting in replacement characters, so a damaged key is
    /// reported and not loaded under a changed name.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Line counts from 1 and includes the header and blank lines, so it matches what a text editor
    /// shows.
    /// </summary>
    public readonly struct Problem
    {
        public Problem(int line, string what) { Line = line; What = what; }
        public int Line { get; }
        public string What { get; }
    }

    /// <summary>
    /// Every key in sortedKeys must be in values, or the lookup throws, and must stand there once,
    /// since Read rejects a repeated key. The text is appended, so the caller clears the builder
    /// first.
    /// </summary>
    public static void Write(StringBuilder sb, IReadOnlyList<string> sortedKeys, Dictionary<string, SettingsStore.Slot> values)
    {
        sb.Append(Header).Append(' ').Append(Version.ToString(CultureInfo.InvariantCulture)).Append('\n');
        for (int i = 0; i < sortedKeys.Count; i++)
        {
            string key = sortedKeys[i];
            var slot = values[key];
            sb.Append(slot.IsFloat ? "float " : "int ");
            AppendKey(sb, key);
            sb.Append(' ');
            // "R" gives digits that parse back to the same float. An infinity or NaN would be
            // written too, but Read refuses it, so SetFloat has to keep those out.
            if (slot.IsFloat)
                sb.Append(BitConverter.Int32BitsToSingle(slot.Bits).ToString("R", CultureInfo.InvariantCulture));
            else
                sb.Append(slot.Bits.ToString(CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        sb.Append(EndLine).Append('\n');
    }

    /// <summary>Reads <paramref name="bytes"/> into <paramref name="values"/>; returns the first problem, if any.
    /// A broken line whose key <paramref name="droppable"/> accepts is left out and listed in
    /// <paramref name="dropped"/> instead, so the rest of the file still loads.</summary>
    public static Problem? Read(byte[] bytes, Dictionary<string, SettingsStore.Slot> values,
        Func<string, bool>? droppable = null, List<Problem>? dropped = null)
    {
        if (bytes.Length == 0) return new Problem(1, "the file is empty");

        int pos = 0;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) pos = 3; // tolerate an editor's BOM
        int lineNo = 0;
        bool ended = false;
        while (pos < bytes.Length)
        {
            lineNo++;
            // Splitting before decoding works because the byte 0x0A never occurs inside a longer
            // UTF-8 sequence. The line break is required on every line: without that rule, "int
            // LEVEL_PREFS 123" cut after the 2 would pass as 12.
            int nl = Array.IndexOf(bytes, (byte)'\n', pos);
            if (nl < 0) return new Problem(lineNo, "the line is cut short (the file ends without a line break)");

            string line;
            try { line = StrictUtf8.GetString(bytes, pos, nl - pos); }
            catch (DecoderFallbackException) { return new Problem(lineNo, "the line holds bytes that are not UTF-8 text"); }
            pos = nl + 1;
            if (line.EndsWith('\r')) line = line[..^1];

            if (lineNo == 1)
            {
                if (!line.StartsWith(Header + " ", StringComparison.Ordinal))
                    return new Problem(1, $"expected the header \"{Header} {Version}\"");
                string version = line[(Header.Length + 1)..];
                if (version != Version.ToString(CultureInfo.InvariantCulture))
                    return new Problem(1, $"unsupported format version \"{version}\"");
                continue;
            }
            if (line.Length == 0) continue;
            // Blank lines may follow the end line, but nothing else may, not even a second end
            // line.
            if (ended) return new Problem(lineNo, "text after the end line");
            if (line == EndLine) { ended = true; continue; }

            string? what = ParseEntry(line, out string key, out var slot);
            // TryAdd keeps the first value of a repeated key. It then returns false with what
            // still null, which is how the next line knows to report a duplicate.
            if (what == null && values.TryAdd(key, slot)) continue;
            what ??= $"duplicate key {Quote(key)}";
            if (droppable != null && dropped != null)
            {
                // The key is empty when the type word is wrong or the key itself did not parse, so
                // the raw second word is tried: "imt LEVEL_PREFS 3" gives LEVEL_PREFS.
                if (key.Length == 0) key = SecondWord(line);
                if (key.Length > 0 && droppable(key)) { dropped.Add(new Problem(lineNo, what)); continue; }
            }
            return new Problem(lineNo, what);
        }
        if (!ended) return new Problem(lineNo + 1, "the end line is missing (the file is cut short)");
        return null;
    }

    /// <summary>
    /// Returns null on success, else the fault. When only the value is bad, key is already set, so
    /// Read can still ask whether that line may be dropped.
    /// </summary>
    private static string? ParseEntry(string line, out string key, out SettingsStore.Slot slot)
    {
        key = "";
        slot = default;
        bool isFloat;
        int pos;
        if (line.StartsWith("int ", StringComparison.Ordinal)) { isFloat = false; pos = 4; }
        else if (line.StartsWith("float ", StringComparison.Ordinal)) { isFloat = true; pos = 6; }
        else return "expected a line of the form: int|float <key> <value>";

        string? what = ParseKey(line, ref pos, out key);
        if (what != null) return what;
        // Exactly one space separates key and value. With two, the value text starts with a space,
        // which the number styles below do not allow.
        if (pos >= line.Length || line[pos] != ' ') return $"no value after the key {Quote(key)}";
        var text = line.AsSpan(pos + 1);

        if (isFloat)
        {
            const NumberStyles styles = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
            // Not a number, an infinity or a number past the float range is as broken as a bad int.
            if (!float.TryParse(text, styles, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
                return $"bad float value \"{Clip(text)}\" for the key {Quote(key)}";
            slot = SettingsStore.Slot.Float(f);
        }
        else
        {
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                return $"bad int value \"{Clip(text)}\" for the key {Quote(key)}";
            slot = SettingsStore.Slot.Int(i);
        }
        return null;
    }

    /// <summary>
    /// On success pos is left on the character just after the key, where ParseEntry expects the
    /// space; on a fault key stays empty.
    /// </summary>
    private static string? ParseKey(string line, ref int pos, out string key)
    {
        key = "";
        if (pos >= line.Length) return "the key is missing";
        if (line[pos] != '"')
        {
            int start = pos;
            while (pos < line.Length && line[pos] != ' ')
            {
                if (!IsBareKeyChar(line[pos])) return $"bad character in the key at column {pos + 1}";
                pos++;
            }
            key = line[start..pos];
            return null;
        }

        var sb = new StringBuilder();
        pos++;
        while (true)
        {
            if (pos >= line.Length) return "the quoted key is not closed";
            char c = line[pos++];
            if (c == '"') break;
            if (c != '\\') { sb.Append(c); continue; }
            if (pos >= line.Length) return "the quoted key is not closed";
            char e = line[pos++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    // The length test must come first, because AsSpan throws past the end of the
                    // line. The column is that of the backslash, counted from 1: with it at index
                    // 6, pos is now 8 and the message says 7.
                    if (pos + 4 > line.Length
                        || !ushort.TryParse(line.AsSpan(pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                        return $"bad \\u escape in the key at column {pos - 1}";
                    sb.Append((char)code);
                    pos += 4;
                    break;
                default: return $"bad escape \\{e} in the key at column {pos - 1}";
            }
        }
        key = sb.ToString();
        return null;
    }

    /// <summary>The word after the first space: the key of a line whose type word is wrong.</summary>
    private static string SecondWord(string line)
    {
        int start = line.IndexOf(' ');
        if (start < 0) return "";
        int end = line.IndexOf(' ', start + 1);
        return end < 0 ? line[(start + 1)..] : line[(start + 1)..end];
    }

    /// <summary>
    /// Keeps a long damaged value from flooding the log: 41 characters become the first 40 and
    /// three dots.
    /// </summary>
    private static string Clip(ReadOnlySpan<char> text) => text.Length <= 40 ? text.ToString() : string.Concat(text[..40], "...");

    /// <summary>
    /// Shared by reader and writer, so narrowing it makes existing files with such bare keys
    /// unreadable.
    /// </summary>
    private static bool IsBareKeyChar(char c) => c > ' ' && c < '\x7F' && c != '"' && c != '\\';

    private static bool IsBare(string key)
    {
        if (key.Length == 0) return false;
        foreach (char c in key)
            if (!IsBareKeyChar(c)) return false;
        return true;
    }

    /// <summary>
    /// Each escape written here needs its matching case in ParseKey. Line breaks must be escaped,
    /// since Read splits lines before it looks at quotes.
    /// </summary>
    private static void AppendKey(StringBuilder sb, string key)
    {
        if (IsBare(key)) { sb.Append(key); return; }
        sb.Append('"');
        foreach (char c in key)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    // Control characters and surrogates (a lone one would not survive UTF-8) go as \uXXXX.
                    if (c < ' ' || c == '\x7F' || char.IsSurrogate(c))
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>A key as it would stand in the file, for error lines.</summary>
    public static string Quote(string key)
    {
        var sb = new StringBuilder();
        AppendKey(sb, key);
        return sb.ToString();
    }
}

/*
 * Turns track text into a TrackParams in one pass over the lines, then checks the result as a
 * whole. Lines before the first section set head values; after a section header, each key goes to
 * that section's ChannelReader, which gathers settings and notes until Finish builds the channel.
 * The loop's length is known only once the channels are built, so the fit and duration checks come
 * last. A bad line ends the parse with an exception, so a caller gets a complete track or none.
 */
using System.Globalization;
using Relicfall.Engine.Content;

namespace Relicfall.Engine.Audio.Synth;

/// <summary>
/// Reads <c>.track</c> music files. The head sets <c>tempo</c> (quarter notes per minute) and
/// <c>volume</c>; each <c>[channel NAME]</c> section sets an instrument with the keys of a sound
/// effect layer (less those each note sets: freq, freq_end, slide_time, sustain, decay, delay), plus
/// <c>release</c>, <c>gate</c>, <c>bend</c>, <c>bend_time</c>, <c>detune</c>, and one or more
/// <c>notes</c> lines of pitch and length pairs: <c>C4 8 E4 8 G4+B4 4. r 4</c>.
/// Lengths are note values (1 whole … 64), dotted with '.', triplets with 't', tied with '~'.
/// Errors are <see cref="ContentException"/>s naming the file, the line and the key.
/// </summary>
public static class TrackFile
{
    public const string Extension = ".track";

    /// <summary>Longest loop the music synthesiser renders.</summary>
    public const double MaxLoopSeconds = 180;

    /// <summary>
    /// Keys a channel may not write, because the notes decide them. Matching is case sensitive.
    /// </summary>
    private static readonly HashSet<string> perNoteKeys = new(StringComparer.Ordinal)
    {
        "freq", "freq_end", "slide_time", "sustain", "decay", "delay",
    };

    /// <summary>
    /// The file name goes into error messages; the name without its extension becomes the track's
    /// name.
    /// </summary>
    public static TrackParams Load(string path)
    {
        string text = ContentText.ReadAll(path, Path.GetFileName(path));
        return Parse(text, Path.GetFileName(path), Path.GetFileNameWithoutExtension(path));
    }

    public static TrackParams Parse(string text, string fileName, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(fileName);
        double? tempo = null, volume = null;
        // Covers head keys only. Each ChannelReader tracks its own, so two channels can set the
        // same key.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        // The header line is kept beside each reader because the loop-fit check runs after reading
        // and still needs a line to report.
        var channels = new List<(ChannelReader Reader, int Line)>();
        ChannelReader? current = null;

        var reader = new ContentText(text, fileName);
        while (reader.NextText() is { } line)
        {
            int lineNo = reader.LineNumber;
            ContentException Error(string key, string problem) => SfxFile.SfxError(fileName, lineNo, key, problem);

            if (line.StartsWith('['))
            {
                if (!line.EndsWith(']') || !line.StartsWith("[channel ", StringComparison.Ordinal))
                    throw Error(line, "sections are [channel NAME]");
                // The two tests above guarantee at least the prefix and the closing bracket, so
                // the range is valid: "[channel lead]" gives "lead", and "[channel ]" gives an
                // empty name, refused next.
                string channelName = line["[channel ".Length..^1].Trim();
                if (channelName.Length == 0 || !channelName.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
                    throw Error(line, "a channel name is letters, digits and '_'");
                if (channels.Any(c => c.Reader.Name == channelName))
                    throw Error(line, $"channel '{channelName}' is already defined");
                // The count is read before the reader is added, so the first channel gets index 0.
                current = new ChannelReader(fileName, lineNo, channelName, channels.Count);
                channels.Add((current, lineNo));
                continue;
            }

            // Only the first '=' splits the line; a later one stays in the value.
            int eq = line.IndexOf('=');
            if (eq < 0) throw Error(line, "expected 'key = value'");
            string key = line[..eq].Trim();
            string value = line[(eq + 1)..].Trim();
            if (key.Length == 0) throw Error("", "the key is missing before '='");
            if (value.Length == 0) throw Error(key, "the value is missing");

            // Once a section has opened there is no way back to the head: a "tempo" line below it
            // is handed to the channel.
            if (current is not null)
            {
                current.Set(lineNo, key, value);
                continue;
            }
            if (seen.TryGetValue(key, out int first)) throw Error(key, $"already set on line {first}");
            seen[key] = lineNo;
            Func<string, Exception> problem = p => Error(key, p);
            switch (key)
            {
                case "tempo":
                    tempo = Ranged(problem, value, 20, 300);
                    break;
                case "volume":
                    volume = Ranged(problem, value, 0, 1);
                    break;
                default:
                    throw Error(key, "unknown key (the head of a track sets tempo and volume)");
            }
        }

        if (tempo is null) throw SfxFile.SfxError(fileName, 1, "tempo", "the track sets no tempo");
        if (channels.Count == 0) throw SfxFile.SfxError(fileName, 1, "[channel]", "the track has no channels");

        // ToList runs Finish once per channel and keeps file order, so built[i] and channels[i]
        // are the same channel in the check below.
        var built = channels.Select(c => c.Reader.Finish()).ToList();
        var track = new TrackParams(name ?? Path.GetFileNameWithoutExtension(fileName), tempo.Value, built) { Volume = volume ?? 1 };
        double loop = track.LoopBeats;
        for (int i = 0; i < built.Count; i++)
        {
            // With a loop of 16 beats, a channel of 4 repeats 4 times and passes; one of 6 would
            // repeat 2.67 times and is refused.
            if (!Divides(built[i].Beats, loop))
                throw SfxFile.SfxError(fileName, channels[i].Line, "notes",
                    Invariant($"the channel's {built[i].Beats} beats do not fit a whole number of times into the loop of {loop} beats"));
        }
        // At tempo 120 a beat lasts 0.5 s, so 360 beats make exactly 180 s, which still passes.
        if (track.LoopSeconds > MaxLoopSeconds)
            throw SfxFile.SfxError(fileName, 1, "tempo", Invariant($"the loop lasts {track.LoopSeconds:0.#} s, more than {MaxLoopSeconds} s"));
        return track;
    }

    /// <summary>
    /// The tolerance absorbs rounding: triplet lengths such as 1/3 beat have no exact double, so
    /// their sums can miss a whole ratio slightly. A part of zero gives false, as floating-point
    /// division does not throw.
    /// </summary>
    internal static bool Divides(double part, double whole)
    {
        double times = whole / part;
        return part > 0 && Math.Abs(times - Math.Round(times)) < 1e-6;
    }

    /// <summary>
    /// Taking a FormattableString delays formatting, so numbers in messages use '.' for decimals
    /// whatever the machine's culture.
    /// </summary>
    private static string Invariant(FormattableString s) => FormattableString.Invariant(s);

    /// <summary>
    /// Both bounds are allowed values. The error callback supplies file, line and key, so the
    /// message needs only the problem.
    /// </summary>
    private static double Ranged(Func<string, Exception> error, string text, double min, double max)
    {
        double v = SfxFile.ParseNumber(error, text);
        if (v < min || v > max) throw error(Invariant($"{text} is outside {min} to {max}"));
        return v;
    }

    /// <summary>Turns "C4", "F#3", "Bb2" into a MIDI key number (C4 is 60).</summary>
    internal static int? ParseKey(string token)
    {
        if (token.Length < 2) return null;
        // Semitones above C for the natural notes. Only capitals count, which keeps 'b' free to
        // mean flat.
        int semitone = token[0] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => -1,
        };
        if (semitone < 0) return null;
        int at = 1;
        if (token[at] == '#') { semitone++; at++; }
        else if (token[at] == 'b') { semitone--; at++; }
        // The length test must come first: "C#" has no octave digit, and reading token[2] would
        // run past its end.
        if (token.Length != at + 1 || token[at] < '0' || token[at] > '8') return null;
        // F#3 gives 12 * 4 + 6 = 54. A flat may cross the octave: Cb4 gives 12 * 5 - 1 = 59, the
        // same key as B3.
        return 12 * (token[at] - '0' + 1) + semitone;
    }

    /// <summary>Turns "4", "8.", "8t", "1~4" into beats (a quarter note is one beat).</summary>
    internal static double? ParseLength(string token)
    {
        double beats = 0;
        // Tied parts add up: "4~8." is 1 + 0.75 = 1.75 beats. A dangling tie such as "4~" leaves
        // an empty part, which fails to parse and returns null.
        foreach (string part in token.Split('~'))
        {
            // TrimEnd removes a whole run of dots and t's, so the suffix holds the full run and
            // "4.." or "8.t" is refused by the length test.
            string digits = part.TrimEnd('.', 't');
            string suffix = part[digits.Length..];
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int value)
                || value is not (1 or 2 or 4 or 8 or 16 or 32 or 64)
                || suffix.Length > 1)
                return null;
            // An eighth is 4 / 8 = 0.5 beat; dotted it is 0.75, as a triplet 1/3.
            double b = 4.0 / value;
            beats += suffix switch { "." => b * 1.5, "t" => b * 2 / 3, _ => b };
        }
        return beats;
    }

    /// <summary>
    /// Gathers one section: Set takes each key line, then Finish checks the whole and builds the
    /// channel.
    /// </summary>
    private sealed class ChannelReader(string file, int headerLine, string name, int index)
    {
        /// <summary>
        /// Seeds start at 1000, 2000 and so on, so channels with equal settings still start from
        /// different seeds.
        /// </summary>
        private readonly SfxLayer instrument = new() { Seed = 1000 * (index + 1) };
        /// <summary>
        /// Serves both the duplicate check and Finish, which looks up the line to blame for a bad
        /// instrument setting.
        /// </summary>
        private readonly Dictionary<string, int> lineOf = new(StringComparer.Ordinal);
        private readonly List<TrackChannel.Note> notes = new();
        /// <summary>
        /// Finish assigns all five, so these defaults replace the ones in TrackChannel; change both
        /// together.
        /// </summary>
        private double release = 0.1, gate = 0.9, bend, bendTime = 0.05, detune;

        public string Name => name;

        public void Set(int line, string key, string value)
        {
            Func<string, Exception> error = problem => SfxFile.SfxError(file, line, key, problem);
            if (key == "notes")
            {
                // Repeated notes lines append to the same list, so this key skips the duplicate
                // check; TryAdd keeps the first line number.
                ReadNotes(value, error);
                lineOf.TryAdd(key, line);
                return;
            }
            if (lineOf.TryGetValue(key, out int first)) throw error($"already set on line {first}");
            lineOf[key] = line;
            switch (key)
            {
                case "release": release = Ranged(error, value, 0, 10); return;
                case "gate": gate = Ranged(error, value, 0.01, 1); return;
                case "bend": bend = Ranged(error, value, -48, 48); return;
                case "bend_time": bendTime = Ranged(error, value, 0.001, 10); return;
                case "detune": detune = Ranged(error, value, 0, 100); return;
            }
            // Must come before SetKey, so these keys get their own message and never reach the
            // instrument.
            if (perNoteKeys.Contains(key)) throw error("set by each note, not by the channel");
            if (!SfxFile.SetKey(instrument, key, value, error)) throw error("unknown key");
        }

        private void ReadNotes(string value, Func<string, Exception> error)
        {
            string[] tokens = value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // "C4 8 E4" has three tokens, so E4 is reported. A chord is one token because '+'
            // joins its notes without spaces.
            if (tokens.Length % 2 != 0)
                throw error($"'{tokens[^1]}' has no length: notes come in pairs of pitch and length");
            for (int i = 0; i < tokens.Length; i += 2)
            {
                int[] keys;
                // An empty key array is what Note.IsRest tests for.
                if (tokens[i] == "r") keys = [];
                else
                {
                    string[] chord = tokens[i].Split('+');
                    keys = new int[chord.Length];
                    for (int k = 0; k < chord.Length; k++)
                        keys[k] = ParseKey(chord[k]) ?? throw error($"'{chord[k]}' is not a note (C4, F#3, Bb2 or r for a rest)");
                }
                double beats = ParseLength(tokens[i + 1])
                    ?? throw error($"'{tokens[i + 1]}' is not a length (1, 2, 4, 8, 16, 32, 64, with '.' or 't', tied with '~')");
                notes.Add(new TrackChannel.Note(beats, keys));
            }
        }

        public TrackChannel Finish()
        {
            // Also keeps zero-beat channels away from the loop check, since each note length is
            // above zero.
            if (notes.Count == 0)
                throw SfxFile.SfxError(file, headerLine, "notes", $"channel '{name}' has no notes");
            // Runs after the section's keys are in. The error names the line that set the key, or
            // the header if the section never wrote it.
            if (instrument.FindProblem() is { } p)
                throw SfxFile.SfxError(file, lineOf.TryGetValue(p.Key, out int line) ? line : headerLine, p.Key, p.Problem);
            return new TrackChannel(name, instrument, notes)
            {
                Release = release, Gate = gate, Bend = bend, BendTime = bendTime, Detune = detune,
            };
        }
    }
}

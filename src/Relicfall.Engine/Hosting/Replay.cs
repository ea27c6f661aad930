/*
 * Holds a run as a list of input changes and turns it into text and back. ReplayRecorder builds
 * the list through Add while a game is played; ReplayPlayer walks Events and calls Apply for the
 * changes of its current frame, except that focus changes reach the host through DeliverPauses.
 * ToText and Parse are two halves of one format, so a new kind of event needs a factory, a case in
 * Apply, a case in ToText and a case in Parse. Frame order is the rule that joins them: Add and
 * Parse both refuse an event earlier than the one before it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Relicfall.Engine.Content;
using Relicfall.Engine.Input;

namespace Relicfall.Engine.Hosting;

/// <summary>One change of the input state, seen at the start of a frame.</summary>
public sealed class ReplayEvent
{
    /// <summary>
    /// These names are not written to the text; ToText and Parse use their own words for each kind.
    /// The names of KeyCode, GamepadAxis and TouchPhase members are written, so renaming one of
    /// those makes stored replays that use it unreadable.
    /// </summary>
    public enum Kind { Press, Release, Axis, Pointer, Touches, Pause, Scroll }

    /// <summary>
    /// Private, so events come from the factories below, each of which fills just the properties
    /// its kind uses; the others keep their defaults and mean nothing.
    /// </summary>
    private ReplayEvent(int frame, Kind type) { Frame = frame; Type = type; }

    /// <summary>
    /// Counts from 0 and is matched against ReplayPlayer.Frame, the number of frames already
    /// played.
    /// </summary>
    public int Frame { get; }
    public Kind Type { get; }
    public KeyCode Key { get; private init; }
    public GamepadAxis Axis { get; private init; }
    /// <summary>
    /// The axis position for an Axis event, or the notches turned for a Scroll event.
    /// </summary>
    public float Value { get; private init; }
    public Vector2 Position { get; private init; }
    public Touch[] TouchList { get; private init; } = [];

    public static ReplayEvent Press(int frame, KeyCode key) => new(frame, Kind.Press) { Key = key };
    public static ReplayEvent Release(int frame, KeyCode key) => new(frame, Kind.Release) { Key = key };
    public static ReplayEvent AxisValue(int frame, GamepadAxis axis, float value) => new(frame, Kind.Axis) { Axis = axis, Value = value };
    public static ReplayEvent Pointer(int frame, Vector2 position) => new(frame, Kind.Pointer) { Position = position };
    /// <summary>The mouse wheel turned by this many notches during the frame (up is positive).</summary>
    public static ReplayEvent Scroll(int frame, float notches) => new(frame, Kind.Scroll) { Value = notches };
    /// <summary>
    /// Copies the span, because a span can't be kept in a class and the caller may reuse its
    /// buffer. The list is the whole set of touches from this frame on, not a difference; an empty
    /// one means all fingers are up.
    /// </summary>
    public static ReplayEvent Touches(int frame, ReadOnlySpan<Touch> touches) => new(frame, Kind.Touches) { TouchList = touches.ToArray() };

    /// <summary>The window lost (true) or regained (false) focus just before this frame.</summary>
    public static ReplayEvent Pause(int frame, bool paused) => new(frame, Kind.Pause) { Paused = paused };

    public bool Paused { get; private init; }

    /// <summary>Applies the change to the input state, as the recorded device did.</summary>
    public void Apply(InputState state)
    {
        // Events of one frame are applied in list order, and that order matters: press then
        // release on a key that was up sets both the pressed and the released flag, while release
        // then press leaves it held with no release seen.
        switch (Type)
        {
            case Kind.Press: state.Press(Key); break;
            case Kind.Release: state.Release(Key); break;
            case Kind.Axis: state.SetRawAxis(Axis, Value); break;
            case Kind.Pointer: state.SetPointer(Position); break;
            case Kind.Touches: state.SetTouches(TouchList); break;
            // Adds to a wheel value that InputState.BeginFrame has set to 0, so several scroll
            // events in one frame sum up: 1 and then -3 read as -2.
            case Kind.Scroll: state.AddScroll(Value); break;
            case Kind.Pause: break; // delivered before the frame, not through the input state
        }
    }
}

/// <summary>
/// A recorded run: the random seed, the fixed frame time, the starting scene and every change of
/// the input state per frame. Played back with the same seed and frame time, the run repeats
/// exactly. Stored as versioned, line-based text so a replay can be read and diffed:
/// <code>
/// relicfall-replay 1
/// seed 1234
/// frame-time 0.016666668
/// scene Sandbox
/// frames 240
/// 0 press RightArrow
/// 30 axis LeftX -0.5
/// 31 pointer 240 135
/// 31 scroll -1
/// 32 touches 0 240 135 Began
/// 40 touches none
/// 90 release RightArrow
/// end
/// </code>
/// Touches list finger, x, y and phase, several separated by ";". "pause true" / "pause false" mark
/// the window losing or regaining focus just before that frame. Comments are as in every content file.
/// </summary>
public sealed class Replay
{
    public const string Header = "relicfall-replay";
    /// <summary>
    /// Parse accepts exactly this number, so raising it makes replays written with the old one
    /// unreadable unless Parse learns to read both.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Sorted by frame, with events of one frame in the order they were added.
    /// </summary>
    private readonly List<ReplayEvent> events = new();

    public Replay(int seed, float frameTime, string scene)
    {
        // Written as a negated range so that NaN, which fails both comparisons, is refused too.
        if (!(frameTime > 0 && frameTime <= Clock.DefaultMaxFrame))
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, $"A replay's frame time must be above 0 and at most {Clock.DefaultMaxFrame:0.###} s.");
        // The text form is split at spaces and expects a single word after "scene", so a name with
        // white space in it could not be read back.
        if (string.IsNullOrWhiteSpace(scene) || scene.Any(char.IsWhiteSpace))
            throw new ArgumentException($"'{scene}' is not a scene name.", nameof(scene));
        Seed = seed;
        FrameTime = frameTime;
        Scene = scene;
    }

    public int Seed { get; }
    public float FrameTime { get; }
    public string Scene { get; }

    /// <summary>Frames the run lasted; frames after the last change carry no events.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Every change, in frame order.</summary>
    public IReadOnlyList<ReplayEvent> Events => events;

    public void Add(ReplayEvent e)
    {
        if (e.Frame < 0) throw new ArgumentOutOfRangeException(nameof(e), e.Frame, "Frames count from 0.");
        // ReplayPlayer stops at the first event whose frame is not the current one. An event out
        // of order would be passed by and block all that follow it. Equal frames are fine.
        if (events.Count > 0 && e.Frame < events[^1].Frame)
            throw new ArgumentException($"Event of frame {e.Frame} comes after frame {events[^1].Frame}.", nameof(e));
        events.Add(e);
        // Frames count from 0, so an event on frame 30 makes the run at least 31 frames long.
        if (e.Frame >= FrameCount) FrameCount = e.Frame + 1;
    }

    /// <summary>Extends the run to at least <paramref name="frames"/> frames.</summary>
    public void ExtendTo(int frames)
    {
        // Never shortens the run, so calling it again with the same or a smaller number changes
        // nothing.
        if (frames > FrameCount) FrameCount = frames;
    }

    // ---- Text ---------------------------------------------------------------------------------

    public string ToText()
    {
        // Keeps numbers the same under any system language; a decimal comma would not be read back
        // by Parse.
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(Header).Append(' ').Append(FormatVersion).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(inv)).Append('\n');
        // "R" writes digits that parse back to the same float, which an exact repeat of the run
        // depends on.
        sb.Append("frame-time ").Append(FrameTime.ToString("R", inv)).Append('\n');
        sb.Append("scene ").Append(Scene).Append('\n');
        sb.Append("frames ").Append(FrameCount.ToString(inv)).Append('\n');
        foreach (var e in events)
        {
            sb.Append(e.Frame.ToString(inv)).Append(' ');
            switch (e.Type)
            {
                case ReplayEvent.Kind.Press: sb.Append("press ").Append(e.Key); break;
                case ReplayEvent.Kind.Release: sb.Append("release ").Append(e.Key); break;
                case ReplayEvent.Kind.Axis: sb.Append("axis ").Append(e.Axis).Append(' ').Append(e.Value.ToString("R", inv)); break;
                case ReplayEvent.Kind.Pointer:
                    sb.Append("pointer ").Append(e.Position.X.ToString("R", inv)).Append(' ').Append(e.Position.Y.ToString("R", inv));
                    break;
                case ReplayEvent.Kind.Pause: sb.Append("pause ").Append(e.Paused ? "true" : "false"); break;
                case ReplayEvent.Kind.Scroll: sb.Append("scroll ").Append(e.Value.ToString("R", inv)); break;
                case ReplayEvent.Kind.Touches:
                    sb.Append("touches");
                    // An empty list needs a word of its own, since Parse refuses "touches" with
                    // nothing after it.
                    if (e.TouchList.Length == 0) sb.Append(" none");
                    for (int i = 0; i < e.TouchList.Length; i++)
                    {
                        var t = e.TouchList[i];
                        // Two fingers give "touches 0 240 135 Began; 1 300 90 Began": a space
                        // before the first, "; " before the next.
                        sb.Append(i == 0 ? " " : "; ").Append(t.FingerId.ToString(inv)).Append(' ')
                          .Append(t.Position.X.ToString("R", inv)).Append(' ').Append(t.Position.Y.ToString("R", inv)).Append(' ').Append(t.Phase);
                    }
                    break;
            }
            sb.Append('\n');
        }
        // Marks the text as complete; Parse reports a replay without it as cut short.
        sb.Append("end\n");
        return sb.ToString();
    }

    /// <summary>Writes the replay through a temporary file, so a crash never leaves half a replay.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Lies beside the target, so the move that follows stays within one directory.
        var temp = full + ".tmp";
        File.WriteAllText(temp, ToText(), new UTF8Encoding(false));
        File.Move(temp, full, overwrite: true);
    }

    public static Replay Load(string path) => Parse(ContentText.Load(path));

    /// <summary>Reads a replay strictly: anything unexpected is an error naming the source and line.</summary>
    public static Replay Parse(string text, string sourceName = "replay") => Parse(new ContentText(text, sourceName));

    private static Replay Parse(ContentText reader)
    {
        string? Next(out int lineNo)
        {
            var l = reader.NextText();
            lineNo = reader.LineNumber;
            return l;
        }
        // Returns the exception instead of throwing it, so callers can write "throw Bad(...)"
        // inside expressions too.
        ContentException Bad(int line, string what) => reader.Error(line, what);

        var first = Next(out int ln);
        if (first == null) throw Bad(ln, $"empty; a replay starts with \"{Header} {FormatVersion}\".");
        var head = first.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The length is checked first, so head[1] exists when it is parsed. NumberStyles.None
        // takes digits alone, without sign or spaces.
        if (head.Length != 2 || head[0] != Header || !int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            throw Bad(ln, $"not a replay; it must start with \"{Header} {FormatVersion}\".");
        if (version != FormatVersion)
            throw Bad(ln, $"replay format {version} can't be read; this build reads format {FormatVersion}.");

        // Null means "not given yet", which keeps a valid seed of 0 apart from a missing one and
        // lets a repeated field be noticed.
        int? seed = null, frames = null;
        float? frameTime = null;
        string? scene = null;
        Replay? replay = null;
        bool ended = false;
        while (Next(out ln) is { } line)
        {
            if (ended) throw Bad(ln, "text after \"end\".");
            // Keeps reading after "end", so that any further text is caught by the check above.
            if (line == "end") { ended = true; continue; }
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A line that starts with a digit is an event; anything else before the first event is
            // a header field. Once an event has been read the header is closed, and a later "seed
            // 5" fails as a bad frame number.
            if (replay == null && !char.IsAsciiDigit(line[0]))
            {
                if (parts.Length != 2) throw Bad(ln, $"expected \"{parts[0]} VALUE\".");
                switch (parts[0])
                {
                    // The guard lets a field match just once; a second "seed" falls through to the
                    // "given twice" case below.
                    case "seed" when seed == null: seed = ParseInt(parts[1], int.MinValue, ln); break;
                    case "frames" when frames == null: frames = ParseInt(parts[1], 0, ln); break;
                    case "frame-time" when frameTime == null:
                        float ft = ParseFloat(parts[1], ln);
                        if (!(ft > 0 && ft <= Clock.DefaultMaxFrame)) throw Bad(ln, $"frame time {parts[1]} must be above 0 and at most {Clock.DefaultMaxFrame:0.###} s.");
                        frameTime = ft;
                        break;
                    case "scene" when scene == null: scene = parts[1]; break;
                    case "seed" or "frames" or "frame-time" or "scene": throw Bad(ln, $"\"{parts[0]}\" given twice.");
                    default: throw Bad(ln, $"unknown header field \"{parts[0]}\".");
                }
                continue;
            }
            if (replay == null)
            {
                // Fields may come in any order, but all four must be known here: the constructor
                // needs three, and the frame check below needs the count.
                if (seed == null || frameTime == null || scene == null || frames == null)
                    throw Bad(ln, "events before the header is complete (seed, frame-time, scene and frames are needed).");
                replay = new Replay(seed.Value, frameTime.Value, scene);
            }
            if (parts.Length < 2) throw Bad(ln, "expected \"FRAME EVENT ...\".");
            int frame = ParseInt(parts[0], 0, ln);
            // Frames run from 0 to frames - 1: with "frames 240" the last frame an event may have
            // is 239.
            if (frame >= frames) throw Bad(ln, $"frame {frame} is past the replay's {frames} frames.");
            // Add checks the order as well, but its exception could not name the source and line.
            if (replay.events.Count > 0 && frame < replay.events[^1].Frame) throw Bad(ln, $"frame {frame} comes after frame {replay.events[^1].Frame}.");
            replay.Add(parts[1] switch
            {
                "press" => ReplayEvent.Press(frame, ParseEnum<KeyCode>(parts, 2, 3, ln)),
                "release" => ReplayEvent.Release(frame, ParseEnum<KeyCode>(parts, 2, 3, ln)),
                "axis" => ParseAxis(parts, frame, ln),
                "pointer" => parts.Length == 4
                    ? ReplayEvent.Pointer(frame, new Vector2(ParseFloat(parts[2], ln), ParseFloat(parts[3], ln)))
                    : throw Bad(ln, "expected \"FRAME pointer X Y\"."),
                "touches" => ParseTouches(line, frame, ln),
                "scroll" => parts.Length == 3
                    ? ReplayEvent.Scroll(frame, ParseFloat(parts[2], ln))
                    : throw Bad(ln, "expected \"FRAME scroll NOTCHES\"."),
                "pause" => parts.Length == 3 && parts[2] is "true" or "false"
                    ? ReplayEvent.Pause(frame, parts[2] == "true")
                    : throw Bad(ln, "expected \"FRAME pause true\" or \"FRAME pause false\"."),
                _ => throw Bad(ln, $"unknown event \"{parts[1]}\"."),
            });
        }
        if (!ended) throw Bad(ln, "the replay is cut short (no \"end\" line).");
        // No event line was met, so the replay has not been built yet. A header followed by "end"
        // is a valid run without input.
        if (replay == null)
        {
            if (seed == null || frameTime == null || scene == null || frames == null)
                throw Bad(ln, "the header is incomplete (seed, frame-time, scene and frames are needed).");
            replay = new Replay(seed.Value, frameTime.Value, scene);
        }
        // Add has only counted up to the last event. In the sample above that is frame 90, so 91
        // frames, and this raises it to 240. As later frames were refused, the result equals the
        // header's count.
        replay.ExtendTo(frames!.Value);
        return replay;

        // A seed passes int.MinValue and so may be negative; frames, counts and fingers pass 0.
        // Numbers too large for an int fail like any other bad text.
        int ParseInt(string s, int min, int line) =>
            int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min
                ? v : throw Bad(line, $"\"{s}\" is not a whole number{(min == 0 ? " of 0 or more" : "")}.");

        // The Float style also takes exponents, which "R" writes for small values such as 1E-05.
        // Infinity and NaN are refused, as is a number too large for a float.
        float ParseFloat(string s, int line) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
                ? v : throw Bad(line, $"\"{s}\" is not a number.");

        T ParseEnum<T>(string[] p, int index, int count, int line) where T : struct, Enum
        {
            // count is the exact number of words the line must have, so both missing and extra
            // words are errors.
            if (p.Length != count) throw Bad(line, $"expected \"FRAME {p[1]} {typeof(T).Name.ToUpperInvariant()}\".");
            // Names only: a bare number would slip through Enum.TryParse.
            if (char.IsAsciiLetter(p[index][0]) && Enum.TryParse<T>(p[index], ignoreCase: false, out var v) && Enum.IsDefined(v)) return v;
            throw Bad(line, $"unknown {typeof(T).Name} \"{p[index]}\".");
        }

        ReplayEvent ParseAxis(string[] p, int frame, int line)
        {
            if (p.Length != 4) throw Bad(line, "expected \"FRAME axis AXIS VALUE\".");
            // Cuts the value off, so that the three words left pass the length check in ParseEnum.
            var axis = ParseEnum<GamepadAxis>(p[..3], 2, 3, line);
            float v = ParseFloat(p[3], line);
            // InputState would clamp such a value without a word; here it is reported, so a
            // mistyped number doesn't change the run unseen.
            if (v < -1 || v > 1) throw Bad(line, $"axis value {p[3]} is outside -1..1.");
            return ReplayEvent.AxisValue(frame, axis, v);
        }

        ReplayEvent ParseTouches(string line, int frame, int lineNo)
        {
            // Works on the whole line, not on its words: splitting at spaces leaves the ";" stuck
            // to the phase, as in "Began;".
            var rest = line[(line.IndexOf("touches", StringComparison.Ordinal) + "touches".Length)..].Trim();
            if (rest == "none") return ReplayEvent.Touches(frame, []);
            var list = new List<Touch>();
            foreach (var item in rest.Split(';'))
            {
                var t = item.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (t.Length != 4) throw Bad(lineNo, "expected touches as \"FINGER X Y PHASE\" separated by \";\", or \"none\".");
                // ParseEnum looks at index 2 of three words, so the phase is put there behind two
                // empty ones.
                var phase = ParseEnum<TouchPhase>(["", "", t[3]], 2, 3, lineNo);
                list.Add(new Touch(ParseInt(t[0], 0, lineNo), new Vector2(ParseFloat(t[1], lineNo), ParseFloat(t[2], lineNo)), phase));
            }
            return ReplayEvent.Touches(frame, list.ToArray());
        }
    }
}

/*
 * Turns the text of one animation controller file into an AnimatorController in a single forward
 * pass. Run takes raw lines from the reader, splits them into tokens and passes them to Statement,
 * which picks a handler by the first word. The handlers share the fields below: 'clip', 'event'
 * and 'track' lines apply to the state declared last, and a parameter must be declared before a
 * condition uses it. State names in 'start' and 'from' lines stay text until Finish resolves them,
 * so they may name states declared further down. An instance reads one file once, since nothing
 * resets what it has gathered.
 */
using System.Globalization;
using System.Text;
using Relicfall.Engine.Content;
using static Relicfall.Engine.Animation.AnimatorParameter;

namespace Relicfall.Engine.Animation;

/// <summary>Reads the <c>.anim</c> format described on <see cref="AnimatorController"/>. Any fault stops
/// the read with the file, the line and what is wrong.</summary>
internal sealed class AnimatorParser(ContentText reader)
{
    /// <summary>
    /// A 'from' line whose state names are not looked up yet. It keeps its own line number because
    /// an unknown name only shows up in Finish, when the current line is already 0.
    /// </summary>
    private sealed class PendingTransition
    {
        public required string From, To;
        public required AnimatorCondition[] Conditions;
        /// <summary>
        /// Held apart from Conditions because 'finished' tests the clip's progress and has no
        /// parameter index.
        /// </summary>
        public bool Finished;
        public int Line;
    }

    /// <summary>
    /// Collects a state's events and tracks while their number is unknown; Finish copies them into
    /// the arrays of State.
    /// </summary>
    private sealed class StateDraft(AnimatorState state)
    {
        public readonly AnimatorState State = state;
        public readonly List<ClipEvent> Events = new();
        public readonly List<AnimationTrack> Tracks = new();
    }

    private readonly string file = reader.File;
    /// <summary>
    /// A parameter's place in this list is its Index, and conditions store only that index, so
    /// entries must not be reordered or removed.
    /// </summary>
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<StateDraft> states = new();
    private readonly List<PendingTransition> transitions = new();
    private string? sheet;
    private bool sheetSeen, unscaled;
    /// <summary>
    /// The line is kept so that an unknown start state can be reported where it was written.
    /// </summary>
    private (string Name, int Line)? start;
    /// <summary>
    /// line is the one being read, or 0 once the text has ended. trackCount runs on across states,
    /// so a track's index is unique in the whole controller and not just in its state.
    /// </summary>
    private int line, trackCount;

    // Names and conditions are read by hand (no regular expressions: their engine is a megabyte of
    // code to load for three patterns). A name: a letter or '_', then letters, digits, '_' (and
    // '-' for state, clip and parameter names).
    private static bool IsNameStart(char c) => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or '_';

    private static bool IsNamePart(char c) => IsNameStart(c) || c is >= '0' and <= '9';

    /// <summary>
    /// ASCII only. With dashes "walk-left" is a name and without them it is not; "2nd" fails either
    /// way because the first character can't be a digit.
    /// </summary>
    private static bool IsName(string s, bool dashes)
    {
        // The empty case does occur: "hero/" in a clip line leaves an empty sprite name after the
        // slash.
        if (s.Length == 0 || !IsNameStart(s[0])) return false;
        for (int i = 1; i < s.Length; i++)
            if (!IsNamePart(s[i]) && !(dashes && s[i] == '-')) return false;
        return true;
    }

    /// <summary>NAME, !NAME or NAME OP VALUE (OP one of &lt;, &gt;, &lt;=, &gt;=; VALUE one word), with
    /// blanks allowed after '!', around the name and after OP.</summary>
    internal static bool TryCondition(string text, out bool not, out string name, out string? op, out string value)
    {
        not = false;
        name = value = "";
        op = null;
        int i = 0;
        if (i < text.Length && text[i] == '!') { not = true; i++; }
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        int start = i;
        if (i >= text.Length || !IsNameStart(text[i])) return false;
        while (i < text.Length && IsNamePart(text[i])) i++;
        name = text[start..i];
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        // A bare name such as "grounded" or "!grounded" ends here with op null, which tells
        // Condition that there is nothing to compare.
        if (i == text.Length) return true;
        if (text[i] is not ('<' or '>')) return false;
        // "<=" and ">=" first; failing that the one-character test, whose value then starts at '='.
        if (i + 1 < text.Length && text[i + 1] == '=' && TryWord(text, i + 2, out value)) { op = text.Substring(i, 2); return true; }
        // "speed > 0.5" gets here because a blank follows '>'. So does "speed >=" with nothing
        // after it: the value becomes "=", which Condition then refuses as a number.
        if (TryWord(text, i + 1, out value)) { op = text.Substring(i, 1); return true; }
        return false;
    }

    /// <summary>Blanks, then one word to the end of the text.</summary>
    private static bool TryWord(string text, int i, out string word)
    {
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        word = text[i..];
        if (word.Length == 0) return false;
        // A blank inside the word means extra text, so "speed > 1 2" is no condition.
        foreach (char c in word) if (char.IsWhiteSpace(c)) return false;
        return true;
    }

    public AnimatorController Run()
    {
        while (reader.NextRaw() is { } raw)
        {
            // Must be set before the statement runs: Fail and the states, events, tracks and
            // transitions it creates take their line from this field.
            line = reader.LineNumber;
            // A quoted word keeps its quotes here: only an event's argument may be text, and
            // everywhere else the quotes make it fail as a name.
            var tokens = reader.Tokens(raw, line).ConvertAll(t => t.Quoted ? "\"" + t.Text + "\"" : t.Text);
            // Skipping lines without tokens lets Statement read t[0] unchecked.
            if (tokens.Count > 0) Statement(tokens);
        }
        // From here a fault belongs to the file as a whole, so "no states" is not blamed on the
        // last line read.
        line = 0;
        return Finish();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write 'throw Fail(...)' inside
    /// ?? and switch expressions and the compiler sees that control ends there.
    /// </summary>
    private Exception Fail(string problem) => new ContentException(problem, file, line);

    private void Statement(List<string> t)
    {
        switch (t[0])
        {
            case "parameter": Parameter(t); break;
            case "sheet":
                if (sheetSeen) throw Fail("a second 'sheet' line; a file has one default sheet");
                // A clip that names no sheet takes the default at the moment it is read, so the
                // default has to be settled before any state can have a clip.
                if (states.Count > 0) throw Fail("'sheet' must come before the first state");
                Expect(t, 2, "sheet NAME");
                sheet = Name(t[1], "sheet");
                sheetSeen = true;
                break;
            case "unscaled":
                Expect(t, 1, "unscaled");
                if (unscaled) throw Fail("a second 'unscaled' line");
                unscaled = true;
                break;
            case "start":
                Expect(t, 2, "start STATE");
                if (start != null) throw Fail("a second 'start' line");
                start = (t[1], line);
                break;
            case "state": State(t); break;
            case "clip": Clip(t); break;
            case "event": Event(t); break;
            case "track": Track(t); break;
            case "from": Transition(t); break;
            default: throw Fail($"unknown statement '{t[0]}' (expected parameter, sheet, unscaled, start, state, clip, event, track or from)");
        }
    }

    /// <summary>
    /// The count includes the keyword itself: 2 for 'start STATE'.
    /// </summary>
    private void Expect(List<string> t, int count, string form)
    {
        if (t.Count != count) throw Fail($"expected '{form}'");
    }

    private string Name(string token, string what)
    {
        if (!IsName(token, dashes: true)) throw Fail($"'{token}' is not a valid {what} name");
        return token;
    }

    /// <summary>
    /// The invariant culture makes "0.5" read the same on any machine. "NaN" and "Infinity" do
    /// parse as floats, so the finite check is what keeps them out of times and comparisons.
    /// </summary>
    private float Number(string token, string what)
    {
        if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw Fail($"{what} '{token}' is not a number");
        return v;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so a sign, a blank or a decimal point fails, and so
    /// does a number too large for an int.
    /// </summary>
    private int Whole(string token, string what)
    {
        if (!int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out int v))
            throw Fail($"{what} '{token}' is not a whole number of 0 or more");
        return v;
    }

    private void Parameter(List<string> t)
    {
        if (t.Count is < 3 or > 4) throw Fail("expected 'parameter bool|float|trigger NAME [DEFAULT]'");
        var kind = t[1] switch
        {
            "bool" => ParameterKind.Bool,
            "float" => ParameterKind.Float,
            "trigger" => ParameterKind.Trigger,
            _ => throw Fail($"unknown parameter kind '{t[1]}' (expected bool, float or trigger)"),
        };
        string name = Name(t[2], "parameter");
        // Transition picks out the word 'finished' before it looks at parameters, so a plain test
        // of a parameter with this name would never reach it.
        if (name == "finished") throw Fail("'finished' is reserved for the clip-finished condition");
        if (parameters.Any(p => p.Name == name)) throw Fail($"parameter '{name}' is declared twice");
        // Bools are stored as 0 or 1 like the other kinds, so leaving out the default means false,
        // 0 or a clear trigger.
        float value = 0;
        if (t.Count == 4)
        {
            value = kind switch
            {
                ParameterKind.Bool => t[3] switch
                {
                    "true" => 1,
                    "false" => 0,
                    _ => throw Fail($"default of bool '{name}' must be true or false, not '{t[3]}'"),
                },
                ParameterKind.Float => Number(t[3], $"default of '{name}'"),
                _ => throw Fail($"trigger '{name}' takes no default"),
            };
        }
        parameters.Add(new AnimatorParameter(name, kind, value, parameters.Count));
    }

    private void State(List<string> t)
    {
        Expect(t, 2, "state NAME");
        string name = Name(t[1], "state");
        if (name == "any") throw Fail("'any' is reserved for transitions from any state");
        if (states.Any(s => s.State.Name == name)) throw Fail($"state '{name}' is declared twice");
        // Checks the state before this one, which can get no clip once a new state begins; it has
        // to run before the Add below changes which state is last.
        CheckClipGiven();
        states.Add(new StateDraft(new AnimatorState(name, states.Count, line)));
    }

    /// <summary>
    /// Runs when the next state starts and again in Finish for the last one. The error carries the
    /// state's own line, not the line where the gap was noticed.
    /// </summary>
    private void CheckClipGiven()
    {
        if (states.Count > 0 && states[^1].State.Clip == null)
            throw new ContentException($"state '{states[^1].State.Name}' has no clip line", file, states[^1].State.Line);
    }

    private StateDraft CurrentState(string what)
    {
        if (states.Count == 0) throw Fail($"'{what}' must follow a 'state' line");
        return states[^1];
    }

    /// <summary>
    /// Events and tracks need the clip first: its frame count bounds their positions and its fps
    /// turns those into seconds.
    /// </summary>
    private AnimationClip CurrentClip(string what)
    {
        var s = CurrentState(what);
        return s.State.Clip ?? throw Fail($"'{what}' must follow the state's 'clip' line");
    }

    /// <summary>
    /// After the sprite the options may come in any order, each at most once, with 'count' and
    /// 'frames' excluding each other. "clip hero/walk count 4 fps 8 loop" plays frames 0, 1, 2, 3
    /// in 0.5 seconds.
    /// </summary>
    private void Clip(List<string> t)
    {
        var s = CurrentState("clip");
        if (s.State.Clip != null) throw Fail($"state '{s.State.Name}' has a second clip");
        if (t.Count < 2) throw Fail("expected 'clip SPRITE count N fps F loop|once'");
        string? clipSheet = null, sprite = null;
        // 'none' leaves sheet and sprite null but still needs frames and fps, which then only set
        // the timing for events and tracks.
        if (t[1] != "none")
        {
            // Splits at the first slash; a second one ends up in the sprite name and fails there.
            int slash = t[1].IndexOf('/');
            if (slash >= 0)
            {
                clipSheet = Name(t[1][..slash], "sheet");
                sprite = Name(t[1][(slash + 1)..], "sprite");
            }
            else
            {
                sprite = Name(t[1], "sprite");
                clipSheet = sheet ?? throw Fail($"clip '{sprite}' names no sheet and the file has no 'sheet' line; write sheet/{sprite}");
            }
        }
        int[]? frames = null;
        // 0 stands for "not given yet", which works because an fps of 0 or less is refused below.
        float fps = 0;
        bool? loop = null;
        for (int i = 2; i < t.Count; i++)
        {
            switch (t[i])
            {
                case "count":
                    if (frames != null) throw Fail("the clip's frames are given twice");
                    if (++i >= t.Count) throw Fail("'count' needs a number");
                    int n = Whole(t[i], "frame count");
                    if (n < 1) throw Fail("a clip needs at least one frame");
                    frames = Enumerable.Range(0, n).ToArray();
                    break;
                case "frames":
                    if (frames != null) throw Fail("the clip's frames are given twice");
                    // Takes tokens while they start with a digit. For "frames 0 1 2 1 fps 10" it
                    // collects 0, 1, 2, 1 and stops before 'fps', which the outer loop reads next;
                    // a frame may repeat. A token like "3x" is taken too and fails in Whole.
                    var list = new List<int>();
                    while (i + 1 < t.Count && t[i + 1].Length > 0 && char.IsAsciiDigit(t[i + 1][0])) list.Add(Whole(t[++i], "frame"));
                    if (list.Count == 0) throw Fail("'frames' needs at least one frame index");
                    frames = list.ToArray();
                    break;
                case "fps":
                    if (fps != 0) throw Fail("'fps' is given twice");
                    if (++i >= t.Count) throw Fail("'fps' needs a number");
                    fps = Number(t[i], "fps");
                    if (fps <= 0) throw Fail("fps must be above 0");
                    break;
                case "loop" or "once":
                    if (loop != null) throw Fail("'loop' or 'once' is given twice");
                    loop = t[i] == "loop";
                    break;
                default: throw Fail($"unknown clip option '{t[i]}' (expected count, frames, fps, loop or once)");
            }
        }
        if (frames == null) throw Fail("the clip needs 'count N' or 'frames I J ...'");
        if (fps == 0) throw Fail("the clip needs 'fps F'");
        if (loop == null) throw Fail("the clip needs 'loop' or 'once'");
        s.State.Clip = new AnimationClip(clipSheet, sprite, frames, fps, loop.Value);
    }

    /// <summary>A clip position: 0..count-1, or count (also written "end") for the clip's end.</summary>
    private int Position(AnimationClip clip, string token, bool allowEnd)
    {
        if (token == "end") return allowEnd ? clip.FrameCount : throw Fail("'end' is not allowed here");
        // Counts places in the playing order, not sprite frames: with "frames 5 6 7", position 0
        // shows sprite frame 5 and position 3 is the end.
        int p = Whole(token, "frame");
        if (p > clip.FrameCount || (p == clip.FrameCount && !allowEnd))
            throw Fail($"frame {p} is past the end of the clip's {clip.FrameCount} frames");
        return p;
    }

    private void Event(List<string> t)
    {
        var clip = CurrentClip("event");
        if (t.Count is < 3 or > 4) throw Fail("expected 'event FRAME|end METHOD [ARGUMENT]'");
        int frame = Position(clip, t[1], allowEnd: true);
        // No dashes here, because the name is sent to the object as a method name.
        if (!IsName(t[2], dashes: false)) throw Fail($"'{t[2]}' is not a method name");
        var kind = ClipEvent.ArgumentKind.None;
        float number = 0;
        bool flag = false;
        string? str = null;
        if (t.Count == 4)
        {
            // The order of the tests decides the kind. Quotes win, so "true" in quotes is a
            // string; then true and false; then whole numbers before floats, since "3" would parse
            // as either. "3" is an Int, while "3.0", or a whole number beyond the int range, is a
            // Float.
            string a = t[3];
            if (a.Length >= 2 && a[0] == '"') { kind = ClipEvent.ArgumentKind.String; str = a[1..^1]; }
            else if (a is "true" or "false") { kind = ClipEvent.ArgumentKind.Bool; flag = a == "true"; }
            else if (int.TryParse(a, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int w)) { kind = ClipEvent.ArgumentKind.Int; number = w; }
            else { kind = ClipEvent.ArgumentKind.Float; number = Number(a, "event argument"); }
        }
        // Frame 6 at 12 fps fires 0.5 seconds into the pass; fps is a float, so the division keeps
        // its fraction.
        CurrentState("event").Events.Add(new ClipEvent(frame, frame / clip.Fps, t[2], kind, number, flag, str, line));
    }

    private void Track(List<string> t)
    {
        var clip = CurrentClip("track");
        if (t.Count < 4) throw Fail("expected 'track PATH alpha|x|y|active FRAME=VALUE ...'");
        string path = t[1];
        // Splitting "/Cover", "Panel/" or "Panel//Cover" yields an empty part, so leading,
        // trailing and doubled slashes are refused along with '.' and '..' steps.
        if (path != "." && path.Split('/').Any(p => p.Length == 0 || p == "." || p == ".."))
            throw Fail($"track path '{path}' must be '.' or child names joined by '/'");
        var property = t[2] switch
        {
            "alpha" => AnimationTrack.TrackProperty.Alpha,
            "x" => AnimationTrack.TrackProperty.X,
            "y" => AnimationTrack.TrackProperty.Y,
            "active" => AnimationTrack.TrackProperty.Active,
            _ => throw Fail($"unknown track property '{t[2]}' (expected alpha, x, y or active)"),
        };
        var times = new List<float>();
        var values = new List<float>();
        // Starts at -1 so that a first key at frame 0 passes the check below.
        int previous = -1;
        for (int i = 3; i < t.Count; i++)
        {
            int eq = t[i].IndexOf('=');
            // Covers a missing '=', an empty frame and an empty value, so both slices below have
            // text in them.
            if (eq <= 0 || eq == t[i].Length - 1) throw Fail($"track key '{t[i]}' must be FRAME=VALUE");
            int frame = Position(clip, t[i][..eq], allowEnd: true);
            // Keys must strictly rise: AnimationTrack.Evaluate scans the times in order and
            // divides by the gap between neighbours, which would be 0 for two keys on one frame.
            if (frame <= previous) throw Fail($"track key at frame {frame} is not after the key before it");
            previous = frame;
            float v = Number(t[i][(eq + 1)..], "track value");
            if (property == AnimationTrack.TrackProperty.Alpha && v is < 0 or > 1) throw Fail($"alpha {v} is outside 0..1");
            if (property == AnimationTrack.TrackProperty.Active && v is not (0 or 1)) throw Fail("an active key must be 0 or 1");
            times.Add(frame / clip.Fps);
            values.Add(v);
        }
        CurrentState("track").Tracks.Add(new AnimationTrack(path, property, times.ToArray(), values.ToArray(), trackCount++, line));
    }

    private void Transition(List<string> t)
    {
        if (t.Count < 6 || t[2] != "to" || t[4] != "when") throw Fail("expected 'from STATE|any to STATE when CONDITION [and CONDITION ...]'");
        bool finished = false;
        var conditions = new List<AnimatorCondition>();
        var group = new StringBuilder();
        // Runs one step past the last token, so the end of the line closes the last condition just
        // as an "and" would.
        for (int i = 5; i <= t.Count; i++)
        {
            // Joining the tokens with blanks makes "speed>0.1" and "speed > 0.1" read alike,
            // however the line was split.
            if (i < t.Count && t[i] != "and") { group.Append(t[i]).Append(' '); continue; }
            string c = group.ToString().Trim();
            group.Clear();
            // Reached by an "and" that comes first, last or twice in a row.
            if (c.Length == 0) throw Fail("an empty condition");
            if (c == "finished")
            {
                if (finished) throw Fail("'finished' is given twice");
                finished = true;
                continue;
            }
            conditions.Add(Condition(c));
        }
        transitions.Add(new PendingTransition { From = t[1], To = t[3], Conditions = conditions.ToArray(), Finished = finished, Line = line });
    }

    /// <summary>
    /// Checks that the test suits the parameter's kind: floats need a comparison, bools take NAME
    /// or !NAME, triggers only NAME.
    /// </summary>
    private AnimatorCondition Condition(string text)
    {
        if (!TryCondition(text, out bool not, out string name, out string? op, out string compared))
            throw Fail($"condition '{text}' is not NAME, !NAME or NAME > VALUE (also <, >=, <=)");
        var p = parameters.FirstOrDefault(x => x.Name == name) ?? throw Fail($"condition uses unknown parameter '{name}'");
        if (op != null)
        {
            if (p.Kind != ParameterKind.Float) throw Fail($"'{name}' is a {Kind(p)}; only floats compare with {op}");
            if (not) throw Fail($"'!' can't be used with a comparison");
            // TryCondition returns just four operators, so the last arm is "<=".
            var test = op switch
            {
                ">" => AnimatorCondition.Test.Greater,
                "<" => AnimatorCondition.Test.Less,
                ">=" => AnimatorCondition.Test.GreaterOrEqual,
                _ => AnimatorCondition.Test.LessOrEqual,
            };
            return new AnimatorCondition(p.Index, test, Number(compared, "compared value"));
        }
        if (p.Kind == ParameterKind.Float) throw Fail($"float '{name}' needs a comparison, like {name} > 0");
        if (not && p.Kind == ParameterKind.Trigger) throw Fail($"trigger '{name}' can't be tested for being clear");
        // The 0 is a filler: IsTrue and IsFalse compare the parameter with 0 and ignore the
        // condition's value.
        return new AnimatorCondition(p.Index, not ? AnimatorCondition.Test.IsFalse : AnimatorCondition.Test.IsTrue, 0);
    }

    private static string Kind(AnimatorParameter p) => p.Kind.ToString().ToLowerInvariant();

    /// <summary>
    /// Resolves names and builds the result. It fills in the AnimatorState objects made while
    /// reading instead of creating new ones, because the transitions refer to those same objects.
    /// </summary>
    private AnimatorController Finish()
    {
        CheckClipGiven();
        if (states.Count == 0) throw Fail("no states");
        // Takes the line to blame as an argument, since the current line is 0 by now.
        AnimatorState Find(string name, int at, bool allowAny)
        {
            var s = states.FirstOrDefault(x => x.State.Name == name)?.State;
            if (s != null) return s;
            if (allowAny && name == "any") return null!;
            throw new ContentException($"unknown state '{name}'", file, at);
        }
        // Without a 'start' line the first state in the file is the start.
        var first = start is { } st ? Find(st.Name, st.Line, false) : states[0].State;
        var any = new List<AnimatorTransition>();
        // Each state gets a list even if no transition leaves it, so the lookups by state below
        // always find one.
        var own = states.ToDictionary(s => s.State, _ => new List<AnimatorTransition>());
        foreach (var p in transitions)
        {
            var from = p.From == "any" ? null : Find(p.From, p.Line, false);
            var to = Find(p.To, p.Line, false);
            var tr = new AnimatorTransition(from, to, p.Conditions, p.Finished, p.Line);
            // Transitions from any state go to their own list. Both kinds keep file order, which
            // is their priority order.
            if (from == null) any.Add(tr);
            else own[from].Add(tr);
        }
        foreach (var d in states)
        {
            d.State.events = d.Events.OrderBy(e => e.Frame).ToArray();   // stable: file order within a frame
            d.State.tracks = d.Tracks.ToArray();
            d.State.transitions = own[d.State].ToArray();
        }
        // The controller is named after its file: "door.anim" gives "door".
        string name = Path.GetFileNameWithoutExtension(file);
        return new AnimatorController(name, file, unscaled, parameters.ToArray(), states.Select(s => s.State).ToArray(), first, any.ToArray(), trackCount);
    }
}

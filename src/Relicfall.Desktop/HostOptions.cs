/*
 * Turns the argument list into an options object, or throws UsageException at the first problem
 * found. Parse walks the arguments once; its local functions Value, Count and NoValue work on the
 * current option through the shared loop index and inline text. Rules between options are checked
 * after the loop, so the order on the command line doesn't matter to them. Options not given stay
 * null, false or empty, and LiftFrameCap can also be set from outside after parsing.
 */
using System.Globalization;

namespace Relicfall.Desktop;

/// <summary>The desktop program's command line, read strictly: an unknown option, a missing or bad
/// value, or two options that contradict each other stop the program with a message.</summary>
public sealed class HostOptions
{
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null when neither --windowed nor --fullscreen is given, which is different from false, an
    /// explicit request for a window.
    /// </summary>
    public bool? FullScreen { get; private set; }
    public string? ScreenshotFile { get; private set; }
    /// <summary>
    /// At least 1 when given, and never set together with BenchFrames, so QuitAfterFrames has no
    /// conflict to settle.
    /// </summary>
    public int? Frames { get; private set; }
    public string? RecordFile { get; private set; }
    /// <summary>The first (or only) replay to play.</summary>
    public string? ReplayFile => replayFiles.Count > 0 ? replayFiles[0] : null;
    /// <summary>Every replay given: more than one play as a chain, each from its own scene's load.</summary>
    public IReadOnlyList<string> ReplayFiles => replayFiles;
    /// <summary>
    /// Kept in command-line order, which is the order of the chain.
    /// </summary>
    private readonly List<string> replayFiles = [];
    /// <summary>Keep the window open when the replay ends, for watching; without it the run quits there.</summary>
    public bool ReplayStay { get; private set; }
    public int? BenchFrames { get; private set; }
    /// <summary>
    /// Null means no seed was asked for; 0 and negative numbers are valid seeds.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>Runs the loop as fast as it goes instead of at the display's rate (for options
    /// that want a replay or a measurement done quickly).</summary>
    public bool LiftFrameCap { get; set; }
    /// <summary>--fast: play the replay as fast as the machine draws (lifts the frame cap).</summary>
    public bool Fast { get; private set; }

    /// <summary>Developer option: the game behaves as when run inside the editor.</summary>
    public bool Editor { get; private set; }

    /// <summary>Developer option: the on-screen log and the level readout show from the start (F3 flips them).</summary>
    public bool Debug { get; private set; }
    /// <summary>
    /// Asking for help doesn't stop the parsing, so a bad option elsewhere on the line still
    /// throws.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>
    /// Kept by hand beside the switch in Parse: a new option has to be added in both places. The
    /// closing quotes set the indentation that is stripped, so no line of text may start to the
    /// left of them.
    /// </summary>
    public const string Usage =
        """
        Usage: Relicfall [options]

          --scene NAME         start in the scene NAME instead of the start page
          --data-dir DIR       keep settings, saves and log.txt in DIR
          --windowed           start in a window
          --fullscreen         start full screen
          --screenshot FILE    save the picture as a PNG file after the last frame (needs --frames
                               or --replay)
          --frames N           quit after N frames
          --record FILE        record the input of this run into FILE (fixed 1/60 s frames)
          --replay FILE        play the run recorded in FILE (its seed, frame time and scene),
                               log where the explorer ended and quit; given again, the
                               replays play as one run, each from its own scene's load
                               (New game, then the levels), until the road settles
          --replay-stay        with --replay: keep the window open when the replay ends
          --fast               with --replay: as fast as the machine draws (no frame cap)
          --seed N             random seed of the run (default: from the clock; a replay brings its own)
          --bench-frames N     developer: run N frames, then print start-up time, draw time and
                               bytes allocated per frame, and quit
          --editor             developer: behave as inside the editor (extra developer drawing)
          --debug              developer: show the on-screen log and the level readout (F3 flips them)
          --help               show this text

        Keys of the window: F11 or Alt+Enter toggle full screen.
        """;

    /// <summary>Reads the arguments; throws <see cref="UsageException"/> naming the offending option.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        // Holds names after splitting and after the help aliases are mapped, so "-h --help" counts
        // as a repeat and "--seed=1 --seed 2" does too.
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string name = a;
            string? inline = null;
            int eq = a.IndexOf('=');
            // Splits at the first equals sign only: "--record=a=b" gives the name --record and the
            // value "a=b". With eq > 2 the name can't be empty, so "--=x" stays whole and ends as
            // an unknown option.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = a[..eq]; inline = a[(eq + 1)..]; }
            if (name is "-h" or "-?") name = "--help";
            // Only --replay may repeat, since its files form a chain. Arguments without the two
            // dashes pass through here and are rejected by the switch instead.
            if (!seen.Add(name) && name.StartsWith("--", StringComparison.Ordinal) && name != "--replay")
                throw new UsageException($"{name} is given twice.");

            string Value()
            {
                // An inline value wins and leaves the next argument alone; "--scene=" with nothing
                // after it is refused.
                if (inline != null) return inline.Length > 0 ? inline : throw new UsageException($"{name} needs a value.");
                // A following argument that starts with two dashes is taken as the next option, so
                // "--scene --debug" reports a missing value. A single dash is let through, which
                // makes "--seed -5" work; a file name with two leading dashes needs the inline
                // form.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{name} needs a value.");
                // Moves the loop's own index on, so the value isn't read again as an option.
                return args[++i];
            }
            int Count(int min)
            {
                var v = Value();
                // NumberStyles.None admits digits only, without sign, spaces or separators. A
                // number too large for an int, such as 3000000000, fails to parse and gets the
                // same message as 0 or "abc".
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new UsageException($"{name} needs a whole number of at least {min}, not \"{v}\".");
                return n;
            }
            void NoValue()
            {
                // Refuses forms such as "--debug=false", which would otherwise switch the option
                // on.
                if (inline != null) throw new UsageException($"{name} takes no value.");
            }

            switch (name)
            {
                case "--scene":
                    var scene = Value();
                    if (scene.Any(char.IsWhiteSpace)) throw new UsageException($"\"{scene}\" is not a scene name.");
                    o.Scene = scene;
                    break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--windowed": NoValue(); o.FullScreen = false; break;
                case "--fullscreen": NoValue(); o.FullScreen = true; break;
                case "--screenshot": o.ScreenshotFile = Value(); break;
                case "--frames": o.Frames = Count(1); break;
                case "--record": o.RecordFile = Value(); break;
                case "--replay": o.replayFiles.Add(Value()); break;
                // Sets two properties: Fast records the option itself and is checked against
                // --replay below, while LiftFrameCap is the general switch.
                case "--fast": NoValue(); o.Fast = o.LiftFrameCap = true; break;
                case "--replay-stay": NoValue(); o.ReplayStay = true; break;
                case "--bench-frames": o.BenchFrames = Count(1); break;
                case "--seed":
                    var s = Value();
                    // Unlike Count this allows a leading sign, and the whole int range is
                    // accepted.
                    o.Seed = int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)
                        ? seed : throw new UsageException($"--seed needs a whole number, not \"{s}\".");
                    break;
                case "--editor": NoValue(); o.Editor = true; break;
                case "--debug": NoValue(); o.Debug = true; break;
                case "--help": NoValue(); o.Help = true; break;
                default:
                    // Anything with a leading dash is reported as an option, without its value:
                    // "--foo=3" gives "Unknown option --foo."; a bare word is quoted as an
                    // unexpected argument.
                    throw new UsageException(a.StartsWith('-') ? $"Unknown option {name}." : $"Unexpected argument \"{a}\".");
            }
        }

        // Asked of the seen names because FullScreen only keeps whichever of the two came last.
        if (seen.Contains("--windowed") && seen.Contains("--fullscreen"))
            throw new UsageException("--windowed and --fullscreen can't both be given.");
        if (o.ReplayStay && o.ReplayFile == null)
            throw new UsageException("--replay-stay needs --replay FILE.");
        if (o.Fast && o.ReplayFile == null)
            throw new UsageException("--fast needs --replay FILE.");
        // The picture is taken after the last frame, so the run needs a known end: a frame count,
        // or a replay that isn't kept open. --bench-frames doesn't count as one here.
        if (o.ScreenshotFile != null && o.Frames == null && (o.ReplayFile == null || o.ReplayStay))
            throw new UsageException("--screenshot needs --frames N (or a --replay that ends the run) to know when to take the picture.");
        if (o.RecordFile != null && o.ReplayFile != null)
            throw new UsageException("--record and --replay can't both be given.");
        if (o.ReplayFile != null && o.Seed != null)
            throw new UsageException("--seed can't be given with --replay: the replay brings its own.");
        if (o.BenchFrames != null && o.Frames != null)
            throw new UsageException("--bench-frames and --frames can't both be given.");
        // Both outputs going to one path would have one overwrite the other.
        if (o.RecordFile != null && o.ScreenshotFile != null && Same(o.RecordFile, o.ScreenshotFile))
            throw new UsageException("--record and --screenshot name the same file.");
        return o;
    }

    /// <summary>
    /// Compares full paths, so "out.png" and "./out.png" match; case is ignored on Windows only.
    /// The comparison is of text, so two links to one file are not recognised as the same.
    /// </summary>
    private static bool Same(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>Frames after which the program quits by itself, if any.</summary>
    public int? QuitAfterFrames => Frames ?? BenchFrames;
}

/// <summary>
/// The message is all it carries, so each throw has to word it as a complete sentence for the user.
/// </summary>
public sealed class UsageException(string message) : Exception(message);

/*
 * Checks that line endings affect neither what a text format means nor the line numbers in its
 * errors. Formats pairs each format name with an LF sample and a function that parses text and
 * flattens the result to a string. One test converts the sample to CRLF or lone CR and compares
 * the two strings; the other feeds broken samples through the same functions and compares the
 * reported line.
 */
using Relicfall.Engine.Animation;
using Relicfall.Engine.Audio.Synth;
using Relicfall.Engine.Content;
using Relicfall.Engine.Graphics;
using Relicfall.Engine.Hosting;

namespace Relicfall.Engine.Tests.Content;

/// <summary>A file saved with CRLF or with lone CRs reads exactly as with LF, in every format, and
/// its errors name the same line.</summary>
public class LineEndTests
{
    static LineEndTests()
    {
        // The directive must be known before the scene sample is parsed. Its handler does nothing
        // because the sample is parsed here but never built.
        if (!ContentDirectives.IsRegistered("lineendgrid")) ContentDirectives.Register("lineendgrid", _ => { });
    }

    /// <summary>
    /// The field shares its name with its type. Palette.Parse still finds the static method, while
    /// the bare name passed to SpriteSheet.Parse is this value.
    /// </summary>
    private static readonly Palette Palette = Palette.Parse(". transparent #00000000\nk ink #000000\n", "p.txt");

    // Each format: a small file that uses comments, blank lines and blocks, and what it reads as.
    private static readonly Dictionary<string, (string Text, Func<string, string> Read)> Formats = new()
    {
        ["scene"] = ("# a scene\nscene T\n\nobject A tag=Player\n  position 1 2\n  component C\n    list = [1,\n      2]\n  lineendgrid t\n    ##\n  end\nobject B # last\n",
            t => string.Join(";", ContentParser.Parse(t, "T.scene", FileKind.Scene, "T").Objects
                .Select(o => $"{o.Name}@{o.Line}:{string.Join(",", o.Body.Select(Describe))}"))),
        ["layers"] = ("# layers\nlayer 8 Player\n\nlayer 9 Actors\nignore Player Actors\n",
            t => { var l = LayerSettings.Parse(t, "layers.txt"); return l.Describe() + "|" + string.Join(",", l.IgnoredPairs); }),
        ["palette"] = ("# colours\n. transparent #00000000\n\nk ink #000000 # dark\n",
            t => string.Join(",", Palette.Parse(t, "p.txt").Entries)),
        ["sheet"] = ("sheet s\nsize 2 1\n# two frames\nsprite a\nframe\nk.\n\nframe\n.k\n",
            t => string.Join(",", SpriteSheet.Parse(t, "s.sheet", Palette).Sprites.Select(s => $"{s.Name}@{s.Line}x{s.Frames.Count}"))),
        ["font"] = ("# f\nfont f\nheight 2\nbaseline 2\nline 3\nspacing 1\nglyph space blank 2\nglyph #\nX.\n.X\n",
            t => string.Join(",", PixelFont.Parse(t, "f.font").Glyphs.Select(g => $"{g.Codepoint}:{g.Width}"))),
        ["anim"] = ("# a\nparameter bool Open\nstate shut\nclip door/shut count 2 fps 8 loop\nevent 1 Say \"a # b\"\n\nfrom shut to shut when Open\n",
            t =>
            {
                var c = AnimatorController.Parse(t, "door.anim");
                var s = c.States[0];
                return $"{s.Name}@{s.Line}:{s.Clip!.FrameCount}:{c.Parameters.Count}";
            }),
        ["sfx"] = ("# s\nwave = square\nfreq = 440 # A\n\n[layer]\nfreq = 220\n",
            t => string.Join(",", SfxFile.Parse(t, "s.sfx").Layers.Select(l => l.Frequency))),
        ["track"] = ("tempo = 120\n# a\n[channel lead]\nwave = square\nnotes = C4 4 F#4 4\nnotes = r 2\n",
            t => string.Join(",", TrackFile.Parse(t, "t.track").Channels.Select(c => $"{c.Name}:{c.Notes.Count}"))),
        ["replay"] = ("# by hand\nrelicfall-replay 1\nseed 7\nframe-time 0.02\nscene S\nframes 3\n\n1 press A\nend\n",
            t => Replay.Parse(t, "r.replay").ToText()),
    };

    /// <summary>
    /// Flattens a parsed item to text that includes its line, so two parses can be compared as
    /// strings. The directive in the scene sample becomes "lineendgrid@9[##]", and a stray carriage
    /// return left in a row would show up as a difference.
    /// </summary>
    private static string Describe(BodyItem item) => item switch
    {
        ComponentItem c => $"{c.TypeName}@{c.Line}[{string.Join(",", c.Members.Select(m => $"{m.Member}={m.Value.Describe()}"))}]",
        DirectiveItem d => $"{d.Name}@{d.Line}[{string.Join("/", d.Lines)}]",
        _ => $"{item.GetType().Name}@{item.Line}",
    };

    public static TheoryData<string, string> Endings()
    {
        var data = new TheoryData<string, string>();
        // Cases come from the keys of Formats, so a format added there is tested with both endings
        // without further work here.
        foreach (var format in Formats.Keys)
        {
            data.Add(format, "CRLF");
            data.Add(format, "CR");
        }
        return data;
    }

    /// <summary>
    /// Expects text that holds LF alone. Anything but "CR" gives CRLF, so a caller that wants LF
    /// must not call this.
    /// </summary>
    private static string End(string text, string ending) => text.Replace("\n", ending == "CR" ? "\r" : "\r\n");

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_format_reads_CRLF_and_lone_CR_as_it_reads_LF(string format, string ending)
    {
        var (text, read) = Formats[format];
        // The LF reading is the reference, so no expected output has to be written out for each
        // format.
        Assert.Equal(read(text), read(End(text, ending)));
    }

    // Each format again, broken on its third line.
    public static TheoryData<string, string> Broken => new()
    {
        { "scene", "scene T\nobject A\n  wobble 1\n" },
        { "layers", "layer 8 Player\n\nlayer x Actors\n" },
        { "sheet", "sheet s\nsize 2 1\nsize 2 1\n" },
        { "anim", "state a\nclip s/a count 1 fps 8 loop\nstate a\n" },
        { "sfx", "wave = square\n\nfreq = 4x0\n" },
        { "replay", "relicfall-replay 1\nseed 1\nseed 2\n" },
    };

    /// <summary>
    /// The format name must be a key of Formats, since the broken text goes through that entry's
    /// reader.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void An_error_names_the_same_line_whatever_the_line_ends(string format, string text)
    {
        foreach (var ending in new[] { "LF", "CRLF", "CR" })
        {
            var e = Assert.Throws<ContentException>(() => Formats[format].Read(ending == "LF" ? text : End(text, ending)));
            // Two line ends come before the fault. Counting CRLF as two would give 5, and missing
            // lone CRs would give 1.
            Assert.Equal(3, e.Line);
        }
    }
}

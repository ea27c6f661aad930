/*
 * Pins down the text format of animation controllers: what AnimatorController.Parse builds from a
 * valid text, and which line and message a ContentException carries for a broken one. It also
 * holds AnimatorParser.TryCondition to a regular expression, and checks how AnimatorControllers
 * finds controllers by name and keeps them. The tests share no state; the registry test alone
 * writes to disk, in a folder of its own that it removes.
 */
using Relicfall.Engine.Animation;
using Relicfall.Engine.Content;

namespace Relicfall.Engine.Tests.Animation;

public class AnimatorParserTests
{
    /// <summary>
    /// Goes in front of the sample controller. Its sheet line is the default for clips that name
    /// none, so 'clip idle' means hero/idle, and the closing newline keeps the next statement on a
    /// line of its own.
    /// </summary>
    private const string Head = "parameter bool Ground\nparameter float Speed 0.5\nparameter trigger Hit\nsheet hero\n";

    [Fact]
    public void A_controller_reads_parameters_states_clips_events_and_transitions()
    {
        // The start line names a state declared further down, and the events are written out of
        // time order, so names have to be resolved late and events sorted.
        var c = AnimatorController.Parse(Head + """
            start walk
            state idle   # standing
            clip idle count 3 fps 6 loop
            event 1 Say "two words"
            event end Done 2
            event 0 Step 0.5
            state walk
            clip other/walk frames 4 5 4 fps 12 once
            track Arm/Hand alpha 0=1 end=0
            from idle to walk when Speed >= 1 and !Ground
            from any to idle when Hit
            from walk to idle when finished
            """, "content/animations/hero.anim");
        Assert.Equal("hero", c.Name);
        Assert.Equal(["Ground", "Speed", "Hit"], c.Parameters.Select(p => p.Name));
        Assert.Equal(0.5f, c.Parameters[1].DefaultValue);
        Assert.Equal("walk", c.DefaultState.Name);
        var idle = c.FindState("idle")!;
        // Three frames at 6 fps last 0.5 s.
        Assert.Equal(("hero", "idle", 0.5f, true), (idle.Clip.Sheet, idle.Clip.Sprite, idle.Clip.Length, idle.Clip.Loop));
        // By time, not by position in the text: Step is on frame 0, Say on frame 1, and Done at
        // the end.
        Assert.Equal(["Step", "Say", "Done"], idle.Events.Select(e => e.Method));
        Assert.Equal("two words", idle.Events[1].Text);
        // 'end' becomes the clip's length, 0.5 s. The argument 2 has no decimal point, so its kind
        // is Int, though its value is still read from Number.
        Assert.Equal((ClipEvent.ArgumentKind.Int, 2f, 0.5f), (idle.Events[2].Kind, idle.Events[2].Number, idle.Events[2].Time));
        var walk = c.FindState("walk")!;
        Assert.Equal(("other", false), (walk.Clip.Sheet, walk.Clip.Loop));
        Assert.Equal([4, 5, 4], walk.Clip.Frames);
        Assert.Equal(AnimationTrack.TrackProperty.Alpha, walk.Tracks[0].Property);
        // Track keys count in frames: 3 frames at 12 fps last 0.25 s, so an alpha going from 1 at
        // the start to 0 at the end is at 0.5 after 0.125 s.
        Assert.Equal(0.5f, walk.Tracks[0].Evaluate(0.125f));
        Assert.Equal(2, idle.Transitions[0].Conditions.Count);
        // A transition from 'any' belongs to the controller rather than to one of its states.
        Assert.Single(c.AnyStateTransitions);
        Assert.True(walk.Transitions[0].WhenFinished);
    }

    [Theory]
    [InlineData("", 0, "no states")]
    [InlineData("state a\n", 1, "state 'a' has no clip line")]
    [InlineData("state a\nclip s/x count 1 fps 1 loop\nstate b\nstate c\n", 3, "state 'b' has no clip")]
    [InlineData("blink\n", 1, "unknown statement 'blink'")]
    [InlineData("parameter int Lives\n", 1, "unknown parameter kind 'int'")]
    [InlineData("parameter bool Ground\nparameter float Ground\n", 2, "declared twice")]
    [InlineData("parameter bool Ground yes\n", 1, "must be true or false")]
    [InlineData("parameter float Speed fast\n", 1, "default of 'Speed' 'fast' is not a number")]
    [InlineData("parameter trigger Hit true\n", 1, "takes no default")]
    [InlineData("clip a count 1 fps 1 loop\n", 1, "must follow a 'state' line")]
    [InlineData("state a\nclip a count 1 fps 1 loop\n", 2, "names no sheet")]
    [InlineData("state a\nclip s/a count 0 fps 1 loop\n", 2, "at least one frame")]
    [InlineData("state a\nclip s/a count 2 loop\n", 2, "needs 'fps F'")]
    [InlineData("state a\nclip s/a count 2 fps 8\n", 2, "needs 'loop' or 'once'")]
    [InlineData("state a\nclip s/a count 2 fps -1 loop\n", 2, "fps must be above 0")]
    [InlineData("state a\nclip s/a count 2 frames 1 fps 8 loop\n", 2, "given twice")]
    [InlineData("state a\nclip s/a count 2 fps 8 loop bounce\n", 2, "unknown clip option 'bounce'")]
    [InlineData("state a\nclip s/a count 1 fps 8 loop\nclip s/b count 1 fps 8 loop\n", 3, "second clip")]
    [InlineData("state a\nevent 0 Step\n", 2, "must follow the state's 'clip' line")]
    [InlineData("state a\nclip s/a count 2 fps 8 loop\nevent 3 Step\n", 3, "past the end of the clip's 2 frames")]
    [InlineData("state a\nclip s/a count 2 fps 8 loop\nevent -1 Step\n", 3, "not a whole number")]
    [InlineData("state a\nclip s/a count 2 fps 8 loop\nevent 0 Say \"open\n", 3, "never closed")]
    [InlineData("state a\nclip s/a count 2 fps 8 loop\nevent 0 9Step\n", 3, "not a method name")]
    [InlineData("state a\nclip s/a count 2 fps 8 loop\ntrack . glow 0=1\n", 3, "unknown track property 'glow'")]
    [InlineData("state a\nclip s/a count 2 fps 8 loop\ntrack . alpha 1=1 0=0\n", 3, "not after the key before it")]
    [InlineData("state a\nclip s/a count 2 fps 8 loop\ntrack . alpha 0=2\n", 3, "outside 0..1")]
    [InlineData("state a\nclip s/a count 2 fps 8 loop\ntrack ../x alpha 0=1\n", 3, "child names")]
    [InlineData("state a\nclip s/a count 1 fps 8 loop\nstate a\n", 3, "state 'a' is declared twice")]
    [InlineData("state a\nclip s/a count 1 fps 8 loop\nfrom a to b when finished\n", 3, "unknown state 'b'")]
    [InlineData("state a\nclip s/a count 1 fps 8 loop\nfrom a to a\n", 3, "expected 'from STATE|any to STATE when")]
    [InlineData("state a\nclip s/a count 1 fps 8 loop\nfrom a to a when Jump\n", 3, "unknown parameter 'Jump'")]
    [InlineData("parameter float Speed\nstate a\nclip s/a count 1 fps 8 loop\nfrom a to a when Speed\n", 4, "needs a comparison")]
    [InlineData("parameter bool Ground\nstate a\nclip s/a count 1 fps 8 loop\nfrom a to a when Ground > 1\n", 4, "only floats compare")]
    [InlineData("parameter trigger Hit\nstate a\nclip s/a count 1 fps 8 loop\nfrom a to a when !Hit\n", 4, "can't be tested for being clear")]
    [InlineData("parameter float Speed\nstate a\nclip s/a count 1 fps 8 loop\nfrom a to a when Speed > 1 and\n", 4, "an empty condition")]
    [InlineData("parameter float Speed\nstate a\nclip s/a count 1 fps 8 loop\nfrom a to a when Speed ~ 1\n", 4, "is not NAME")]
    [InlineData("start b\nstate a\nclip s/a count 1 fps 8 loop\n", 1, "unknown state 'b'")]
    [InlineData("state a\nclip s/a count 1 fps 8 loop\nsheet s\n", 3, "before the first state")]
    public void A_broken_file_names_the_file_the_line_and_the_fault(string text, int line, string fault)
    {
        var e = Assert.Throws<ContentException>(() => AnimatorController.Parse(text, "broken.anim"));
        Assert.Equal(("broken.anim", line), (e.File, e.Line));
        Assert.Contains(fault, e.Message);
        // The place is part of the message as well, and the line number is left out when there is
        // none.
        Assert.StartsWith(line > 0 ? $"broken.anim line {line}: " : "broken.anim: ", e.Message);
    }

    // The reader of conditions does what the pattern NAME, !NAME or NAME OP VALUE always meant,
    // down to its odd corners (a '>=' with nothing after it compares with "=").
    [Theory]
    [InlineData("Speed")]
    [InlineData("!Ground")]
    [InlineData("! Ground")]
    [InlineData("Speed>1")]
    [InlineData("Speed > 0.5")]
    [InlineData("Speed >= -1")]
    [InlineData("Speed<=2")]
    [InlineData("Speed >=")]
    [InlineData("Speed >= ")]
    [InlineData("Speed >>1")]
    [InlineData("Speed => 1")]
    [InlineData("Speed > 1 2")]
    [InlineData("Speed ~ 1")]
    [InlineData("_a9 < x")]
    [InlineData("9a")]
    [InlineData("a-b > 1")]
    [InlineData("Speed.x")]
    [InlineData("!")]
    [InlineData("")]
    [InlineData("!!a")]
    public void Conditions_are_read_as_the_pattern_reads_them(string text)
    {
        // The expression is the reference. For 'Speed >=' it first takes '>=' and finds no value,
        // then backs off to '>' with '=' as the value. With a space at the end, 'Speed >= ' fails,
        // because nothing may follow the value; 'Speed > 1 2' fails for the same reason.
        var m = System.Text.RegularExpressions.Regex.Match(text, @"^(!)?\s*([A-Za-z_][A-Za-z0-9_]*)\s*(?:(<=|>=|<|>)\s*(\S+))?$");
        bool ok = AnimatorParser.TryCondition(text, out bool not, out string name, out string? op, out string value);
        Assert.Equal(m.Success, ok);
        // For refused text only the refusal itself is compared, not the out values.
        if (!ok) return;
        // Without a comparison the operator must be null but the value an empty string: 'Speed'
        // gives false, Speed, null and "".
        Assert.Equal((m.Groups[1].Success, m.Groups[2].Value, m.Groups[3].Success ? m.Groups[3].Value : null, m.Groups[3].Success ? m.Groups[4].Value : ""),
            (not, name, op, value));
    }

    [Fact]
    public void The_registry_reads_a_controller_once_and_refuses_paths_and_missing_names()
    {
        string root = Path.Combine(Path.GetTempPath(), "relicfall-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "animations"));
        try
        {
            File.WriteAllText(Path.Combine(root, "animations", "door.anim"), "state shut\nclip door/shut count 1 fps 1 once\n");
            // The registry is given the content root and reads 'door' from animations/door.anim
            // below it.
            var library = new AnimatorControllers(root);
            var a = library.Get("door");
            // The same object, not an equal one: a second parse would fail here.
            Assert.Same(a, library.Get("door"));
            var missing = Assert.Throws<ContentException>(() => library.Get("gate"));
            Assert.Contains("no animation controller named 'gate'", missing.Message);
            // A path in place of a name is the caller's mistake, hence ArgumentException, while a
            // name without a file is a content error.
            Assert.Throws<ArgumentException>(() => library.Get("../door"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

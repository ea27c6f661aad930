/*
 * Pins the text form of a recorded input replay from both directions: what ToText writes, Parse
 * must read back without loss, and text that breaks the format must raise a ContentException
 * giving the source name and a line. The round-trip and file tests draw on Sample, which builds a
 * fresh replay per call, while the refusal cases append a bad body to a shared valid header or
 * break the header itself.
 */
using System.Numerics;
using Relicfall.Engine.Content;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;

namespace Relicfall.Engine.Tests.Hosting;

public class ReplayFormatTests
{
    /// <summary>
    /// The order matters to the round-trip test, which picks events by index: 3 is the LeftX axis,
    /// 6 the two touches, 7 the empty touch list, 8 the pause and 9 the scroll. An event inserted
    /// in the middle shifts those.
    /// </summary>
    private static Replay Sample()
    {
        var r = new Replay(-12345, 1f / 60f, "Sandbox");
        r.Add(ReplayEvent.Press(0, KeyCode.RightArrow));
        r.Add(ReplayEvent.Press(3, KeyCode.Space));
        r.Add(ReplayEvent.Release(3, KeyCode.Space));
        // One third has no finite decimal form, so a writer that rounds to a few digits fails the
        // exact comparison later.
        r.Add(ReplayEvent.AxisValue(4, GamepadAxis.LeftX, 1f / 3f));
        r.Add(ReplayEvent.AxisValue(4, GamepadAxis.RightTrigger, 0.1f));
        r.Add(ReplayEvent.Pointer(5, new Vector2(240.25f, 0.1f)));
        r.Add(ReplayEvent.Touches(6, [new Touch(0, new Vector2(10, 20), TouchPhase.Began), new Touch(3, new Vector2(479.5f, 269), TouchPhase.Stationary)]));
        r.Add(ReplayEvent.Touches(7, []));
        r.Add(ReplayEvent.Pause(8, true));
        r.Add(ReplayEvent.Scroll(9, -1.5f));
        r.Add(ReplayEvent.Release(9, KeyCode.JoystickButton19));
        // The last event is on frame 9, so a length of 120 comes back only if the text stores it
        // apart from the events.
        r.ExtendTo(120);
        return r;
    }

    [Fact]
    public void Text_round_trips_every_kind_of_change_exactly()
    {
        var original = Sample();
        var text = original.ToText();
        var back = Replay.Parse(text);

        // Equal text also covers the events not inspected below. The separate asserts catch a
        // value the writer itself loses, since both texts would then still agree.
        Assert.Equal(text, back.ToText());
        Assert.Equal((-12345, 1f / 60f, "Sandbox", 120), (back.Seed, back.FrameTime, back.Scene, back.FrameCount));
        Assert.Equal(original.Events.Count, back.Events.Count);
        var touches = back.Events[6].TouchList;
        Assert.Equal(new Touch(3, new Vector2(479.5f, 269), TouchPhase.Stationary), touches[1]);
        Assert.Equal(1f / 3f, back.Events[3].Value);             // floats survive bit for bit
        Assert.Empty(back.Events[7].TouchList);
        Assert.True(back.Events[8].Paused);
        Assert.Equal((ReplayEvent.Kind.Scroll, -1.5f), (back.Events[9].Type, back.Events[9].Value));
    }

    [Fact]
    public void Save_and_load_go_through_a_file_and_leave_no_temporary_behind()
    {
        var dir = Directory.CreateTempSubdirectory("relicfall-replay-");
        try
        {
            // The sub folder does not exist yet, so Save has to create it.
            var path = Path.Combine(dir.FullName, "sub", "walk.replay");
            Sample().Save(path);
            Assert.Equal(Sample().ToText(), Replay.Load(path).ToText());
            Assert.Equal(["walk.replay"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        }
        finally { dir.Delete(true); }
    }

    private const string Head = "relicfall-replay 1\nseed 1\nframe-time 0.02\nscene S\nframes 10\n";

    [Theory]
    [InlineData("", "empty")]
    [InlineData("hello\n", "not a replay")]
    [InlineData("relicfall-replay 2\nend\n", "format 2 can't be read")]
    [InlineData(Head + "0 press A\n", "cut short")]
    [InlineData(Head + "0 press Banana\nend\n", "unknown KeyCode \"Banana\"")]
    [InlineData(Head + "0 press 5\nend\n", "unknown KeyCode \"5\"")]
    [InlineData(Head + "10 press A\nend\n", "frame 10 is past")]
    [InlineData(Head + "4 press A\n3 release A\nend\n", "frame 3 comes after frame 4")]
    [InlineData(Head + "0 axis LeftX 1.5\nend\n", "outside -1..1")]
    [InlineData(Head + "0 axis LeftX NaN\nend\n", "not a number")]
    [InlineData(Head + "0 jump\nend\n", "unknown event")]
    [InlineData(Head + "0 touches 0 1 2 Flying\nend\n", "unknown TouchPhase")]
    [InlineData(Head + "end\nseed 3\n", "after \"end\"")]
    [InlineData(Head + "2 pause maybe\nend\n", "pause true")]
    [InlineData(Head + "2 scroll\nend\n", "FRAME scroll NOTCHES")]
    [InlineData("relicfall-replay 1\nseed 1\nseed 2\n", "given twice")]
    [InlineData("relicfall-replay 1\ncolour blue\n", "unknown header field")]
    [InlineData("relicfall-replay 1\nseed 1\nframe-time 0\nscene S\nframes 1\nend\n", "frame time 0")]
    [InlineData("relicfall-replay 1\nseed 1\nscene S\nframes 1\n0 press A\nend\n", "header is complete")]
    [InlineData("relicfall-replay 1\nseed 1\nscene S\nend\n", "header is incomplete")]
    public void Broken_replays_are_refused_naming_the_file_and_line(string text, string expected)
    {
        var e = Assert.Throws<ContentException>(() => Replay.Parse(text, "walk.replay"));
        Assert.StartsWith("walk.replay line ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Comments_blank_lines_and_windows_line_ends_are_fine()
    {
        // A comment stands before the format line and a blank line inside the header, so neither
        // may count as the first line or end the header.
        var r = Replay.Parse("# recorded by hand\r\nrelicfall-replay 1\r\n\r\nseed 7\r\nframe-time 0.02\r\nscene S\r\nframes 3\r\n# go\r\n1 press A\r\nend\r\n");
        Assert.Equal((7, 3), (r.Seed, r.FrameCount));
        Assert.Equal(KeyCode.A, Assert.Single(r.Events).Key);
    }
}

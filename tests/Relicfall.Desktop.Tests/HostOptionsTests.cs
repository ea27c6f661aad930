/*
 * Pins down how the desktop host reads its command line and which lines it refuses. Most tests
 * write the line as one string, which the Parse helper cuts at spaces and hands to
 * HostOptions.Parse. Accepted lines are checked through the resulting properties, refused ones
 * through the text of the UsageException. Options that need or exclude one another are tested as
 * whole lines, because the outcome hangs on the combination.
 */
namespace Relicfall.Desktop.Tests;

public class HostOptionsTests
{
    /// <summary>
    /// Knows nothing of quotes, so a value holding a blank can't be passed through here. Empty
    /// pieces are dropped, which turns "" into an empty argument list and not into one empty
    /// argument.
    /// </summary>
    private static HostOptions Parse(string line) =>
        HostOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    [Fact]
    public void NoArgumentsMeansDefaults()
    {
        var o = Parse("");
        Assert.Null(o.Scene);
        // Null means neither switch was given; --windowed gives false and --fullscreen true, so an
        // explicit window can be told from no choice.
        Assert.Null(o.FullScreen);
        Assert.Null(o.QuitAfterFrames);
        Assert.False(o.Help);
        Assert.False(o.Editor);
        Assert.True(Parse("--editor").Editor);
        Assert.False(o.Debug);
        Assert.True(Parse("--debug").Debug);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    public void HelpIsRecognised(string arg) => Assert.True(Parse(arg).Help);

    [Fact]
    public void UsageNamesEveryOption()
    {
        foreach (var option in new[] { "--scene", "--data-dir", "--windowed", "--fullscreen", "--screenshot", "--frames", "--record", "--replay", "--replay-stay", "--fast", "--seed", "--bench-frames", "--editor", "--debug", "--help" })
            Assert.Contains(option, HostOptions.Usage);
    }

    [Fact]
    public void ReadsEveryOptionWithSpaceOrEquals()
    {
        // Mixes "--name value" with "--name=value". The -5 starts with a dash and is still taken
        // as the value of --seed, whereas "--scene --windowed" counts as a missing value.
        var o = Parse("--scene Sandbox --data-dir=/tmp/d --windowed --frames 10 --screenshot=shot.png --seed -5 --record run.replay");
        Assert.Equal("Sandbox", o.Scene);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.False(o.FullScreen);
        Assert.Equal(10, o.Frames);
        Assert.Equal(10, o.QuitAfterFrames);
        Assert.Equal("shot.png", o.ScreenshotFile);
        Assert.Equal(-5, o.Seed);
        Assert.Equal("run.replay", o.RecordFile);

        var b = Parse("--fullscreen --bench-frames 300 --replay a.replay");
        Assert.True(b.FullScreen);
        Assert.Equal(300, b.QuitAfterFrames);
        Assert.Equal("a.replay", b.ReplayFile);
    }

    /// <summary>
    /// Each row gives a fragment the message must contain, so the wording around it may change.
    /// "--frames -3" must fail on its range, not as a missing value.
    /// </summary>
    [Theory]
    [InlineData("--sceen Menu", "Unknown option --sceen")]
    [InlineData("Menu", "Unexpected argument \"Menu\"")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --windowed", "--scene needs a value")]
    [InlineData("--scene=", "--scene needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames ten", "not \"ten\"")]
    [InlineData("--frames -3", "at least 1")]
    [InlineData("--bench-frames 1.5", "whole number")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--windowed=yes", "--windowed takes no value")]
    [InlineData("--scene A --scene B", "--scene is given twice")]
    [InlineData("--windowed --fullscreen", "can't both be given")]
    [InlineData("--screenshot a.png", "needs --frames")]
    [InlineData("--record a --replay b", "can't both be given")]
    [InlineData("--replay a --seed 3", "the replay brings its own")]
    [InlineData("--bench-frames 5 --frames 5", "can't both be given")]
    [InlineData("--record same.png --screenshot same.png --frames 2", "name the same file")]
    [InlineData("--replay-stay", "--replay-stay needs --replay")]
    [InlineData("--fast", "--fast needs --replay")]
    [InlineData("--replay a --replay-stay --screenshot a.png", "needs --frames")]
    public void RefusesBadCommandLines(string line, string message)
    {
        var e = Assert.Throws<UsageException>(() => Parse(line));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Replays_given_again_play_as_a_chain_and_fast_lifts_the_frame_cap()
    {
        var o = Parse("--replay menu.replay --fast --replay level1.replay --replay level2.replay");
        Assert.Equal(["menu.replay", "level1.replay", "level2.replay"], o.ReplayFiles);
        Assert.Equal("menu.replay", o.ReplayFile);
        Assert.True(o.Fast && o.LiftFrameCap);
        Assert.False(Parse("--replay a.replay").LiftFrameCap);
    }

    [Fact]
    public void A_replay_ends_the_run_so_it_can_take_the_picture_unless_told_to_stay()
    {
        // A picture needs a run that ends: the replay's end will do in place of --frames, but with
        // --replay-stay the same line is refused.
        var o = Parse("--replay a.replay --screenshot end.png");
        Assert.Equal("end.png", o.ScreenshotFile);
        Assert.False(o.ReplayStay);
        Assert.True(Parse("--replay a.replay --replay-stay").ReplayStay);
    }

    [Fact]
    public void RefusesASceneNameWithBlanks()
    {
        // Passes the array directly, since the helper would split "Level 1" into two arguments.
        var e = Assert.Throws<UsageException>(() => HostOptions.Parse(["--scene", "Level 1"]));
        Assert.Contains("not a scene name", e.Message);
    }
}

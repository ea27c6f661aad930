using System.Diagnostics;
using Relicfall.Desktop;

namespace Relicfall.Desktop.Tests;

public class FrameLimiterTests
{
    private static readonly long Ms = Stopwatch.Frequency / 1000;

    /// <summary>Runs frames of <paramref name="workMs"/> whose present takes <paramref name="presentMs"/>,
    /// sleeping what the limiter asks; returns the waits asked for, in milliseconds.</summary>
    private static List<double> Run(FrameLimiter limiter, int frames, double workMs, double presentMs, long start = 0)
    {
        var waits = new List<double>();
        long now = start;
        for (int i = 0; i < frames; i++)
        {
            now += (long)((workMs + presentMs) * Ms);
            long wait = limiter.WaitAfterPresent(now, (long)(presentMs * Ms));
            waits.Add(wait / (double)Ms);
            now += wait;
        }
        return waits;
    }

    [Theory]
    [InlineData(60, 3, 0.2, 13.47)]     // a virtual screen: sleep out the rest of each frame
    [InlineData(144, 2, 0.1, 4.84)]
    public void Frames_that_come_too_fast_are_held_to_the_display_rate(double rate, double workMs, double presentMs, double expectedWait)
    {
        var waits = Run(new FrameLimiter(rate), 120, workMs, presentMs);
        Assert.All(waits.Skip(1), w => Assert.InRange(w, expectedWait - 0.05, expectedWait + 0.05));
    }

    [Fact]
    public void When_vsync_blocks_the_present_the_limiter_keeps_out_of_its_way()
    {
        var limiter = new FrameLimiter(60);
        var waits = Run(limiter, 60, 4, 12.6);
        Assert.True(limiter.VsyncHolds);
        Assert.All(waits.Skip(16), w => Assert.Equal(0, w));
    }

    [Fact]
    public void Lifted_the_cap_asks_for_no_wait_at_all()
    {
        var limiter = new FrameLimiter(60) { Enabled = false };
        Assert.All(Run(limiter, 30, 1, 0.1), w => Assert.Equal(0, w));
    }

    [Fact]
    public void After_a_stall_frames_are_not_rushed_to_catch_up()
    {
        var limiter = new FrameLimiter(60);
        long now = 0;
        foreach (var w in Run(limiter, 10, 3, 0.1)) now += (long)((3.1 + w) * Ms);
        // One frame of a whole second (a scene load) goes on at once, then quick frames again.
        Assert.Equal(0, limiter.WaitAfterPresent(now + 1000 * Ms, Ms / 10));
        var after = Run(limiter, 10, 3, 0.1, now + 1000 * Ms);
        Assert.All(after, w => Assert.InRange(w, 13, 14));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(double.NaN)]
    [InlineData(-60)]
    public void A_display_rate_that_makes_no_sense_falls_back_to_60_Hz(double rate) =>
        Assert.Equal(FrameLimiter.FallbackRate, new FrameLimiter(rate).Rate);
}

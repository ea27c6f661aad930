/*
 * Checks that random numbers repeat from a seed and that routines resume at the right moment. The
 * routine test steps a scene in fixed frames of 0.1 s and reads the last note Waiter left, setting
 * TimeScale to 0 or 1 to tell scaled waits from real ones.
 */
using System.Collections;
using Relicfall.Engine.Hosting;

namespace Relicfall.Engine.Tests.Core;

public class TimeAndRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_numbers_and_ranges_hold_their_ends()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
        var r = new GameRandom(7);
        for (int i = 0; i < 10000; i++)
        {
            float f = r.Range(0.8f, 1.0f);
            Assert.InRange(f, 0.8f, 1.0f);
            // The float range may touch its upper end, but the integer range leaves it out: 3 to 6
            // gives 3, 4 or 5.
            int n = r.Range(3, 6);
            Assert.InRange(n, 3, 5);
        }
        // With equal ends the integer range returns that value instead of failing.
        Assert.Equal(4, r.Range(4, 4));
    }

    public sealed class Waiter : Behaviour
    {
        public List<string> Notes = new();
        public IEnumerator Run()
        {
            Notes.Add("begin");
            yield return null;
            Notes.Add("next frame");
            yield return new WaitForSeconds(0.5f);
            Notes.Add("after 0.5 s");
            yield return new WaitForSecondsRealtime(0.2f);
            Notes.Add("after 0.2 real s");
            yield return WaitForEndOfFrame.Instance;
            Notes.Add("end of frame");
        }
        protected override void OnStart() => StartRoutine(Run());
    }

    [Fact]
    public void Routines_wait_for_frames_scaled_time_real_time_and_the_end_of_frame()
    {
        Waiter? w = null;
        using var runner = new HeadlessRunner(new CodeSceneSource().Add("S", b => w = b.Object("w").AddComponent<Waiter>()), frameTime: 0.1f);
        runner.Load("S").Step();
        Assert.Equal(["begin"], w!.Notes);
        runner.Step();
        Assert.Equal("next frame", w.Notes[^1]);
        runner.Runtime.Time.TimeScale = 0;
        runner.Step(10);                      // scaled time stands still
        Assert.Equal("next frame", w.Notes[^1]);
        runner.Runtime.Time.TimeScale = 1;
        // Five frames of 0.1 s make up the 0.5 s wait, since the ten frames at scale 0 added
        // nothing.
        runner.Step(5);
        Assert.Equal("after 0.5 s", w.Notes[^1]);
        runner.Runtime.Time.TimeScale = 0;
        runner.Step(2);                       // real time runs on
        // Two frames cover the 0.2 s, and the end-of-frame wait finishes within the second one, so
        // its note is already the last.
        Assert.Equal("end of frame", w.Notes[^1]);
    }
}

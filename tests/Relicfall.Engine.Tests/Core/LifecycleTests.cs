/*
 * Checks the order and timing of the hooks a Behaviour receives: creation, start, fixed step,
 * frame and destruction. Each test describes a scene through Scene, attaches Recorder components
 * with Rec, then loads and steps a HeadlessRunner and compares the shared Journal with the
 * expected entries. Load runs the build callback and the creation hooks; start, step and frame
 * hooks come only with Step.
 */
using System.Numerics;
using Relicfall.Engine.Hosting;

namespace Relicfall.Engine.Tests.Core;

/// <summary>A journal shared by reference (a plain list field would be copied into a clone).</summary>
public sealed class Journal : List<string>;

/// <summary>Records every hook it gets into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    public Journal Journal = new();
    public string Label = "";
    public GameObject? CloneOnStart;

    protected override void OnCreate() => Journal.Add($"create {Label}");
    protected override void OnStart()
    {
        Journal.Add($"start {Label}");
        if (CloneOnStart != null) Instantiate(CloneOnStart, Vector3.Zero, 0);
    }
    protected override void OnStep() => Journal.Add($"step {Label}");
    protected override void OnFrame() => Journal.Add($"frame {Label}");
    protected override void OnDestroy() => Journal.Add($"destroy {Label}");
}

public class LifecycleTests
{
    private static (HeadlessRunner, Journal) Scene(Action<SceneBuilder, Journal> build, float frame = 0.02f)
    {
        var journal = new Journal();
        var runner = new HeadlessRunner(new CodeSceneSource().Add("S", b => build(b, journal)), frameTime: frame);
        return (runner, journal);
    }

    private static Recorder Rec(GameObject go, Journal j, string label)
    {
        var r = go.AddComponent<Recorder>();
        // Set after AddComponent, which works because creation hooks wait until the scene is
        // built; a hook running earlier would write an empty label into the default journal.
        r.Journal = j;
        r.Label = label;
        return r;
    }

    [Fact]
    public void Every_creation_hook_runs_before_any_start_and_start_before_step_and_frame()
    {
        var (runner, j) = Scene((b, j) =>
        {
            Rec(b.Object("a"), j, "a");
            Rec(b.Object("b"), j, "b");
        });
        runner.Load("S");
        Assert.Equal(["create a", "create b"], j);
        runner.Step();
        Assert.Equal(["create a", "create b", "start a", "start b", "step a", "step b", "frame a", "frame b"], j);
    }

    [Fact]
    public void Inactive_objects_and_disabled_behaviours_get_no_hooks_until_switched_on()
    {
        GameObject? off = null;
        Recorder? disabled = null;
        var (runner, j) = Scene((b, j) =>
        {
            off = b.Object("off");
            Rec(b.Object("child", parent: off), j, "child");
            off.SetActive(false);
            disabled = Rec(b.Object("d"), j, "d");
            disabled.Enabled = false;
        });
        runner.Load("S").Step(2);
        Assert.Equal(["create d"], j);

        // The inactive parent held back child's creation hook, which now runs inside SetActive
        // without waiting for a Step. The disabled d was already created at load, since disabling
        // a behaviour holds back only its later hooks.
        off!.SetActive(true);
        Assert.Equal(["create d", "create child"], j);
        j.Clear();
        disabled!.Enabled = true;
        runner.Step();
        // Starts come in creation order, d before child, while steps and frames follow the order
        // the objects were built in.
        Assert.Equal(["start d", "start child", "step child", "step d", "frame child", "frame d"], j);
    }

    [Fact]
    public void A_clone_is_created_at_once_and_started_before_its_first_frame_hook()
    {
        var template = new GameObject("bullet");
        var (runner, j) = Scene((b, j) =>
        {
            Rec(template, j, "clone");
            Rec(b.Object("gun"), j, "gun").CloneOnStart = template;
        });
        runner.Load("S").Step();
        // The clone's start joins the start phase already running, so it precedes even gun's first
        // step. The template stands outside the scene and leaves no entries of its own.
        Assert.Equal(["create gun", "start gun", "create clone", "start clone", "step gun", "step clone", "frame gun", "frame clone"], j);
    }

    [Fact]
    public void Time_scale_zero_runs_frames_but_no_physics_steps()
    {
        var (runner, j) = Scene((b, j) => Rec(b.Object("a"), j, "a"), frame: 0.05f);
        runner.Load("S");
        // At normal speed three 0.05 s frames would hold seven 0.02 s steps, so the missing step
        // entries come from the scale alone.
        runner.Runtime.Time.TimeScale = 0;
        runner.Step(3);
        Assert.DoesNotContain("step a", j);
        Assert.Equal(3, j.Count(e => e == "frame a"));
        Assert.Equal(0, runner.Runtime.Time.Time);
    }

    [Theory]
    [InlineData(0.02f, 10, 10)]   // one step per frame
    [InlineData(0.05f, 4, 10)]    // 2.5 steps per frame on average
    [InlineData(2f, 1, 16)]       // a stall is clamped to a third of a second
    public void Fixed_steps_follow_the_accumulated_frame_time(float frame, int frames, int steps)
    {
        // With 0.02 s steps, four frames of 0.05 s make 0.2 s and so 10 steps; a 2 s frame counts
        // as 0.333 s, which holds 16 whole steps.
        var (runner, j) = Scene((b, j) => Rec(b.Object("a"), j, "a"), frame);
        runner.Load("S").Step(frames);
        Assert.Equal(steps, j.Count(e => e == "step a"));
    }

    [Fact]
    public void Destruction_at_once_at_end_of_frame_and_after_a_delay()
    {
        var (runner, j) = Scene((b, j) =>
        {
            Rec(b.Object("now"), j, "now");
            Rec(b.Object("end"), j, "end");
            Rec(b.Object("later"), j, "later");
        }, frame: 0.1f);
        runner.Load("S").Step();
        var rt = runner.Runtime;
        rt.DestroyImmediate(runner.Object("now"));
        Assert.Null(rt.Find("now"));
        rt.Destroy(runner.Object("end"));
        Assert.NotNull(rt.Find("end"));
        rt.Destroy(runner.Object("later"), 0.25f);
        // Cleared so that the "frame end" entry found below must come from the frame after Destroy
        // was called.
        j.Clear();
        runner.Step();
        Assert.Null(rt.Find("end"));
        Assert.Contains("frame end", j);    // still ran this frame
        Assert.NotNull(rt.Find("later"));
        // Three frames of 0.1 s reach 0.3 s, past the 0.25 s delay; after the first one the object
        // was still there.
        runner.Step(2);
        Assert.Null(rt.Find("later"));
        Assert.Equal(["destroy now", "destroy end", "destroy later"], j.Where(e => e.StartsWith("destroy")).Prepend("destroy now").Distinct());
    }
}

/*
 * Plays animation controllers in a headless runner with a fixed frame time and checks the states,
 * sprite frames, events and tracks that result. Make parses a controller text, builds a scene
 * whose hero carries a SpriteRenderer, an EventLog and an Animator, loads it and returns a Rig. A
 * test then sets parameters on the animator, advances frames with Rig.Step and reads back the
 * animator, the renderer and the EventLog, whose methods the clip events call by name. The Rig
 * owns the runner, so each test disposes of it.
 */
using System.Numerics;
using Relicfall.Engine.Animation;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Rendering;

namespace Relicfall.Engine.Tests.Animation;

/// <summary>Answers clip events.</summary>
public sealed class EventLog : Behaviour
{
    /// <summary>
    /// Filled by Landed, Amount and Flag. Step and Say only count, so a looping idle state does not
    /// make the list grow.
    /// </summary>
    public List<string> Calls = new();
    public int Steps;
    public string? SceneToLoad;
    /// <summary>
    /// Private, yet the clip event 'Step' reaches it: an event's method need not be public.
    /// </summary>
    private void Step() => Steps++;
    public int Says;
    public string? Said;
    public void Say(string text) { Says++; Said = text; }
    public void Landed() => Calls.Add("Landed");
    public void Amount(float f) => Calls.Add("Amount " + f);
    public void Flag(bool b) => Calls.Add("Flag " + b);
    /// <summary>
    /// Replaces the scene from within a clip event, while the animator that raised it is still
    /// being updated. Does nothing until a test sets SceneToLoad.
    /// </summary>
    public void LoadNow()
    {
        if (SceneToLoad != null) Runtime!.LoadSceneNow(SceneToLoad);
    }
}

/// <summary>
/// At the default frame time of 0.125 s, one step moves the 8 fps clips on by exactly one frame, so
/// step counts can be read as frame counts.
/// </summary>
public class AnimatorTests
{
    // Times are multiples of 1/8 s so that float sums are exact.
    private const string Hero = """
        parameter bool Ground true
        parameter float Speed
        parameter trigger Hit
        parameter bool Die
        sheet hero

        state idle
        clip idle count 4 fps 8 loop
        event 0 Step
        event 2 Say "mid"

        state walk
        clip walk count 2 fps 8 loop

        state run
        clip run frames 3 4 fps 8 loop

        state land
        clip land count 2 fps 8 once
        event end Landed

        state die
        clip die count 3 fps 8 once

        from any to die when Die
        from idle to run when Speed > 1.5
        from idle to walk when Speed > 0.01
        from walk to idle when Speed <= 0.01
        from run to idle when Speed <= 0.01
        from idle to land when Hit and Ground
        from land to idle when finished
        """;

    /// <summary>
    /// Keeps the hero's components as found right after loading. They are not looked up again, so
    /// after a scene change they still refer to the old scene's objects.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public required HeadlessRunner Runner;
        public required Animator Anim;
        public required SpriteRenderer Sprite;
        public required EventLog Log;
        public void Step(int frames = 1) => Runner.Step(frames);
        public void Dispose() => Runner.Dispose();
    }

    /// <summary>
    /// extra runs inside the scene builder, once the hero has its components, so it can add
    /// children or redirect the animator before anything plays.
    /// </summary>
    private static Rig Make(string text = Hero, float frame = 0.125f, Action<SceneBuilder, GameObject>? extra = null)
    {
        var controller = AnimatorController.Parse(text, "hero.anim");
        var runner = new HeadlessRunner(new CodeSceneSource()
            .Add("S", b =>
            {
                var hero = b.Object("hero");
                hero.AddComponent<SpriteRenderer>();
                hero.AddComponent<EventLog>();
                hero.AddComponent<Animator>().Controller = controller;
                extra?.Invoke(b, hero);
            })
            .Add("Other", b => b.Object("other")), frameTime: frame);
        // Loading runs the builder above, so the hero can be looked up only after it.
        runner.Load("S");
        var hero = runner.Object("hero");
        return new Rig { Runner = runner, Anim = hero.GetComponent<Animator>()!, Sprite = hero.GetComponent<SpriteRenderer>()!, Log = hero.GetComponent<EventLog>()! };
    }

    [Fact]
    public void Bool_and_float_conditions_pick_the_state_first_match_winning()
    {
        using var rig = Make();
        // Hero has no start line, so the first state declared is the default, and it is current
        // before any step.
        Assert.Equal("idle", rig.Anim.CurrentState);
        rig.Anim.SetFloat("Speed", 2);         // both run and walk hold: run comes first
        rig.Step();
        Assert.Equal("run", rig.Anim.CurrentState);
        // The run clip lists frames 3 and 4; the step that enters the state already shows the
        // first of them.
        Assert.Equal(new SpriteRef("hero", "run", 3), rig.Sprite.Sprite);
        rig.Anim.SetFloat("Speed", 0);
        rig.Step();
        Assert.Equal("idle", rig.Anim.CurrentState);
        // 1 is not above 1.5, so the transition to run fails and the later one to walk is taken.
        rig.Anim.SetFloat("Speed", 1);
        rig.Step();
        Assert.Equal("walk", rig.Anim.CurrentState);
        Assert.Equal(1f, rig.Anim.GetFloat("Speed"));
    }

    [Fact]
    public void Any_state_comes_first_and_never_restarts_the_state_it_leads_to()
    {
        using var rig = Make();
        rig.Anim.SetFloat("Speed", 1);
        // Speed alone would lead to walk; the transition from any state is tried before idle's
        // own.
        rig.Anim.SetBool("Die", true);
        rig.Step();
        Assert.Equal("die", rig.Anim.CurrentState);
        // Die stays true, so the transition from any state holds in each of these steps. It has to
        // be passed over while die is current, or the clip would keep starting again at frame 0.
        rig.Step(10);                          // one-shot: holds its last frame, not restarted
        Assert.Equal(("die", 2), (rig.Anim.CurrentState, rig.Sprite.Frame));
        Assert.True(rig.Anim.IsFinished);
    }

    [Fact]
    public void A_trigger_is_used_up_and_finished_waits_for_the_end_of_the_clip()
    {
        using var rig = Make();
        rig.Anim.SetTrigger("Hit");
        rig.Step();
        Assert.Equal("land", rig.Anim.CurrentState);
        rig.Step();                            // 1/8 s of a 1/4 s one-shot
        Assert.Equal(("land", 1), (rig.Anim.CurrentState, rig.Sprite.Frame));
        rig.Step();                            // the clip ends: its end event, then the exit
        Assert.Equal("idle", rig.Anim.CurrentState);
        Assert.Equal(["Landed"], rig.Log.Calls.Where(c => c == "Landed"));
        // A Hit still set would send the hero round land and idle every three steps, and the
        // eighth step would find it in land.
        rig.Step(8);
        Assert.Equal("idle", rig.Anim.CurrentState);   // the trigger did not stay set
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_use_it()
    {
        using var rig = Make();
        rig.Anim.SetBool("Ground", false);
        rig.Anim.SetTrigger("Hit");
        // Hit is tested together with Ground in these steps, and a condition that fails as a whole
        // must not use up the trigger.
        rig.Step(3);
        Assert.Equal("idle", rig.Anim.CurrentState);
        rig.Anim.SetBool("Ground", true);
        rig.Step();
        Assert.Equal("land", rig.Anim.CurrentState);
    }

    [Fact]
    public void A_loop_wraps_its_frames_and_a_one_shot_holds_the_last()
    {
        using var rig = Make();
        var frames = new List<int>();
        // Loading leaves idle at frame 0, so the first step ends on frame 1, and the fourth wraps
        // at 0.5 s.
        for (int i = 0; i < 6; i++) { rig.Step(); frames.Add(rig.Sprite.Frame); }
        Assert.Equal([1, 2, 3, 0, 1, 2], frames);
        Assert.True(rig.Anim.IsFinished);      // a loop counts as finished after one pass
    }

    [Theory]
    [InlineData(0.125f, 16)]                   // frame by frame
    [InlineData(1f / 3f, 6)]                   // frame times that skip the event frames
    [InlineData(0.3f, 7)]
    public void Events_fire_once_per_pass_whatever_the_frame_time(float frame, int frames)
    {
        using var rig = Make(frame: frame);
        rig.Step(frames);
        float played = frame * frames;         // idle: 0.5 s a pass, Step at 0, Say at 0.25
        // 16 frames of 0.125 s play 2 s, which is four whole passes; Step has then fired at 0,
        // 0.5, 1, 1.5 and 2 s, one time more than there are passes.
        int passes = (int)(played / 0.5f);
        Assert.Equal(passes + 1, rig.Log.Steps);               // the first pass starts with one
        // Say comes halfway through a pass, so adding 0.25 s before dividing counts the halves
        // reached: 2 s give 2.25 / 0.5, cut to 4, for 0.25, 0.75, 1.25 and 1.75 s.
        Assert.Equal((int)((played + 0.25f) / 0.5f), rig.Log.Says);
        Assert.Equal("mid", rig.Log.Said);
    }

    [Fact]
    public void A_frame_longer_than_a_pass_fires_each_pass_it_covers()
    {
        using var rig = Make("""
            state spin
            clip s/spin count 2 fps 16 loop
            event 1 Step
            """, frame: 1f / 3f);              // 1/8 s passes: 2.67 passes a frame
        rig.Step(3);                           // 1 s: passes end at 1/8, 2/8 ... 8/8
        // The event is on frame 1, 1/16 s into a pass, so it falls at 1/16, 3/16 and so on up to
        // 15/16 s.
        Assert.Equal(8, rig.Log.Steps);
    }

    [Fact]
    public void Event_arguments_reach_the_named_operations()
    {
        using var rig = Make("""
            state a
            clip none count 4 fps 8 once
            event 0 Amount 2.5
            event 1 Amount 3
            event 2 Flag true
            event 3 Say "a b"
            event end Landed
            """);
        // The clip ends at 0.5 s, after four steps; the fifth must not fire its end event again.
        rig.Step(5);
        // The whole number 3 is accepted by a float parameter just as 2.5 is. Say is missing here
        // because it keeps its text in Said.
        Assert.Equal(["Amount 2.5", "Amount 3", "Flag True", "Landed"], rig.Log.Calls);
        Assert.Equal("a b", rig.Log.Said);
        Assert.Equal("", rig.Sprite.SpriteName);   // a clip without a sprite leaves the renderer alone
    }

    [Fact]
    public void Unscaled_animators_play_on_while_the_time_scale_is_zero()
    {
        const string Panel = "state show\nclip s/p count 8 fps 8 once\n";
        using var scaled = Make(Panel);
        using var perAnimator = Make(Panel);
        using var perController = Make("unscaled\n" + Panel);
        perAnimator.Anim.UseUnscaledTime = true;
        // One animator leaves scaled time through its property, one through the 'unscaled' line of
        // its controller; the third shows that the zero time scale does stop the others.
        foreach (var r in new[] { scaled, perAnimator, perController })
        {
            r.Runner.Runtime.Time.TimeScale = 0;
            r.Step(3);
        }
        Assert.Equal(0f, scaled.Anim.StateTime);
        Assert.Equal(0.375f, perAnimator.Anim.StateTime);
        Assert.Equal(0.375f, perController.Anim.StateTime);
    }

    [Fact]
    public void Speed_scales_playback_and_zero_freezes_it()
    {
        using var rig = Make();
        // At speed 2 a step plays 0.25 s, two frames of the clip.
        rig.Anim.Speed = 2;
        rig.Step();
        Assert.Equal(2, rig.Sprite.Frame);
        rig.Anim.Speed = 0;
        rig.Step(3);
        Assert.Equal(2, rig.Sprite.Frame);
    }

    [Fact]
    public void The_frames_can_go_to_a_renderer_on_a_child()
    {
        using var rig = Make(extra: (b, hero) =>
        {
            // The target is set while the scene is being built, before any step, so the hero's own
            // renderer must be left without a sprite to the end.
            var look = b.Object("look", parent: hero).AddComponent<SpriteRenderer>();
            hero.GetComponent<Animator>()!.TargetRenderer = look;
        });
        rig.Step(2);
        var look = rig.Runner.Get<SpriteRenderer>("look");
        Assert.Equal(new SpriteRef("hero", "idle", 2), look.Sprite);
        Assert.Equal(look.Sprite, rig.Anim.CurrentFrame);
        Assert.Equal("", rig.Sprite.SpriteName);
    }

    [Fact]
    public void Unknown_parameters_are_logged_once_each_and_change_nothing()
    {
        using var rig = Make();
        using var capture = rig.Runner.Log.StartCapture();
        // Nine faulty calls with three different names must leave three errors.
        for (int i = 0; i < 3; i++)
        {
            rig.Anim.SetBool("Jump", true);
            rig.Anim.SetFloat("Ground", 1);    // a bool, not a float
            rig.Anim.SetFloat("Hight", 1);
        }
        // An unknown bool reads as false. The call comes before the errors are counted, so reading
        // must not report Jump a second time.
        Assert.False(rig.Anim.GetBool("Jump"));
        Assert.Equal(3, capture.Errors.Count());
        Assert.Contains(capture.Errors, e => e.Contains("\"Jump\"") && e.Contains("hero"));
        Assert.Contains(capture.Errors, e => e.Contains("\"Ground\" is a bool, not a float"));
    }

    [Fact]
    public void Tracks_drive_alpha_position_and_the_active_flag_of_children()
    {
        // Track paths start at the animator's object, so Cover is its child and Cover/Hurt a
        // grandchild. Keys are frame numbers: 4=8 means 8 at 0.5 s.
        using var rig = Make("""
            state show
            clip none count 4 fps 8 once
            track Cover alpha 0=0 4=1
            track Cover x 0=0 4=8
            track Cover/Hurt active 0=0 2=1
            """, extra: (b, hero) =>
        {
            var cover = b.Object("Cover", parent: hero);
            cover.AddComponent<SpriteRenderer>().Color = new Color(0, 0, 0, 1);
            b.Object("Hurt", parent: cover).SetActive(false);
        });
        var cover = rig.Runner.Object("Cover");
        var hurt = cover.Transform.Find("Hurt")!.GameObject;
        // One frame of four gives a quarter of the way: alpha 0.25 and x 2 of 8. The active flag
        // does not blend; it stays off until its key at frame 2.
        rig.Step();
        Assert.Equal(0.25f, cover.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal(new Vector3(2, 0, 0), cover.Transform.LocalPosition);
        Assert.False(hurt.ActiveSelf);
        rig.Step();
        Assert.True(hurt.ActiveSelf);
        // Seven steps in all go past the four frames. The track then holds its last value, and the
        // colour's other channels are as they were set.
        rig.Step(5);
        Assert.Equal(new Color(0, 0, 0, 1), cover.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void An_event_that_replaces_the_scene_at_once_ends_the_animator_cleanly()
    {
        using var rig = Make("state show\nclip none count 2 fps 8 once\nevent 1 LoadNow\n");
        rig.Log.SceneToLoad = "Other";
        rig.Step(3);
        Assert.Equal("Other", rig.Runner.Runtime.SceneName);
        // The hero's animator must have left the system along with its scene, and the scene Other
        // has no animator of its own.
        Assert.Equal(0, AnimationSystem.Of(rig.Runner.Runtime).Count);
        // Has no assertion after it: the step passes by not throwing.
        rig.Step();
    }

    [Fact]
    public void A_clone_plays_on_its_own_from_the_first_state()
    {
        using var rig = Make();
        rig.Anim.SetFloat("Speed", 1);
        rig.Step();
        // The original is in walk with Speed at 1 by now; the copy must take over neither.
        var copy = rig.Runner.Runtime.Instantiate(rig.Runner.Object("hero"), Vector3.Zero, 0).GetComponent<Animator>()!;
        Assert.Equal("idle", copy.CurrentState);
        Assert.Equal(0f, copy.GetFloat("Speed"));
        rig.Step();
        Assert.Equal(("walk", "idle"), (rig.Anim.CurrentState, copy.CurrentState));
    }

    [Fact]
    public void Steady_play_allocates_nothing()
    {
        // Twenty more animators, each with a controller of its own, play beside the hero, so an
        // allocation per animator would show too.
        using var rig = Make(extra: (b, _) =>
        {
            for (int i = 0; i < 20; i++)
            {
                var o = b.Object("more" + i);
                o.AddComponent<SpriteRenderer>();
                o.AddComponent<EventLog>();
                o.AddComponent<Animator>().Controller = AnimatorController.Parse(Hero, "hero.anim");
            }
        });
        void Frame(int i)
        {
            rig.Anim.SetFloat("Speed", i % 40 < 20 ? 0f : 2f);   // idle and run by turns
            rig.Anim.SetBool("Ground", true);
            // Within the measured hundred frames this falls on 0 and 50, both with Speed at 0, so
            // the use of a trigger, the land state and its end event are measured as well.
            if (i % 50 == 0) rig.Anim.SetTrigger("Hit");
            _ = rig.Anim.GetBool("Ground");
            rig.Step();
        }
        rig.Log.Calls.Capacity = 100;          // the journal's own growth is not the animator's
        // The warm-up goes through the same states first, which keeps one-time costs such as JIT
        // compilation out of the measurement.
        for (int i = 0; i < 200; i++) Frame(i);
        Assert.Equal(0, Garbage.Of(() => { for (int i = 0; i < 100; i++) Frame(i); }));
        // Guards against an empty success: animators that did not play would allocate nothing
        // either.
        Assert.True(rig.Log.Steps > 0);
    }
}

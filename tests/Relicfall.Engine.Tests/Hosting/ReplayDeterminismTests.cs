/*
 * Checks that a recorded run can be replayed exactly. Walker turns many kinds of input, chance and
 * pauses into its position, so comparing positions frame by frame shows whether something was
 * lost. The main test scripts a run, records it, sends the recording through its text form and
 * plays it in a new runner. The other tests cover what follows the end of a replay and a runner
 * whose seed does not match.
 */
using System.Numerics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;

namespace Relicfall.Engine.Tests.Hosting;

public class ReplayDeterminismTests
{
    /// <summary>Moves by the axis in steps, jumps on a tap, drifts by chance and follows the pointer a little.</summary>
    public sealed class Walker : Behaviour
    {
        public float vy;
        public int taps;
        protected override void OnStep()
        {
            var input = Runtime!.Input;
            var p = Transform.Position;
            // The random drift ties the position to the seed and to the number of draws made so
            // far, so an extra or missing step shows up in later frames.
            p.X += input.GetAxis("Horizontal") * 5f * Time.DeltaTime + Random.Range(-0.01f, 0.01f);
            vy -= 30f * Time.DeltaTime;
            p.Y = MathF.Max(0, p.Y + vy * Time.DeltaTime);
            // Clears the fall speed on the ground; otherwise it would keep growing while standing.
            if (p.Y == 0) vy = 0;
            Transform.Position = p;
        }

        public int pauses;
        protected override void OnApplicationPause(bool paused)
        {
            pauses++;
            // The shift leaves a trace in the position, so a pause lost in the replay would show
            // there as well as in the count.
            if (paused) Transform.Position += new Vector3(0.5f, 0, 0);
        }

        protected override void OnFrame()
        {
            var input = Runtime!.Input;
            // Down and up in the same frame mean a tap shorter than a frame. A key held over
            // several frames does not count.
            if (input.GetKeyDown(KeyCode.Space) && input.GetKeyUp(KeyCode.Space)) taps++;
            if (input.GetKeyDown(KeyCode.Space) && Transform.Position.Y == 0) vy = 12f;
            var p = Transform.Position;
            // Height off the screen plane plays no part in walking, so Z carries the pointer,
            // touches, trigger and wheel into the compared position.
            p.Z = input.PointerPosition.X * 0.001f + input.TouchCount + input.GetRawAxis(GamepadAxis.RightTrigger) + input.ScrollWheel * 10f;
            Transform.Position = p;
        }
    }

    private static CodeSceneSource Scenes() => new CodeSceneSource().Add("Walk", b => b.Object("hero").AddComponent<Walker>());

    [Fact]
    public void A_recorded_scripted_run_replays_to_identical_positions_every_frame()
    {
        var recorded = new List<Vector3>();
        Replay replay;
        int taps;
        using (var run = new HeadlessRunner(Scenes(), seed: 99).Load("Walk"))
        {
            var rec = run.StartRecording();
            var hero = run.Object("hero").Transform;
            for (int f = 0; f < 240; f++)
            {
                // Input is set before the Step and so belongs to frame f. The order of the cases
                // has no effect.
                switch (f)
                {
                    case 5: run.Input.Press(KeyCode.RightArrow); break;
                    case 30: run.Input.Tap(KeyCode.Space); break;          // shorter than a frame
                    case 60: run.Input.Release(KeyCode.RightArrow).Axis(GamepadAxis.LeftX, -0.7f); break;
                    case 80: run.Input.Press(KeyCode.Space).Pointer(new Vector2(100, 50)); break;
                    case 81: run.Input.Release(KeyCode.Space).Touches(new Touch(0, new Vector2(1, 2), TouchPhase.Began)); break;
                    case 85: run.Input.Scroll(-1f).Scroll(0.5f); break;         // the wheel, twice in one frame
                    case 90: run.Input.Axis(GamepadAxis.LeftX, 0).Axis(GamepadAxis.RightTrigger, 0.9f).Touches(); break;
                    case 120: run.Input.Release(KeyCode.Space).Press(KeyCode.Space); break;   // release of a key not held
                    // The recorder is told of the pause separately from the runtime; with the
                    // runtime call alone this code would not have noted it.
                    case 100: rec.NotePause(true); run.Runtime.NotifyApplicationPause(true); break;
                    case 101: rec.NotePause(false); run.Runtime.NotifyApplicationPause(false); break;
                    case 121: run.Input.Release(KeyCode.Space).Press(KeyCode.Space).Release(KeyCode.Space); break;
                }
                run.Step();
                recorded.Add(hero.Position);
            }
            taps = run.Get<Walker>("hero").taps;
            Assert.Equal(2, run.Get<Walker>("hero").pauses);
            // Going through text also checks that the written form keeps each value closely enough
            // for an exact replay.
            replay = Replay.Parse(rec.Replay.ToText());
        }

        Assert.Equal(240, replay.FrameCount);
        Assert.True(recorded[^1].X < recorded[59].X && recorded[59].X > 1f, "the run should go right, then back left");
        Assert.True(recorded.Max(p => p.Y) > 1f, "the run should jump");
        // Two scrolls in one frame add up to a single event: -1 + 0.5 = -0.5.
        Assert.Single(replay.Events, e => e.Type == ReplayEvent.Kind.Scroll && e.Value == -0.5f);

        var replayed = new List<Vector3>();
        using var again = HeadlessRunner.ForReplay(Scenes(), replay);
        var h = again.Object("hero").Transform;
        again.RunReplay(replay, _ => replayed.Add(h.Position));
        Assert.Equal(recorded, replayed);
        Assert.Equal(taps, again.Get<Walker>("hero").taps);
        // The two taps come from frames 30 and 121. Frame 120 releases a key that is not held and
        // then presses it, which is no tap.
        Assert.Equal(2, taps);
        Assert.Equal(2, again.Get<Walker>("hero").pauses);
    }

    [Fact]
    public void After_the_replay_runs_out_polls_go_to_the_devices()
    {
        var replay = new Replay(1, 0.02f, "Walk");
        // A is pressed and never released, which matters after the replay has ended.
        replay.Add(ReplayEvent.Press(0, KeyCode.A));
        replay.ExtendTo(2);
        var devices = new ScriptedInput();
        var player = new ReplayPlayer(replay, devices);
        var rt = new Runtime(new RuntimeOptions());
        rt.Input.Backend = player;
        rt.Frame(0.02f);
        Assert.True(rt.Input.GetKeyDown(KeyCode.A));
        rt.Frame(0.02f);
        Assert.True(player.Finished);
        devices.Press(KeyCode.B);
        rt.Frame(0.02f);
        Assert.True(rt.Input.GetKeyDown(KeyCode.B));
        // A is still held from the replay although the devices never pressed it: the change of
        // source does not release keys.
        Assert.True(rt.Input.GetKey(KeyCode.A));
        // The third frame came from the devices, so the replay's frame count stays at 2.
        Assert.Equal(2, player.Frame);
    }

    [Fact]
    public void A_replay_run_on_a_runner_with_another_seed_is_refused()
    {
        var replay = new Replay(5, 1f / 60f, "Walk");
        using var run = new HeadlessRunner(Scenes(), seed: 6).Load("Walk");
        // Random numbers from seed 6 would lead the run away from one recorded with 5, so it is
        // refused instead of played.
        Assert.Throws<InvalidOperationException>(() => run.RunReplay(replay));
    }
}

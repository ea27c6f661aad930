/*
 * Checks the wraith that runs along the floor once switched on, turns at posts and kills the
 * explorer on touch. Wraith builds the scene and steps it five frames, after which a test switches
 * the runner on and reads its direction and velocity. A turn flips runDirection at once, but the
 * body sets off again only after half a second, so the two are checked at different times.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Physics;
using Relicfall.Game.Player;

namespace Relicfall.Game.Tests.Guardians;

public class RunnerTests
{
    // The shipped wraith at x = 0 on the floor (the explorer far off unless asked), and turn-around
    // posts where the test puts them.
    private static GuardianRig Wraith(out PlayerBoot0 boot, float w8 = 0f, float explorerX = -40f, params (float X, bool Run, bool Enabled)[] posts)
    {
        GameObject runner = null!;
        var rig = new GuardianRig((r, _) =>
        {
            runner = r.Place("runner", "Runner", 0f, 0.02f);
            // The wait and the post settings are given while the scene is being built, before its
            // first frame runs.
            runner.GetComponent<PlayerBoot0>()!.w8 = w8;
            int i = 0;
            foreach (var (x, run, on) in posts)
            {
                var post = r.Place("runner_turn", "Post" + i++, x, 0f).GetComponent<PlayerBootFlip>()!;
                post.run = run;
                post.isEnable = on;
            }
        }, explorerX: explorerX);
        boot = runner.GetComponent<PlayerBoot0>()!;
        rig.Step(5);
        return rig;
    }

    private static float Vx(PlayerBoot0 b) => b.GameObject.GetComponent<Rigidbody2D>()!.Velocity.X;

    [Fact]
    public void It_stands_until_switched_on_and_with_no_wait_runs_on_the_first_step()
    {
        using var rig = Wraith(out var boot);
        rig.Step(50);
        Assert.Equal(0f, boot.Transform.Position.X, 2);
        boot.GameObject.SendMessage("SetTurnOn", false);    // any switch's word wakes it
        rig.Step(1);
        Assert.Equal(4f, Vx(boot), 2);
    }

    [Fact]
    public void A_wait_of_two_seconds_is_stood_out_before_it_walks()
    {
        using var rig = Wraith(out var boot, w8: 2f);
        boot.SetTurnOn();
        // 99 frames are 1.98 s, just inside the wait; two more make 2.02 s.
        rig.Step(99);
        Assert.Equal(0f, boot.Transform.Position.X, 2);
        rig.Step(2);
        Assert.Equal(4f, Vx(boot), 2);
    }

    [Fact]
    public void A_running_post_stops_it_and_sends_it_back_at_double_speed_half_a_second_later()
    {
        using var rig = Wraith(out var boot, posts: (4f, true, true));
        boot.SetTurnOn();
        rig.StepUntil(() => boot.runDirection < 0f, max: 100);
        // The post passes its own run setting on to the wraith, which doubles the speed from 4 to
        // 8.
        Assert.True(boot.run);
        float x = boot.Transform.Position.X;
        // 0.4 s after the turn it is still waiting; the ten frames further down bring it to 0.6 s,
        // past the half second.
        rig.Step(20);
        Assert.InRange(boot.Transform.Position.X, x - 0.01f, x + 0.6f);     // it only slides to a stop
        rig.Step(10);
        Assert.Equal(-8f, Vx(boot), 2);
        Assert.False(boot.GetComponent<PlatformerCharacter2D>()!.facingRight);
    }

    [Fact]
    public void Two_turns_in_quick_succession_cancel_out_and_restart_the_wait()
    {
        using var rig = Wraith(out var boot);
        boot.SetTurnOn();
        rig.Step(5);
        boot.GameObject.SendMessage("SetFlip");
        rig.Step(10);
        boot.GameObject.SendMessage("SetFlip");
        Assert.Equal(1f, boot.runDirection);
        // 24 frames are 0.48 s after the second turn but 0.68 s after the first. If the second
        // turn did not restart the wait, the wraith would already be running here.
        rig.Step(24);
        Assert.Equal(0f, Vx(boot), 1);
        rig.Step(2);
        Assert.Equal(4f, Vx(boot), 2);
    }

    // A switched-off post lets the wraith run on; the explorer passing a working post turns nothing.
    [Fact]
    public void A_disabled_post_and_the_explorer_pass_unnoticed()
    {
        // The explorer stands right on the working post at x = 8, so he touches it from the start.
        using var rig = Wraith(out var boot, explorerX: 8f, posts: [(3f, true, false), (8f, true, true)]);
        rig.Step(20);
        Assert.Equal(1f, boot.runDirection);
        boot.SetTurnOn();
        // 3.8 is past the disabled post at 3 and well short of the one at 8, so a turn seen here
        // could only come from the disabled one.
        rig.StepUntil(() => boot.Transform.Position.X > 3.8f, max: 100);
        Assert.Equal(1f, boot.runDirection);
        Assert.False(boot.run);
    }

    [Fact]
    public void Touching_it_kills_the_explorer_and_shots_pass_through_it()
    {
        using var rig = Wraith(out var boot, explorerX: 5f);
        rig.Player.GetComponent<PlatformerCharacter2D>()!.turnLeft = true;
        rig.Motor!.Move(-0.01f, false, false, false, false);     // face the wraith
        rig.Step(2);
        // He must really face the wraith before he shoots, or its untouched health would prove
        // nothing.
        Assert.Equal(-1f, rig.Player.Transform.LocalScale.X);
        rig.Motor!.Move(0f, false, false, true, false);
        rig.Step(2);
        Assert.Equal(100f, boot.GetComponent<PlatformerCharacter2D>()!.health);
        // Switched on only after the shot has been checked. From five units away at 4 a second it
        // arrives in about 1.25 s, some 63 frames, within the limit of 100.
        boot.SetTurnOn();
        rig.StepUntil(() => rig.Player.Tag == "PlayerDie", max: 100);
        Assert.Equal(1, rig.Master.Deaths);
    }
}

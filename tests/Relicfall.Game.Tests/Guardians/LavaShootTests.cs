using System.Numerics;
using Relicfall.Engine;
using Relicfall.Game.Enemies;

namespace Relicfall.Game.Tests.Guardians;

public class LavaShootTests
{
    private static (GuardianRig Rig, LavaShoot Shooter, GameObject Ball) Vent(float targetDy = 6f, float w8 = 0f, bool explorer = false)
    {
        GameObject vent = null!;
        var rig = new GuardianRig((r, _) =>
        {
            vent = r.Place("lava_shooter", "Vent", 20f, 0f);
            vent.Transform.Find("Target")!.LocalPosition = new Vector3(0, targetDy, 0);
            vent.GetComponent<LavaShoot>()!.w8Time = w8;
        }, explorer: explorer, explorerX: 20f);
        var shooter = vent.GetComponent<LavaShoot>()!;
        return (rig, shooter, shooter.fireBall!);
    }

    // With the defaults (rest 1 s, jump 2 s) the jump starts on the first frame past 1 s of rest;
    // from then on the ball follows the sine arc between the vent and the target's height.
    [Theory]
    [InlineData(6f, 0.5f, 0.7071f)]
    [InlineData(6f, 1.0f, 1f)]       // at the target height one second into the jump
    [InlineData(6f, 1.5f, 0.7071f)]
    [InlineData(-4f, 1.0f, 1f)]      // a target below the vent throws the ball downward
    [InlineData(-4f, 0.5f, 0.7071f)]
    public void The_ball_follows_the_arc_to_the_target_height(float dy, float intoJump, float share)
    {
        var (rig, shooter, ball) = Vent(dy);
        using var _ = rig;
        rig.StepUntil(() => shooter.step == 1);
        rig.Step((int)MathF.Round(intoJump / GuardianRig.Dt));
        var p = ball.Transform.Position;
        Assert.Equal(20f, p.X, 3);
        Assert.Equal(dy * share, p.Y, 1);
        // Rising it is drawn upside down, falling the right way up.
        Assert.Equal(intoJump <= 1f ? -1f : 1f, ball.Transform.LocalScale.Y);
    }

    [Fact]
    public void A_cycle_is_rest_then_jump_and_the_ball_waits_in_the_vent_between()
    {
        var (rig, shooter, ball) = Vent(w8: 0.5f);
        using var _ = rig;
        int waited = rig.StepUntil(() => shooter.step == 1);
        Assert.InRange(waited * GuardianRig.Dt, 1.5f, 1.56f);       // the start wait, then the rest
        int jump = rig.StepUntil(() => shooter.step == 0);
        Assert.InRange(jump * GuardianRig.Dt, 2f, 2.04f);
        Assert.Equal(new Vector3(20f, 0f, 0f), ball.Transform.Position);
        rig.Step(40);
        Assert.Equal(new Vector3(20f, 0f, 0f), ball.Transform.Position);
        int rest = rig.StepUntil(() => shooter.step == 1);
        Assert.InRange((40 + rest) * GuardianRig.Dt, 1f, 1.04f);
    }

    // The explorer standing over a vent is burnt by the rising ball; the ball falling back through
    // him, and the throws after, find a dead explorer and count no second death.
    [Fact]
    public void The_ball_kills_once_however_often_it_passes_the_fallen_explorer()
    {
        var (rig, shooter, _) = Vent(explorer: true);
        using var __ = rig;
        rig.StepUntil(() => shooter.step == 1);
        rig.StepUntil(() => rig.Player.Tag == "PlayerDie", max: 30);
        Assert.Equal(1, rig.Master.Deaths);
        rig.Step(50 * 9);       // three more throws through the fallen explorer
        Assert.Equal(1, rig.Master.Deaths);
    }
}

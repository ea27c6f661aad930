/*
 * Checks the fireball template on its own: how it is aimed, how fast it flies, when it burns out
 * and that it kills on touch. The ball is placed while the scene is built and aimed afterwards by
 * message; without that message it flies left.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Game.Enemies;

namespace Relicfall.Game.Tests.Guardians;

public class FireBallTests
{
    [Theory]
    [InlineData(0f, 1f, 180f)]     // straight up: turned over
    [InlineData(0f, -1f, 0f)]      // straight down: as drawn
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, 270f)]
    public void A_fireball_faces_its_flight_and_flies_it_straight(float dx, float dy, float degrees)
    {
        GameObject ball = null!;
        using var rig = new GuardianRig((r, _) => ball = r.Place("fireball", "Ball", 0f, 10f), explorer: false);
        // The Z of 5 must be ignored, as the final Z of 0 shows.
        ball.SendMessage("SetDirection", new Vector3(dx, dy, 5f));
        // Brings the angle into 0 to 360, so -90 compares as 270.
        Assert.Equal(degrees, ((ball.Transform.Rotation % 360f) + 360f) % 360f, 2);
        // Fifty frames are one second, so the ball covers 6 units.
        rig.Step(50);
        var p = ball.Transform.Position;
        Assert.Equal(6f * dx, p.X, 1);
        Assert.Equal(10f + 6f * dy, p.Y, 1);
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void Unaimed_it_flies_left_and_burns_out_after_its_time()
    {
        GameObject ball = null!;
        using var rig = new GuardianRig((r, _) => ball = r.Place("fireball", "Ball", 0f, 10f), explorer: false);
        rig.Step(100);
        Assert.Equal(-12f, ball.Transform.Position.X, 1);
        // 305 frames in all, 6.1 s.
        rig.Step(205);
        Assert.True(ball.IsDestroyed);
    }

    // At head height a fireball meets only the explorer's head collider, and that is enough.
    [Fact]
    public void A_fireball_that_hits_only_the_head_kills()
    {
        using var rig = new GuardianRig((r, _) => r.Place("fireball", "Ball", 6f, 1.5f));
        // After 0.2 s the ball is still well short of him.
        rig.Step(10);
        Assert.Equal("Player", rig.Player.Tag);
        rig.StepUntil(() => rig.Player.Tag == "PlayerDie", max: 100);
        Assert.Equal(1, rig.Master.Deaths);
    }
}

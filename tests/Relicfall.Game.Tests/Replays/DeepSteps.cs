using Relicfall.Engine.Physics;
using Relicfall.Game.Enemies;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>Route steps the deep levels need: landing on a ledge or stone, and the heart's fall.</summary>
public static class DeepSteps
{
    /// <summary>Standing still on something: grounded and neither rising nor falling (a body
    /// rising through a one-way ledge counts as grounded on the way).</summary>
    public static RouteStep UntilLanded() =>
        c => c.Grounded && MathF.Abs(c.Player?.GetComponent<Rigidbody2D>()?.Velocity.Y ?? 1f) < 0.05f;

    /// <summary>Until the lava vent's ball has just dropped back: its whole rest is ahead.</summary>
    public static RouteStep UntilVentRests(string vent) => c =>
    {
        var v = c.Runner.Object(vent).GetComponent<LavaShoot>()!;
        return v.w8Time <= 0f && v.step == 0 && v.timer < 0.3f;
    };

    /// <summary>Until the lift's platform is within a tenth of a unit of (x, y).</summary>
    public static RouteStep UntilLiftAt(string lift, float x, float y) => c =>
    {
        var p = c.Runner.Object(lift).Transform.Find("Platform")!.Position;
        return MathF.Abs(p.X - x) < 0.1f && MathF.Abs(p.Y - y) < 0.1f;
    };

    public static RouteStep UntilHeartStill(string heart) =>
        c => c.Runner.Object(heart).GetComponent<BossHeart>()!.isDie;

    /// <summary>A jump while walking left: tap Space once standing at or left of x.</summary>
    public static RouteStep[] JumpLeftAt(float x) => [UntilXBelow(x), UntilSettled(), Tap(Jump), Frames(2)];

    /// <summary>A jump onto a stone, staying there: the keys let go over it at stop.</summary>
    public static RouteStep[] HopOnto(float at, float stop) =>
        [..JumpAt(at), UntilX(stop), Release(Right), UntilLanded()];

    /// <summary>A jump to the left onto a ledge: off at x, the keys let go over it at stop.</summary>
    public static RouteStep[] HopLeftTo(float at, float stop) =>
        [..JumpLeftAt(at), UntilXBelow(stop), Release(Left), UntilLanded(), Press(Left)];

    /// <summary>A jump onto a stepping stone or ledge: off at x, the keys let go over it at stop.</summary>
    public static RouteStep[] HopTo(float at, float stop) =>
        [..JumpAt(at), UntilX(stop), Release(Right), UntilLanded(), Press(Right)];
}

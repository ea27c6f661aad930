using System.Numerics;
using Relicfall.Engine;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

public sealed class Level5Routes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() =>
    [
        new("Level5", "level5_clear", Clear),
        new("Level5", "level5_death", Death, 60 * 6),
    ];

    private static Vector3 Lift(RouteContext c, string lift) =>
        c.Runner.Runtime.Find(lift)!.Transform.Find("Platform")!.Position;

    /// <summary>Until the lift's walking surface is where the test says.</summary>
    private static RouteStep UntilLift(string lift, Func<Vector3, bool> where) => c => where(Lift(c, lift));

    /// <summary>Until the explorer stands over the middle of the lift.</summary>
    private static RouteStep UntilAboard(string lift) => c => c.Grounded && MathF.Abs(c.Position.X - Lift(c, lift).X) < 0.6f;

    public static RouteStep[] ToCheckpoint502() =>
    [
        Press(Right),             // the gun, for a run begun from the level select
        UntilX(15.4f), Release(Right),
        UntilLift("Lift1", p => p.X < 17.7f),   // it waits at each landing
        Press(Right), UntilAboard("Lift1"), Release(Right),
        UntilLift("Lift1", p => p.X > 26.3f), Press(Right),   // across the ditch and off
        UntilX(36.8f), Release(Right), Frames(3), Tap(Jump), UntilAirborne(), UntilSettled(), Frames(20), UntilSettled(),   // up through the first ledge
        Press(Right), ..JumpAt(38.4f), UntilX(41.6f), Release(Right), UntilSettled(), Frames(20), UntilSettled(),   // over to the second
        Press(Right), ..JumpAt(42.3f), UntilX(46.5f), Release(Right), UntilSettled(),   // onto the wall
        UntilLift("Lift2", p => p.Y < 15.05f && p.X < 51.7f),
        Press(Right), UntilAboard("Lift2"), Release(Right),
        // Round the whole loop: up, along the high leg through relic 4, down, and along again.
        UntilLift("Lift2", p => p.Y > 18.9f && p.X < 55f), UntilLift("Lift2", p => p.Y < 15.05f && p.X < 51.7f),
        UntilLift("Lift2", p => p.X > 62.3f), Press(Right),
        UntilX(67f),              // checkpoint 502
    ];

    public static RouteStep[] Clear() =>
    [
        ..ToCheckpoint502(),
        UntilX(76.4f), Release(Right), Frames(90),   // the boulder rolls into the slot onto the button
        Press(Right), ..JumpAt(77.6f),   // over the slot, through the open gate, past checkpoint 503
        UntilX(96f), UntilSettled(), ..ShootDown("Walker1"),
        UntilX(104f), ..ShootDown("Walker2"),   // one shot each, from close enough
        UntilX(122.8f), Release(Right),
        UntilLift("Lift3", p => p.Y < 15.05f),
        Press(Right), UntilAboard("Lift3"), Release(Right),
        UntilLift("Lift3", p => p.Y > 20.95f), Press(Right),   // up the shaft and off at the top
        UntilX(138.4f), Release(Right),   // past checkpoint 504, to the chasm's edge
        UntilLift("Lift4", p => p.X < 141.7f),
        Press(Right), UntilAboard("Lift4"), Release(Right),
        UntilLift("Lift4", p => p.X > 147.3f),   // where the two lifts meet: hop across
        Press(Right), ..JumpAt(148f), UntilX(152.3f), Release(Right), UntilGrounded(),
        UntilLift("Lift5", p => p.X > 158.3f), Press(Right),
        UntilX(174.4f), Release(Right),   // past checkpoint 505, to the shaft
        UntilLift("Lift6", p => p.Y > 20.95f),
        Press(Right), UntilAboard("Lift6"), Release(Right),
        UntilLift("Lift6", p => p.Y < 15.05f), Press(Right),   // down, and off past checkpoint 506
        UntilX(187f), UntilSettled(), ..ShootDown("Walker3"),
        UntilX(193f), ..ShootDown("Walker4"),
        UntilX(206.8f), Release(Right), Frames(3), Tap(Jump), UntilAirborne(), UntilSettled(), Frames(20), UntilSettled(),   // up through the ledge
        Press(Right), ..JumpAt(208.3f), UntilX(211f), Release(Right), UntilSettled(),   // onto the step
        Press(Right), UntilX(212.4f), Release(Right),
        UntilLift("Lift7", p => p.Y < 18.05f && p.X < 215.7f),
        Press(Right), UntilAboard("Lift7"), Release(Right),
        UntilLift("Lift7", p => p.X > 226.3f), Press(Right),   // along the low leg and off
        UntilX(238.2f), Release(Right),   // into the door
    ];

    /// <summary>Steps off the looping lift too soon, over the chasm.</summary>
    public static RouteStep[] Death() =>
    [
        ..ToCheckpoint502()[..^5],
        UntilLift("Lift2", p => p.X > 57f), Press(Right), Frames(90), Release(Right),
    ];
}

using Relicfall.Engine;
using Relicfall.Game.Enemies;
using Relicfall.Game.Player;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

public sealed class Level8Routes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() =>
    [
        new("Level8", "level8_clear", Clear),
        new("Level8", "level8_death", Death, 60 * 6),
    ];

    private static PlayerBoot0 Wraith(RouteContext c) => c.Runner.Get<PlayerBoot0>("Wraith");
    private static float WraithX(RouteContext c) => Wraith(c).Transform.Position.X;
    private static float Wraith2X(RouteContext c) => c.Runner.Get<PlayerBoot0>("Wraith2").Transform.Position.X;

    /// <summary>Until the vent's ball has just dropped back in: a whole rest ahead.</summary>
    private static RouteStep VentResting(string vent) => c =>
    {
        var v = c.Runner.Get<LavaShoot>(vent);
        return v.w8Time <= 0f && v.step == 0 && v.timer < 0.15f;
    };

    private static float LiftX(RouteContext c) => LiftX(c, "RiverLift");
    private static float LiftX(RouteContext c, string lift) => c.Runner.Object(lift).Transform.Find("Platform")!.Position.X;

    /// <summary>From the ledge before a lift: on as it comes back in (its middle under at), off onto the next ledge.</summary>
    private static RouteStep[] Ride(string lift, float at, float far, float land) =>
    [
        c => LiftX(c, lift) > far, c => LiftX(c, lift) < at, Press(Right), Tap(Jump), Frames(2),
        c => c.Position.X >= LiftX(c, lift) - 0.3f, Release(Right), UntilSettled(),
        c => LiftX(c, lift) > far, Press(Right), UntilX(land), Release(Right), UntilSettled(),
    ];

    /// <summary>From a pillar: over the lava the vent guards, released above the next pillar.</summary>
    private static RouteStep[] Cross(string vent, float takeOff, float land) =>
        [VentResting(vent), Press(Right), ..JumpAt(takeOff), UntilX(land), Release(Right), UntilSettled()];

    /// <summary>A running jump from one ledge to the next.</summary>
    private static RouteStep[] Hop(float takeOff, float land) =>
        [Press(Right), ..JumpAt(takeOff), UntilX(land), Release(Right), UntilSettled()];

    public static RouteStep[] Clear() =>
    [
        Press(Right), UntilX(14.6f), Release(Right),          // the button wakes the wraith
        // Behind it once it has turned at the west post, then over it as it walks away.
        c => Wraith(c).runDirection > 0f && Wraith(c).w8 <= 0f && WraithX(c) > 18.5f,
        Press(Right),
        c => WraithX(c) - c.Position.X < 2.4f, Tap(Jump), Frames(2),
        UntilX(41.6f), Release(Right), UntilSettled(),       // checkpoint 801, at the river
        ..Cross("Vent1", 41.6f, 46.7f),
        ..Cross("Vent2", 47.6f, 52.7f),
        ..Cross("Vent3", 53.6f, 58.9f),
        // Onto the lift as it comes in, off at the far end.
        c => LiftX(c) < 64.5f, Press(Right), Tap(Jump), Frames(2),
        c => c.Position.X >= LiftX(c) - 0.3f, Release(Right), UntilSettled(),
        c => LiftX(c) > 73.2f, Press(Right), UntilX(75.8f), Release(Right), UntilSettled(),
        Press(Right), ..JumpAt(76.5f),                       // the last stretch of lava
        UntilX(86f), UntilSettled(), ..ShootDown("Walker1"),
        UntilX(90.5f), UntilSettled(), ..ShootDown("Walker2"),
        UntilX(128.9f), Release(Right), UntilSettled(),      // checkpoint 803, at the lower river
        ..Ride("LowerLift1", 134.5f, 142.2f, 144.8f),
        ..Ride("LowerLift2", 149.5f, 158.2f, 160.8f),
        ..Cross("Vent4", 161.6f, 166.7f),
        ..Cross("Vent5", 167.6f, 172.7f),
        ..Cross("Vent6", 173.6f, 178.9f),
        // Over the button (checkpoint 804 on the way) and over the second wraith as it comes.
        Press(Right), UntilX(183.6f),
        c => Wraith2X(c) - c.Position.X < 4.6f, Tap(Jump), Frames(2),
        UntilX(229.6f), Release(Right), UntilSettled(),      // checkpoint 805, the gallery
        ..ShootDown("Walker3"),
        ..JumpAt(240.8f), UntilX(242.4f), Release(Right), UntilSettled(), ..ShootDown("Walker4"),
        UntilX(253f), UntilSettled(), ..ShootDown("Walker5"),
        UntilX(262.6f), Release(Right), UntilSettled(),      // checkpoint 806, the last lava
        ..ShootDown("Walker6"), Release(Right), UntilSettled(), ..Hop(263.6f, 268.7f),
        ..ShootDown("Walker7"), Release(Right), UntilSettled(), ..Hop(269.6f, 274.7f),
        ..ShootDown("Walker8"), Release(Right), UntilSettled(), ..Hop(275.6f, 280.7f),
        ..Ride("LastLift", 286.5f, 294.2f, 296.8f),
        Press(Right), UntilX(304.2f), Release(Right),        // into the door
    ];

    /// <summary>Wakes the wraith and walks straight into it.</summary>
    public static RouteStep[] Death() =>
    [
        Press(Right), UntilX(14.6f), Release(Right), Frames(30), Press(Right),
        c => c.Player?.Tag == Tags.PlayerDie, Release(Right),
    ];
}

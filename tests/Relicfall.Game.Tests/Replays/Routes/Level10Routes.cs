using static Relicfall.Game.Tests.Replays.DeepSteps;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

public sealed class Level10Routes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() =>
        [new("Level10", "level10_clear", Clear), new("Level10", "level10_death", Death, 60 * 6)];

    private static RouteStep[] ToForge() =>
    [
        Press(Right),
        ..JumpAt(10.6f),          // the first lava
        UntilX(24.2f), Release(Right), Frames(45), Press(Right),   // the first plate holds its gate
        ..JumpAt(30.7f),          // through it and over the lava behind
        UntilX(40.2f), Release(Right), Frames(45), Press(Right),   // the second plate
        UntilX(48.5f),
    ];

    public static RouteStep[] Clear() =>
    [
        ..ToForge(),
        ..HopTo(49.4f, 53.5f),    // the catwalks over the forge pool
        ..HopTo(54.8f, 59.5f),    // onto the crumbling ledge, and off before it goes
        ..JumpAt(60.8f),
        UntilX(67.2f), UntilSettled(), ..ShootDown("Walker1", "Walker2"),
        ..JumpAt(84.6f),          // the steps up to relic 6
        ..HopTo(86.8f, 89.4f),    // the relic on the top step
        ..HopOnto(90.2f, 95.6f),  // off the relic's step onto the first stone
        UntilVentRests("VentA"),  // each vent's ball just back in the lava
        Press(Right),
        ..HopOnto(96.3f, 100.6f),
        UntilVentRests("VentB"),
        Press(Right),
        ..JumpAt(101.3f),
        UntilX(112.2f), Release(Right), Frames(45), Press(Right),  // the last plate: a short moment
        ..JumpAt(118.7f),         // through the gate and over the lava
        UntilX(126.3f), Press(Down), UntilX(137f), Release(Down),  // the crawl
        ..JumpAt(138.6f),         // the spikes
        ..OverVent("Vent1", 149f), ..OverVent("Vent2", 155f), ..OverVent("Vent3", 161f),
        ..HopTo(164.6f, 169.6f),  // the crumbling ledges over the lake
        ..HopTo(170.6f, 175.2f),
        ..JumpAt(176.3f),
        UntilX(186.2f), Release(Right),   // into the door
    ];

    /// <summary>Waits at the edge of a vent's pool for its ball to drop back, then jumps the pool.</summary>
    private static RouteStep[] OverVent(string vent, float pool) =>
        [UntilX(pool - 1.6f), Release(Right), UntilVentRests(vent), Press(Right), ..JumpAt(pool - 1.2f)];

    /// <summary>Walks into the forge pool after checkpoint 1001.</summary>
    public static RouteStep[] Death() =>
    [
        ..ToForge(),
        UntilX(50.5f), Release(Right),
    ];
}

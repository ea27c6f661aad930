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
        ..HopTo(186.6f, 191.5f),    // the slag lake: two crumbling ledges to the stone
        ..HopTo(192.6f, 197f),
        ..HopOnto(198.2f, 202.2f),
        UntilVentRests("SlagVent"),
        Press(Right),
        ..HopTo(203.1f, 208f),    // and two more past the vent
        ..HopTo(209.2f, 213.5f),
        ..JumpAt(214.7f),
        UntilX(224.2f), Release(Right), Frames(30), Press(Right),  // the first race: a plate, a gap, a gate
        ..JumpAt(227.9f),
        UntilX(244.3f), Release(Right), UntilVentRests("Bellows1"), Press(Right),  // the bellows, stone by stone
        ..HopOnto(244.8f, 249.6f),
        ..StoneToStone("Bellows2", 251f), ..StoneToStone("Bellows3", 256f), ..StoneToStone("Bellows4", 261f),
        Press(Right),
        UntilX(272.2f), Release(Right), Frames(30), Press(Right),  // the last race over two pools
        ..JumpAt(275.9f), ..JumpAt(280.9f),
        ..HopTo(298.6f, 303.5f),  // the cinder lake
        ..HopOnto(304.6f, 308.8f),
        UntilVentRests("CinderVent1"), Press(Right),
        ..HopTo(310.2f, 315f),
        ..HopTo(316.1f, 320.5f),
        ..HopOnto(321.6f, 325.8f),
        UntilVentRests("CinderVent2"), Press(Right),
        ..HopTo(327.2f, 332.3f),
        ..JumpAt(333.6f),
        UntilX(343f), Release(Right), UntilVentRests("RaceVent"), Press(Right),  // the last race
        ..JumpAt(349f),
        UntilX(368.2f), Release(Right),   // into the door
    ];

    /// <summary>Waits on a stone for the vent ahead to drop its ball, then hops to the next stone.</summary>
    private static RouteStep[] StoneToStone(string vent, float edge) =>
        [UntilLanded(), UntilVentRests(vent), Press(Right), ..HopOnto(edge - 0.8f, edge + 3.5f)];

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

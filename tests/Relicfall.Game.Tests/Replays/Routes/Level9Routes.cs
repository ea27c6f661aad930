using static Relicfall.Game.Tests.Replays.DeepSteps;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

public sealed class Level9Routes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() =>
        [new("Level9", "level9_clear", Clear), new("Level9", "level9_death", Death, 60 * 6)];

    private static RouteStep[] ToPlate() =>
    [
        Press(Right),             // the first arrow lands on the prompt's "Not now"; the jump answers it
        UntilX(12.6f), Press(Down), UntilX(23f), Release(Down),   // the crawl
        ..JumpAt(24.6f),          // the shaft
        UntilX(33.4f), UntilSettled(), ..ShootDown("Walker1"),
        UntilX(38f), ..ShootDown("Walker2"),
        ..JumpAt(53.6f),          // onto the ledge
        UntilX(55.8f), Release(Right), UntilLanded(), Frames(5), Press(Right),
        Tap(Jump), Frames(2),     // up to the gallery
        ..JumpAt(64.6f),          // the spikes
        UntilX(72.2f), Release(Right), Frames(60), Press(Right),   // the button opens the gallery gate
        UntilX(89.2f), Release(Right), Frames(45), Press(Right),   // the plate holds its gate open
    ];

    public static RouteStep[] Clear() =>
    [
        ..ToPlate(),
        ..JumpAt(98.8f),          // over the flooded shaft on its ledges
        ..JumpAt(104.5f),
        ..JumpAt(109.6f),
        UntilX(116.2f), UntilSettled(), ..ShootDown("Walker3"),
        UntilX(130.3f), Press(Down), UntilX(141f), Release(Down),  // the crawl
        ..JumpAt(142.6f),         // the spikes
        ..JumpAt(150.6f),         // the last shaft
        ..HopTo(156.4f, 159.4f),  // onto the catwalk
        Tap(Jump), Frames(2), UntilX(164.8f), Release(Right), UntilLanded(),   // up onto the button
        Frames(60), Press(Right),
        UntilX(175f), UntilSettled(), ..ShootDown("Walker4"),
        UntilX(194.2f), Release(Right), UntilLiftAt("Trolley", 197.5f, 10f),   // the trolley over the sump
        Press(Right), UntilX(197.8f), Release(Right),
        UntilLiftAt("Trolley", 212.5f, 10f), Press(Right),
        ..OverVent("Vent1", 224f),
        UntilX(227.5f), UntilSettled(), ..ShootDown("Walker5"),
        ..JumpAt(236.6f),         // the spikes
        ..OverVent("Vent2", 244f),
        UntilX(268.2f), Release(Right), UntilLiftAt("ShelfLift", 270.4f, 10f),  // the lift up to the shelf
        Press(Right), UntilX(270.2f), Release(Right),
        UntilLiftAt("ShelfLift", 270.4f, 16f), Press(Right),
        UntilX(276f), Release(Right), Frames(60), Press(Right),   // its button opens the gate below
        UntilX(279f), UntilSettled(),
        ..HopTo(280.4f, 284.5f),  // the crumbling ledge over the shaft
        ..JumpAt(285.6f),
        UntilX(300.2f), Release(Right), Frames(30), Press(Right),  // the plate holds its gate over the spikes
        ..JumpAt(303.6f),
        UntilX(314f), UntilSettled(), ..ShootDown("Walker6"),
        UntilX(340.2f), Release(Right),   // into the door
    ];

    /// <summary>Waits at the edge of a vent's pool for its ball to drop back, then jumps the pool.</summary>
    private static RouteStep[] OverVent(string vent, float pool) =>
        [UntilX(pool - 1.6f), Release(Right), UntilVentRests(vent), Press(Right), ..JumpAt(pool - 1.2f)];

    /// <summary>Walks off the edge into the flooded shaft after checkpoint 902.</summary>
    public static RouteStep[] Death() =>
    [
        ..ToPlate(),
        UntilX(100.4f), Release(Right),
    ];
}

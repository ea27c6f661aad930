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
        UntilX(192.2f), Release(Right),   // into the door
    ];

    /// <summary>Walks off the edge into the flooded shaft after checkpoint 902.</summary>
    public static RouteStep[] Death() =>
    [
        ..ToPlate(),
        UntilX(100.4f), Release(Right),
    ];
}

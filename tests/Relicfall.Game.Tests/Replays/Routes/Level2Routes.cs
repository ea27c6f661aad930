using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

public sealed class Level2Routes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() => [new("Level2", "level2_clear", Clear)];

    public static RouteStep[] Clear() =>
    [
        Press(Right),
        ..JumpAt(15.6f),          // onto the rampart
        ..JumpAt(27.6f),          // its tower
        UntilX(43.1f), Release(Right), Frames(60), Press(Right),   // the button opens the arch gate
        ..JumpAt(55.6f), UntilX(59.6f), Release(Right), UntilGrounded(),   // onto the stepping stone
        Press(Right),
        ..JumpAt(60.6f),          // across the rest of the chasm
        ..JumpAt(69.4f),          // up to relic 1
        UntilX(100.3f), Release(Right), Frames(45), Press(Right),  // the plate holds the cave gate open
        ..JumpAt(108.6f),         // through it and over the shaft
        UntilX(120.3f), Press(Down), UntilX(129f), Release(Down),   // the crawl
        ..JumpAt(131.2f),         // the spikes
        ..JumpAt(156.6f),         // the last chasm
        UntilX(182.2f), Release(Right),   // into the door
    ];
}

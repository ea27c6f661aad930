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
        ..JumpAt(181.6f),         // up the stair to the shelf button
        ..JumpAt(184.6f),
        UntilX(206.8f), Release(Right), Frames(40),   // the quick plate: its gate shuts before a walker
        Press(Run), Press(Right), UntilX(221f), Release(Run),
        ..JumpAt(242.2f),         // out of the ditch past its button
        UntilX(259.8f), Release(Right), Frames(45), Press(Right),   // three plates, three gates
        UntilX(269.8f), Release(Right), Frames(45), Press(Right),
        UntilX(279.8f), Release(Right), Frames(45), Press(Right),
        ..JumpAt(294.2f),         // the spikes
        ..JumpAt(305.6f), UntilX(309.6f), Release(Right), UntilGrounded(),   // onto the stepping stone
        Press(Right),
        ..JumpAt(310.6f),
        ..JumpAt(320.2f),         // up the tower
        UntilX(328.8f), Release(Right), Frames(45), Press(Right),   // its plate holds the gate below
        UntilX(350.3f), Press(Down), UntilX(361f), Release(Down),   // the second crawl
        ..JumpAt(363.2f),         // its spikes
        ..JumpAt(370.2f),         // up to the high road
        ..JumpAt(374.2f),
        UntilX(401f), Release(Right), Frames(50), Press(Right),     // the last button gate
        UntilX(411.8f), Release(Right), Frames(45), Press(Right),   // the plate of the gate up the step
        ..JumpAt(416.2f),
        ..JumpAt(432.6f),         // the last chasm
        UntilX(458.2f), Release(Right),   // into the door
    ];
}

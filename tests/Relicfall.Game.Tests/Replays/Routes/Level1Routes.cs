using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

public sealed class Level1Routes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() =>
    [
        new("Level1", "level1_clear", Clear),
        new("Level1", "level1_death", Death, 60 * 6),
    ];

    public static RouteStep[] ToCheckpoint() =>
    [
        Press(Right),
        ..JumpAt(18.6f),          // the step
        ..JumpAt(23f),            // the ledge
        ..JumpAt(35.2f),          // out of the ditch
        UntilX(44.2f), Press(Down), UntilX(55f), Release(Down),   // crawl under the ruin wall
        UntilX(58.5f),            // checkpoint 101
    ];

    public static RouteStep[] Clear() =>
    [
        ..ToCheckpoint(),
        ..JumpAt(60.6f),          // the first pit
        ..JumpAt(72.2f),          // onto the ledge with relic 0
        UntilX(80f), Press(Run),
        ..JumpAt(83.2f),          // run and jump the wide ditch
        UntilX(96f), UntilGrounded(), Release(Run),
        ..JumpAt(108.6f),         // over the crevice
        ..JumpAt(138.8f),         // onto the rubble
        ..JumpAt(153.8f),         // the steps back up
        ..JumpAt(157.8f),
        ..JumpAt(174.6f),         // the second pit
        UntilX(184.2f), Press(Down), UntilX(195f), Release(Down),   // crawl under the fallen tower
        UntilX(196f), Press(Run),
        ..JumpAt(199.2f),         // run and jump the second ditch
        UntilX(212f), UntilGrounded(), Release(Run),
        ..JumpAt(222.2f),         // the step up
        ..JumpAt(232.6f),         // over the second crevice
        ..JumpAt(264.2f),         // out of the harmless ditch
        ..JumpAt(284.2f),         // onto the rubble
        ..JumpAt(313.8f),         // the steps up to the gate terrace
        ..JumpAt(317.8f),
        UntilX(356.2f), Release(Right),   // into the door
    ];

    /// <summary>Walks into the first pit after the first checkpoint.</summary>
    public static RouteStep[] Death() =>
    [
        ..ToCheckpoint(),
        UntilX(62.6f), Release(Right),   // over the edge, and down
    ];
}

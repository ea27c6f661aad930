using Relicfall.Engine.Input;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>The routes through the shipped levels, from which the committed replays were made.</summary>
public static class Routes
{
    private const KeyCode Right = KeyCode.RightArrow, Run = KeyCode.LeftShift, Down = KeyCode.DownArrow;

    public static RouteStep[] Level1ToCheckpoint() =>
    [
        Press(Right),
        ..JumpAt(18.6f),          // the step
        ..JumpAt(23f),            // the ledge
        ..JumpAt(35.2f),          // out of the ditch
        UntilX(44.2f), Press(Down), UntilX(55f), Release(Down),   // crawl under the ruin wall
        UntilX(58.5f),            // checkpoint 101
    ];

    public static RouteStep[] Level1() =>
    [
        ..Level1ToCheckpoint(),
        ..JumpAt(60.6f),          // the first pit
        ..JumpAt(72.2f),          // onto the ledge with relic 0
        UntilX(80f), Press(Run),
        ..JumpAt(83.2f),          // run and jump the wide ditch
        UntilX(96f), UntilGrounded(), Release(Run),
        ..JumpAt(108.6f),         // over the crevice
        ..JumpAt(138.8f),         // onto the rubble
        UntilX(151f),
    ];

    /// <summary>Walks into the first pit after the first checkpoint.</summary>
    public static RouteStep[] Level1Death() =>
    [
        ..Level1ToCheckpoint(),
        UntilX(62.6f), Release(Right),   // over the edge, and down
    ];
}

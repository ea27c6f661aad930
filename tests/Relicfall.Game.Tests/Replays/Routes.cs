using Relicfall.Engine.Input;
using Relicfall.Game.Enemies;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>The routes through the shipped levels, from which the committed replays were made.</summary>
public static class Routes
{
    private const KeyCode Right = KeyCode.RightArrow, Run = KeyCode.LeftShift, Down = KeyCode.DownArrow,
        Fire = KeyCode.LeftControl;

    /// <summary>Until the named walker has fallen.</summary>
    private static RouteStep UntilFallen(string walker) =>
        c => c.Runner.Object(walker).GetComponent<WalkingEnemy>()!.IsDeath;

    /// <summary>Stands still and holds the trigger until the walkers have fallen.</summary>
    private static RouteStep[] ShootDown(params string[] walkers) =>
        [Release(Right), Frames(3), Press(Fire), ..walkers.Select(UntilFallen), Release(Fire), Frames(2), Press(Right)];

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
        UntilX(152.2f), Release(Right),   // into the door
    ];

    /// <summary>Walks into the first pit after the first checkpoint.</summary>
    public static RouteStep[] Level1Death() =>
    [
        ..Level1ToCheckpoint(),
        UntilX(62.6f), Release(Right),   // over the edge, and down
    ];

    public static RouteStep[] Level2() =>
    [
        Press(Right),
        ..JumpAt(15.6f),          // onto the rampart
        ..JumpAt(27.6f),          // its tower
        UntilX(42.3f), Release(Right), Frames(60), Press(Right),   // the button opens the arch gate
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

    public static RouteStep[] Level3() =>
    [
        Press(Right),             // past the gun at 11.5
        ..JumpAt(12.6f),
        ..JumpAt(15.6f),          // the stairs
        UntilX(18.2f), UntilSettled(), ..ShootDown("Walker1", "Walker2"),
        ..JumpAt(32.6f),          // the pit
        UntilX(41.8f), UntilSettled(), ..ShootDown("Walker3"),
        ..JumpAt(50.4f),          // the spikes, onto the climb
        ..JumpAt(57.3f),
        ..JumpAt(62.6f),          // the ledge of relic 2
        ..JumpAt(71.0f),          // over the shaft
        UntilX(98.3f), Press(Down), UntilX(107f), Release(Down),    // the crawl
        ..JumpAt(108.4f), UntilX(113.6f), Release(Right), UntilGrounded(),   // onto the stepping stone
        Press(Right),
        ..JumpAt(114.5f),
        ..JumpAt(124.4f),         // the spikes
        UntilX(136.2f), Release(Right),   // into the door
    ];
}

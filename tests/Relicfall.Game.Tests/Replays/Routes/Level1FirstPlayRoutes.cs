using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>
/// The first level as someone who has never played it: stands and looks about, stops before each
/// new thing, walks into the ruin wall before reading its sign, falls into the first pit once, and
/// learns the run and jump from the sign before the wide ditch. No help page was read.
/// </summary>
public sealed class Level1FirstPlayRoutes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() =>
    [
        new("Level1", "level1_firstplay", FirstPlay),
    ];

    /// <summary>Back on his feet at checkpoint 101 after the fall.</summary>
    private static RouteStep UntilBackAtTheCheckpoint() =>
        c => c.Player?.Tag == "Player" && c.Position.X < 60f && c.Grounded;

    public static RouteStep[] FirstPlay() =>
    [
        Frames(90),                               // looks about before touching anything
        Press(Right), UntilX(10f), Release(Right), Frames(40), Press(Right),
        UntilX(17.5f), Release(Right), Frames(30), Press(Right),
        ..JumpAt(18.6f),                          // the step
        ..JumpAt(23f),                            // the ledge
        ..JumpAt(35.2f),                          // out of the ditch
        UntilX(45f), Frames(50),                  // walks into the ruin wall and reads the sign
        Press(Down), UntilX(55f), Release(Down),  // crawls under
        UntilX(58.5f), Release(Right), Frames(45), Press(Right),   // checkpoint 101 and its sign
        UntilX(62.6f), Release(Right),            // walks off the edge of the first pit
        UntilBackAtTheCheckpoint(), Frames(60),
        Press(Right),
        ..JumpAt(60.6f),                          // the pit, jumped this time
        ..JumpAt(72.2f),                          // onto the ledge with relic 0
        UntilX(79f), Release(Right), Frames(50),  // reads "hold Shift + Space"
        Press(Run), Press(Right),
        ..JumpAt(83.2f),                          // runs and jumps the wide ditch
        UntilX(96f), UntilGrounded(), Release(Run),
        UntilX(106f), Release(Right), Frames(40), Press(Right),   // eyes the crevice
        ..JumpAt(108.6f),
        UntilX(124f), Release(Right), Frames(30), Press(Right),   // looks down the drops first
        ..JumpAt(138.8f),                         // onto the rubble
        UntilX(150.6f), Release(Right), Frames(30), Press(Right),   // checkpoint 104
        ..JumpAt(153.8f),                         // the steps back up
        ..JumpAt(157.8f),
        UntilX(172f), Release(Right), Frames(30), Press(Right),     // eyes the second pit
        ..JumpAt(174.6f),
        UntilX(185f), Frames(20),                 // the fallen tower: he knows this one
        Press(Down), UntilX(195f), Release(Down),
        UntilX(196f), Press(Run),
        ..JumpAt(199.2f),                         // runs and jumps the second ditch
        UntilX(212f), UntilGrounded(), Release(Run),
        UntilX(214.6f), Release(Right), Frames(30), Press(Right),   // checkpoint 105
        ..JumpAt(222.2f),                         // the step up
        UntilX(230f), Release(Right), Frames(40), Press(Right),     // eyes the second crevice
        ..JumpAt(232.6f),
        UntilX(248f), Release(Right), Frames(30), Press(Right),     // looks down the drop first
        ..JumpAt(264.2f),                         // out of the harmless ditch
        ..JumpAt(284.2f),                         // onto the rubble
        ..JumpAt(313.8f),                         // the steps up to the gate terrace
        ..JumpAt(317.8f),
        UntilX(356.2f), Release(Right),           // into the door
    ];
}

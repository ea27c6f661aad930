using static Relicfall.Game.Tests.Replays.DeepSteps;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

public sealed class Level11Routes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() =>
        [new("Level11", "level11_clear", Clear), new("Level11", "level11_death", Death, 60 * 6)];

    /// <summary>The first run up to the shelf of checkpoint 1101, then left to the long shelf and
    /// its relic, and right again up to the shelf of checkpoint 1102.</summary>
    private static RouteStep[] ToSecondShelf() =>
    [
        Press(Right),
        ..HopTo(7.0f, 10.5f),
        ..HopTo(12.0f, 16.5f),
        ..JumpAt(18.0f),          // onto the first shelf
        ..HopTo(29.3f, 33.5f),
        ..JumpAt(35.0f), UntilX(41.2f), Release(Right), UntilLanded(),   // checkpoint 1101
        Press(Left),
        ..HopLeftTo(38.4f, 33.5f),
        ..HopLeftTo(32.0f, 27.5f),
        ..JumpLeftAt(26.0f),      // onto the long shelf
        UntilXBelow(4.4f), Release(Left), Frames(2), Press(Right),       // relic 7 at its end
        ..HopTo(21.3f, 26.0f),
        ..HopTo(27.5f, 32.0f),
        ..JumpAt(33.5f), UntilX(41.2f), Release(Right), UntilLanded(),   // checkpoint 1102
    ];

    public static RouteStep[] Clear() =>
    [
        ..ToSecondShelf(),
        Press(Left),
        ..HopLeftTo(37.4f, 32.5f),
        ..HopLeftTo(31.5f, 26.5f),
        ..JumpLeftAt(25.4f),      // onto the walker's shelf
        UntilXBelow(19.5f), UntilSettled(), Release(Left), Frames(3), Press(Fire), UntilFallen("Walker1"),
        Release(Fire), Frames(2), Press(Right),
        UntilX(20.6f), Release(Right), UntilLiftAt("Lift1", 22.6f, 32f),  // wait for the lift
        Press(Right), UntilX(23.2f), Release(Right),
        UntilLiftAt("Lift1", 35.4f, 38f), Press(Right), Tap(Jump), Frames(2),   // off at the top: it turns back at once
        UntilX(41.2f), Release(Right), UntilLanded(),   // checkpoint 1103
        Press(Left),
        ..HopLeftTo(37.4f, 32.5f),
        ..HopLeftTo(31.5f, 26.5f),
        ..JumpLeftAt(25.4f),      // onto the ravens' shelf
        UntilXBelow(19.5f), UntilSettled(), Release(Left), Frames(3), Press(Right),
        ..HopTo(20.4f, 26.0f),
        ..HopTo(27.5f, 32.0f),
        ..JumpAt(33.5f), UntilX(41.2f), Release(Right), UntilLanded(),   // checkpoint 1104
        Press(Left),
        ..HopLeftTo(37.4f, 32.5f),
        ..HopLeftTo(31.5f, 26.5f),
        ..JumpLeftAt(25.4f),      // onto the third ravens' shelf
        UntilXBelow(19.5f), UntilSettled(), Release(Left), Frames(3), Press(Right),
        ..HopTo(20.4f, 26.0f),
        ..HopTo(27.5f, 32.0f),
        ..JumpAt(33.5f), UntilX(41.2f), Release(Right), UntilLanded(),   // checkpoint 1105
        Press(Left),
        ..HopLeftTo(37.4f, 32.5f),
        ..HopLeftTo(31.5f, 26.5f),
        Release(Left), UntilLiftAt("Lift2", 35.4f, 74f), Press(Left),   // the lift away up the chimney, out of the jump
        ..JumpLeftAt(25.4f),      // onto the second walker's shelf
        UntilXBelow(19.5f), UntilSettled(), Release(Left), Frames(3), Press(Fire), UntilFallen("Walker2"),
        Release(Fire), Frames(2), Press(Right),
        UntilX(20.6f), Release(Right), UntilLiftAt("Lift2", 22.6f, 68f),  // the second lift
        Press(Right), UntilX(23.2f), Release(Right),
        UntilLiftAt("Lift2", 35.4f, 74f), Press(Right), Tap(Jump), Frames(2),
        UntilX(41.2f), Release(Right), UntilLanded(),   // checkpoint 1106
        Press(Left), UntilXBelow(37.6f), Release(Left), UntilLiftAt("Lift3", 35.4f, 74f),   // the lift that waits
        Press(Left), UntilXBelow(35.6f), Release(Left),
        UntilLiftAt("Lift3", 22.6f, 80f), Press(Left),
        UntilXBelow(19.5f), UntilSettled(), Release(Left), Frames(3), Press(Right),   // the fourth ravens' shelf
        ..HopTo(20.4f, 26.0f),
        ..HopTo(27.5f, 32.0f),
        ..JumpAt(33.5f), UntilX(41.2f), Release(Right), UntilLanded(),   // checkpoint 1107
        Press(Left),
        ..HopLeftTo(37.4f, 32.5f),
        ..HopLeftTo(31.5f, 26.5f),
        ..JumpLeftAt(25.4f),      // onto the fifth ravens' shelf
        UntilXBelow(19.5f), UntilSettled(), Release(Left), Frames(3), Press(Right),
        ..HopTo(20.4f, 26.0f),
        ..HopTo(27.5f, 32.0f),
        ..JumpAt(33.5f), UntilX(41.2f), Release(Right), UntilLanded(),   // checkpoint 1108
        Press(Left),
        ..HopLeftTo(37.4f, 32.5f),
        ..HopLeftTo(31.5f, 26.5f),
        ..JumpLeftAt(25.4f),      // onto the summit shelf
        UntilXBelow(5.2f), Release(Left),   // into the door
    ];

    /// <summary>Steps off the shelf of checkpoint 1102 and falls down the chimney.</summary>
    public static RouteStep[] Death() =>
    [
        ..ToSecondShelf(),
        Press(Left), UntilXBelow(36.6f), Release(Left),
    ];
}

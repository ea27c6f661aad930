using static Relicfall.Game.Tests.Replays.DeepSteps;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

public sealed class Level12Routes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() =>
        [new("Level12", "level12_clear", Clear, 60 * 13), new("Level12", "level12_death", Death, 60 * 6)];

    private static RouteStep[] ToMoat() =>
    [
        Press(Right),
        ..JumpAt(14.6f),          // the first lava
        UntilX(23.4f), UntilSettled(), ..ShootDown("Walker1"),
        ..JumpAt(32.6f),          // the step
        UntilX(51.2f), Release(Right), Frames(45), Press(Right),   // the plate holds the gate open
        ..JumpAt(58.7f),          // through it and over the lava behind
        UntilX(67f),              // checkpoint 1202
    ];

    /// <summary>Over the moat, the guard and the heart shot down, then onto the button: the end
    /// fade runs its twelve seconds into the end scene.</summary>
    public static RouteStep[] Clear() =>
    [
        ..ToMoat(),
        ..HopTo(78.8f, 83.3f),    // the moat's stones
        ..HopTo(84.3f, 88.3f),
        ..JumpAt(89.3f),
        UntilX(97.2f), UntilSettled(), Release(Right), Frames(3), Press(Fire),
        UntilFallen("Walker2"), UntilHeartStill("Heart"), Release(Fire), Frames(30),
        UntilVentRests("Vent1"), Press(Right), ..HopOnto(98.8f, 103.2f),   // between the vents
        UntilVentRests("Vent2"), Press(Right), ..JumpAt(103.8f),
        UntilX(132.1f), Release(Right),
    ];

    /// <summary>Walks into the lava moat after checkpoint 1202.</summary>
    public static RouteStep[] Death() =>
    [
        ..ToMoat(),
        UntilX(80.6f), Release(Right),
    ];
}

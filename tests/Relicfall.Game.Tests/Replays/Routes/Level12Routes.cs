using static Relicfall.Game.Tests.Replays.DeepSteps;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

public sealed class Level12Routes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() =>
        [new("Level12", "level12_clear", Clear, 60 * 13), new("Level12", "level12_death", Death, 60 * 6)];

    private static RouteStep[] ToLake() =>
    [
        Press(Right),
        ..JumpAt(14.6f),          // the first lava
        UntilX(23.4f), UntilSettled(), ..ShootDown("Walker1"),
        ..JumpAt(32.6f),          // the step
        UntilX(51.2f), Release(Right), Frames(45), Press(Right),   // the plate holds the gate open
        ..JumpAt(58.7f),          // through it and over the lava behind
        UntilX(71.6f),            // past checkpoint 1202 to the lake shore
    ];

    /// <summary>Across the lake on the ferry, over the moat, the guard and the heart shot down, then onto the button: the end
    /// fade runs its twelve seconds into the end scene.</summary>
    public static RouteStep[] Clear() =>
    [
        ..ToLake(),
        Release(Right), UntilLiftAt("Ferry", 73.5f, 10f), Press(Right),    // onto the ferry
        UntilX(73.6f), Release(Right),
        UntilLiftAt("Ferry", 86.5f, 10f), Press(Right), Tap(Jump), Frames(2),   // off on the far shore
        ..HopTo(98.8f, 103.3f),   // the moat's stones
        ..HopTo(104.3f, 108.3f),
        ..JumpAt(109.3f),
        UntilX(117.2f), UntilSettled(), Release(Right), Frames(3), Press(Fire),
        UntilFallen("Walker2"), UntilHeartStill("Heart"), Release(Fire), Frames(30),
        UntilVentRests("Vent1"), Press(Right), ..HopOnto(118.8f, 123.2f),   // between the vents
        UntilVentRests("Vent2"), Press(Right), ..JumpAt(123.8f),
        UntilX(152.1f), Release(Right),
    ];

    /// <summary>Walks into the lava lake after checkpoint 1202 instead of waiting for the ferry.</summary>
    public static RouteStep[] Death() =>
    [
        ..ToLake(),
        UntilX(72.6f), Release(Right),
    ];
}

using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

public sealed class Level3Routes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() => [new("Level3", "level3_clear", Clear)];

    public static RouteStep[] Clear() =>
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
        UntilX(145.8f), ..ShootDown("Walker4", "Walker5"),   // shooting practice
        UntilX(152f), ..ShootDown("Walker6"),
        ..JumpAt(174.6f),         // the pit
        ..JumpAt(184.4f),         // up to the upper hall
        ..JumpAt(188.4f),
        UntilX(191f), UntilSettled(), ..ShootDown("Walker7"),
        ..JumpAt(226.2f),         // the spikes under the bats
        ..JumpAt(261.6f), UntilX(265.6f), Release(Right), UntilGrounded(),   // onto the stepping stone
        Press(Right),
        ..JumpAt(266.6f),
        UntilX(272f), UntilSettled(), ..ShootDown("Walker8"),
        ..JumpAt(298.4f),         // the last climb
        ..JumpAt(301.4f),
        ..JumpAt(311.0f),         // over the shaft
        UntilX(327f), UntilSettled(), ..ShootDown("Walker9", "Walker10"),
        UntilX(362.2f), Release(Right),   // into the door
    ];
}

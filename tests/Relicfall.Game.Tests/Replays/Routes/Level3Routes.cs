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
        UntilX(136.2f), Release(Right),   // into the door
    ];
}

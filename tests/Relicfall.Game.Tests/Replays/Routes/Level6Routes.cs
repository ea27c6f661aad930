using Relicfall.Engine;
using Relicfall.Game.Enemies;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

public sealed class Level6Routes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() =>
    [
        new("Level6", "level6_clear", Clear),
        new("Level6", "level6_death", Death, 60 * 6),
    ];

    private static LavaShoot Vent(RouteContext c, string vent) => c.Runner.Get<LavaShoot>(vent);

    /// <summary>Until the vent's ball has just dropped back in: a whole rest ahead.</summary>
    private static RouteStep VentResting(string vent) => c =>
    {
        var v = Vent(c, vent);
        return v.w8Time <= 0f && v.step == 0 && v.timer < 0.15f;
    };

    /// <summary>Over the lava the vent guards, released above where to land.</summary>
    private static RouteStep[] Cross(string vent, float takeOff, float land) =>
        [VentResting(vent), Press(Right), ..JumpAt(takeOff), UntilX(land), Release(Right), UntilSettled()];

    /// <summary>A running jump from one ledge to the next.</summary>
    private static RouteStep[] Hop(float takeOff, float land) =>
        [Press(Right), ..JumpAt(takeOff), UntilX(land), Release(Right), UntilSettled()];

    private static RouteStep[] ToTheLava() =>
    [
        Press(Right), UntilX(45.6f), Release(Right), UntilSettled(), // over the button, under the overhang, over the slab
    ];

    public static RouteStep[] Clear() =>
    [
        ..ToTheLava(),
        ..Cross("Vent1", 45.6f, 50.7f),
        ..Cross("Vent2", 51.6f, 55.8f),
        ..Cross("Vent3", 56.6f, 61.5f),
        ..ShootDown("Walker1", "Walker2"),
        UntilX(79.6f),                                              // the second slab's button
        UntilX(96.5f), Release(Right), VentResting("Vent4"), Press(Right),
        ..JumpAt(106.6f),                                           // the steps, relic 5
        ..JumpAt(108.8f),
        UntilX(118.6f), UntilX(120f), UntilSettled(), ..ShootDown("Walker3"),
        UntilX(140.6f), Release(Right), UntilSettled(),             // checkpoint 605, the high lava
        ..Cross("Vent5", 145.6f, 150.7f),
        ..Hop(151.6f, 155.7f),
        ..Cross("Vent6", 156.6f, 160.7f),
        ..Hop(161.6f, 165.7f),
        ..Cross("Vent7", 166.6f, 170.7f),
        ..Hop(171.6f, 177f),
        ..ShootDown("Walker4"),
        UntilX(186.6f), UntilX(218.5f), Release(Right), VentResting("Vent8"), Press(Right),  // both buttons, both slabs
        UntilX(228.6f), Release(Right), UntilSettled(),             // checkpoint 607
        ..ShootDown("Walker5", "Walker6"),
        UntilX(244.6f), Release(Right), UntilSettled(),
        ..Cross("Vent9", 245.6f, 252f),
        ..Cross("Vent10", 252.6f, 259f),
        ..ShootDown("Walker7", "Walker8"),
        UntilX(274.2f), Release(Right),                             // into the door
    ];

    /// <summary>Jumps the first vent while its ball is on the way up.</summary>
    public static RouteStep[] Death() =>
    [
        ..ToTheLava(),
        c => Vent(c, "Vent1").step == 1 && Vent(c, "Vent1").timer > 0.15f,
        Press(Right), Tap(Jump), Frames(2),
        c => c.Player?.Tag == Tags.PlayerDie, Release(Right),
    ];
}

using Relicfall.Engine;
using Relicfall.Game.Enemies;
using Relicfall.Game.Player;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

public sealed class Level8Routes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() =>
    [
        new("Level8", "level8_clear", Clear),
        new("Level8", "level8_death", Death, 60 * 6),
    ];

    private static PlayerBoot0 Wraith(RouteContext c) => c.Runner.Get<PlayerBoot0>("Wraith");
    private static float WraithX(RouteContext c) => Wraith(c).Transform.Position.X;

    /// <summary>Until the vent's ball has just dropped back in: a whole rest ahead.</summary>
    private static RouteStep VentResting(string vent) => c =>
    {
        var v = c.Runner.Get<LavaShoot>(vent);
        return v.w8Time <= 0f && v.step == 0 && v.timer < 0.15f;
    };

    private static float LiftX(RouteContext c) => c.Runner.Object("RiverLift").Transform.Find("Platform")!.Position.X;

    /// <summary>From a pillar: over the lava the vent guards, released above the next pillar.</summary>
    private static RouteStep[] Cross(string vent, float takeOff, float land) =>
        [VentResting(vent), Press(Right), ..JumpAt(takeOff), UntilX(land), Release(Right), UntilSettled()];

    public static RouteStep[] Clear() =>
    [
        Press(Right), UntilX(14.6f), Release(Right),          // the button wakes the wraith
        // Behind it once it has turned at the west post, then over it as it walks away.
        c => Wraith(c).runDirection > 0f && Wraith(c).w8 <= 0f && WraithX(c) > 18.5f,
        Press(Right),
        c => WraithX(c) - c.Position.X < 2.4f, Tap(Jump), Frames(2),
        UntilX(41.6f), Release(Right), UntilSettled(),       // checkpoint 801, at the river
        ..Cross("Vent1", 41.6f, 46.7f),
        ..Cross("Vent2", 47.6f, 52.7f),
        ..Cross("Vent3", 53.6f, 58.9f),
        // Onto the lift as it comes in, off at the far end.
        c => LiftX(c) < 64.5f, Press(Right), Tap(Jump), Frames(2),
        c => c.Position.X >= LiftX(c) - 0.3f, Release(Right), UntilSettled(),
        c => LiftX(c) > 73.2f, Press(Right), UntilX(75.8f), Release(Right), UntilSettled(),
        Press(Right), ..JumpAt(76.5f),                       // the last stretch of lava
        UntilX(86f), UntilSettled(), ..ShootDown("Walker1"),
        UntilX(90.5f), UntilSettled(), ..ShootDown("Walker2"),
        UntilX(122.2f), Release(Right),                      // into the door
    ];

    /// <summary>Wakes the wraith and walks straight into it.</summary>
    public static RouteStep[] Death() =>
    [
        Press(Right), UntilX(14.6f), Release(Right), Frames(30), Press(Right),
        c => c.Player?.Tag == Tags.PlayerDie, Release(Right),
    ];
}

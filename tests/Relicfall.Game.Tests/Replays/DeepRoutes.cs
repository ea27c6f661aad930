using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Game.Enemies;
using Relicfall.Game.State;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>The routes through the deep levels (9 to 12), from which their committed replays were made.</summary>
public static class DeepRoutes
{
    private const KeyCode Right = KeyCode.RightArrow, Left = KeyCode.LeftArrow, Run = KeyCode.LeftShift,
        Down = KeyCode.DownArrow, Fire = KeyCode.LeftControl;

    /// <summary>The deep levels as the level select starts them: the gun is owned from level 7 on.</summary>
    public static HeadlessRunner Start(string scene)
    {
        GameManager.SetHasGun0(true);
        return LevelRoutes.Start(scene);
    }

    /// <summary>Standing still on something: grounded and neither rising nor falling (a body
    /// rising through a one-way ledge counts as grounded on the way).</summary>
    private static RouteStep UntilLanded() =>
        c => c.Grounded && MathF.Abs(c.Player?.GetComponent<Relicfall.Engine.Physics.Rigidbody2D>()?.Velocity.Y ?? 1f) < 0.05f;

    private static RouteStep UntilFallen(string walker) =>
        c => c.Runner.Object(walker).GetComponent<WalkingEnemy>()!.IsDeath;

    private static RouteStep UntilHeartStill(string heart) =>
        c => c.Runner.Object(heart).GetComponent<BossHeart>()!.isDie;

    /// <summary>Stands still and holds the trigger until the walkers have fallen.</summary>
    private static RouteStep[] ShootDown(params string[] walkers) =>
        [Release(Right), Frames(3), Press(Fire), ..walkers.Select(UntilFallen), Release(Fire), Frames(2), Press(Right)];

    /// <summary>A jump onto a stepping stone: off at x, the keys let go over the stone at stop.</summary>
    private static RouteStep[] HopTo(float at, float stop) =>
        [..JumpAt(at), UntilX(stop), Release(Right), UntilLanded(), Press(Right)];

    public static RouteStep[] Level9() =>
    [
        Press(Right),             // the first arrow lands on the prompt's "Not now"; the jump answers it
        UntilX(12.6f), Press(Down), UntilX(23f), Release(Down),   // the crawl
        ..JumpAt(24.6f),          // the shaft
        UntilX(33.4f), UntilSettled(), ..ShootDown("Walker1"), UntilX(38f), ..ShootDown("Walker2"),
        ..JumpAt(53.6f),          // onto the ledge
        UntilX(55.8f), Release(Right), UntilLanded(), Frames(5), Press(Right),
        Tap(KeyCode.Space), Frames(2),   // up to the gallery
        ..JumpAt(64.6f),          // the spikes
        UntilX(72.2f), Release(Right), Frames(60), Press(Right),   // the button opens the gallery gate
        UntilX(89.2f), Release(Right), Frames(45), Press(Right),   // the plate holds its gate open
        ..JumpAt(98.8f),          // over the flooded shaft on its ledges
        ..JumpAt(104.5f),
        ..JumpAt(109.6f),
        UntilX(116.2f), UntilSettled(), ..ShootDown("Walker3"),
        UntilX(130.3f), Press(Down), UntilX(141f), Release(Down),  // the crawl
        ..JumpAt(142.6f),         // the spikes
        UntilX(156.2f), Release(Right),   // into the door
    ];

    /// <summary>Falls into the flooded shaft after checkpoint 902.</summary>
    public static RouteStep[] Level9Death() =>
    [
        Press(Right),
        UntilX(12.6f), Press(Down), UntilX(23f), Release(Down),
        ..JumpAt(24.6f),
        UntilX(33.4f), UntilSettled(), ..ShootDown("Walker1"), UntilX(38f), ..ShootDown("Walker2"),
        ..JumpAt(53.6f),
        UntilX(55.8f), Release(Right), UntilLanded(), Frames(5), Press(Right),
        Tap(KeyCode.Space), Frames(2),
        ..JumpAt(64.6f),
        UntilX(72.2f), Release(Right), Frames(60), Press(Right),
        UntilX(89.2f), Release(Right), Frames(45), Press(Right),
        UntilX(100.4f), Release(Right),   // walks off the edge into the shaft
    ];

    public static RouteStep[] Level12ToMoat() =>
    [
        Press(Right),
        ..JumpAt(14.6f),          // the first lava
        UntilX(23.4f), UntilSettled(), ..ShootDown("Walker1"),
        ..JumpAt(32.6f),          // the step
        UntilX(51.2f), Release(Right), Frames(45), Press(Right),   // the plate holds the gate open
        ..JumpAt(58.7f),          // through it and over the lava behind
        UntilX(67f),              // checkpoint 1202
    ];

    public static RouteStep[] Level12() =>
    [
        ..Level12ToMoat(),
        ..HopTo(78.8f, 83.3f),    // the moat's stones
        ..HopTo(84.3f, 88.3f),
        ..JumpAt(89.3f),
        UntilX(97.2f), UntilSettled(), Release(Right), Frames(3), Press(Fire),
        UntilFallen("Walker2"), UntilHeartStill("Heart"), Release(Fire), Frames(30), Press(Right),
        UntilX(132.1f), Release(Right),   // onto the button: the end
    ];

    /// <summary>Walks into the lava moat after checkpoint 1202.</summary>
    public static RouteStep[] Level12Death() =>
    [
        ..Level12ToMoat(),
        UntilX(80.6f), Release(Right),
    ];
}

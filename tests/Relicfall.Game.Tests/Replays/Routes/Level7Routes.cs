using System.Numerics;
using Relicfall.Engine;
using Relicfall.Game.Enemies;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

public sealed class Level7Routes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() =>
    [
        new("Level7", "level7_clear", Clear),
        new("Level7", "level7_death", Death, 60 * 6),
    ];

    /// <summary>A fireball heading for the explorer and close: time to jump it.</summary>
    private static bool Threatened(RouteContext c)
    {
        var centre = c.Position + new Vector3(0f, 0.9f, 0f);
        foreach (var o in c.Runner.Runtime.Objects)
        {
            if (o.IsDestroyed || o.GetComponent<FireBallBulet>() is not { } ball) continue;
            var to = centre - o.Transform.Position;
            if (to.Length() < 2.6f && Vector2.Dot(ball.direction, new Vector2(to.X, to.Y)) > 0f) return true;
        }
        return false;
    }

    /// <summary>Stands and shoots at the named skull until it breaks, jumping every fireball that comes.</summary>
    private static RouteStep Break(string skull) => c =>
    {
        var s = c.Runner.Runtime.Find(skull)?.Transform.Find("Skull")?.GameObject;
        if (s == null || s.IsDestroyed)
        {
            c.Input.Release(Fire);
            return true;
        }
        if (c.Grounded && Threatened(c))
        {
            c.Input.Release(Fire);
            c.Input.Tap(Jump);
        }
        else if (c.Grounded) c.Input.Press(Fire);
        return false;
    };

    /// <summary>Walks right to x, stopping to jump every fireball that comes.</summary>
    private static RouteStep Dodging(float x) => c =>
    {
        if (c.Position.X >= x)
        {
            c.Input.Release(Right);
            return true;
        }
        if (c.Grounded && Threatened(c))
        {
            c.Input.Release(Right);
            c.Input.Tap(Jump);
        }
        else if (c.Grounded) c.Input.Press(Right);
        return false;
    };

    /// <summary>Up the step on the road and the warden broken from it.</summary>
    private static RouteStep[] Warden() =>
    [
        Press(Right),
        ..JumpAt(15.6f),              // onto the step, level with the warden
        UntilX(18.4f), Release(Right), UntilSettled(), Break("Warden"),
    ];

    /// <summary>Through the twin hall (the high skull from the top step, the low one from the
    /// step below, out under their gate) to checkpoint 702 at the crypt door.</summary>
    private static RouteStep[] Halls() =>
    [
        Press(Right),
        UntilX(40f),                  // into the twin hall: its skulls wake
        ..JumpAt(42.6f),              // up the steps
        ..JumpAt(44.7f),
        UntilX(48.2f), Release(Right), UntilSettled(), Break("TwinHigh"),
        Dodging(50.9f), UntilSettled(), Break("TwinLow"),
        Dodging(55.4f),               // down to the gate: it opens at the next tick
        Press(Right), UntilX(57.5f),
        Dodging(65.6f),               // checkpoint 702, the crypt door
    ];

    public static RouteStep[] Clear() =>
    [
        ..Warden(),
        Dodging(24f),                 // a last fireball may still be on its way
        ..Halls(),
        Press(Right),
        UntilX(74f),                  // into the crypt: the fight starts
        ..JumpAt(76.6f),             // up the steps
        ..JumpAt(78.7f),
        ..JumpAt(80.7f),
        UntilX(84.2f), Release(Right), UntilSettled(), Break("SkullHigh"),
        Dodging(86.9f), UntilSettled(), Break("SkullMid"),
        Dodging(88.9f), UntilSettled(), Break("SkullLow"),
        Dodging(93f),                 // down to the gate: it opens at the next tick
        Press(Right), UntilX(111.2f), Release(Right),
    ];

    /// <summary>Walks into the crypt and stands there until a fireball finds him.</summary>
    public static RouteStep[] Death() =>
    [
        ..Warden(),
        Dodging(24f),
        ..Halls(),
        Press(Right),
        UntilX(75f), Release(Right),
        c => c.Player?.Tag == Tags.PlayerDie,
    ];
}

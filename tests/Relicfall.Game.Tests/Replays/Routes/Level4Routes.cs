using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

public sealed class Level4Routes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() =>
    [
        new("Level4", "level4_clear", Clear),
        new("Level4", "level4_death", Death, 60 * 6),
    ];

    /// <summary>Jumps at x, lets go of walking over a ledge at x2 and lands on it.</summary>
    private static RouteStep[] OntoLedge(float x, float x2) =>
        [..JumpAt(x), UntilX(x2), Release(Right), UntilGrounded(), Press(Right)];

    public static RouteStep[] ToCheckpoint403() =>
    [
        Press(Right),
        ..OntoLedge(15.6f, 21f),  // the crumbling ledge over the ditch
        ..JumpAt(22.6f),          // off it before it goes, past checkpoint 401
        ..OntoLedge(33.4f, 37.3f),   // the two ledges over the pit
        ..OntoLedge(38.6f, 42.2f),
        ..JumpAt(43.6f),          // off the second, over the first strips
        ..JumpAt(58.6f),          // the step; down onto the strips
        UntilX(79f),              // checkpoint 403
    ];

    public static RouteStep[] Clear() =>
    [
        ..ToCheckpoint403(),
        UntilX(88f), Press(Run), UntilX(110f), Release(Run),   // run under the fangs
        ..OntoLedge(110.8f, 115.6f),   // the ledge over the pit
        ..JumpAt(115.8f),         // up to the shelf with relic 3, and down the far side
        UntilX(135f), Press(Run), UntilX(145f), Release(Run),   // the strips, the fang
        ..OntoLedge(149.6f, 153.4f), Release(Right), Frames(24), Press(Right),   // the first quick ledge: the fang drops ahead
        ..OntoLedge(154.6f, 158.4f),   // onto the second, over the shards
        ..JumpAt(159.4f),         // and off before it goes
        UntilX(184f), Press(Run), UntilX(209f), Release(Run),   // past checkpoint 404, run the strips under the fangs
        ..OntoLedge(223.4f, 226.3f),   // past checkpoint 405, up the crumbling ledges
        ..OntoLedge(227.5f, 231.3f),
        ..OntoLedge(232.5f, 236.3f),
        ..JumpAt(237.5f),         // onto the high gallery, past checkpoint 406
        ..OntoLedge(257f, 259.8f),   // the chain of quick ledges
        ..OntoLedge(261.4f, 264.8f),
        ..OntoLedge(266.4f, 269.8f),
        ..OntoLedge(271.4f, 274.8f),
        ..JumpAt(276.4f),
        UntilX(333f), Release(Right), Frames(40), Press(Right),   // past checkpoint 407; the fang over the ledge falls first
        ..OntoLedge(333.6f, 338.5f),
        ..JumpAt(339.8f),
        ..OntoLedge(355.4f, 358.3f),   // past checkpoint 408, the long climb
        ..OntoLedge(359.5f, 363.3f),
        ..OntoLedge(364.5f, 368.3f),
        ..OntoLedge(369.5f, 373.3f),
        ..JumpAt(374.5f),         // onto the upper walk; over the strips without stopping
        ..OntoLedge(419.4f, 424.8f),   // the ledge over the pit
        ..JumpAt(426f),
        UntilX(436f), Press(Run), UntilX(454f), Release(Run),   // past checkpoint 409, run the strips under the fangs
        ..OntoLedge(459.4f, 462.3f),   // down the last pit, under the falling fang
        ..OntoLedge(463.5f, 467.3f),
        ..OntoLedge(468.5f, 472.3f),
        ..JumpAt(473.5f),
        UntilX(502.2f), Release(Right),   // into the door
    ];

    /// <summary>Walks, not runs, under the fangs after checkpoint 403.</summary>
    public static RouteStep[] Death() =>
    [
        ..ToCheckpoint403(),
        UntilX(96f), Release(Right),
    ];
}

using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Content;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Game.Mechanisms;

namespace Relicfall.Game.Tests.Player;

/// <summary>
/// The shipped explorer walking and running over joins between bodies laid flush (a slab let into
/// the floor, a lift at its landing). Whether a join catches him depends on where his last step
/// before it ends, within a few thousandths: each floor here is a row of pieces 2.001 wide (ten
/// walking steps, five running ones, and a thousandth), so every join meets him a thousandth
/// further on than the one before and the row tries the whole range where a join used to catch.
/// </summary>
public class SeamTests
{
    private const float Piece = 2.001f;
    private const int Pieces = 24;
    private const float HalfWidth = 0.35f;      // the shipped explorer's body box is 0.7 wide

    public enum Floor { StaticBoxes, KinematicSlabs, TilesWithSlabs }

    [Theory]
    [InlineData(Floor.StaticBoxes, 0f)]
    [InlineData(Floor.StaticBoxes, 0.002f)]
    [InlineData(Floor.StaticBoxes, -0.002f)]
    [InlineData(Floor.KinematicSlabs, 0f)]
    [InlineData(Floor.KinematicSlabs, 0.002f)]
    [InlineData(Floor.KinematicSlabs, -0.002f)]
    [InlineData(Floor.TilesWithSlabs, 0f)]
    [InlineData(Floor.TilesWithSlabs, 0.002f)]
    public void Walking_and_running_over_flush_joins_both_ways_never_stops_nor_hops(Floor floor, float rise)
    {
        foreach (bool run in new[] { false, true })
        foreach (int dir in new[] { 1, -1 })
        {
            float stride = run ? 0.4f : 0.2f;
            // The first join in his way meets him 0.008 short of it after a whole step; each next
            // one a thousandth further (the catch was at 0.015-0.02: the floor's skin).
            float firstJoin = dir > 0 ? Piece : (Pieces - 1) * Piece;
            float start = firstJoin - dir * (0.008f + 6 * stride + HalfWidth);
            using var walk = new SeamWalk(b => Row(b, floor, rise), new Vector3(start, 0.3f, 0));
            float lastJoin = dir > 0 ? (Pieces - 1) * Piece : Piece;
            var result = walk.Hold(dir, run, until: lastJoin + dir * 1.5f, maxSteps: 300);
            string how = $"{floor}, rise {rise}, {(run ? "running" : "walking")} {(dir > 0 ? "right" : "left")}";
            Assert.True(result.Reached, $"{how}: stopped at x = {result.X} (slowest step {result.SlowestStep}, at x = {result.SlowestAt})");
            Assert.True(result.SlowestStep > 0.9f * stride, $"{how}: caught at x = {result.SlowestAt} (a step of {result.SlowestStep} where {stride} is one)");
            Assert.True(result.HighestFeet < 0.035f + MathF.Max(rise, 0f), $"{how}: hopped to {result.HighestFeet} at x = {result.HighestAt}");
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.002f, false)]
    [InlineData(0f, true)]
    public void Walking_over_a_lift_waiting_flush_with_its_landings_never_stops_nor_hops(float rise, bool run)
    {
        float stride = run ? 0.4f : 0.2f;
        // The lift lies between the floors at x 0..3; eighteen starts a thousandth apart try every
        // place his last step before the join can end.
        for (int i = 0; i < 18; i++)
        {
            float start = -(0.006f + 0.001f * i + 4 * stride + HalfWidth);
            using var walk = new SeamWalk(b => LiftBetweenFloors(b, rise), new Vector3(start, 0.3f, 0));
            var result = walk.Hold(1, run, until: 5f, maxSteps: 100);
            string how = $"start {start}, lift {rise} high, {(run ? "running" : "walking")}";
            Assert.True(result.Reached && result.SlowestStep > 0.9f * stride,
                $"{how}: caught at x = {result.SlowestAt} (a step of {result.SlowestStep}), ended at {result.X}");
            Assert.True(result.HighestFeet < 0.035f + rise, $"{how}: hopped to {result.HighestFeet} at x = {result.HighestAt}");
        }
    }

    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.25f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0.5f, true)]
    [InlineData(3f, true)]
    public void A_real_step_or_a_wall_still_stops_him_until_he_jumps(float height, bool run)
    {
        const float stepAt = 4f;
        using var walk = new SeamWalk(b =>
        {
            Box(b, "Low", new Vector2(-10, -1), new Vector2(stepAt, 0), kinematic: false);
            Box(b, "High", new Vector2(stepAt, -1), new Vector2(stepAt + 20, height), kinematic: false);
        }, new Vector3(0, 0.3f, 0));
        var result = walk.Hold(1, run, until: stepAt + 3, maxSteps: 80);
        Assert.False(result.Reached);
        Assert.InRange(result.X + HalfWidth, stepAt - 0.05f, stepAt + 0.01f);
        Assert.True(result.HighestFeet < 0.035f, $"climbed to {result.HighestFeet} without a jump");
        if (height > 1f) return;     // a wall: no jump gets over it
        walk.Runner.Input.Tap(KeyCode.Space);
        var after = walk.Hold(1, run, until: stepAt + 3, maxSteps: 120);
        walk.Runner.Step(60);
        Assert.True(after.Reached, $"a jump against the {height} step ended at x = {after.X}");
        Assert.InRange(walk.Player.Transform.Position.Y, height, height + 0.03f);
    }

    // ---- Floors ---------------------------------------------------------------------------------

    /// <summary>A row of pieces, the odd ones raised by <paramref name="rise"/>: separate static boxes,
    /// kinematic slabs between static boxes, or terrain tiles with slabs let into one-deep gaps
    /// (as the levels' bridges are).</summary>
    private static void Row(List<GameObject> b, Floor floor, float rise)
    {
        if (floor == Floor.TilesWithSlabs)
        {
            var ground = new GameObject("Ground");
            b.Add(ground);
            var tiles = ground.AddComponent<TileCollider2D>();
            tiles.CellSize = Piece;
            tiles.Origin = new Vector2(0, -2 * Piece);   // two rows, the top one's top at y = 0
            var cells = new bool[Pieces, 2];
            for (int x = 0; x < Pieces; x++) { cells[x, 0] = true; cells[x, 1] = x % 2 == 0; }
            tiles.SetCells(cells);
            for (int x = 1; x < Pieces; x += 2)
                Box(b, "Slab" + x, new Vector2(x * Piece, -Piece + rise), new Vector2((x + 1) * Piece, rise), kinematic: true);
            return;
        }
        for (int x = 0; x < Pieces; x++)
        {
            float top = x % 2 == 1 ? rise : 0f;
            Box(b, "Piece" + x, new Vector2(x * Piece, top - 1), new Vector2((x + 1) * Piece, top),
                kinematic: floor == Floor.KinematicSlabs && x % 2 == 1);
        }
    }

    /// <summary>Floors at x &lt; 0 and x &gt; 3, and between them the shipped lift waiting at a
    /// stop level with them (its stop repeated), <paramref name="rise"/> above.</summary>
    private static void LiftBetweenFloors(List<GameObject> b, float rise)
    {
        Box(b, "Left", new Vector2(-20, -1), new Vector2(0, 0), kinematic: false);
        Box(b, "Right", new Vector2(3, -1), new Vector2(23, 0), kinematic: false);
        var lift = GameSetup.OpenContent().BuildTemplate("lift");
        b.Add(lift);
        lift.Transform.Position = new Vector3(1.5f, rise, 0);
        var driver = lift.GetComponent<MovingPlatform>()!;
        var a = lift.Transform.Find("A")!.GameObject;
        lift.Transform.Find("B")!.LocalPosition = new Vector3(0, -4, 0);
        driver.positions = [a, a, lift.Transform.Find("B")!.GameObject];
        driver.timeMove = 5;
    }

    private static void Box(List<GameObject> b, string name, Vector2 min, Vector2 max, bool kinematic)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3((min + max) / 2, 0);
        b.Add(go);
        if (kinematic) go.AddComponent<Rigidbody2D>().BodyType = Rigidbody2D.BodyKind.Kinematic;
        go.AddComponent<BoxCollider2D>().Size = max - min;
    }

    /// <summary>The shipped explorer on a floor built in code, one physics step a frame, walked
    /// by held keys as a player does.</summary>
    private sealed class SeamWalk : IDisposable
    {
        private readonly IDisposable store = SettingsStore.UseScoped(SettingsStore.InMemory());
        public HeadlessRunner Runner { get; }
        public GameObject Player { get; private set; } = null!;

        public SeamWalk(Action<List<GameObject>> floor, Vector3 start)
        {
            var source = GameSetup.OpenContent();
            Runner = new HeadlessRunner(new CodeSceneSource().Add("Seams", rt =>
            {
                var roots = new List<GameObject>();
                floor(roots);
                var gm = new GameObject("_GM");
                Player = source.BuildTemplate("player");
                Player.Transform.Position = start;
                Player.GetComponent<Game.Player.PlatformerCharacter2D>()!.gm = gm;
                roots.Add(gm);
                roots.Add(Player);
                return roots;
            }), frameTime: Clock.DefaultFixedStep);
            GameSetup.Prepare(Runner.Runtime, source);
            Runner.Load("Seams").Step(40);    // dropped 0.3 onto the floor and settled, as after a landing
        }

        public readonly record struct Walked(bool Reached, float X, float SlowestStep, float SlowestAt, float HighestFeet, float HighestAt);

        /// <summary>Holds the arrow (and Shift) until the explorer passes <paramref name="until"/>
        /// or the steps run out, then lets go.</summary>
        public Walked Hold(int dir, bool run, float until, int maxSteps)
        {
            var key = dir > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow;
            Runner.Input.Press(key);
            if (run) Runner.Input.Press(KeyCode.LeftShift);
            float slowest = float.MaxValue, slowestAt = 0, highest = float.MinValue, highestAt = 0;
            float last = Player.Transform.Position.X;
            bool reached = false;
            for (int i = 0; i < maxSteps && !reached; i++)
            {
                Runner.Step();
                var p = Player.Transform.Position;
                // The first two steps start him off; from then on every step is a whole stride.
                if (i >= 2 && MathF.Abs(p.X - last) < slowest) { slowest = MathF.Abs(p.X - last); slowestAt = p.X; }
                if (p.Y > highest) { highest = p.Y; highestAt = p.X; }
                last = p.X;
                reached = dir > 0 ? p.X > until : p.X < until;
            }
            Runner.Input.Release(key);
            if (run) Runner.Input.Release(KeyCode.LeftShift);
            Runner.Step();
            return new Walked(reached, last, slowest, slowestAt, highest, highestAt);
        }

        public void Dispose()
        {
            Runner.Dispose();
            store.Dispose();
        }
    }
}

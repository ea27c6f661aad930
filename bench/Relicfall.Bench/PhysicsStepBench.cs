using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Relicfall.Bench;

/// <summary>
/// One physics step of a level-like scene: a character (box with a ground check child, fixed
/// rotation) walking to and fro, 50 boxes on tile terrain of about 2,000 tiles. Through the engine
/// and, as the baseline, the same bodies and shapes in Aether alone.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const float Step = 0.02f;
    private HeadlessRunner runner = null!;
    private PhysicsWorld world = null!;
    private Rigidbody2D hero = null!;
    private Transform groundCheck = null!;
    private World raw = null!;
    private Body rawHero = null!;
    private int tick;

    [GlobalSetup]
    public void Setup()
    {
        var cells = Cave();
        var scenes = new CodeSceneSource().Add("Level", b =>
        {
            b.Object("terrain").AddComponent<TileCollider2D>().SetCells(cells);
            var h = b.Object("hero", new Vector3(20, 9, 0));
            h.AddComponent<BoxCollider2D>().Size = new Vector2(1, 2);
            h.AddComponent<Rigidbody2D>().FixedRotation = true;
            b.Object("GroundCheck", new Vector3(0, -1, 0), h);
            for (int i = 0; i < 50; i++)
            {
                var box = b.Object($"box{i}", new Vector3(8 + (i % 25) * 4, 18 + (i / 25) * 6, 0));
                box.AddComponent<BoxCollider2D>().Friction = 0.4f;
                box.AddComponent<Rigidbody2D>();
            }
        });
        runner = new HeadlessRunner(scenes, frameTime: Step);
        runner.Load("Level").Step(1);
        world = PhysicsWorld.Of(runner.Runtime);
        hero = runner.Object("hero").GetComponent<Rigidbody2D>()!;
        groundCheck = runner.Object("GroundCheck").Transform;

        // The same scene in Aether alone: the engine's own terrain outlines, the same bodies.
        raw = new World(PhysicsWorld.DefaultGravity.ToAether());
        var ground = raw.CreateBody(AVec.Zero, 0, BodyType.Static);
        foreach (var f in runner.Object("terrain").GetComponent<TileCollider2D>()!.fixtures) ground.CreateFixture(f.Shape);
        rawHero = raw.CreateBody(new AVec(20, 9), 0, BodyType.Dynamic);
        rawHero.CreateRectangle(1, 2, 0.5f, AVec.Zero);
        rawHero.FixedRotation = true;
        rawHero.IgnoreCCD = true;
        for (int i = 0; i < 50; i++)
        {
            var box = raw.CreateBody(new AVec(8 + (i % 25) * 4, 18 + (i / 25) * 6), 0, BodyType.Dynamic);
            box.CreateRectangle(1, 1, 1, AVec.Zero);
            box.IgnoreCCD = true;
        }
        ground.IgnoreCCD = true;
        // Same frictions as the engine's scene: the character 0, crates 0.4 (terrain 0.4 here, as
        // Aether multiplies where the engine takes the larger).
        foreach (var body in raw.BodyList)
            foreach (var f in body.FixtureList) f.Friction = body == rawHero ? 0f : 0.4f;

        for (int i = 0; i < 500; i++) { EngineStep(); AetherStep(); }
    }

    [GlobalCleanup]
    public void Cleanup() => runner.Dispose();

    private float Walk() => (tick++ / 50) % 2 == 0 ? 5f : -5f;

    [Benchmark(Baseline = true)]
    public void AetherStep()
    {
        rawHero.LinearVelocity = new AVec(Walk(), rawHero.LinearVelocity.Y);
        raw.Step(Step);
    }

    [Benchmark]
    public void EngineStep()
    {
        hero.Velocity = new Vector2(Walk(), hero.Velocity.Y);
        world.Step(Step);
    }

    /// <summary>The step plus the character's own queries: ground circle and a shot.</summary>
    [Benchmark]
    public bool EngineStepWithQueries()
    {
        EngineStep();
        var feet = groundCheck.Position;
        bool grounded = world.OverlapCircle(new Vector2(feet.X, feet.Y), 0.15f, 1) != null;
        var p = hero.Position;
        return world.Raycast(new Vector2(p.X, p.Y + 0.5f), new Vector2(1, 0), 16, 1).Hit && grounded;
    }

    /// <summary>A cave 120 × 40 with floor, ceiling, pillars, platforms and pits (about 2,000 tiles).</summary>
    internal static bool[,] Cave()
    {
        int w = 120, h = 40;
        var cells = new bool[w, h];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < 8; y++) cells[x, y] = !(x % 23 == 11 && y > 4);
            for (int y = h - 6; y < h; y++) cells[x, y] = true;
        }
        for (int y = 0; y < h; y++) cells[0, y] = cells[w - 1, y] = true;
        for (int p = 10; p < w - 10; p += 17)
            for (int y = 8; y < 16 + p % 5; y++) cells[p, y] = cells[p + 1, y] = true;
        for (int p = 5; p < w - 12; p += 13)
            for (int x = p; x < p + 7; x++) cells[x, 20 + p % 7] = true;
        for (int x = 40; x < 70; x++)
            for (int y = 10; y < 16; y++) cells[x, y] = !(x > 44 && x < 66 && y > 11 && y < 14);
        return cells;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;

namespace Relicfall.Bench;

/// <summary>
/// One ray cast and one circle test near the explorer while a number of other bodies rest far
/// away: a query should cost what the broad phase costs, whatever else the level holds. As the
/// yardstick, the same ray in a bare Aether world holding the same bodies. And a walker's sight
/// ray straight through the crowd, whose layer its mask leaves out.
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
public class QueryScalingBench
{
    [Params(0, 1_000, 5_000)]
    public int Bodies;

    private const int CrowdLayer = 11;

    private HeadlessRunner runner = null!;
    private PhysicsWorld world = null!;
    private World raw = null!;
    private RayCastReportFixtureDelegate rawHit = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new CodeSceneSource().Add("Level", b =>
        {
            b.Object("ground", new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider2D>().Size = new Vector2(40, 1);
            b.Object("wall", new Vector3(10, 2, 0)).AddComponent<BoxCollider2D>().Size = new Vector2(1, 4);
            // The crowd rests on a floor of its own, out of reach of the queries.
            b.Object("far floor", new Vector3(1000 + Bodies * 0.75f, -0.5f, 0)).AddComponent<BoxCollider2D>().Size = new Vector2(Bodies * 1.5f + 4, 1);
            for (int i = 0; i < Bodies; i++)
            {
                var box = b.Object($"box{i}", new Vector3(1002 + i * 1.5f, 0.5f, 0));
                box.Layer = CrowdLayer;
                box.AddComponent<BoxCollider2D>();
                box.AddComponent<Rigidbody2D>().FixedRotation = true;
            }
        });
        runner = new HeadlessRunner(scenes, frameTime: 0.02f);
        runner.Load("Level").Step(100);
        world = PhysicsWorld.Of(runner.Runtime);

        raw = new World(PhysicsWorld.DefaultGravity.ToAether());
        raw.CreateRectangle(40, 1, 1, new(0, -0.5f));
        raw.CreateRectangle(1, 4, 1, new(10, 2));
        raw.CreateRectangle(Bodies * 1.5f + 4, 1, 1, new(1000 + Bodies * 0.75f, -0.5f));
        for (int i = 0; i < Bodies; i++)
        {
            var b = raw.CreateRectangle(1, 1, 1, new(1002 + i * 1.5f, 0.5f), 0, BodyType.Dynamic);
            b.FixedRotation = true;
        }
        for (int i = 0; i < 100; i++) raw.Step(0.02f);
        rawHit = (_, _, _, fraction) => fraction;
    }

    [GlobalCleanup]
    public void Cleanup() => runner.Dispose();

    [Benchmark]
    public bool Ray() => world.Raycast(new Vector2(0, 1), new Vector2(1, 0), 16).Hit;

    [Benchmark]
    public int AetherRay()
    {
        raw.RayCast(rawHit, new(0, 1), new(16, 1));
        return raw.BodyList.Count;
    }

    [Benchmark]
    public Collider2D? Circle() => world.OverlapCircle(new Vector2(0, 0.05f), 0.1f);

    [Benchmark]
    public bool SightRayThroughCrowd() =>
        world.Raycast(new Vector2(1001 + Bodies * 0.75f, 0.5f), new Vector2(1, 0), 16, ~(1 << CrowdLayer)).Hit;
}

/*
 * Times four kinds of query against one physics world that stands still while they run. Setup
 * builds the cave with 50 loose boxes and 20 trigger areas, steps it, then takes the world from
 * the runtime. No benchmark steps it again, so every call meets the same bodies.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;

namespace Relicfall.Bench;

/// <summary>The queries behaviours run every step, in the level of <see cref="PhysicsStepBench"/>.</summary>
[MemoryDiagnoser]
public class PhysicsQueryBench
{
    private HeadlessRunner runner = null!;
    private PhysicsWorld world = null!;
    /// <summary>
    /// Reused by every CircleAll call, so a new list is not part of its cost.
    /// </summary>
    private readonly List<Collider2D> results = new(16);

    [GlobalSetup]
    public void Setup()
    {
        var cells = PhysicsStepBench.Cave();
        var scenes = new CodeSceneSource().Add("Level", b =>
        {
            b.Object("terrain").AddComponent<TileCollider2D>().SetCells(cells);
            for (int i = 0; i < 50; i++)
            {
                var box = b.Object($"box{i}", new Vector3(8 + (i % 25) * 4, 18 + (i / 25) * 6, 0));
                box.AddComponent<BoxCollider2D>().Friction = 0.4f;
                box.AddComponent<Rigidbody2D>();
            }
            for (int i = 0; i < 20; i++)
            {
                // Centres run from x = 5 to 100; i = 3 gives x = 20, within reach of CircleAll's
                // circle.
                var area = b.Object($"area{i}", new Vector3(5 + i * 5, 10, 0));
                var c = area.AddComponent<BoxCollider2D>();
                c.Size = new Vector2(2, 4);
                c.IsTrigger = true;
            }
        });
        runner = new HeadlessRunner(scenes, frameTime: 0.02f);
        // 300 frames of 0.02 s give the boxes 6 s to fall before anything is measured.
        runner.Load("Level").Step(300);
        world = PhysicsWorld.Of(runner.Runtime);
    }

    [GlobalCleanup]
    public void Cleanup() => runner.Dispose();

    [Benchmark]
    public Collider2D? GroundCircle() => world.OverlapCircle(new Vector2(20, 7.9f), 0.15f, 1);

    [Benchmark]
    public bool Shot() => world.Raycast(new Vector2(20, 9), new Vector2(1, 0), 16, 1).Hit;

    [Benchmark]
    public Collider2D? Point() => world.OverlapPoint(new Vector2(50, 3), includeTriggers: true);

    [Benchmark]
    public int CircleAll() => world.OverlapCircleAll(new Vector2(20, 9), 2f, results, includeTriggers: true);
}

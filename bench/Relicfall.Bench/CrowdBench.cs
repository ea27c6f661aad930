using System.Numerics;
using BenchmarkDotNet.Attributes;
using Relicfall.Engine;
using Relicfall.Engine.Content;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game;

namespace Relicfall.Bench;

/// <summary>
/// Level 1 with a crowd of the shipped quick walkers below it: lanes of ten walkers, each lane with
/// a figure tagged as the explorer in its middle that they see, chase, pass and turn back to. The
/// cost of a frame should grow with the number of walkers, not with its square.
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
public class CrowdBench
{
    private const int PerLane = 10, Frames = 10;

    [Params(100, 1_000, 5_000)]
    public int Walkers;

    private IDisposable? store;
    private HeadlessRunner runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = GameSetup.OpenContent();
        store = SettingsStore.UseScoped(SettingsStore.InMemory());
        Game.State.GameManager.SetLevel(1);
        runner = new HeadlessRunner(content, 1, 1f / 60f);
        GameSetup.Prepare(runner.Runtime, content);
        runner.Load("Level1");
        var rt = runner.Runtime;
        var walker = content.BuildTemplate("enemy0");
        int player = rt.Layers.NumberOf("Player");
        var lanes = new List<GameObject>();
        for (int lane = 0; lane * PerLane < Walkers; lane++)
        {
            // Lanes side by side far below the level, each with its own floor and figure.
            float x = (lane % 50) * 40f, y = -500f - (lane / 50) * 6f;
            var floor = new GameObject($"CrowdFloor{lane}");
            floor.Transform.Position = new Vector3(x, y - 0.5f, 0);
            floor.AddComponent<Engine.Physics.BoxCollider2D>().Size = new Vector2(36, 1);
            var figure = new GameObject($"CrowdTarget{lane}") { Tag = "Player", Layer = player };
            figure.Transform.Position = new Vector3(x, y + 0.9f, 0);
            figure.AddComponent<Engine.Physics.BoxCollider2D>().Size = new Vector2(0.6f, 1.8f);
            lanes.Add(floor);
            lanes.Add(figure);
        }
        rt.Adopt(lanes);
        for (int i = 0; i < Walkers; i++)
        {
            int lane = i / PerLane, k = i % PerLane;
            float x = (lane % 50) * 40f, y = -500f - (lane / 50) * 6f;
            float dx = (k < PerLane / 2 ? -1 : 1) * (1.5f + (k % (PerLane / 2)) * 1.0f);
            rt.Instantiate(walker, new Vector3(x + dx, y, 0), 0);
        }
        // Past the opening fade, every walker awake and on the move.
        runner.Step(120);
        int awake = 0, moving = 0;
        foreach (var o in rt.Objects)
            if (o.GetComponent<Game.Enemies.WalkingEnemy>() is { } w)
            {
                if (w.IsAwake) awake++;
                if (MathF.Abs(o.GetComponent<Engine.Physics.Rigidbody2D>()!.Velocity.X) > 0.1f) moving++;
            }
        Console.WriteLine($"// {Walkers} walkers: {awake} awake, {moving} moving");
    }

    [IterationSetup]
    public void NoSetup() { }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        var rt = runner.Runtime;
        for (int i = 0; i < Frames; i++) rt.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runner.Dispose();
        store?.Dispose();
    }
}

using BenchmarkDotNet.Attributes;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game;

namespace Relicfall.Bench;

/// <summary>
/// Level 3 played by its committed replay, headless: the cost of one simulated frame while the
/// explorer runs through the level (allocation per frame should be 0), and the whole replay
/// from scene load to the exit, to compare with the real time it stands for.
/// </summary>
[MemoryDiagnoser]
public class LevelBench
{
    // Frames of steady play measured: after the opening fade, before the exit's fade.
    private const int SteadyFrom = 150, SteadyFrames = 900;

    private Replay replay = null!;
    private Engine.Content.ContentSceneSource content = null!;
    private IDisposable? store;
    private HeadlessRunner? runner;
    private ReplayPlayer? player;

    [GlobalSetup]
    public void Setup()
    {
        content = GameSetup.OpenContent();
        replay = Replay.Load(Path.Combine(ReplayFolder(), "level3_clear.replay"));
        Console.WriteLine($"// Level3 replay: {replay.FrameCount} frames = {replay.FrameCount * replay.FrameTime:0.00} s of play");
    }

    private static string ReplayFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "tests", "replays"))) dir = dir.Parent;
        return dir == null ? throw new DirectoryNotFoundException("tests/replays not found above " + AppContext.BaseDirectory)
            : Path.Combine(dir.FullName, "tests", "replays");
    }

    private HeadlessRunner Fresh()
    {
        store?.Dispose();
        store = SettingsStore.UseScoped(SettingsStore.InMemory());
        Game.State.GameManager.SetLevel(3);
        var r = new HeadlessRunner(content, replay.Seed, replay.FrameTime);
        GameSetup.Prepare(r.Runtime, content);
        return r.Load(replay.Scene);
    }

    [IterationSetup(Target = nameof(SteadyFrame))]
    public void SetupSteady()
    {
        runner?.Dispose();
        runner = Fresh();
        player = new ReplayPlayer(replay);
        runner.Runtime.Input.Backend = player;
        for (int i = 0; i < SteadyFrom; i++) runner.Runtime.Frame(replay.FrameTime);
    }

    /// <summary>One frame of Level 3 with the explorer running, jumping and crawling through it.</summary>
    [Benchmark(OperationsPerInvoke = SteadyFrames)]
    public void SteadyFrame()
    {
        var r = runner!.Runtime;
        float dt = replay.FrameTime;
        for (int i = 0; i < SteadyFrames; i++) r.Frame(dt);
    }

    /// <summary>The whole Level 3 replay, from loading the scene to the refused load of the next level.</summary>
    [Benchmark]
    public long WholeReplay()
    {
        using var r = Fresh();
        r.RunReplay(replay);
        return r.Runtime.Time.FrameCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runner?.Dispose();
        store?.Dispose();
    }
}

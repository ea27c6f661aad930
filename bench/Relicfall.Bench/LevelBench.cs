using BenchmarkDotNet.Attributes;
using Relicfall.Engine.Content;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game;

namespace Relicfall.Bench;

/// <summary>
/// Every shipped level played by its committed clear replay, headless: the cost of one simulated
/// frame of steady play (after the opening fade, before the exit's fade; allocation per frame
/// should be 0), and the whole replay from scene load to the exit, to compare with the real time
/// it stands for. A new level with a <c>levelN_clear.replay</c> joins by itself.
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
public class LevelBench
{
    // Steady play: after the opening fade, before the exit's fade (every replay is longer).
    public const int SkipStart = 150, SteadyFrames = 850;

    // Frames before a scene load (a death's reload) that are not steady play either: the fall, the fade.
    public const int SkipBeforeLoad = 120;

    /// <summary>The first frame of the measured stretch: after the opening fade, or where the
    /// replay first plays <see cref="SteadyFrames"/> frames clear of any death and reload.</summary>
    public int SteadyStart { get; private set; } = SkipStart;

    [ParamsSource(nameof(Levels))]
    public string Level = "";

    private Replay replay = null!;
    private ContentSceneSource content = null!;
    private IDisposable? store;
    private HeadlessRunner? runner;

    /// <summary>The levels of the content that have a clear replay (only those named in
    /// <c>RELICFALL_BENCH_LEVELS</c>, comma-separated, when it is set).</summary>
    public static IEnumerable<string> Levels()
    {
        var content = GameSetup.OpenContent();
        var only = Environment.GetEnvironmentVariable("RELICFALL_BENCH_LEVELS")?.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        foreach (var scene in content.SceneNames().Where(n => LevelNumber(n) > 0).OrderBy(LevelNumber))
        {
            if (only is { Length: > 0 } && !only.Contains(scene)) continue;
            if (File.Exists(ReplayPath(scene))) yield return scene;
            else Console.WriteLine($"// {scene} has no replay {Path.GetFileName(ReplayPath(scene))}: not measured");
        }
    }

    public static int LevelNumber(string scene) =>
        scene.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(scene.AsSpan(5), out int n) ? n : 0;

    public static string ReplayPath(string scene) => Path.Combine(ReplayFolder(), $"level{LevelNumber(scene)}_clear.replay");

    public static string ReplayFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "tests", "replays"))) dir = dir.Parent;
        return dir == null ? throw new DirectoryNotFoundException("tests/replays not found above " + AppContext.BaseDirectory)
            : Path.Combine(dir.FullName, "tests", "replays");
    }

    [GlobalSetup]
    public void Setup()
    {
        content = GameSetup.OpenContent();
        replay = Replay.Load(ReplayPath(Level));
        if (replay.FrameCount < SkipStart + SteadyFrames)
            throw new InvalidOperationException($"{Level}'s replay has {replay.FrameCount} frames, too few for {SkipStart} + {SteadyFrames}.");
        Console.WriteLine($"// {Level} replay: {replay.FrameCount} frames = {replay.FrameCount * replay.FrameTime:0.00} s of play");
        SteadyStart = FindSteadyStart(content, replay, Level, out string said);
        Console.WriteLine($"// {Level} steady frames: {said}");
    }

    /// <summary>Plays the replay once, noting where it loads a scene, and picks the first stretch of
    /// <see cref="SteadyFrames"/> frames that starts <see cref="SkipStart"/> after a load and ends
    /// <see cref="SkipBeforeLoad"/> before the next.</summary>
    public static int FindSteadyStart(ContentSceneSource content, Replay replay, string level, out string said)
    {
        IDisposable? store = null;
        var loads = new List<int>();
        try
        {
            using var r = Start(content, replay, level, ref store);
            int frame = 0;
            r.Runtime.SceneLoading += _ => loads.Add(frame);
            for (; frame < replay.FrameCount; frame++) r.Runtime.Frame(replay.FrameTime);
        }
        finally { store?.Dispose(); }
        int from = 0;
        foreach (int load in loads.Append(replay.FrameCount + SkipBeforeLoad))
        {
            if (load - SkipBeforeLoad - (from + SkipStart) >= SteadyFrames)
            {
                said = $"{from + SkipStart}..{from + SkipStart + SteadyFrames} ({loads.Count} load(s) in the replay)";
                return from + SkipStart;
            }
            from = load;
        }
        said = $"no {SteadyFrames} frames clear of the replay's {loads.Count} load(s): measured from {SkipStart}, loads included";
        return SkipStart;
    }

    /// <summary>A runtime at the replay's start, as the game would start the level.</summary>
    public static HeadlessRunner Start(ContentSceneSource content, Replay replay, string level, ref IDisposable? store)
    {
        store?.Dispose();
        store = SettingsStore.UseScoped(SettingsStore.InMemory());
        // As the level select begins it (the gun from level 7 on): the replays were recorded so,
        // and without the gun the deep levels' replays die and reload over and over.
        Game.State.LevelChoice.Begin(LevelNumber(level));
        var r = new HeadlessRunner(content, replay.Seed, replay.FrameTime);
        GameSetup.Prepare(r.Runtime, content);
        r.Runtime.Input.Backend = new ReplayPlayer(replay);
        return r.Load(replay.Scene);
    }

    [IterationSetup(Target = nameof(SteadyFrame))]
    public void SetupSteady()
    {
        runner?.Dispose();
        runner = Start(content, replay, Level, ref store);
        for (int i = 0; i < SteadyStart; i++) runner.Runtime.Frame(replay.FrameTime);
    }

    /// <summary>One frame of the level with the explorer running, jumping, shooting through it
    /// (no death or reload in the measured frames when the replay has such a stretch).</summary>
    [Benchmark(OperationsPerInvoke = SteadyFrames)]
    public void SteadyFrame()
    {
        var r = runner!.Runtime;
        float dt = replay.FrameTime;
        for (int i = 0; i < SteadyFrames; i++) r.Frame(dt);
    }

    /// <summary>The whole replay, from loading the scene to the refused load of the next level.</summary>
    [Benchmark]
    public long WholeReplay()
    {
        using var r = Start(content, replay, Level, ref store);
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

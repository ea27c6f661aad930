using Relicfall.Engine.Content;
using Relicfall.Engine.Hosting;
using Relicfall.Game;

namespace Relicfall.Bench;

/// <summary>
/// <c>--alloc-trace LevelN</c>: plays the level's clear replay once and lists every frame that
/// allocated on the main thread, with the bytes, to find what a steady frame should not do.
/// </summary>
public static class AllocationTrace
{
    public static void Run(string level, bool fileStore = false)
    {
        var content = GameSetup.OpenContent();
        var replay = Replay.Load(LevelBench.ReplayPath(level));
        IDisposable? store = null;
        using var runner = LevelBench.Start(content, replay, level, ref store);
        string? file = null;
        if (fileStore)
        {
            // As the window keeps it: a settings file written at the end of every frame that changed it.
            file = Path.Combine(Path.GetTempPath(), $"relicfall-trace-{Environment.ProcessId}", "settings.txt");
            var saved = Engine.Storage.SettingsStore.Open(file, runner.Runtime.Log);
            store?.Dispose();
            store = Engine.Storage.SettingsStore.UseScoped(saved);
            Game.State.GameManager.SetLevel(LevelBench.LevelNumber(level));
            runner.Runtime.AddSystem(new Engine.Storage.SettingsFlush(saved));
        }
        var said = new List<string>();
        runner.Runtime.Log.EchoToStandardError = false;
        runner.Runtime.Log.LineWritten += e => said.Add(e.Text);
        long total = 0;
        int frames = 0;
        for (int f = 0; f < replay.FrameCount; f++)
        {
            said.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            runner.Runtime.Frame(replay.FrameTime);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f < LevelBench.SkipStart) continue;
            frames++;
            total += bytes;
            if (bytes > 0) Console.WriteLine($"frame {f}: {bytes} bytes{(said.Count > 0 ? " (log: " + string.Join(" | ", said) + ")" : "")}");
        }
        Console.WriteLine($"{level}: {total} bytes over {frames} frames after the first {LevelBench.SkipStart} ({(double)total / frames:0.0} bytes/frame)");
        store?.Dispose();
        if (file != null) Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }
}

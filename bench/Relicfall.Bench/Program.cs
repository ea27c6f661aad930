using BenchmarkDotNet.Running;

namespace Relicfall.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--alloc-trace", var level, ..])
        {
            // --twice: a second run shows what is left once the process-wide caches are warm;
            // --file-store: settings kept in a file and written at the end of changed frames.
            bool file = args.Contains("--file-store");
            AllocationTrace.Run(level, file);
            if (args.Contains("--twice")) AllocationTrace.Run(level, file);
            return;
        }
        if (args is ["--steady", ..])
        {
            // Where each level's steady stretch lies (LevelBench measures there).
            var content = Game.GameSetup.OpenContent();
            foreach (var scene in LevelBench.Levels())
            {
                LevelBench.FindSteadyStart(content, Engine.Hosting.Replay.Load(LevelBench.ReplayPath(scene)), scene, out string said);
                Console.WriteLine($"{scene}: {said}");
            }
            return;
        }
        if (args is ["--pose-hash", ..])
        {
            // One number per level for the whole replay's poses: equal numbers, equal simulation.
            PoseHash.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "--campaign")
        {
            // The first run pays for the process's first use of everything; the later ones are the figure.
            int runs = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 3;
            CampaignRun.Run(runs, args.Contains("--list"));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

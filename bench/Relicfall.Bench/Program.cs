using BenchmarkDotNet.Running;

namespace Relicfall.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--alloc-trace", var level, ..])
        {
            // A second run shows what is left once the process-wide caches are warm.
            AllocationTrace.Run(level);
            if (args is [_, _, "--twice"]) AllocationTrace.Run(level);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

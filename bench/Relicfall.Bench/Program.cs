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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

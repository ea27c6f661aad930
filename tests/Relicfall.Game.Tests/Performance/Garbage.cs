namespace Relicfall.Game.Tests.Performance;

/// <summary>Bytes that a stretch of steady play allocates on the test's thread. Now and then the
/// runtime itself leaves a few hundred bytes on a busy test thread (seen only on a heavily loaded
/// machine, once in many runs), so a stretch that allocated is played again: garbage the game makes
/// comes back every time, the runtime's stray bytes do not. The least of up to three stretches.</summary>
public static class Garbage
{
    public static long Of(Action stretch) => Least(() =>
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        stretch();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    });

    /// <summary>For stretches that measure themselves (leaving the script's own bookkeeping out).</summary>
    public static long Least(Func<long> measuredStretch)
    {
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least != 0; attempt++)
            least = Math.Min(least, measuredStretch());
        return least;
    }
}

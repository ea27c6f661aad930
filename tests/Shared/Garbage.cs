namespace Relicfall.Testing;

/// <summary>Bytes that a stretch of steady play allocates on the test's thread. The thread's count
/// is not exact while other threads collect: a collection that another test set off in the middle
/// of the stretch can leave up to one allocation block (about 8 KB) on the count, seen only on a
/// busy machine, once in many runs. So a stretch that allocated is played again: garbage the code
/// makes comes back every time, a stray count does not. The least of up to three stretches.</summary>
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

using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Relicfall.Desktop;

/// <summary>
/// Milestones of start-up (ms after process start, and on which thread), printed with the frame
/// figures of --bench-frames so a slow start shows where its time went. Marking costs a clock read.
/// </summary>
public static class StartupMarks
{
    private static readonly object Gate = new();
    // A class, not a struct: a list of a struct of ours would be compiled on the spot, at start-up.
    private sealed record Entry(string What, long Stamp, int Thread, double JitMs, long Methods,
        int Gen0, int Gen1, int Gen2, double PausedMs);

    private static readonly List<Entry> Marks = new();

    public static void Mark(string what)
    {
        long stamp = Stopwatch.GetTimestamp();
        var e = new Entry(what, stamp, Environment.CurrentManagedThreadId,
            System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds,
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true),
            GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds);
        lock (Gate) Marks.Add(e);
    }

    /// <summary>The marks so far; reads the process start only now, to keep it off the start-up path.</summary>
    public static string Report()
    {
        double nowMs = FrameBench.SinceProcessStartMs();
        long now = Stopwatch.GetTimestamp();
        var text = new StringBuilder("start-up marks (ms after process start, thread, its JIT time and methods so far, collections and GC pauses so far):");
        lock (Gate)
        {
            foreach (var m in Marks.OrderBy(m => m.Stamp))
            {
                double ms = nowMs - Stopwatch.GetElapsedTime(m.Stamp, now).TotalMilliseconds;
                text.Append(CultureInfo.InvariantCulture,
                    $"\n  {ms,7:0.0}  t{m.Thread,-3} jit {m.JitMs,6:0.0} ms {m.Methods,5}  {m.What} [gc {m.Gen0}/{m.Gen1}/{m.Gen2}, paused {m.PausedMs:0.0} ms]");
            }
        }
        return text.ToString();
    }
}

using System.Diagnostics;
using Relicfall.Engine.Diagnostics;

namespace Relicfall.Desktop;

/// <summary>
/// Developer figures of a run: time from process start to the first frame on screen, draw time
/// per frame and bytes allocated per frame on the main thread. The first second after the first
/// frame warms caches (and lets the music finish on its worker) and is left out of the averages:
/// a second of time, not of frames, so an uncapped run leaves out as much as a capped one.
/// </summary>
public sealed class FrameBench
{
    private static readonly long WarmUpTicks = Stopwatch.Frequency;   // one second
    private readonly Stopwatch drawWatch = new();
    private long firstFrameAt;
    private bool warm;
    private long frames;
    private long measuredFrames;
    private long drawTicks;
    private long allocatedAtStart;
    private long allocatedAtLast;

    public double? StartToFirstFrameMs { get; private set; }

    public void BeginDraw() => drawWatch.Restart();

    public void EndDraw()
    {
        drawWatch.Stop();
        if (warm) drawTicks += drawWatch.ElapsedTicks;
    }

    /// <summary>After the frame was presented.</summary>
    public void FramePresented()
    {
        if (frames == 0)
        {
            StartupMarks.Mark("first frame presented");
            StartToFirstFrameMs = SinceProcessStartMs();
            firstFrameAt = Stopwatch.GetTimestamp();
        }
        frames++;
        // Counted up to the last frame on screen: the report itself (and the lines logged just
        // before it on the last frame) must not show up as the game's garbage.
        if (!warm)
        {
            if (Stopwatch.GetTimestamp() - firstFrameAt < WarmUpTicks) return;
            warm = true;
            allocatedAtStart = allocatedAtLast = GC.GetAllocatedBytesForCurrentThread();
        }
        else
        {
            measuredFrames++;
            allocatedAtLast = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    public static double SinceProcessStartMs()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    public void Report(DevLog log)
    {
        long allocated = allocatedAtLast - allocatedAtStart;
        double drawMs = measuredFrames > 0 ? drawTicks * 1000.0 / Stopwatch.Frequency / measuredFrames : double.NaN;
        double perFrame = measuredFrames > 0 ? allocated / (double)measuredFrames : double.NaN;
        var text = FormattableString.Invariant(
            $"bench: first frame presented {StartToFirstFrameMs:0} ms after process start; draw {drawMs:0.000} ms/frame; {perFrame:0.0} bytes allocated/frame over {measuredFrames} frames");
        log.Line(text);
        using (var self = Process.GetCurrentProcess())
        {
            var gc = GC.GetGCMemoryInfo();
            log.Line(FormattableString.Invariant(
                $"bench: peak resident {self.PeakWorkingSet64 / 1048576.0:0} MB, now {self.WorkingSet64 / 1048576.0:0} MB; managed heap {gc.HeapSizeBytes / 1048576.0:0.0} MB, committed {gc.TotalCommittedBytes / 1048576.0:0.0} MB"));
        }
        log.Line(StartupMarks.Report());
        Console.WriteLine(text);
    }
}

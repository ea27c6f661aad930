using System.Diagnostics;
using Relicfall.Engine.Diagnostics;

namespace Relicfall.Desktop;

/// <summary>
/// Developer figures of a run: time from process start to the first frame on screen, draw time
/// per frame and bytes allocated per frame on the main thread. The first second of frames warms
/// caches and is left out of the averages.
/// </summary>
public sealed class FrameBench
{
    private const int WarmUpFrames = 60;
    private readonly Stopwatch drawWatch = new();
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
        if (frames >= WarmUpFrames) drawTicks += drawWatch.ElapsedTicks;
    }

    /// <summary>After the frame was presented.</summary>
    public void FramePresented()
    {
        if (frames == 0)
        {
            StartupMarks.Mark("first frame presented");
            StartToFirstFrameMs = SinceProcessStartMs();
        }
        frames++;
        // Counted up to the last frame on screen: the report itself (and the lines logged just
        // before it on the last frame) must not show up as the game's garbage.
        if (frames == WarmUpFrames) allocatedAtStart = allocatedAtLast = GC.GetAllocatedBytesForCurrentThread();
        else if (frames > WarmUpFrames)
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
        log.Line(StartupMarks.Report());
        Console.WriteLine(text);
    }
}

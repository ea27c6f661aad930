using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Relicfall.Desktop;

/// <summary>
/// Holds the frame loop to the display's rate when vsync does not (a virtual screen, a driver that
/// ignores the request): without it the loop spins as fast as it can, several cores hot for frames
/// nobody sees. While presenting blocks for a good part of a frame, vsync is pacing the loop and the
/// limiter keeps out of its way; when frames come back quicker, it sleeps out the rest of each frame.
/// </summary>
public sealed class FrameLimiter
{
    public const double FallbackRate = 60;

    // A present that blocks at least this fraction of a frame is vsync at work.
    private const double BlockedShare = 0.25;
    private const int Window = 16;

    private readonly bool[] paced = new bool[Window];
    private int seen, pacedCount;
    private long deadline;
    private readonly long period;

    public FrameLimiter(double rate)
    {
        if (!(rate >= 1 && rate <= 1000)) rate = FallbackRate;
        Rate = rate;
        period = (long)(Stopwatch.Frequency / rate);
    }

    /// <summary>Frames per second the loop is held to.</summary>
    public double Rate { get; }

    /// <summary>False lifts the cap (a fast replay, a frame-time measurement).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether vsync seems to be holding the loop by itself.</summary>
    public bool VsyncHolds => seen >= Window / 2 && pacedCount * 2 > Math.Min(seen, Window);

    /// <summary>How long to wait after a present that ended at <paramref name="now"/> (stopwatch
    /// ticks) and took <paramref name="presentTicks"/>; zero when no wait is due.</summary>
    public long WaitAfterPresent(long now, long presentTicks)
    {
        bool blocked = presentTicks >= period * BlockedShare;
        int slot = seen % Window;
        if (seen >= Window && paced[slot]) pacedCount--;
        paced[slot] = blocked;
        if (blocked) pacedCount++;
        seen++;

        // The deadline is when the next frame may begin. A little late, the next frame gets less
        // rest so the rate holds; far behind (a stall, a scene load), counting starts afresh rather
        // than rushing frames to catch up.
        deadline += period;
        if (now - deadline > period) deadline = now;
        if (!Enabled || VsyncHolds) return 0;
        return Math.Max(0, deadline - now);
    }

    /// <summary>Waits out <paramref name="ticks"/>: sleeps most of it, then yields to the exact time.</summary>
    public static void Wait(long ticks)
    {
        if (ticks <= 0) return;
        long until = Stopwatch.GetTimestamp() + ticks;
        long sleepMs = ticks * 1000 / Stopwatch.Frequency - 1;
        if (sleepMs > 0) Thread.Sleep((int)sleepMs);
        while (Stopwatch.GetTimestamp() < until) Thread.Yield();
    }

    /// <summary>The refresh rate of the display the window is on, or null when it can't be told.</summary>
    public static double? DisplayRate(IntPtr window)
    {
        try
        {
            if (!TryLoadSdl(out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "SDL_GetWindowDisplayIndex", out var indexFn)
                || !NativeLibrary.TryGetExport(lib, "SDL_GetCurrentDisplayMode", out var modeFn)) return null;
            int index = Marshal.GetDelegateForFunctionPointer<WindowDisplayIndex>(indexFn)(window);
            if (index < 0) index = 0;
            if (Marshal.GetDelegateForFunctionPointer<CurrentDisplayMode>(modeFn)(index, out var mode) != 0) return null;
            return mode.RefreshRate > 0 ? mode.RefreshRate : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException)
        {
            return null;
        }
    }

    private static bool TryLoadSdl(out IntPtr lib)
    {
        // MonoGame has loaded it already; this finds the same library.
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2" })
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out lib)) return true;
        lib = IntPtr.Zero;
        return false;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WindowDisplayIndex(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CurrentDisplayMode(int displayIndex, out SdlDisplayMode mode);

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlDisplayMode
    {
        public uint Format;
        public int Width;
        public int Height;
        public int RefreshRate;
        public IntPtr DriverData;
    }
}

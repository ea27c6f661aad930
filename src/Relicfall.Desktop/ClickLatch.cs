using System.Runtime.InteropServices;
using Relicfall.Engine.Diagnostics;

namespace Relicfall.Desktop;

/// <summary>
/// Remembers a left-button press between two polls of the mouse. The mouse is read as it is at
/// the poll, so a quick click or a touchpad tap that goes down and up between two frames would be
/// lost; with the press latched it still reads as down for one frame and up the next.
/// </summary>
public sealed class ClickLatch
{
    private int presses;
    private bool pending;

    /// <summary>A left-button press happened (from the window system's event stream).</summary>
    public void Pressed() => Interlocked.Increment(ref presses);

    /// <summary>What to report for the button this poll, given what it reads now and last poll.</summary>
    public bool Resolve(bool downNow, bool downBefore)
    {
        bool pressed = Interlocked.Exchange(ref presses, 0) > 0 || pending;
        pending = false;
        if (downNow) return true;
        if (!pressed) return false;
        if (!downBefore) return true;
        // The click before this one still reads down: let it go up first, then press again.
        pending = true;
        return false;
    }
}

/// <summary>
/// Feeds a <see cref="ClickLatch"/> from SDL's event stream, the one MonoGame's desktop window
/// runs on. Without SDL's library to hand (another backend) it does nothing and says so once.
/// </summary>
internal static class SdlClickWatch
{
    private const uint MouseButtonDown = 0x401;
    private const int ButtonOffset = 16;          // type, timestamp, window id, mouse id, then the button
    private const byte LeftButton = 1;

    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);
    private delegate void AddEventWatch(IntPtr filter, IntPtr userData);

    // Kept alive for as long as SDL may call it.
    private static EventFilter? filter;
    private static IntPtr filterPointer;
    private static ClickLatch? target;

    public static void Attach(ClickLatch latch, DevLog log)
    {
        target = latch;
        if (filter != null) return;
        if (!TryLoadSdl(out var sdl)
            || !NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var add))
        {
            log.Line("Mouse clicks shorter than a frame are not caught on this system");
            return;
        }
        filter = OnEvent;
        filterPointer = Marshal.GetFunctionPointerForDelegate(filter);
        Marshal.GetDelegateForFunctionPointer<AddEventWatch>(add)(filterPointer, IntPtr.Zero);
    }

    private static int OnEvent(IntPtr userData, IntPtr e)
    {
        if ((uint)Marshal.ReadInt32(e) == MouseButtonDown && Marshal.ReadByte(e, ButtonOffset) == LeftButton) target?.Pressed();
        return 1;
    }

    /// <summary>The SDL library MonoGame already loaded: the same file, or the same name, gives the same handle.</summary>
    private static bool TryLoadSdl(out IntPtr handle)
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        string rid = (OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx-" : "linux-")
            + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        string bundled = Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name);
        if (File.Exists(bundled) && NativeLibrary.TryLoad(bundled, out handle)) return true;
        return NativeLibrary.TryLoad(name, out handle);
    }
}

using System.Runtime.InteropServices;

namespace Relicfall.Desktop;

/// <summary>
/// Ends the process at once, without taking down the window, the sound device and the graphics
/// driver piece by piece: on Linux that teardown (closing SDL's window and GL context, OpenAL's
/// device, joining the driver's and the runtime's threads) took ~25 ms after the last frame, and
/// the system takes all of it back at exit anyway. Only for the end of a run whose settings are
/// saved and whose log is closed.
/// </summary>
public static class QuickExit
{
    public static bool IsSupported => OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void Exit(int status);

    public static void Now(int code)
    {
        Console.Out.Flush();
        Console.Error.Flush();
        Exit(code);
    }
}

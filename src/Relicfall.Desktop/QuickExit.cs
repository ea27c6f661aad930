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
        RemoveRuntimeFiles(Path.GetTempPath(), Environment.ProcessId);
        Exit(code);
    }

    /// <summary>
    /// The runtime keeps a debugger pipe pair and a diagnostics socket in the temporary folder,
    /// named after the process id, and removes them in its own shutdown, which <c>_exit</c> skips:
    /// left there, every run would add three files to the folder.
    /// </summary>
    internal static void RemoveRuntimeFiles(string folder, int pid)
    {
        try
        {
            foreach (var pattern in RuntimeFilePatterns(pid))
                foreach (var file in Directory.EnumerateFiles(folder, pattern))
                    File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    internal static string[] RuntimeFilePatterns(int pid) =>
        [$"clr-debug-pipe-{pid}-*-in", $"clr-debug-pipe-{pid}-*-out", $"dotnet-diagnostic-{pid}-*-socket"];
}

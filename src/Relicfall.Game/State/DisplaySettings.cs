using Relicfall.Engine.Storage;

namespace Relicfall.Game.State;

/// <summary>
/// The desktop's display choices, kept in the settings store under the window's own keys: full
/// screen, scaling (whole pixels, or filling the window), vsync. The menu writes them; the desktop
/// window reads them every frame and applies a change at once (F11 writes the first one too).
/// </summary>
public static class DisplaySettings
{
    public const string FullScreenKey = "DESKTOP_FULLSCREEN";
    public const string FillWindowKey = "DESKTOP_FILL_WINDOW";
    public const string VsyncKey = "DESKTOP_VSYNC";

    private static SettingsStore Store => SettingsStore.Current;

    public static bool IsFullScreen() => Store.GetInt(FullScreenKey) == 1;

    public static void SetFullScreen(bool on) => Store.SetInt(FullScreenKey, on ? 1 : 0);

    /// <summary>Off (0, the default): the largest whole scale, sharp pixels and black borders.</summary>
    public static bool FillsWindow() => Store.GetInt(FillWindowKey) == 1;

    public static void SetFillsWindow(bool on) => Store.SetInt(FillWindowKey, on ? 1 : 0);

    /// <summary>On unless turned off (-1).</summary>
    public static bool HasVsync() => Store.GetInt(VsyncKey) != -1;

    public static void SetVsync(bool on) => Store.SetInt(VsyncKey, on ? 1 : -1);
}

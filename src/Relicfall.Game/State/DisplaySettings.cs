using Relicfall.Engine.Storage;

namespace Relicfall.Game.State;

/// <summary>
/// How the desktop window shows the game, kept in the settings store beside the game's own keys:
/// full screen (the window's own key, also switched by F11), the scaling (whole pixels, or filling
/// the window at the largest size that keeps the picture's shape) and vsync. The window reads them
/// every frame, so a change on the Display page shows at once.
/// </summary>
public static class DisplaySettings
{
    public const string FullScreenKey = "DESKTOP_FULLSCREEN";
    public const string FillWindowKey = "DESKTOP_FILL_WINDOW";
    public const string VsyncKey = "DESKTOP_VSYNC";

    private static SettingsStore Store => SettingsStore.Current;

    public static bool IsFullScreen() => Store.GetInt(FullScreenKey) != 0;

    public static void SetFullScreen(bool value) => Store.SetInt(FullScreenKey, value ? 1 : 0);

    /// <summary>Off (whole pixels) until chosen.</summary>
    public static bool FillsWindow() => Store.GetInt(FillWindowKey) == 1;

    public static void SetFillsWindow(bool value) => Store.SetInt(FillWindowKey, value ? 1 : -1);

    /// <summary>On until turned off.</summary>
    public static bool Vsync() => Store.GetInt(VsyncKey) != -1;

    public static void SetVsync(bool value) => Store.SetInt(VsyncKey, value ? 1 : -1);
}

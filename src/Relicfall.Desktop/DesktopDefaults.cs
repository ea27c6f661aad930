using Relicfall.Engine.Diagnostics;
using Relicfall.Game.State;

namespace Relicfall.Desktop;

/// <summary>What a desktop changes of the phone game's defaults: the on-screen touch buttons start
/// hidden (a keyboard, pad or mouse needs none) until the player turns them on in Settings, or
/// until a real finger touches a touch screen.</summary>
public static class DesktopDefaults
{
    public static void FirstRun(DevLog log)
    {
        if (GameManager.HideControlsOnFirstRun()) log.Line("First run on this desktop: the on-screen controls start hidden");
    }

    /// <summary>A finger on a real touch screen wants its buttons (shown from the next scene on).</summary>
    public static void Touched(bool realTouchScreen, int touches)
    {
        if (realTouchScreen && touches > 0 && !GameManager.IsControlVisible()) GameManager.SetControlVisible(true);
    }
}

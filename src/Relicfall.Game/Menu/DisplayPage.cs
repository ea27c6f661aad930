using Relicfall.Engine;
using Relicfall.Engine.UI;
using Relicfall.Game.State;

namespace Relicfall.Game.Menu;

/// <summary>Settings → Display: full screen, scaling and vsync switches, each saved at once (the
/// window picks them up on its next frame) and shown beside its name.</summary>
public sealed class DisplayPage : Behaviour
{
    public UiText? fullScreenState;
    public UiText? scalingState;
    public UiText? vsyncState;

    protected override void OnCreate() => Refresh();

    // F11 switches full screen behind the page's back; the label follows.
    protected override void OnFrame()
    {
        KeepSelection();
        if (fullScreenState != null && fullScreenState.Text != OnOff(DisplaySettings.IsFullScreen())) Refresh();
    }

    public void ToggleFullScreen()
    {
        DisplaySettings.SetFullScreen(!DisplaySettings.IsFullScreen());
        Refresh();
    }

    public void ToggleScaling()
    {
        DisplaySettings.SetFillsWindow(!DisplaySettings.FillsWindow());
        Refresh();
    }

    public void ToggleVsync()
    {
        DisplaySettings.SetVsync(!DisplaySettings.Vsync());
        Refresh();
    }

    public void Refresh()
    {
        if (fullScreenState != null) fullScreenState.Text = OnOff(DisplaySettings.IsFullScreen());
        if (scalingState != null) scalingState.Text = DisplaySettings.FillsWindow() ? "fill the window" : "whole pixels";
        if (vsyncState != null) vsyncState.Text = OnOff(DisplaySettings.Vsync());
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    /// <summary>Keys and pad find a button selected on this page, however it was opened.</summary>
    private void KeepSelection()
    {
        var ui = UiSystem.Of(Runtime!);
        if (ui.Selected is not { ActiveInHierarchy: true }) GameObject.GetComponent<MenuPage>()?.SelectFirst();
    }
}

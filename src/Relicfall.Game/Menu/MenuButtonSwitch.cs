/*
 * Flips one of three stored settings from a sprite and shows the result through an overlay's
 * alpha. The setting lives in GameManager and no copy is kept here: a release writes the opposite
 * of the value just read, then Refresh reads it back. Refresh runs only at start and after a
 * release, so a change made elsewhere in between doesn't show until then.
 */
using Relicfall.Engine;
using Relicfall.Engine.Rendering;
using Relicfall.Engine.UI;
using Relicfall.Game.State;

namespace Relicfall.Game.Menu;

/// <summary>
/// A sprite switch of a sprite menu for the music, the sounds or the vibration: released after a
/// press on its collider it flips its setting, and its "off" overlay shows while the setting is off.
/// </summary>
public sealed class MenuButtonSwitch : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// The numbers must match MenuEdge, which gets them as an int: 1 and 3 move the switch to an
    /// edge, 0 and 2 leave it in place.
    /// </summary>
    public enum ButtonFloat { NONE = 0, LEFT = 1, CENTER = 2, RIGHT = 3 }
    public enum ButtonSwichAction { NONE = 0, MUSIC = 1, SOUNDS = 2, VIBRATIONS = 3 }

    public ButtonFloat buttonFloat;
    public ButtonSwichAction buttonSwichAction;
    public Camera? mainCam;
    public Transform? noSprite;

    protected override void OnStart()
    {
        mainCam = MenuButton.FindCamera(this);
        MenuEdge.Place(Transform, mainCam, (int)buttonFloat);
        Refresh();
    }

    public void OnPointerDown(UiPointerEvent pointer) { }

    public void OnPointerUp(UiPointerEvent pointer)
    {
        Log.Line(buttonSwichAction.ToString());
        switch (buttonSwichAction)
        {
            case ButtonSwichAction.MUSIC:
                GameManager.SetCanPlayMusic(!GameManager.CanPlayMusic());
                // Sent after the setter, so a check that reads the setting finds the new value.
                Find("MusicManager")?.SendMessage("CheckCanPlayMusic");
                break;
            case ButtonSwichAction.SOUNDS:
                GameManager.SetCanPlaySounds(!GameManager.CanPlaySounds());
                break;
            case ButtonSwichAction.VIBRATIONS:
                GameManager.SetCanRunVibrations(!GameManager.CanRunVibrations());
                break;
        }
        Refresh();
    }

    private void Refresh()
    {
        bool on;
        switch (buttonSwichAction)
        {
            case ButtonSwichAction.MUSIC: on = GameManager.CanPlayMusic(); break;
            case ButtonSwichAction.SOUNDS: on = GameManager.CanPlaySounds(); break;
            case ButtonSwichAction.VIBRATIONS: on = GameManager.CanRunVibrations(); break;
            // With NONE there is no setting to show, so the overlay keeps its colour.
            default: return;
        }
        if (noSprite == null || noSprite.GameObject.IsDestroyed) return;
        var comps = noSprite.GameObject.Components;
        // Only the first coloured component is tinted: alpha 0 hides it while the setting is on, 1
        // shows it.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IColored c) { c.Color = new Color(1f, 1f, 1f, on ? 0f : 1f); return; }
    }
}

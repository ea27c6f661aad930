using Relicfall.Engine;
using Relicfall.Game.Level;

namespace Relicfall.Game.Menu;

/// <summary>
/// What the sprite menu's buttons ask "_GM" for through "SetAction": "menu" fades the cover in and
/// then leaves for the main menu; "exit" and "startGame" go to the menu camera, which quits or
/// starts the current level at the end of its fade.
/// </summary>
public sealed class MenuActions : Behaviour
{
    public MenuCamera? menuCamera;
    public string menuScene = "Menu";
    public bool leaving;

    public void SetAction(string action)
    {
        if (leaving) return; // one way out: a second press doesn't restart the fade
        switch (action)
        {
            case "menu":
                leaving = true;
                if (menuCamera != null) menuCamera.Exit(action);
                break;
            case "exit":
            case "startGame":
                leaving = true;
                menuCamera?.Exit(action);
                break;
            default:
                Log.Error($"No menu action '{action}'");
                break;
        }
    }

    protected override void OnFrame()
    {
        if (!leaving || menuCamera is { blackStatus: not MenuCamera.Finished }) return;
        if (menuCamera is { waitAction: not "menu" }) return; // the camera itself quits or starts a level
        leaving = false;
        QorScenesManager.Load(Runtime!, menuScene);
    }
}

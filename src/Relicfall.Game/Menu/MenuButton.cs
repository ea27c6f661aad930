using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Rendering;
using Relicfall.Engine.UI;

namespace Relicfall.Game.Menu;

/// <summary>
/// A sprite button of a sprite menu: it snaps to the left or right edge of the view on start and,
/// released after a press on its collider, sends "SetAction" with its action to "_GM".
/// </summary>
public sealed class MenuButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum ButtonFloat { NONE = 0, LEFT = 1, CENTER = 2, RIGHT = 3 }

    public string action = "";
    public ButtonFloat buttonFloat;
    public GameObject? _gm;
    public Camera? mainCam;

    protected override void OnStart()
    {
        _gm = Find("_GM");
        if (_gm == null) Log.Error("Can't find object by name _GM!");
        mainCam = FindCamera(this);
        MenuEdge.Place(Transform, mainCam, (int)buttonFloat);
    }

    public void OnPointerDown(UiPointerEvent pointer) { }

    public void OnPointerUp(UiPointerEvent pointer) => _gm?.SendMessage("SetAction", action);

    internal static Camera? FindCamera(Behaviour b)
    {
        var cam = b.Runtime!.Find("MainCamera")?.GetComponent<Camera>();
        if (cam == null) b.Runtime.Log.Error("Can't find object by name MainCamera!");
        return cam;
    }
}

/// <summary>Edge placement of the sprite menu's buttons (the values of their ButtonFloat).</summary>
internal static class MenuEdge
{
    public const int Left = 1, Right = 3;

    /// <summary>Moves a button one unit inside the view's left or right edge, at z 0; other
    /// placements, or no camera, leave it where it is.</summary>
    public static void Place(Transform t, Camera? cam, int edge)
    {
        if (cam == null || (edge != Left && edge != Right)) return;
        float x = edge == Right
            ? cam.ScreenToWorld(new Vector3(cam.ScreenWidth, 0, 0)).X - 1f
            : cam.ScreenToWorld(Vector3.Zero).X + 1f;
        t.Position = new Vector3(x, t.Position.Y, 0f);
    }
}

using System.Numerics;
using Relicfall.Engine.Input;

namespace Relicfall.Engine.UI;

// The pointer and touches: presses, releases and the pressed look.
public sealed partial class UiSystem
{
    // ---- Pointer ----------------------------------------------------------------------------

    private void ProcessTouches()
    {
        var input = runtime.Input;
        for (int i = 0; i < pointers.Length; i++) pointers[i].Seen = false;
        var touches = input.Touches;
        for (int t = 0; t < touches.Count; t++)
        {
            var touch = touches[t];
            int slot = FindPointer(touch.FingerId);
            if (touch.Phase == TouchPhase.Began)
            {
                if (slot >= 0) PointerUp(slot, pointers[slot].Position);
                slot = PointerDown(touch.FingerId, touch.Position);
            }
            if (slot < 0) continue;
            pointers[slot].Position = touch.Position;
            pointers[slot].Seen = true;
            if (touch.Phase == TouchPhase.Ended) PointerUp(slot, touch.Position);
        }
        // A finger gone from the list without an end is released where it was last seen.
        for (int i = 0; i < pointers.Length; i++)
            if (pointers[i].Active && pointers[i].Id != UiPointerEvent.MouseId && !pointers[i].Seen)
                PointerUp(i, pointers[i].Position);
    }

    private void ProcessMouse()
    {
        var input = runtime.Input;
        var pos = input.PointerPosition;
        // When fingers are down the mouse may be the platform's copy of the first one: touches win.
        if (input.TouchCount == 0 && input.PrimaryPointerDown)
        {
            int old = FindPointer(UiPointerEvent.MouseId);
            if (old >= 0) PointerUp(old, pos);
            PointerDown(UiPointerEvent.MouseId, pos);
        }
        Hover(input.TouchCount == 0 ? pos : null);
        int slot = FindPointer(UiPointerEvent.MouseId);
        if (slot < 0) return;
        pointers[slot].Position = pos;
        if (input.PrimaryPointerUp || !input.PrimaryPointerHeld) PointerUp(slot, pos);
    }

    /// <summary>A mouse that moves onto a selectable button selects it, as a desktop player
    /// expects; one resting still leaves the keyboard's selection alone.</summary>
    private void Hover(Vector2? mouse)
    {
        if (mouse is not { } pos || (hasMousePosition && pos == lastMousePosition))
        {
            if (mouse is { } p) lastMousePosition = p;
            return;
        }
        bool first = !hasMousePosition;
        hasMousePosition = true;
        lastMousePosition = pos;
        if (first) return; // where the pointer sits at start is no move
        var b = FindUpwards<UiButton>(HitTest(pos));
        if (b is { IsClickable: true, Navigation: not UiButton.NavigationMode.None }) Select(b.GameObject);
    }

    private int FindPointer(int id)
    {
        for (int i = 0; i < pointers.Length; i++)
            if (pointers[i].Active && pointers[i].Id == id) return i;
        return -1;
    }

    private int PointerDown(int id, Vector2 pos)
    {
        int slot = -1;
        for (int i = 0; i < pointers.Length; i++)
            if (!pointers[i].Active) { slot = i; break; }
        if (slot < 0) return -1;

        ref var p = ref pointers[slot];
        p = new Pointer { Active = true, Id = id, Position = pos, Over = true };
        var e = new UiPointerEvent(id, pos);

        var hit = HitTest(pos);
        if (hit != null)
        {
            p.Button = FindUpwards<UiButton>(hit);
            p.DownTarget = ObjectWith<IPointerDownHandler>(hit, stopAtCanvas: true);
            p.UpTarget = ObjectWith<IPointerUpHandler>(hit, stopAtCanvas: true);
            if (p.Button is { Interactable: true, Navigation: not UiButton.NavigationMode.None } b) Select(b.GameObject);
            else Select(null);
        }
        else
        {
            Select(null);
            var world = WorldHitTest?.Invoke(pos);
            if (world is { IsDestroyed: false })
            {
                p.DownTarget = ObjectWith<IPointerDownHandler>(world, stopAtCanvas: false);
                p.UpTarget = ObjectWith<IPointerUpHandler>(world, stopAtCanvas: false);
            }
        }
        if (p.DownTarget is { } down) DeliverDown(down, e);
        return slot;
    }

    /// <summary>The presses under way no longer click when let go: a drag took them over.</summary>
    public void CancelClicks()
    {
        for (int i = 0; i < pointers.Length; i++)
            if (pointers[i].Active) pointers[i].Button = null;
    }

    private void PointerUp(int slot, Vector2 pos)
    {
        var p = pointers[slot];
        pointers[slot] = default;
        var e = new UiPointerEvent(p.Id, pos);
        if (p.UpTarget is { IsDestroyed: false } up) DeliverUp(up, e);
        if (p.Button is { } button && button.IsClickable && FindUpwards<UiButton>(HitTest(pos)) == button)
            button.Click();
    }

    private static void DeliverDown(GameObject target, UiPointerEvent e)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerDownHandler h && Accepts(comps[i], needActive: true)) h.OnPointerDown(e);
    }

    private static void DeliverUp(GameObject target, UiPointerEvent e)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerUpHandler h && Accepts(comps[i], needActive: false)) h.OnPointerUp(e);
    }

    private void UpdatePressedLooks()
    {
        for (int i = 0; i < pointers.Length; i++)
        {
            ref var p = ref pointers[i];
            if (p.Active && p.Button != null) p.Over = FindUpwards<UiButton>(HitTest(p.Position)) == p.Button;
        }
    }

    /// <summary>First component of a kind on the object or its ancestors, up to its canvas.</summary>
    private static T? FindUpwards<T>(GameObject? obj) where T : class =>
        ObjectWith<T>(obj, stopAtCanvas: true)?.GetComponent<T>();

    /// <summary>The object itself or its nearest ancestor holding a component of a kind.</summary>
    private static GameObject? ObjectWith<T>(GameObject? obj, bool stopAtCanvas) where T : class
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<T>() != null) return go;
            if (stopAtCanvas && go.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    /// <summary>The top-most UI element catching the pointer at a screen point (a raycast-target
    /// graphic on an active object of an active canvas, inside its masks), or null.</summary>
    public GameObject? HitTest(Vector2 screenPoint)
    {
        var list = Layout;
        // Later canvases and later objects draw on top, so the last hit wins.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var n = list[i];
            if (n.Object.IsDestroyed || !n.Clip.Contains(screenPoint) || !n.Rect.Contains(screenPoint)) continue;
            var comps = n.Object.Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is UiGraphic { RaycastTarget: true }) return n.Object;
        }
        return null;
    }
}

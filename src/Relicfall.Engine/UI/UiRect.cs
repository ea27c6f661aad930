using System.Numerics;

namespace Relicfall.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle (the nearest ancestor with a
/// <see cref="UiRect"/> or a <see cref="Canvas"/>). All in UI units with y pointing down:
/// (0, 0) is the parent's top-left corner, (1, 1) its bottom-right.
/// <list type="bullet">
/// <item><see cref="AnchorMin"/>/<see cref="AnchorMax"/>: the corners of the anchor box as fractions
/// of the parent; equal anchors pin the element to one point, different ones stretch it.</item>
/// <item><see cref="Size"/>: added to the anchor box's size (with point anchors it is the size itself;
/// negative values inset a stretched element).</item>
/// <item><see cref="Pivot"/>: the element's own reference point as a fraction of its size.</item>
/// <item><see cref="AnchoredPosition"/>: offset of the pivot from the anchor point (the anchor box
/// point at the pivot fraction); x right, y down.</item>
/// </list>
/// The transform's local scale (x, y) scales the element and everything below it about the pivot;
/// a scale of 0 hides it. The transform's position is not used for UI.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition, size = new(100, 100);

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }
    public Vector2 Size { get => size; set => Set(ref size, value); }

    private static void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        UiLayoutList.Changed();
    }

    internal override void OnRegistered() => UiLayoutList.Changed();

    internal override void OnUnregistered() => UiLayoutList.Changed();

    /// <summary>The element's rectangle on the screen, in pixels, as laid out now.</summary>
    public ScreenRect ScreenRect => UiLayout.Of(GameObject, ScreenSizeOf(Runtime)).ScreenRect;

    /// <summary>The element's rectangle in its parent's UI units (before any scale).</summary>
    public ScreenRect LocalRect
    {
        get
        {
            var parent = UiLayout.ParentOf(GameObject, ScreenSizeOf(Runtime));
            return Place(parent).Rect;
        }
    }

    /// <summary>Pins the element to one point of its parent.</summary>
    public void SetAnchors(Vector2 point) => AnchorMin = AnchorMax = point;

    internal UiLayout Place(in UiLayout parent)
    {
        var p = parent.Rect;
        var aMin = new Vector2(p.X + AnchorMin.X * p.Width, p.Y + AnchorMin.Y * p.Height);
        var aMax = new Vector2(p.X + AnchorMax.X * p.Width, p.Y + AnchorMax.Y * p.Height);
        var size = Vector2.Max(Vector2.Zero, aMax - aMin + Size);
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var rect = new ScreenRect(pivotPoint.X - Pivot.X * size.X, pivotPoint.Y - Pivot.Y * size.Y, size.X, size.Y);

        var ls = Transform.LocalScale;
        var s = new Vector2(MathF.Abs(ls.X), MathF.Abs(ls.Y));
        // Scaling about the pivot: screen = offset + scale * local.
        var offset = parent.Offset + parent.Scale * pivotPoint * (Vector2.One - s);
        return new UiLayout(rect, offset, parent.Scale * s);
    }

    internal static Vector2 ScreenSizeOf(Runtime? runtime) =>
        runtime?.GetSystem<UiSystem>()?.ScreenSize ?? UiSystem.DefaultScreenSize;
}

/// <summary>A laid-out element: its rectangle in its own UI units and the map from those units to
/// screen pixels (screen = Offset + Scale × local).</summary>
internal readonly record struct UiLayout(ScreenRect Rect, Vector2 Offset, Vector2 Scale)
{
    public ScreenRect ScreenRect => new(Offset.X + Scale.X * Rect.X, Offset.Y + Scale.Y * Rect.Y, Scale.X * Rect.Width, Scale.Y * Rect.Height);

    public static UiLayout Screen(Vector2 screenSize) => new(new ScreenRect(0, 0, screenSize.X, screenSize.Y), Vector2.Zero, Vector2.One);

    public static UiLayout CanvasRoot(Canvas canvas, Vector2 screenSize)
    {
        float k = canvas.ScaleFactor;
        return new UiLayout(new ScreenRect(0, 0, screenSize.X / k, screenSize.Y / k), Vector2.Zero, new Vector2(k));
    }

    /// <summary>Layout of an object: a canvas is a root; a UI rectangle is placed in its parent's
    /// layout; any other object passes its parent's layout through.</summary>
    public static UiLayout Of(GameObject obj, Vector2 screenSize)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null) return CanvasRoot(canvas, screenSize);
        var parent = ParentOf(obj, screenSize);
        var rect = obj.GetComponent<UiRect>();
        return rect == null ? parent : rect.Place(parent);
    }

    public static UiLayout ParentOf(GameObject obj, Vector2 screenSize)
    {
        var parent = obj.Transform.Parent;
        return parent == null ? Screen(screenSize) : Of(parent.GameObject, screenSize);
    }
}

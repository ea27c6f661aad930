namespace Relicfall.Engine.UI;

/// <summary>
/// Root of a screen-space UI: its rectangle is the whole virtual screen (divided by
/// <see cref="ScaleFactor"/>), and the UI rectangles below it are laid out inside. Canvases draw in
/// <see cref="SortOrder"/> (higher on top; equal ones in scene order). A canvas below another
/// canvas's objects is a separate root, drawn and navigated on its own. Show a canvas or a panel
/// by activating its object.
/// </summary>
public sealed class Canvas : Component
{
    private int sortOrder;
    private float scaleFactor = 1;
    [NotCloned] internal UiSystem? system;
    [NotCloned] internal int registration;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            system?.CanvasOrderChanged();
        }
    }

    /// <summary>UI units to screen pixels: 2 lays out a 240 × 135 canvas drawn twice as large.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Canvas scale factor on '{(IsAttached ? GameObject.Name : "?")}' must be above 0.");
            if (scaleFactor == value) return;
            scaleFactor = value;
            UiLayoutList.Changed();
        }
    }

    internal override void OnRegistered() => UiSystem.Of(Runtime!).AddCanvas(this);

    internal override void OnUnregistered() => system?.RemoveCanvas(this);
}

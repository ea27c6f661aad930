namespace Relicfall.Engine.UI;

/// <summary>
/// A button of the retained UI. It is clicked by a pointer pressed and released on it, or by the
/// submit keys while it is the UI selection; an inactive or non-interactable button never clicks.
/// Its look (normal, selected, pressed, disabled) tints or swaps the sprite of its target graphic.
/// </summary>
public sealed class UiButton : Component
{
    public enum LookTransition { None, ColorTint, SpriteSwap }
    public enum NavigationMode { Automatic, Explicit, None }
    public enum Look { Normal, Selected, Pressed, Disabled }

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic the look applies to; null: the first graphic on the button's own object.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public LookTransition Transition { get; set; } = LookTransition.ColorTint;

    // Tints multiply the graphic's own colour, so a transparent graphic stays transparent.
    public Color NormalColor { get; set; } = Color.White;
    public Color SelectedColor { get; set; } = new(1f, 0.85f, 0.45f);
    public Color PressedColor { get; set; } = new(0.7f, 0.7f, 0.7f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    // Sprite names for the swap look; an unset one keeps the graphic's own sprite.
    public string? SelectedSprite { get; set; }
    public string? PressedSprite { get; set; }
    public string? DisabledSprite { get; set; }

    /// <summary>Automatic: arrows and sticks go to the nearest button in that direction. Explicit:
    /// only to the neighbours below. None: never selected by navigation or by the pointer.</summary>
    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;
    public GameObject? SelectOnUp { get; set; }
    public GameObject? SelectOnDown { get; set; }
    public GameObject? SelectOnLeft { get; set; }
    public GameObject? SelectOnRight { get; set; }

    /// <summary>Run in order on every click.</summary>
    public UiBinding[] OnClick { get; set; } = [];

    /// <summary>For code: raised on every click, after the content bindings.</summary>
    [field: NotCloned] public event Action<UiButton>? Clicked;

    /// <summary>Alive, on an active object and interactable.</summary>
    public bool IsClickable => IsAttached && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy && Interactable;

    public Look CurrentLook
    {
        get
        {
            if (!Interactable) return Look.Disabled;
            var ui = Runtime?.GetSystem<UiSystem>();
            if (ui == null) return Look.Normal;
            if (ui.IsPressed(this)) return Look.Pressed;
            return ui.Selected == GameObject ? Look.Selected : Look.Normal;
        }
    }

    /// <summary>The graphic the look applies to now.</summary>
    public UiGraphic? Graphic => TargetGraphic ?? GameObject.GetComponent<UiGraphic>();

    /// <summary>Runs the click (bindings, then the event) when the button is clickable.</summary>
    public void Click()
    {
        if (!IsClickable) return;
        UiBinding.InvokeAll(OnClick, GameObject);
        Clicked?.Invoke(this);
    }

    /// <summary>Makes this button the UI selection.</summary>
    public void Select()
    {
        if (Runtime is { } rt) UiSystem.Of(rt).Select(GameObject);
    }

    internal Color TintFor(Look look) => look switch
    {
        Look.Selected => SelectedColor,
        Look.Pressed => PressedColor,
        Look.Disabled => DisabledColor,
        _ => NormalColor,
    };

    internal string? SpriteFor(Look look) => look switch
    {
        Look.Selected => SelectedSprite,
        Look.Pressed => PressedSprite,
        Look.Disabled => DisabledSprite,
        _ => null,
    };

    internal GameObject? NeighbourFor(UiSystem.Direction d) => d switch
    {
        UiSystem.Direction.Up => SelectOnUp,
        UiSystem.Direction.Down => SelectOnDown,
        UiSystem.Direction.Left => SelectOnLeft,
        UiSystem.Direction.Right => SelectOnRight,
        _ => null,
    };
}

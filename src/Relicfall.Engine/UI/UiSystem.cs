using System.Numerics;
using Relicfall.Engine.Input;

namespace Relicfall.Engine.UI;

/// <summary>
/// The retained UI of one runtime: the canvases, the single UI selection, keyboard and gamepad
/// navigation, the pointer and touches on UI elements (and, through <see cref="WorldHitTest"/>, on
/// scene objects), and the draw list for the host.
/// <para>Input is handled after the frame hooks (the system's late-frame step), so a behaviour
/// that selects a button in its frame hook has done so before navigation acts in the same frame.
/// Timing uses unscaled time: menus work while the game is paused at time scale 0.</para>
/// <para>The selection is the one highlight. A mouse moved onto a selectable button selects it; a
/// mouse resting still doesn't, so it never fights the keyboard. Pressing a selectable button
/// selects it; pressing anything else clears the selection.</para>
/// <para>The canvases are laid out once into a flat list (<see cref="UiLayoutList"/>) at the start
/// of the late-frame step, and again only when something moved or hid an element since; the
/// pointer, navigation and drawing all read that list.</para>
/// </summary>
public sealed partial class UiSystem : IRuntimeSystem
{
    public static readonly Vector2 DefaultScreenSize = new(480, 270);

    public enum Direction { None, Up, Down, Left, Right }

    private const int MaxPointers = 11; // ten fingers and the mouse
    private static readonly KeyCode[] SubmitKeys = [KeyCode.Return, KeyCode.Space, KeyCodes.PadA];

    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly UiDrawList drawList = new();
    private readonly UiLayoutList layout = new();
    private readonly Pointer[] pointers = new Pointer[MaxPointers];
    private bool canvasesUnsorted;
    private int canvasCounter;
    private GameObject? selected;

    // Navigation state.
    private bool selectionUsableAtFrameStart;
    private Direction heldDirection;
    private float repeatTimer;
    private UiButton? submitPressed;
    private Vector2 lastMousePosition;
    private bool hasMousePosition;

    private struct Pointer
    {
        public bool Active;
        public int Id;
        public Vector2 Position;
        public GameObject? DownTarget;
        public GameObject? UpTarget;
        public UiButton? Button;
        public bool Over;
        public bool Seen;
    }

    public UiSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The UI of a runtime, made on first use.</summary>
    public static UiSystem Of(Runtime runtime) => runtime.GetSystem<UiSystem>() ?? runtime.AddSystem(new UiSystem(runtime));

    /// <summary>Size of the virtual screen in pixels; pointer, touches and rectangles are in this space.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (screenSize == value) return;
            screenSize = value;
            UiLayoutList.Changed();
        }
    }

    private Vector2 screenSize = DefaultScreenSize;

    /// <summary>Font metrics for text scale and GUI layout; the host sets the real font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = FixedWidthTextMeasurer.Default;

    /// <summary>A held direction moves once, then again after this many seconds...</summary>
    public float RepeatDelay { get; set; } = 0.4f;

    /// <summary>...and then every this many seconds while held.</summary>
    public float RepeatInterval { get; set; } = 0.15f;

    /// <summary>How far a stick must lean to count as a direction.</summary>
    public float NavigationThreshold { get; set; } = 0.5f;

    /// <summary>Set by the integrator: the scene object (with a collider) under a screen point, if
    /// any. Presses that miss the UI go to it as pointer down and up.</summary>
    public Func<Vector2, GameObject?>? WorldHitTest { get; set; }

    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return canvases;
        }
    }

    // ---- Selection --------------------------------------------------------------------------

    /// <summary>The single UI selection, or null. A destroyed object is never selected.</summary>
    public GameObject? Selected
    {
        get
        {
            if (selected is { IsDestroyed: true }) selected = null;
            return selected;
        }
    }

    public UiButton? SelectedButton => Selected?.GetComponent<UiButton>();

    /// <summary>Moves the selection (null clears it). The old object's deselect handlers and then the
    /// new one's select handlers run.</summary>
    public void Select(GameObject? obj)
    {
        if (obj is { IsDestroyed: true }) obj = null;
        var old = Selected;
        if (old == obj) return;
        selected = obj;
        if (old != null) DeliverDeselect(old);
        if (obj != null && selected == obj) DeliverSelect(obj);
    }

    private static void DeliverSelect(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ISelectHandler h && Accepts(comps[i], needActive: true)) h.OnSelect();
    }

    private static void DeliverDeselect(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IDeselectHandler h && Accepts(comps[i], needActive: false)) h.OnDeselect();
    }

    private static bool Accepts(Component c, bool needActive)
    {
        if (c is Behaviour b && (!b.Enabled || b.destroyed)) return false;
        return !needActive || c.GameObject.ActiveInHierarchy;
    }

    /// <summary>Is the button held down now, by a pointer still over it or by a submit key?</summary>
    public bool IsPressed(UiButton button)
    {
        if (submitPressed == button) return true;
        for (int i = 0; i < pointers.Length; i++)
            if (pointers[i].Active && pointers[i].Button == button && pointers[i].Over) return true;
        return false;
    }

    // ---- Canvases ---------------------------------------------------------------------------

    internal void AddCanvas(Canvas canvas)
    {
        if (canvas.system == this) return;
        canvas.system = this;
        canvas.registration = canvasCounter++;
        canvases.Add(canvas);
        canvasesUnsorted = true;
        UiLayoutList.Changed();
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        canvases.Remove(canvas);
        canvas.system = null;
        UiLayoutList.Changed();
    }

    internal void CanvasOrderChanged()
    {
        canvasesUnsorted = true;
        UiLayoutList.Changed();
    }

    private void SortCanvases()
    {
        if (!canvasesUnsorted) return;
        canvasesUnsorted = false;
        // Insertion sort: stable, in place, and the list is short and nearly sorted.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.registration < b.registration;

    internal static bool IsLive(Canvas c) => c.IsAttached && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy;

    /// <summary>The laid-out canvases of this moment, built again only when stale.</summary>
    private UiLayoutList Layout
    {
        get
        {
            SortCanvases();
            if (layout.IsStale) layout.Build(canvases, ScreenSize);
            return layout;
        }
    }

    // ---- Frame ------------------------------------------------------------------------------

    void IRuntimeSystem.BeginFrame() => selectionUsableAtFrameStart = NavigableButton(Selected) != null;

    /// <summary>While set, keys, pad, mouse and touches neither move the selection nor click: a page
    /// is waiting for the key the player wants to give an action.</summary>
    public bool KeysTaken { get; set; }

    void IRuntimeSystem.LateFrame(float dt)
    {
        // The frame's one layout pass: behaviours have had their frame hooks.
        SortCanvases();
        layout.Build(canvases, ScreenSize);
        if (KeysTaken) return;
        ProcessTouches();
        ProcessMouse();
        UpdatePressedLooks();
        bool moved = ProcessNavigation(runtime.Time.UnscaledDeltaTime);
        ProcessSubmit(moved);
    }

}

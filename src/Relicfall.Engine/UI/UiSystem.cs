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
/// <para>Hovering does nothing: the keyboard's selection is the only highlight, and a mouse resting
/// on a button would otherwise fight it. Pressing a selectable button selects it; pressing anything
/// else clears the selection.</para>
/// </summary>
public sealed class UiSystem : IRuntimeSystem
{
    public static readonly Vector2 DefaultScreenSize = new(480, 270);

    public enum Direction { None, Up, Down, Left, Right }

    private const int MaxPointers = 11; // ten fingers and the mouse
    private static readonly KeyCode[] SubmitKeys = [KeyCode.Return, KeyCode.Space, KeyCode.JoystickButton0];

    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly UiDrawList drawList = new();
    private readonly Pointer[] pointers = new Pointer[MaxPointers];
    private bool canvasesUnsorted;
    private int canvasCounter;
    private GameObject? selected;

    // Navigation state.
    private bool selectionUsableAtFrameStart;
    private Direction heldDirection;
    private float repeatTimer;
    private UiButton? submitPressed;

    // Scratch of the tree walks (fields, so the walks take no closures).
    private GameObject? hitResult;
    private Vector2 hitPoint;
    private UiButton? navFrom;
    private Vector2 navOrigin, navDirection;
    private UiButton? navBest;
    private float navBestScore;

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
    public Vector2 ScreenSize { get; set; } = DefaultScreenSize;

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
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        canvases.Remove(canvas);
        canvas.system = null;
    }

    internal void CanvasOrderChanged() => canvasesUnsorted = true;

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

    private static bool IsLive(Canvas c) => c.IsAttached && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy;

    private ScreenRect ScreenBounds => new(0, 0, ScreenSize.X, ScreenSize.Y);

    // ---- Frame ------------------------------------------------------------------------------

    void IRuntimeSystem.BeginFrame() => selectionUsableAtFrameStart = NavigableButton(Selected) != null;

    void IRuntimeSystem.LateFrame(float dt)
    {
        SortCanvases();
        ProcessTouches();
        ProcessMouse();
        UpdatePressedLooks();
        bool moved = ProcessNavigation(runtime.Time.UnscaledDeltaTime);
        ProcessSubmit(moved);
    }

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
        int slot = FindPointer(UiPointerEvent.MouseId);
        if (slot < 0) return;
        pointers[slot].Position = pos;
        if (input.PrimaryPointerUp || !input.PrimaryPointerHeld) PointerUp(slot, pos);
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
        SortCanvases();
        hitResult = null;
        hitPoint = screenPoint;
        var screen = ScreenSize;
        // Later canvases and later objects draw on top, so the last hit wins.
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (IsLive(c)) VisitHit(c.GameObject, UiLayout.CanvasRoot(c, screen), ScreenBounds, isRoot: true);
        }
        return hitResult;
    }

    private void VisitHit(GameObject obj, in UiLayout parent, ScreenRect clip, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        UiLayout layout;
        if (isRoot) layout = parent;
        else
        {
            if (obj.GetComponent<Canvas>() != null) return; // a canvas of its own
            var r = obj.GetComponent<UiRect>();
            layout = r == null ? parent : r.Place(parent);
        }
        var rect = layout.ScreenRect;
        if (obj.GetComponent<UiMask>() != null) clip = clip.Intersect(rect);
        if (clip.Contains(hitPoint) && rect.Contains(hitPoint))
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiGraphic { RaycastTarget: true }) { hitResult = obj; break; }
        }
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) VisitHit(kids[i].GameObject, layout, clip, isRoot: false);
    }

    // ---- Navigation -------------------------------------------------------------------------

    private bool ProcessNavigation(float unscaledDt)
    {
        var input = runtime.Input;
        var fresh = Direction.None;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.JoystickButton13)) fresh = Direction.Up;
        else if (input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCode.JoystickButton14)) fresh = Direction.Down;
        else if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetKeyDown(KeyCode.JoystickButton15)) fresh = Direction.Left;
        else if (input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(KeyCode.JoystickButton16)) fresh = Direction.Right;

        var held = AxisDirection(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        Direction move;
        if (fresh != Direction.None)
        {
            // A key press always moves at once, even one shorter than a frame.
            move = fresh;
            heldDirection = held == fresh ? fresh : Direction.None;
            repeatTimer = RepeatDelay;
        }
        else if (held == Direction.None)
        {
            heldDirection = Direction.None;
            return false;
        }
        else if (held != heldDirection)
        {
            move = held;
            heldDirection = held;
            repeatTimer = RepeatDelay;
        }
        else
        {
            repeatTimer -= unscaledDt;
            if (repeatTimer > 1e-4f) return false; // frame times don't add up exactly
            repeatTimer += RepeatInterval;
            if (repeatTimer <= 0) repeatTimer = RepeatInterval;
            move = held;
        }
        return Navigate(move);
    }

    private Direction AxisDirection(float h, float v)
    {
        float t = NavigationThreshold;
        if (MathF.Abs(h) < t && MathF.Abs(v) < t) return Direction.None;
        if (MathF.Abs(h) >= MathF.Abs(v)) return h > 0 ? Direction.Right : Direction.Left;
        return v > 0 ? Direction.Up : Direction.Down;
    }

    /// <summary>Moves the selection one step. With nothing usable selected when the frame began,
    /// the step only lands: it keeps what the game selected this frame, or else picks the first
    /// button of the top canvas.</summary>
    public bool Navigate(Direction direction)
    {
        var from = NavigableButton(Selected);
        if (!selectionUsableAtFrameStart || from == null)
        {
            selectionUsableAtFrameStart = true; // later steps of a held direction move normally
            if (from != null) return false;
            var first = FirstSelectable();
            if (first != null) Select(first.GameObject);
            return first != null;
        }
        var to = FindNeighbour(from, direction);
        if (to == null) return false;
        Select(to.GameObject);
        return true;
    }

    /// <summary>A selected object that navigation can start from: a live button on an active object.</summary>
    private static UiButton? NavigableButton(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || !obj.ActiveInHierarchy) return null;
        return obj.GetComponent<UiButton>();
    }

    private static bool IsCandidate(UiButton? b) =>
        b != null && b.IsClickable && b.Navigation != UiButton.NavigationMode.None;

    /// <summary>The first selectable button, in hierarchy order, of the top-most canvas that has one.</summary>
    public UiButton? FirstSelectable()
    {
        SortCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!IsLive(c)) continue;
            var found = VisitFirst(c.GameObject, UiLayout.CanvasRoot(c, ScreenSize), isRoot: true);
            if (found != null) return found;
        }
        return null;
    }

    private static UiButton? VisitFirst(GameObject obj, in UiLayout parent, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        UiLayout layout = parent;
        if (!isRoot)
        {
            if (obj.GetComponent<Canvas>() != null) return null;
            var r = obj.GetComponent<UiRect>();
            if (r != null) layout = r.Place(parent);
        }
        var b = obj.GetComponent<UiButton>();
        if (IsCandidate(b) && !layout.ScreenRect.IsEmpty) return b;
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = VisitFirst(kids[i].GameObject, layout, isRoot: false);
            if (found != null) return found;
        }
        return null;
    }

    private UiButton? FindNeighbour(UiButton from, Direction direction)
    {
        if (from.Navigation == UiButton.NavigationMode.Explicit)
        {
            var n = from.NeighbourFor(direction)?.GetComponent<UiButton>();
            return IsCandidate(n) ? n : null;
        }
        if (from.Navigation == UiButton.NavigationMode.None) return null;

        var canvas = from.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null || !IsLive(canvas)) return null;
        navFrom = from;
        navOrigin = UiLayout.Of(from.GameObject, ScreenSize).ScreenRect.Center;
        navDirection = direction switch
        {
            Direction.Up => new Vector2(0, -1),
            Direction.Down => new Vector2(0, 1),
            Direction.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        navBest = null;
        navBestScore = 0;
        VisitNeighbours(canvas.GameObject, UiLayout.CanvasRoot(canvas, ScreenSize), isRoot: true);
        var best = navBest;
        navFrom = navBest = null;
        return best;
    }

    private void VisitNeighbours(GameObject obj, in UiLayout parent, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        UiLayout layout = parent;
        if (!isRoot)
        {
            if (obj.GetComponent<Canvas>() != null) return;
            var r = obj.GetComponent<UiRect>();
            if (r != null) layout = r.Place(parent);
        }
        var b = obj.GetComponent<UiButton>();
        if (b != navFrom && IsCandidate(b))
        {
            var rect = layout.ScreenRect;
            if (!rect.IsEmpty)
            {
                // In front of us, scored by closeness and by how straight ahead it lies.
                var v = rect.Center - navOrigin;
                float along = Vector2.Dot(navDirection, v);
                if (along > 0)
                {
                    float score = along / v.LengthSquared();
                    if (score > navBestScore) { navBestScore = score; navBest = b; }
                }
            }
        }
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) VisitNeighbours(kids[i].GameObject, layout, isRoot: false);
    }

    private void ProcessSubmit(bool moved)
    {
        var input = runtime.Input;
        bool down = false, held = false;
        for (int i = 0; i < SubmitKeys.Length; i++)
        {
            down |= input.GetKeyDown(SubmitKeys[i]);
            held |= input.GetKey(SubmitKeys[i]);
        }
        if (down && !moved)
        {
            var b = NavigableButton(Selected);
            if (b != null && b.IsClickable)
            {
                submitPressed = b;
                b.Click();
            }
        }
        if (!held || (submitPressed != null && Selected != submitPressed.GameObject)) submitPressed = null;
    }

    // ---- Drawing ----------------------------------------------------------------------------

    /// <summary>Fills and returns the draw list of this moment (the list is reused; read it before
    /// the next call).</summary>
    public UiDrawList BuildDrawList()
    {
        SortCanvases();
        drawList.Clear();
        var screen = ScreenSize;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (IsLive(c)) VisitDraw(c.GameObject, UiLayout.CanvasRoot(c, screen), ScreenBounds, isRoot: true);
        }
        return drawList;
    }

    private void VisitDraw(GameObject obj, in UiLayout parent, ScreenRect clip, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        UiLayout layout = parent;
        if (!isRoot)
        {
            if (obj.GetComponent<Canvas>() != null) return;
            var r = obj.GetComponent<UiRect>();
            if (r != null) layout = r.Place(parent);
        }
        var rect = layout.ScreenRect;
        if (obj.GetComponent<UiMask>() != null) clip = clip.Intersect(rect);
        if (rect.Overlaps(clip))
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiGraphic g) Emit(g, rect, clip, layout.Scale.Y);
        }
        if (clip.IsEmpty) return;
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) VisitDraw(kids[i].GameObject, layout, clip, isRoot: false);
    }

    private void Emit(UiGraphic g, ScreenRect rect, ScreenRect clip, float uiScale)
    {
        var color = g.Color;
        string? sprite = (g as UiImage)?.Sprite;
        var button = ButtonLooking(g);
        if (button != null)
        {
            var look = button.CurrentLook;
            if (button.Transition == UiButton.LookTransition.ColorTint)
            {
                var t = button.TintFor(look);
                color = new Color(color.R * t.R, color.G * t.G, color.B * t.B, color.A * t.A);
            }
            else if (button.Transition == UiButton.LookTransition.SpriteSwap && g is UiImage)
            {
                var s = button.SpriteFor(look);
                if (!string.IsNullOrEmpty(s)) sprite = s;
            }
        }
        if (color.A <= 0) return;
        if (g is UiText text)
        {
            if (string.IsNullOrEmpty(text.Text)) return;
            // A scaled canvas or element enlarges its text by the same whole factor.
            int scale = TextMeasurer.ScaleFor(text.FontSize) * Math.Max(1, (int)MathF.Round(uiScale));
            drawList.Add(new UiDrawItem
            {
                Kind = UiDrawItem.ItemKind.Text, Rect = rect, Clip = clip, Color = color, Text = text.Text,
                Scale = scale, Alignment = text.Alignment, WordWrap = text.WordWrap, Source = g.GameObject,
            });
        }
        else
        {
            drawList.Add(new UiDrawItem
            {
                Kind = UiDrawItem.ItemKind.Image, Rect = rect, Clip = clip, Color = color, Sprite = sprite, Source = g.GameObject,
            });
        }
    }

    /// <summary>The button whose look applies to a graphic: one on the graphic's own object aiming
    /// at it (or at nothing in particular), or an ancestor's button naming it as its target.</summary>
    private static UiButton? ButtonLooking(UiGraphic g)
    {
        var own = g.GameObject.GetComponent<UiButton>();
        if (own != null && (own.TargetGraphic ?? g.GameObject.GetComponent<UiGraphic>()) == g) return own;
        for (var t = g.Transform.Parent; t != null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<UiButton>();
            if (b != null && b.TargetGraphic == g) return b;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}

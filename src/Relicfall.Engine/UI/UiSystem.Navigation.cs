/*
 * Turns arrow keys, the d-pad and the axes into steps of the selection, and submit keys into
 * clicks on the selected button. ProcessNavigation settles on at most one direction per call and
 * hands it to Navigate, which lands on a first button or asks FindNeighbour for the next one. Both
 * searches read the shared Layout list, and heldDirection and repeatTimer carry the repeat state
 * between calls. ProcessSubmit needs to know whether a move happened, so navigation must be
 * settled first.
 */
using System.Numerics;
using Relicfall.Engine.Input;

namespace Relicfall.Engine.UI;

// Keyboard and gamepad: moving the selection and submitting it.
public sealed partial class UiSystem
{
    // ---- Navigation -------------------------------------------------------------------------

    private bool ProcessNavigation(float unscaledDt)
    {
        var input = runtime.Input;
        var fresh = Direction.None;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCodes.PadDpadUp)) fresh = Direction.Up;
        else if (input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCodes.PadDpadDown)) fresh = Direction.Down;
        else if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetKeyDown(KeyCodes.PadDpadLeft)) fresh = Direction.Left;
        else if (input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(KeyCodes.PadDpadRight)) fresh = Direction.Right;

        var held = AxisDirection(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        Direction move;
        if (fresh != Direction.None)
        {
            // A key press always moves at once, even one shorter than a frame.
            move = fresh;
            // Remembered only when the axes agree with the key, so holding it on goes to the
            // repeat branch next frame instead of counting as a new direction.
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
            // Adding keeps the overshoot: with an interval of 0.1, a timer at -0.03 waits 0.07
            // next. After a long frame, say -0.25, the sum is still negative, so a full interval
            // starts and the missed repeats are dropped.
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
        // The stronger axis wins and a tie goes sideways: (0.7, -0.7) gives Right. Positive v
        // means up here, although screen y points down.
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
            // A selection made during this frame stays put, and false reports that no step was
            // taken.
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

    /// <summary>
    /// Stricter than NavigableButton: a button that can't be clicked may still be the start of a
    /// step, but not its destination.
    /// </summary>
    private static bool IsCandidate(UiButton? b) =>
        b != null && b.IsClickable && b.Navigation != UiButton.NavigationMode.None;

    /// <summary>The first selectable button, in hierarchy order, of the top-most canvas that has one.</summary>
    public UiButton? FirstSelectable()
    {
        var list = Layout;
        var roots = list.Roots;
        // Roots are in draw order, so canvases are searched from the last, while the buttons
        // inside each are taken first to last.
        for (int r = roots.Count - 1; r >= 0; r--)
        {
            var root = roots[r];
            for (int i = root.Start; i < root.Start + root.Count; i++)
            {
                var n = list[i];
                var b = n.Object.GetComponent<UiButton>();
                if (IsCandidate(b) && !n.Rect.IsEmpty) return b;
            }
        }
        return null;
    }

    private UiButton? FindNeighbour(UiButton from, Direction direction)
    {
        if (from.Navigation == UiButton.NavigationMode.Explicit)
        {
            // Explicit links don't fall back to the search by position; a missing or unusable
            // neighbour leaves the selection where it is.
            var n = from.NeighbourFor(direction)?.GetComponent<UiButton>();
            return IsCandidate(n) ? n : null;
        }
        if (from.Navigation == UiButton.NavigationMode.None) return null;

        var canvas = from.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null || !IsLive(canvas)) return null;
        var list = Layout;
        int start = 0, count = 0;
        var roots = list.Roots;
        for (int r = 0; r < roots.Count; r++)
            if (roots[r].Canvas == canvas) { start = roots[r].Start; count = roots[r].Count; break; }
        int self = list.IndexOf(from.GameObject, start, count);
        var origin = (self >= 0 ? list[self].Rect : UiLayout.Of(from.GameObject, ScreenSize).ScreenRect).Center;
        var dir = direction switch
        {
            Direction.Up => new Vector2(0, -1),
            Direction.Down => new Vector2(0, 1),
            Direction.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        UiButton? best = null;
        float bestScore = 0;
        for (int i = start; i < start + count; i++)
        {
            var n = list[i];
            // Only the rectangle is tested, not the clip, so buttons scrolled out of a mask can
            // still be reached.
            if (i == self || n.Rect.IsEmpty) continue;
            var b = n.Object.GetComponent<UiButton>();
            if (b == from || !IsCandidate(b)) continue;
            // In front of us, scored by closeness and by how straight ahead it lies.
            var v = n.Rect.Center - origin;
            float along = Vector2.Dot(dir, v);
            if (along <= 0) continue;
            // Equals the cosine of the angle divided by the distance. Going right, an offset of
            // (100, 0) scores 0.01 and beats the nearer (60, 60) at about 0.0083. Since along is
            // positive, the length can't be zero; equal scores keep the earlier button.
            float score = along / v.LengthSquared();
            if (score > bestScore) { bestScore = score; best = b; }
        }
        return best;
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
        // A press in the same frame as a move is dropped, not postponed, because holding the key
        // doesn't click.
        if (down && !moved)
        {
            var b = NavigableButton(Selected);
            if (b != null && b.IsClickable)
            {
                submitPressed = b;
                b.Click();
            }
        }
        // Runs after the click, so a handler that changes the selection also ends the pressed
        // state, as does letting go of the last submit key.
        if (!held || (submitPressed != null && Selected != submitPressed.GameObject)) submitPressed = null;
    }

}

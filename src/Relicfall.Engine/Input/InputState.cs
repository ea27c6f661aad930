using System.Numerics;

namespace Relicfall.Engine.Input;

/// <summary>Where input comes from: the host's devices, or a script in tests and replays.</summary>
public interface IInputBackend
{
    /// <summary>Called once at the start of every frame to report what changed since the last one.</summary>
    void Poll(InputState state);
}

/// <summary>
/// The input of the current frame: keys and gamepad buttons (held, pressed this frame, released
/// this frame), named axes, the pointer and touches. A press and a release inside one frame are
/// both seen, so a tap shorter than a frame is never lost.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[KeyCodes.Count];
    private readonly bool[] pressed = new bool[KeyCodes.Count];
    private readonly bool[] released = new bool[KeyCodes.Count];
    private readonly float[] rawAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly List<AxisBinding> axes = new();
    private readonly List<Touch> touches = new();
    private int heldCount;

    public InputState() => AxisBinding.AddDefaults(axes);

    public IInputBackend? Backend { get; set; }

    // ---- Queries ----------------------------------------------------------------------------
    public bool GetKey(KeyCode key) => held[(int)key];
    public bool GetKeyDown(KeyCode key) => pressed[(int)key];
    public bool GetKeyUp(KeyCode key) => released[(int)key];

    /// <summary>Any key, button or pointer held.</summary>
    public bool AnyKey => heldCount > 0 || touches.Count > 0;

    /// <summary>Anything pressed this frame.</summary>
    public bool AnyKeyDown { get; private set; }

    public bool PrimaryPointerDown => pressed[(int)KeyCode.Mouse0];
    public bool PrimaryPointerHeld => held[(int)KeyCode.Mouse0];
    public bool PrimaryPointerUp => released[(int)KeyCode.Mouse0];

    /// <summary>Pointer position in screen pixels (origin top left).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Mouse wheel notches turned this frame: positive away from the player (up).</summary>
    public float ScrollWheel { get; private set; }

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;

    public float GetRawAxis(GamepadAxis axis) => rawAxes[(int)axis];

    /// <summary>A named axis in -1..1. An unknown name reads 0.</summary>
    public float GetAxis(string name)
    {
        for (int i = 0; i < axes.Count; i++)
            if (axes[i].Name == name) return axes[i].Read(this);
        return 0f;
    }

    public IReadOnlyList<AxisBinding> Axes => axes;

    public void DefineAxis(AxisBinding binding)
    {
        axes.RemoveAll(a => a.Name == binding.Name);
        axes.Add(binding);
    }

    // ---- Feeding (backends) -----------------------------------------------------------------
    internal void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        AnyKeyDown = false;
        ScrollWheel = 0f;
        Backend?.Poll(this);
    }

    public void Press(KeyCode key)
    {
        int k = (int)key;
        if (held[k]) return;
        held[k] = true;
        pressed[k] = true;
        AnyKeyDown = true;
        heldCount++;
    }

    public void Release(KeyCode key)
    {
        int k = (int)key;
        if (!held[k]) return;
        held[k] = false;
        released[k] = true;
        heldCount--;
    }

    /// <summary>For polling backends: reports a key's current state; transitions become press/release.</summary>
    public void SetHeld(KeyCode key, bool isHeld)
    {
        if (isHeld) Press(key); else Release(key);
    }

    public void SetRawAxis(GamepadAxis axis, float value) => rawAxes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public void SetPointer(Vector2 position) => PointerPosition = position;

    public void AddScroll(float notches) => ScrollWheel += notches;

    /// <summary>Replaces the touch list for this frame.</summary>
    public void SetTouches(ReadOnlySpan<Touch> current)
    {
        touches.Clear();
        foreach (var t in current) touches.Add(t);
    }

    /// <summary>Lets go of everything (focus lost): held keys release this frame.</summary>
    public void ReleaseAll()
    {
        for (int k = 0; k < held.Length; k++) if (held[k]) Release((KeyCode)k);
        Array.Clear(rawAxes);
        touches.Clear();
    }
}

/// <summary>How a named axis is read: keys, a gamepad axis, or both, summed and clamped to -1..1.</summary>
public sealed class AxisBinding
{
    public required string Name { get; init; }
    public KeyCode[] Negative { get; init; } = [];
    public KeyCode[] Positive { get; init; } = [];
    public GamepadAxis? Gamepad { get; init; }
    public bool InvertGamepad { get; init; }
    public float DeadZone { get; init; } = 0.2f;

    public float Read(InputState input)
    {
        float v = 0;
        foreach (var k in Positive) if (input.GetKey(k)) { v += 1; break; }
        foreach (var k in Negative) if (input.GetKey(k)) { v -= 1; break; }
        if (Gamepad is { } axis)
        {
            float g = input.GetRawAxis(axis);
            if (InvertGamepad) g = -g;
            if (MathF.Abs(g) >= DeadZone) v += g;
        }
        return Math.Clamp(v, -1f, 1f);
    }

    internal static void AddDefaults(List<AxisBinding> axes)
    {
        axes.Add(new AxisBinding
        {
            Name = "Horizontal",
            Negative = [KeyCode.LeftArrow, KeyCode.A, KeyCodes.PadDpadLeft],
            Positive = [KeyCode.RightArrow, KeyCode.D, KeyCodes.PadDpadRight],
            Gamepad = GamepadAxis.LeftX,
        });
        axes.Add(new AxisBinding
        {
            Name = "Vertical",
            Negative = [KeyCode.DownArrow, KeyCode.S, KeyCodes.PadDpadDown],
            Positive = [KeyCode.UpArrow, KeyCode.W, KeyCodes.PadDpadUp],
            Gamepad = GamepadAxis.LeftY,
        });
        // The gamepad tester's raw axes.
        (string, GamepadAxis)[] raw =
        [
            ("3rd_axis", GamepadAxis.RightX), ("4th_axis", GamepadAxis.RightY), ("5th_axis", GamepadAxis.LeftTrigger),
            ("6th_axis", GamepadAxis.DpadX), ("7th_axis", GamepadAxis.DpadY), ("8th_axis", GamepadAxis.RightTrigger),
            ("9th_axis", GamepadAxis.LeftTrigger), ("10th_axis", GamepadAxis.RightTrigger),
        ];
        foreach (var (name, axis) in raw) axes.Add(new AxisBinding { Name = name, Gamepad = axis, DeadZone = 0f });
    }
}

/*
 * Turns the polled state of keyboard, gamepads, mouse and touch panel into the engine's
 * InputState. The constructor looks for pads and a touch screen and hands the click latch to
 * SdlClickWatch; after that Poll does the work, through PollGamepads and PollPointer. Focused and
 * Screen are set from outside and read during Poll, so they must be up to date before it runs. Pad
 * connections, the mouse button and the wheel total are remembered from one poll to the next,
 * because log lines, touch phases and scroll steps come from comparing old and new readings.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Input;
using EngineTouch = Relicfall.Engine.Input.Touch;
using EngineTouchPhase = Relicfall.Engine.Input.TouchPhase;

namespace Relicfall.Desktop;

/// <summary>
/// The devices of the desktop as engine input: the keyboard, every gamepad (any pad's button n is
/// "JoystickButton n"), the mouse as the primary pointer (and as a touch when the machine has no
/// touch screen), and real touches when there are. Positions are in virtual-screen pixels.
/// </summary>
public sealed class DesktopInput : IInputBackend
{
    /// <summary>
    /// Size of touchBuffer; touches beyond it in one poll are dropped.
    /// </summary>
    private const int MaxTouches = 10;
    private static readonly (KeyCode Code, Keys Key)[] KeyMap = BuildKeyMap();

    private readonly DevLog log;
    /// <summary>
    /// Last known connection per pad index; a change is logged only when a new reading differs from
    /// it.
    /// </summary>
    private readonly bool[] padConnected = new bool[GamePad.MaximumGamePadCount];
    /// <summary>
    /// Index n stands for JoystickButton0 + n, so a key code passed to Hold must lie within these
    /// 20 or the indexing throws.
    /// </summary>
    private readonly bool[] buttons = new bool[20];
    /// <summary>
    /// Reused by each poll; only the first count entries belong to the current one.
    /// </summary>
    private readonly EngineTouch[] touchBuffer = new EngineTouch[MaxTouches];
    /// <summary>
    /// What the latch answered last poll, not the raw button, so touch phases follow the same
    /// presses as Mouse0.
    /// </summary>
    private bool mouseWasDown;
    /// <summary>
    /// Null until the first pointer poll, so whatever total the wheel starts with isn't taken for
    /// scrolling. Later a step from 240 to 480 adds 2.
    /// </summary>
    private int? lastWheel;
    private readonly ClickLatch clicks = new();
    private bool padFailureLogged;

    public DesktopInput(DevLog log)
    {
        this.log = log;
        int found = 0;
        for (int i = 0; i < padConnected.Length; i++)
        {
            // Filling the array here keeps the first poll from logging the same pads a second
            // time.
            padConnected[i] = SafeConnected(i);
            if (padConnected[i])
            {
                found++;
                log.Line($"Gamepad {i} connected: {SafeName(i)}");
            }
        }
        if (found == 0) log.Line("No gamepad connected");
        // Decided once for the whole run: it selects between real touches and the mouse standing
        // in for one.
        HasTouchScreen = SafeTouchCapable();
        if (HasTouchScreen) log.Line("Touch screen found: real touches are used");
        // This must be the same latch that PollPointer resolves, or what the watch records would
        // never reach the game.
        SdlClickWatch.Attach(clicks, log);
    }

    /// <summary>The window has focus: without it every key reads as released.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Where the virtual screen sits in the window, for pointer and touch positions.</summary>
    public PixelScreen Screen { get; set; } = PixelScreen.Fit(PixelScreen.VirtualWidth, PixelScreen.VirtualHeight);

    public bool HasTouchScreen { get; }

    public void Poll(InputState state)
    {
        // Returning early skips pads and pointer as well as keys, so a pad plugged in without
        // focus is noticed only at the next focused poll.
        if (!Focused)
        {
            state.ReleaseAll();
            clicks.Resolve(false, true);     // a click that took the focus is not a click in the game
            mouseWasDown = false;
            return;
        }
        var kb = Keyboard.GetState();
        for (int i = 0; i < KeyMap.Length; i++) state.SetHeld(KeyMap[i].Code, kb.IsKeyDown(KeyMap[i].Key));
        PollGamepads(state);
        PollPointer(state);
    }

    private void PollGamepads(InputState state)
    {
        // Hold can only switch a button on, so without this clearing a button pressed once would
        // stay held for good.
        Array.Clear(buttons);
        float lx = 0, ly = 0, rx = 0, ry = 0, lt = 0, rt = 0, dx = 0, dy = 0;
        for (int i = 0; i < padConnected.Length; i++)
        {
            GamePadState pad;
            try
            {
                pad = GamePad.GetState(i);
            }
            catch (Exception e)
            {
                // A pad pulled out mid-read: treat it as gone and try again next frame.
                if (!padFailureLogged) { padFailureLogged = true; log.Error($"Reading gamepad {i} failed: {e.Message}"); }
                // A default state reads as not connected, so the code below logs the disconnect
                // once and skips the pad.
                pad = default;
            }
            if (pad.IsConnected != padConnected[i])
            {
                padConnected[i] = pad.IsConnected;
                log.Line(pad.IsConnected ? $"Gamepad {i} connected: {SafeName(i)}" : $"Gamepad {i} disconnected");
            }
            if (!pad.IsConnected) continue;
            var b = pad.Buttons;
            var d = pad.DPad;
            Hold(KeyCodes.PadA, b.A == ButtonState.Pressed);
            Hold(KeyCodes.PadB, b.B == ButtonState.Pressed);
            Hold(KeyCodes.PadX, b.X == ButtonState.Pressed);
            Hold(KeyCodes.PadY, b.Y == ButtonState.Pressed);
            Hold(KeyCodes.PadLeftShoulder, b.LeftShoulder == ButtonState.Pressed);
            Hold(KeyCodes.PadRightShoulder, b.RightShoulder == ButtonState.Pressed);
            // The trigger counts as a button only above half travel, exactly 0.5 being up; its
            // analog value still goes into the axis sum.
            Hold(KeyCodes.PadLeftTrigger, pad.Triggers.Left > 0.5f);
            Hold(KeyCodes.PadRightTrigger, pad.Triggers.Right > 0.5f);
            Hold(KeyCodes.PadLeftStick, b.LeftStick == ButtonState.Pressed);
            Hold(KeyCodes.PadRightStick, b.RightStick == ButtonState.Pressed);
            Hold(KeyCodes.PadStart, b.Start == ButtonState.Pressed);
            Hold(KeyCodes.PadBack, b.Back == ButtonState.Pressed);
            Hold(KeyCodes.PadGuide, b.BigButton == ButtonState.Pressed);
            Hold(KeyCodes.PadDpadUp, d.Up == ButtonState.Pressed);
            Hold(KeyCodes.PadDpadDown, d.Down == ButtonState.Pressed);
            Hold(KeyCodes.PadDpadLeft, d.Left == ButtonState.Pressed);
            Hold(KeyCodes.PadDpadRight, d.Right == ButtonState.Pressed);
            var s = pad.ThumbSticks;
            // Sticks and triggers of the connected pads are added up, so an idle pad doesn't mask
            // the one in use. Nothing is clamped here: two sticks at 0.8 give 1.6.
            lx += s.Left.X; ly += s.Left.Y; rx += s.Right.X; ry += s.Right.Y;
            lt += pad.Triggers.Left; rt += pad.Triggers.Right;
            // Opposite directions cancel to 0; right and up are positive.
            dx += (d.Right == ButtonState.Pressed ? 1 : 0) - (d.Left == ButtonState.Pressed ? 1 : 0);
            dy += (d.Up == ButtonState.Pressed ? 1 : 0) - (d.Down == ButtonState.Pressed ? 1 : 0);
        }
        // Written for all 20 buttons, pressed or not, so that releases reach the state too.
        for (int n = 0; n < buttons.Length; n++) state.SetHeld(KeyCode.JoystickButton0 + n, buttons[n]);

        // Any pad's button counts: a held one stays held while another pad reads it up.
        void Hold(KeyCode button, bool down) => buttons[button - KeyCode.JoystickButton0] |= down;
        state.SetRawAxis(GamepadAxis.LeftX, lx);
        state.SetRawAxis(GamepadAxis.LeftY, ly);
        state.SetRawAxis(GamepadAxis.RightX, rx);
        state.SetRawAxis(GamepadAxis.RightY, ry);
        state.SetRawAxis(GamepadAxis.LeftTrigger, lt);
        state.SetRawAxis(GamepadAxis.RightTrigger, rt);
        state.SetRawAxis(GamepadAxis.DpadX, dx);
        state.SetRawAxis(GamepadAxis.DpadY, dy);
    }

    private void PollPointer(InputState state)
    {
        var m = Mouse.GetState();
        var p = Screen.ToVirtual(m.X, m.Y);
        state.SetPointer(p);
        // The latch gets the polled button and last poll's answer, so this has to run before
        // mouseWasDown is overwritten below.
        bool down = clicks.Resolve(m.LeftButton == ButtonState.Pressed, mouseWasDown);
        state.SetHeld(KeyCode.Mouse0, down);
        state.SetHeld(KeyCode.Mouse1, m.RightButton == ButtonState.Pressed);
        state.SetHeld(KeyCode.Mouse2, m.MiddleButton == ButtonState.Pressed);
        // MonoGame reports the wheel as a running total, 120 a notch.
        if (lastWheel is { } was && m.ScrollWheelValue != was) state.AddScroll((m.ScrollWheelValue - was) / 120f);
        lastWheel = m.ScrollWheelValue;

        int count = 0;
        if (HasTouchScreen)
        {
            var touches = TouchPanel.GetState();
            // The loop index and count differ once an invalid touch is skipped, so the buffer
            // stays packed from 0.
            for (int i = 0; i < touches.Count && count < MaxTouches; i++)
            {
                var t = touches[i];
                if (t.State == TouchLocationState.Invalid) continue;
                var tp = Screen.ToVirtual(t.Position.X, t.Position.Y);
                touchBuffer[count++] = new EngineTouch(t.Id, tp, t.State switch
                {
                    TouchLocationState.Pressed => EngineTouchPhase.Began,
                    TouchLocationState.Released => EngineTouchPhase.Ended,
                    _ => EngineTouchPhase.Moved,
                });
            }
        }
        else if (down || mouseWasDown)
        {
            // The mouse stands in for a finger: began, moved or stationary while held, ended on release.
            var phase = !mouseWasDown ? EngineTouchPhase.Began
                : !down ? EngineTouchPhase.Ended
                : state.Touches.Count > 0 && state.Touches[0].Position == p ? EngineTouchPhase.Stationary
                : EngineTouchPhase.Moved;
            // The id is 0 throughout, so one press reads as one finger. Over four polls with the
            // button up, down, down, up, the result is no touch, Began, Stationary or Moved, then
            // Ended.
            touchBuffer[count++] = new EngineTouch(0, p, phase);
        }
        // Set only after the phase is chosen, since that choice needs the previous value.
        mouseWasDown = down;
        // An empty span is still handed over while the state holds touches, which removes the
        // ended one on the poll after a release; once none are left the call is skipped.
        if (count > 0 || state.TouchCount > 0) state.SetTouches(touchBuffer.AsSpan(0, count));
    }

    private static bool SafeConnected(int i)
    {
        // A failed read counts as no pad; Poll reads each index again, so the pad can still turn
        // up later.
        try { return GamePad.GetState(i).IsConnected; }
        catch (Exception) { return false; }
    }

    private static string SafeName(int i)
    {
        try
        {
            // The name is used only in log lines, so a blank one or a failed query falls back to a
            // plain word.
            var name = GamePad.GetCapabilities(i).DisplayName;
            return string.IsNullOrWhiteSpace(name) ? "gamepad" : name;
        }
        catch (Exception) { return "gamepad"; }
    }

    private static bool SafeTouchCapable()
    {
        // On failure the mouse acts as the finger for the rest of the run.
        try { return TouchPanel.GetCapabilities().IsConnected; }
        catch (Exception) { return false; }
    }

    private static (KeyCode, Keys)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, Keys)>
        {
            (KeyCode.Space, Keys.Space), (KeyCode.Return, Keys.Enter), (KeyCode.Escape, Keys.Escape),
            (KeyCode.Tab, Keys.Tab), (KeyCode.Backspace, Keys.Back), (KeyCode.Delete, Keys.Delete),
            (KeyCode.LeftControl, Keys.LeftControl), (KeyCode.RightControl, Keys.RightControl),
            (KeyCode.LeftShift, Keys.LeftShift), (KeyCode.RightShift, Keys.RightShift),
            (KeyCode.LeftAlt, Keys.LeftAlt), (KeyCode.RightAlt, Keys.RightAlt),
            (KeyCode.UpArrow, Keys.Up), (KeyCode.DownArrow, Keys.Down),
            (KeyCode.LeftArrow, Keys.Left), (KeyCode.RightArrow, Keys.Right),
        };
        // The three loops rely on both enums numbering these keys in the same unbroken order: i =
        // 2 must give C in each. With the 16 pairs above they make 64 entries.
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, Keys.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, Keys.D0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, Keys.F1 + i));
        return map.ToArray();
    }
}

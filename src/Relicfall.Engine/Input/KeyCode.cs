namespace Relicfall.Engine.Input;

/// <summary>Keys and gamepad buttons. "JoystickButton n" is button n of any connected pad:
/// 0 A, 1 B, 2 X, 3 Y, 4 left shoulder, 5 right shoulder, 6 left trigger, 7 right trigger,
/// 8 left stick, 9 right stick, 10 Start, 11 Back, 12 Guide, 13–16 d-pad up, down, left, right.
/// The numbers are kept in the settings file (key bindings): add new keys at the end only.</summary>
public enum KeyCode
{
    None = 0,
    Space, Return, Escape, Tab, Backspace, Delete,
    LeftControl, RightControl, LeftShift, RightShift, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Mouse0, Mouse1, Mouse2,
    JoystickButton0, JoystickButton1, JoystickButton2, JoystickButton3, JoystickButton4,
    JoystickButton5, JoystickButton6, JoystickButton7, JoystickButton8, JoystickButton9,
    JoystickButton10, JoystickButton11, JoystickButton12, JoystickButton13, JoystickButton14,
    JoystickButton15, JoystickButton16, JoystickButton17, JoystickButton18, JoystickButton19,
}

/// <summary>Raw gamepad axes the host reports, each in -1..1 (triggers 0..1), summed over pads.</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, DpadX, DpadY,
}

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>A finger (or the mouse standing in for one), in screen pixels from the top left.</summary>
public readonly record struct Touch(int FingerId, System.Numerics.Vector2 Position, TouchPhase Phase);

public static class KeyCodes
{
    public const int Count = (int)KeyCode.JoystickButton19 + 1;

    // The pad's buttons by name. Names beside the enumeration, not inside it, so a key written
    // out (a replay, a binding) keeps its one "JoystickButton n" spelling.
    public const KeyCode PadA = KeyCode.JoystickButton0;
    public const KeyCode PadB = KeyCode.JoystickButton1;
    public const KeyCode PadX = KeyCode.JoystickButton2;
    public const KeyCode PadY = KeyCode.JoystickButton3;
    public const KeyCode PadLeftShoulder = KeyCode.JoystickButton4;
    public const KeyCode PadRightShoulder = KeyCode.JoystickButton5;
    public const KeyCode PadLeftTrigger = KeyCode.JoystickButton6;
    public const KeyCode PadRightTrigger = KeyCode.JoystickButton7;
    public const KeyCode PadLeftStick = KeyCode.JoystickButton8;
    public const KeyCode PadRightStick = KeyCode.JoystickButton9;
    public const KeyCode PadStart = KeyCode.JoystickButton10;
    public const KeyCode PadBack = KeyCode.JoystickButton11;
    public const KeyCode PadGuide = KeyCode.JoystickButton12;
    public const KeyCode PadDpadUp = KeyCode.JoystickButton13;
    public const KeyCode PadDpadDown = KeyCode.JoystickButton14;
    public const KeyCode PadDpadLeft = KeyCode.JoystickButton15;
    public const KeyCode PadDpadRight = KeyCode.JoystickButton16;

    public static KeyCode JoystickButton(int n) =>
        (uint)n <= 19 ? KeyCode.JoystickButton0 + n : throw new ArgumentOutOfRangeException(nameof(n), n, "Gamepad buttons are 0..19.");
}

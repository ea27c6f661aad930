using Relicfall.Engine;
using Relicfall.Engine.Input;

namespace Relicfall.Game.Player;

/// <summary>
/// The desktop's crouch button: the crouch keys and pad buttons (Down, S, the d-pad's down unless
/// rebound) or the left stick pushed down press the explorer's simulated "Crouch" key, as the
/// on-screen crouch button does on a touch screen.
/// </summary>
public sealed class CrouchKeys : Behaviour
{
    private const float StickThreshold = -0.6f;
    private bool held;

    protected override void OnFrame()
    {
        var input = Runtime!.Input;
        bool down = KeyBindings.Current(Log).Held(input, PlayerAction.Crouch)
            || input.GetRawAxis(GamepadAxis.LeftY) <= StickThreshold;
        if (down == held) return;
        held = down;
        // Letting go of the key must not end a Shift run the way lifting a finger off the screen does.
        GameObject.SendMessage(down ? "keySymulationDown" : "ReleaseKey", "Crouch");
    }
}

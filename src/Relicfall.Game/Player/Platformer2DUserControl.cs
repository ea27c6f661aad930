using Relicfall.Engine;
using Relicfall.Engine.Input;
using Relicfall.Game.State;

namespace Relicfall.Game.Player;

/// <summary>
/// Turns keyboard, gamepad and the on-screen buttons' simulated keys into one
/// <see cref="PlatformerCharacter2D.Move"/> per physics step. Key events are gathered every frame;
/// a second on-screen press of a direction within half a second starts a run.
/// </summary>
public sealed class Platformer2DUserControl : Behaviour
{
    private PlatformerCharacter2D? character;
    private bool jump;
    private bool fire;
    private bool run;
    private bool crouch;
    private float horizontalMove;
    private float lastPressLeft;
    private float lastPressRight;
    public bool isEnabled = true;

    private const float DoublePressWindow = 0.5f;

    public bool Jump => jump;
    public bool Fire => fire;
    public bool Run => run;
    public bool Crouch => crouch;
    public float HorizontalMove => horizontalMove;

    protected override void OnCreate() => character = GameObject.GetComponent<PlatformerCharacter2D>();

    protected override void OnFrame()
    {
        if (!isEnabled) return;
        var input = Runtime!.Input;
        if (input.GetKeyUp(KeyCode.Space) || input.GetKeyUp(KeyCode.JoystickButton0)) jump = false;
        if (input.GetKeyDown(KeyCode.Space) || input.GetKeyDown(KeyCode.JoystickButton0)) jump = true;
        if (input.GetKeyDown(KeyCode.LeftControl) || input.GetKeyDown(KeyCode.RightControl)) fire = true;
        if (input.GetKeyUp(KeyCode.LeftControl) || input.GetKeyUp(KeyCode.RightControl)) fire = false;
        if (input.GetKeyDown(KeyCode.LeftShift) || input.GetKeyDown(KeyCode.RightShift)) run = true;
        if (input.GetKeyUp(KeyCode.LeftShift) || input.GetKeyUp(KeyCode.RightShift)) run = false;
        float dt = Time.DeltaTime;
        if (lastPressRight > 0f) lastPressRight -= dt;
        if (lastPressLeft > 0f) lastPressLeft -= dt;
    }

    protected override void OnStep()
    {
        if (!isEnabled || character == null) return;
        var input = Runtime!.Input;
        float sum = horizontalMove + input.GetAxis("Horizontal");
        float direction = sum > 0f ? 1f : sum < 0f ? -1f : 0f;

        bool running = run
            || input.GetKey(KeyCode.JoystickButton1) || input.GetKey(KeyCode.JoystickButton6)
            || input.GetKey(KeyCode.JoystickButton7) || input.GetKey(KeyCode.JoystickButton8)
            || input.GetKey(KeyCode.JoystickButton9);

        if (run) fire = false;

        bool wantFire = fire || input.GetKey(KeyCode.JoystickButton3);
        bool shoot = wantFire && GameManager.HasGan0();

        character.Move(direction, crouch, jump, shoot, running);
        jump = false;
    }

    public void keySymulationDown(string key)
    {
        switch (key)
        {
            case "Jump": jump = true; break;
            case "Fire": fire = true; break;
            case "Crouch": crouch = true; break;
            case "Left":
                horizontalMove = -1f;
                if (lastPressLeft > 0f) run = true;
                lastPressLeft = DoublePressWindow;
                break;
            case "Right":
                horizontalMove = 1f;
                if (lastPressRight > 0f) run = true;
                lastPressRight = DoublePressWindow;
                break;
        }
    }

    public void keySymulationUp(string key)
    {
        Release(key);
        if (horizontalMove == 0f) run = false;
    }

    /// <summary>
    /// Lets go of a simulated key for something other than the on-screen buttons (the desktop's
    /// crouch keys, resuming from the pause menu): a run ends as after an on-screen release, except
    /// while a Shift key is still held, since the player is plainly still running.
    /// </summary>
    public void ReleaseKey(string key)
    {
        Release(key);
        if (horizontalMove == 0f && !ShiftHeld(Runtime!.Input)) run = false;
    }

    private void Release(string key)
    {
        switch (key)
        {
            case "Jump": jump = false; break;
            case "Fire": fire = false; break;
            case "Crouch": crouch = false; break;
            case "Left":
            case "Right": horizontalMove = 0f; break;
        }
    }

    private static bool ShiftHeld(InputState input) => input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);

    public void ControlLeftDown() => keySymulationDown("Left");
    public void ControlLeftUp() => keySymulationUp("Left");
    public void ControlRightDown() => keySymulationDown("Right");
    public void ControlRightUp() => keySymulationUp("Right");
    public void ControlJumpDown() => keySymulationDown("Jump");
    public void ControlJumpUp() => keySymulationUp("Jump");
    public void ControlFireDown() => keySymulationDown("Fire");
    public void ControlFireUp() => keySymulationUp("Fire");
}

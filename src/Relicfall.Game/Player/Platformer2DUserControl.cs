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

    private KeyBindings? bindings;

    protected override void OnCreate()
    {
        character = GameObject.GetComponent<PlatformerCharacter2D>();
        Bindings();
    }

    /// <summary>The player's keys; a rebinding saved meanwhile is picked up here, walking axis and all.</summary>
    private KeyBindings Bindings()
    {
        var current = KeyBindings.Current(Log);
        if (!ReferenceEquals(current, bindings))
        {
            bindings = current;
            Runtime!.Input.DefineAxis(current.HorizontalAxis());
        }
        return current;
    }

    protected override void OnFrame()
    {
        if (!isEnabled) return;
        var input = Runtime!.Input;
        var keys = Bindings();
        if (keys.Released(input, PlayerAction.Jump)) jump = false;
        if (keys.Pressed(input, PlayerAction.Jump)) jump = true;
        if (keys.Pressed(input, PlayerAction.Shoot, BindingDevice.Keyboard)) fire = true;
        if (keys.Released(input, PlayerAction.Shoot, BindingDevice.Keyboard)) fire = false;
        if (keys.Pressed(input, PlayerAction.Run, BindingDevice.Keyboard)) run = true;
        if (keys.Released(input, PlayerAction.Run, BindingDevice.Keyboard)) run = false;
        float dt = Time.DeltaTime;
        if (lastPressRight > 0f) lastPressRight -= dt;
        if (lastPressLeft > 0f) lastPressLeft -= dt;
    }

    protected override void OnStep()
    {
        if (!isEnabled || character == null) return;
        var input = Runtime!.Input;
        var keys = Bindings();
        float sum = horizontalMove + input.GetAxis("Horizontal");
        float direction = sum > 0f ? 1f : sum < 0f ? -1f : 0f;

        bool running = run || keys.Held(input, PlayerAction.Run, BindingDevice.Pad);

        if (run) fire = false;

        bool wantFire = fire || keys.Held(input, PlayerAction.Shoot, BindingDevice.Pad);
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
    /// while a keyboard run key (Shift) is still held, since the player is plainly still running.
    /// </summary>
    public void ReleaseKey(string key)
    {
        Release(key);
        if (horizontalMove == 0f && !Bindings().Held(Runtime!.Input, PlayerAction.Run, BindingDevice.Keyboard)) run = false;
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

    public void ControlLeftDown() => keySymulationDown("Left");
    public void ControlLeftUp() => keySymulationUp("Left");
    public void ControlRightDown() => keySymulationDown("Right");
    public void ControlRightUp() => keySymulationUp("Right");
    public void ControlJumpDown() => keySymulationDown("Jump");
    public void ControlJumpUp() => keySymulationUp("Jump");
    public void ControlFireDown() => keySymulationDown("Fire");
    public void ControlFireUp() => keySymulationUp("Fire");
}

/*
 * Turns touches on a world-space button into simulated key messages to the player object. At start
 * it finds the player and camera, may move itself to a screen edge, and sets its visibility. Each
 * frame it then compares the touches with its collider and sends a message only when the touched
 * state changes.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Rendering;
using Relicfall.Game.State;

namespace Relicfall.Game.Player;

/// <summary>An on-screen button in the game world: tests the touches against its own collider
/// and presses or releases a simulated key on the explorer.</summary>
public sealed class HudButton : Behaviour
{
    public enum HudButtonFloat
    {
        NONE = 0,
        LEFT = 1,
        RIGHT = 2,
    }

    private GameObject? player;
    private Camera? mainCam;
    public string keySymulation = "";
    public HudButtonFloat hudButtonFloat;
    public float margin = 1.5f;
    public bool isEnabled = true;
    private bool isTouched;
    [NotCloned] private Collider2D? ownCollider;

    public bool IsTouched => isTouched;

    protected override void OnStart()
    {
        ownCollider = GameObject.GetComponent<Collider2D>();
        player = FindWithTag(Tags.Player);
        if (player == null) Log.Error("Can't find object by tag 'player'!");
        mainCam = Find("MainCamera")?.GetComponent<Camera>();
        if (mainCam == null) Log.Error("Can't find object by name MainCamera!");
        if (mainCam != null && hudButtonFloat != HudButtonFloat.NONE)
        {
            // Only X moves, measured inward from the chosen screen edge: with the left edge at
            // world X -8 and a margin of 1.5, the button lands at -6.5.
            var p = Transform.Position;
            float x = hudButtonFloat == HudButtonFloat.LEFT
                ? mainCam.ScreenToWorld(new Vector2(0, 0)).X + margin
                : mainCam.ScreenToWorld(new Vector2(mainCam.ScreenWidth, 0)).X - margin;
            Transform.Position = new Vector3(x, p.Y, p.Z);
        }
        CheckVisible();
    }

    public void CheckVisible()
    {
        // For "Fire" the game state overrides whatever isEnabled was set to; other keys keep their
        // value.
        if (keySymulation == "Fire") isEnabled = GameManager.HasGan0();
        Transform.LocalScale = isEnabled ? new Vector3(1.5f, 1.5f, 1f) : Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (!isEnabled) return;
        var cam = Camera.Main(Runtime!);
        if (cam != null && ownCollider != null)
        {
            var touches = Runtime!.Input.Touches;
            var physics = PhysicsWorld.Of(Runtime);
            for (int i = 0; i < touches.Count; i++)
            {
                var w = cam.ScreenToWorld(new Vector3(touches[i].Position, 0f));
                if (physics.OverlapPoint(new Vector2(w.X, w.Y), LayerMask.Everything, includeTriggers: true) != ownCollider) continue;
                // A finger resting on the button was already reported, so the down message is not
                // repeated each frame.
                if (isTouched) return;
                isTouched = true;
                player?.SendMessage("keySymulationDown", keySymulation);
                return;
            }
        }
        // Reached only when no touch hit the button this frame, so sliding off releases the key
        // just as lifting the finger does.
        if (isTouched)
        {
            isTouched = false;
            player?.SendMessage("keySymulationUp", keySymulation);
        }
    }
}

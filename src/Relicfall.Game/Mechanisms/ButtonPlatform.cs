using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Rendering;
using Relicfall.Game.State;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// A pressure button: the first thing to step on it starts a delay, after which up to four targets
/// are told "SetTurnOn" with one fixed value. Stepping off sends nothing.
/// </summary>
public sealed class ButtonPlatform : Behaviour
{
    private static readonly Color Shown = new(1, 1, 1, 1);
    private static readonly Color Hidden = new(1, 1, 1, 0);

    public GameObject? gate;
    public GameObject? gateB;
    public GameObject? gateC;
    public GameObject? gateD;
    public float afterTimePress;
    public bool pressTurnOn = true;
    public GameObject? hideAfterTurnOn;
    public GameObject? sud_on;
    public GameObject? sud_off;
    public float timer = -1f;
    public List<GameObject> contactList = new();
    public bool isPressed;
    public bool canPlaySounds = true;

    protected override void OnStart() => canPlaySounds = GameManager.CanPlaySounds();

    protected override void OnTriggerEnter(Collider2D other)
    {
        var obj = other.Owner;
        if (!Operates(Runtime!, obj)) return;
        if (timer <= 0f) timer = afterTimePress;
        contactList.Add(obj);
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        var obj = other.Owner;
        if (!Operates(Runtime!, obj)) return;
        contactList.Remove(obj);
    }

    protected override void OnFrame()
    {
        if (timer >= 0f)
        {
            timer -= Time.DeltaTime;
            if (timer <= 0f)
            {
                timer = -1f;
                gate?.SendMessage("SetTurnOn", pressTurnOn);
                gateB?.SendMessage("SetTurnOn", pressTurnOn);
                gateC?.SendMessage("SetTurnOn", pressTurnOn);
                gateD?.SendMessage("SetTurnOn", pressTurnOn);
            }
        }

        if (hideAfterTurnOn == null) return;
        if (!isPressed && contactList.Count > 0)
        {
            SetLook(hideAfterTurnOn, Hidden);
            isPressed = true;
            PlayPitched(sud_on);
        }
        else if (isPressed && contactList.Count == 0)
        {
            SetLook(hideAfterTurnOn, Shown);
            isPressed = false;
            PlayPitched(sud_off);
        }
    }

    private void PlayPitched(GameObject? sound)
    {
        if (!canPlaySounds) return;
        var source = sound?.GetComponent<AudioSource>();
        if (source == null) return;
        source.Pitch = Random.Range(0.8f, 1f);
        source.Play();
    }

    /// <summary>Buttons and switch plates answer to what stands on the "Actors" or "Player" layer, whatever its tag.</summary>
    internal static bool Operates(Runtime runtime, GameObject obj)
    {
        int layer = obj.Layer;
        return layer == runtime.Layers.NumberOf("Actors") || layer == runtime.Layers.NumberOf("Player");
    }

    /// <summary>Shows or hides a sprite by its material's alpha.</summary>
    internal static void SetLook(GameObject obj, Color color)
    {
        var sprite = obj.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = color;
    }
}

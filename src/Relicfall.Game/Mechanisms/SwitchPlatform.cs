using Relicfall.Engine;
using Relicfall.Engine.Physics;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// A switch plate: on after a delay once something steps on it (its gate gets "SetTurnOn" false,
/// opening it), off again once the plate has stayed empty for the stay-on time (the gate gets true).
/// </summary>
public sealed class SwitchPlatform : SteppedPlate
{
    public GameObject? gate;
    public float afterTimeTurnOff;
    public float afterTimeTurnOn;
    public bool neverTurnOff;
    public GameObject? hideAfterTurnOn;
    public GameObject? sud_on;
    public GameObject? sud_off;
    public List<GameObject> contactList = new();
    public bool turnOn;
    public bool turnOn2;
    public float timer;

    protected override void OnTriggerEnter(Collider2D other)
    {
        var obj = other.Owner;
        if (!Operates(obj)) return;
        if (contactList.Count == 0)
        {
            turnOn2 = true;
            timer = afterTimeTurnOn;
        }
        contactList.Add(obj);
        PlayPitched(sud_on);
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        var obj = other.Owner;
        if (!Operates(obj)) return;
        contactList.Remove(obj);
        PlayPitched(sud_off);
    }

    protected override void OnFrame()
    {
        if (!turnOn && timer <= 0f && turnOn2)
        {
            turnOn = true;
            turnOn2 = false;
            gate?.SendMessage("SetTurnOn", false);
            SetLook(hideAfterTurnOn, false);
            timer = afterTimeTurnOff;
        }
        else if (!neverTurnOff && turnOn && contactList.Count == 0 && timer <= 0f)
        {
            turnOn = false;
            gate?.SendMessage("SetTurnOn", true);
            SetLook(hideAfterTurnOn, true);
        }
        else if (turnOn)
        {
            // Something on the plate pauses the stay-on time; it does not restart it.
            if (contactList.Count == 0 && timer > 0f) timer -= Time.DeltaTime;
        }
        else if (timer > 0f)
        {
            // A pending switch-on completes even if whatever started it has already left.
            timer -= Time.DeltaTime;
        }
    }
}

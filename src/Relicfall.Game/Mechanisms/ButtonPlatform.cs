/*
 * The trigger callbacks keep contactList and start the timer; OnFrame does the rest. It runs the
 * countdown that messages the gates and, separately, matches look and sound to whether the list is
 * empty, so stepping off early does not cancel a countdown.
 */
using Relicfall.Engine;
using Relicfall.Engine.Physics;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// A pressure button: the first thing to step on it starts a delay, after which up to four targets
/// are told "SetTurnOn" with one fixed value. Stepping off sends nothing.
/// </summary>
public sealed class ButtonPlatform : SteppedPlate
{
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

    protected override void OnTriggerEnter(Collider2D other)
    {
        var obj = other.Owner;
        if (!Operates(obj)) return;
        // An arrival during a countdown does not restart it. A delay of 0 still passes the >= 0
        // test and fires in the next OnFrame.
        if (timer <= 0f) timer = afterTimePress;
        // An owner entering with two colliders is listed twice and each exit removes one entry, so
        // the plate stays pressed until both leave.
        contactList.Add(obj);
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        var obj = other.Owner;
        if (!Operates(obj)) return;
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

        // Without this object the press and release sounds are skipped too.
        if (hideAfterTurnOn == null) return;
        if (!isPressed && contactList.Count > 0)
        {
            SetLook(hideAfterTurnOn, false);
            isPressed = true;
            PlayPitched(sud_on);
        }
        else if (isPressed && contactList.Count == 0)
        {
            SetLook(hideAfterTurnOn, true);
            isPressed = false;
            PlayPitched(sud_off);
        }
    }
}

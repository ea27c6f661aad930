using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Game.State;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// Slides its body between the on and off markers. On is the closed, crushing end: while the gate
/// travels toward it, its death zone is armed.
/// </summary>
public sealed class Gate : Behaviour
{
    public GameObject? gate;
    public GameObject? turnOnPosition;
    public GameObject? turnOffPosition;
    public GameObject? dieArea;
    public float turnOnTime = 0.15f;
    public float turnOffTime = 0.5f;
    public bool isTurnOn = true;
    public bool isPlatform;
    public GameObject? sud_on;
    public GameObject? sud_off;
    public GameObject? sud_move;
    public float timer;
    public bool dieAreaIsEnabled;
    public bool canPlaySounds = true;

    protected override void OnCreate()
    {
        var rest = isTurnOn ? turnOnPosition : turnOffPosition;
        if (gate != null && rest != null) gate.Transform.Position = rest.Transform.Position;
        canPlaySounds = GameManager.CanPlaySounds();
    }

    public void SetTurnOn(bool turnOn)
    {
        if (turnOn == isTurnOn) return;
        isTurnOn = turnOn;
        float old = turnOn ? turnOffTime : turnOnTime;
        float now = turnOn ? turnOnTime : turnOffTime;
        // Reverse from where the body stands: the share of the way covered is the share left to go back.
        timer = now * (old - timer) / old;
    }

    protected override void OnFrame()
    {
        if (isTurnOn)
        {
            if (timer <= 0f)
            {
                SetDieAreaEnabled(false);
                return;
            }
            Travel(sud_off);
            Place(turnOffPosition, turnOnPosition, (turnOnTime - timer) / turnOnTime);
            SetDieAreaEnabled(true);
        }
        else
        {
            if (timer <= 0f) return;
            Travel(sud_on);
            Place(turnOnPosition, turnOffPosition, (turnOffTime - timer) / turnOffTime);
            SetDieAreaEnabled(false);
        }
    }

    /// <summary>Runs the travel sound and the clock; <paramref name="arrival"/> sounds on arriving.</summary>
    private void Travel(GameObject? arrival)
    {
        var move = Source(sud_move);
        if (canPlaySounds && move != null && !move.IsPlaying)
        {
            move.Pitch = Random.Range(0.8f, 1f);
            move.Play();
        }
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        timer = 0f;
        if (!canPlaySounds) return;
        move?.Stop();
        Source(arrival)?.Play();
    }

    private void Place(GameObject? from, GameObject? to, float t)
    {
        if (gate == null || from == null || to == null) return;
        gate.Transform.Position = Vector3.Lerp(from.Transform.Position, to.Transform.Position, t);
    }

    private void SetDieAreaEnabled(bool e)
    {
        if (dieArea == null || e == dieAreaIsEnabled) return;
        dieArea.SendMessage("SetEnable", e);
        dieAreaIsEnabled = e;
    }

    private static AudioSource? Source(GameObject? obj) => obj?.GetComponent<AudioSource>();
}

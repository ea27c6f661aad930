using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Game.State;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// A slab that slides once from its start marker to its end marker when switched, grinding as it
/// goes, with a death zone armed only while it moves. Either switch value starts it: a restored
/// checkpoint that lists it puts it at its end at once.
/// </summary>
public sealed class MovingRockOneWay : Behaviour
{
    public GameObject? sudMove;
    public GameObject? dieArea;
    public GameObject? pointStart;
    public GameObject? pointEnd;
    public GameObject? rock;
    public float animationTime = 5f;
    public bool canPlaySounds = true;
    public bool isEnabled;
    public float timer;

    protected override void OnStart()
    {
        canPlaySounds = GameManager.CanPlaySounds();
        timer = animationTime;
    }

    public void SetTurnOn(bool turnOn)
    {
        isEnabled = true;
        if (canPlaySounds) sudMove?.GetComponent<AudioSource>()?.Play();
        dieArea?.SendMessage("SetEnable", true);
    }

    protected override void OnFrame()
    {
        if (!isEnabled) return;
        timer -= Time.DeltaTime;
        float t = Math.Clamp((animationTime - MathF.Max(timer, 0f)) / animationTime, 0f, 1f);
        if (rock != null && pointStart != null && pointEnd != null)
            rock.Transform.Position = Vector3.Lerp(pointStart.Transform.Position, pointEnd.Transform.Position, t);
        if (timer > 0f) return;
        isEnabled = false;
        sudMove?.GetComponent<AudioSource>()?.Stop();
        dieArea?.SendMessage("SetEnable", false);
    }
}

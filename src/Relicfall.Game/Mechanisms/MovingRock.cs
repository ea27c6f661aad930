/*
 * Each frame reads the body's velocity, sets the rolling sound from it, then compares it with the
 * previous frame's velocity in lastMoves to detect a landing. lastMoves must therefore be written
 * last.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Physics;
using Relicfall.Game.State;

namespace Relicfall.Game.Mechanisms;

/// <summary>A boulder the physics moves: it rumbles louder the faster it rolls and thuds when it
/// lands from a fall.</summary>
public sealed class MovingRock : Behaviour
{
    public GameObject? sudMove;
    public GameObject? sudFall;
    public bool canPlaySounds = true;
    public Vector3 lastMoves;

    protected override void OnStart() => canPlaySounds = GameManager.CanPlaySounds();

    protected override void OnFrame()
    {
        if (!canPlaySounds) return;
        var body = GetComponent<Rigidbody2D>();
        var v = body != null ? body.GetPointVelocity(Vector2.Zero) : Vector2.Zero;
        var roll = sudMove?.GetComponent<AudioSource>();
        if (roll != null)
        {
            // Falling at 0.3 or faster silences the rumble, even with sideways speed.
            if (v.X != 0f && v.Y > -0.3f)
            {
                // Sideways speed 1 gives volume 0.5; 2 and above give 1.
                roll.Volume = MathF.Min(MathF.Abs(v.X) * 0.5f, 1f);
                if (!roll.IsPlaying) roll.Play();
            }
            else if (roll.IsPlaying) roll.Pause();
        }
        // Vertical speed going from -5 to 0 between frames thuds; from -2 to 0 does not.
        if (v.Y >= 0f && lastMoves.Y <= -3f)
        {
            var thud = sudFall?.GetComponent<AudioSource>();
            if (thud != null)
            {
                thud.Pitch = Random.Range(0.8f, 1f);
                thud.Play();
            }
        }
        lastMoves = new Vector3(v.X, v.Y, 0f);
    }
}

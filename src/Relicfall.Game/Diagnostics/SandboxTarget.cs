/*
 * A hit lowers health and paints the sprite white, and the frame hook then counts the flash down
 * to red.
 */
using Relicfall.Engine;
using Relicfall.Engine.Rendering;

namespace Relicfall.Game.Diagnostics;

/// <summary>A shooting target for the sandbox: takes hits, flashes and logs them.</summary>
public sealed class SandboxTarget : Behaviour
{
    public float health = 100f;
    public GameObject? sprite;
    private float flash;

    public void Pein(float f)
    {
        health -= f;
        flash = 0.1f;
        Log.Line("Target hit: " + f + ", health " + health);
        Paint(new Color(1f, 1f, 1f));
    }

    protected override void OnFrame()
    {
        // The timer rests at or below zero, so red is painted once per flash; another hit restarts
        // the 0.1 s.
        if (flash <= 0f) return;
        flash -= Time.DeltaTime;
        if (flash <= 0f) Paint(new Color(0.8f, 0.2f, 0.2f));
    }

    private void Paint(Color c)
    {
        if (sprite?.GetComponent<SpriteRenderer>() is { } r) r.Color = c;
    }
}

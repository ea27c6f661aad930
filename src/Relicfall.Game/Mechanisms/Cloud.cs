/*
 * Each frame moves the cloud by wind and wraps it relative to the main camera found at creation.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Rendering;

namespace Relicfall.Game.Mechanisms;

/// <summary>Drifts a cloud slowly left and wraps it around the camera.</summary>
public sealed class Cloud : Behaviour
{
    public float wind = -0.1f;
    private Camera? cam;

    protected override void OnCreate() => cam = Camera.Main(Runtime!);

    protected override void OnFrame()
    {
        if (cam == null) return;
        var p = Transform.Position;
        float camX = cam.Transform.Position.X;
        float x = p.X + wind * Time.DeltaTime;
        // Re-entry at 14 lies inside the limit of 15, so a wrapped cloud does not trip the
        // opposite test.
        if (x > camX + 15f) x = camX - 14f;
        if (x < camX - 15f) x = camX + 14f;
        Transform.Position = new Vector3(x, p.Y, p.Z);
    }
}

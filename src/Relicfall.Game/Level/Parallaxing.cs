/*
 * Shifts each background layer every frame by the camera's movement since the last frame, scaled
 * by the layer's depth.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Rendering;

namespace Relicfall.Game.Level;

/// <summary>Moves background layers against the camera's movement, with a smoothing lag.</summary>
public sealed class Parallaxing : Behaviour
{
    public GameObject?[] backgrounds = [];
    private float[] parallaxScales = [];
    public float smoothing = 1f;
    private GameObject? cam;
    private Vector3 priviousCamPosition;

    protected override void OnCreate() => cam = Camera.Main(Runtime!)?.GameObject;

    protected override void OnStart()
    {
        // Seeded here so the first frame doesn't count the camera's whole position as movement.
        if (cam != null) priviousCamPosition = cam.Transform.Position;
        // Shares its indexes with backgrounds, so that array must not grow or be reordered after
        // the start.
        parallaxScales = new float[backgrounds.Length];
        for (int i = 0; i < backgrounds.Length; i++)
            if (backgrounds[i] != null) parallaxScales[i] = -backgrounds[i]!.Transform.Position.Z;
    }

    protected override void OnFrame()
    {
        if (cam == null) return;
        var camPos = cam.Transform.Position;
        for (int i = 0; i < backgrounds.Length; i++)
        {
            var layer = backgrounds[i];
            if (layer == null) continue;
            float s = parallaxScales[i];
            var p = layer.Transform.Position;
            // With Z 10 the scale is -10: a camera step of 0.5 right puts the goal 5 right. At
            // smoothing 1 and a 0.02 s frame, the layer moves 0.1.
            var goal = new Vector3(p.X + (priviousCamPosition.X - camPos.X) * s, p.Y + (priviousCamPosition.Y - camPos.Y) * s, p.Z);
            layer.Transform.Position = Mathx.Lerp(p, goal, smoothing * Time.DeltaTime);
        }
        // Updated after the loop so that all layers use the same camera step.
        priviousCamPosition = camPos;
    }

    public void Die() => cam?.SendMessage("SetFolow", false);
}

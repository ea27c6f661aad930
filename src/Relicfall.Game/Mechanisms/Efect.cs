using System.Numerics;
using Relicfall.Engine;

namespace Relicfall.Game.Mechanisms;

/// <summary>A short-lived effect (muzzle flash, impact, dust): mirrored at random, gone after 5 s.</summary>
public sealed class Efect : Behaviour
{
    /// <summary>Seconds an effect stays.</summary>
    public const float Lifetime = 5f;

    public bool rotateHorizontal;
    public bool rotateVertical;

    protected override void OnStart()
    {
        Destroy(GameObject, Lifetime);
        var s = Transform.LocalScale;
        if (rotateHorizontal && Random.Range(0f, 1f) >= 0.5f) s = new Vector3(-s.X, s.Y, s.Z);
        if (rotateVertical && Random.Range(0f, 1f) >= 0.5f) s = new Vector3(s.X, -s.Y, s.Z);
        Transform.LocalScale = s;
    }
}

using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Physics;

namespace Relicfall.Game.Level;

/// <summary>A trigger area that gives the camera a new aim offset while the explorer passes.</summary>
public sealed class AreaChangeCameraValues : Behaviour
{
    [Relicfall.Engine.Content.Setting] private Vector3 addedDistance;
    public bool isEnable = true;

    public void SetEnable(bool e) => isEnable = e;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!isEnable || !Tags.IsPlayer(other)) return;
        var rig = FindObjectOfType<CameraFollowAndParallaxing>();
        if (rig != null) rig.addedDistanse = addedDistance;
    }
}

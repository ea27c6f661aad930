using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.UI;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// Picture noise: the image jumps up to 15 pixels each way and flips at random every frame. On a UI
/// element the jump is in screen pixels; on a sprite in the world it is in sprite pixels (1/16 unit).
/// </summary>
public sealed class NoiseImage : Behaviour
{
    public const float PixelsPerUnit = 16f;

    protected override void OnFrame()
    {
        int i = Random.Range(-15, 15);
        int j = Random.Range(-15, 15);
        var rect = GetComponent<UiRect>();
        if (rect != null) rect.AnchoredPosition = new Vector2(i, j);
        else Transform.LocalPosition = new Vector3(i / PixelsPerUnit, j / PixelsPerUnit, 0f);
        Transform.LocalScale = Random.Range(0, 5) switch
        {
            0 => new Vector3(1, 1, 1),
            1 => new Vector3(-1, 1, 1),
            2 => new Vector3(1, -1, 1),
            3 => new Vector3(-1, -1, 1),
            _ => Transform.LocalScale,
        };
    }
}

using System.Numerics;
using Relicfall.Engine;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// Drives a lift round a closed loop of markers, one leg every <see cref="timeMove"/> seconds. The
/// platform itself is told each new position, so it can carry its riders along.
/// </summary>
public sealed class MovingPlatform : Behaviour
{
    public GameObject? platform;
    public GameObject?[] positions = [];
    public float timeMove = 2f;
    public bool isEnabled = true;
    public int nowIndex;
    public float timer;

    protected override void OnCreate() => timer = timeMove;

    public void SetTurnOn(bool e) => isEnabled = e;

    protected override void OnFrame()
    {
        if (!isEnabled || positions.Length < 2) return;
        timer -= Time.DeltaTime;
        int next = nowIndex + 1 >= positions.Length ? 0 : nowIndex + 1;
        float t = Math.Clamp((timeMove - MathF.Max(timer, 0f)) / timeMove, 0f, 1f);
        var from = positions[nowIndex];
        var to = positions[next];
        if (from != null && to != null)
            platform?.SendMessage("SetPosition", Vector3.Lerp(from.Transform.Position, to.Transform.Position, t));
        if (timer > 0f) return;
        timer = timeMove;
        nowIndex = next;
    }
}

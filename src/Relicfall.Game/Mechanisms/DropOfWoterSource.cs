using System.Numerics;
using Relicfall.Engine;

namespace Relicfall.Game.Mechanisms;

/// <summary>A wet spot in the ceiling: after its first wait it lets a drop go every few seconds.</summary>
public sealed class DropOfWoterSource : Behaviour
{
    public GameObject? dropOfWoter;
    public GameObject? endPoint;
    public float startW8Time;
    public float dropAfterTime = 2f;
    public bool isEnabled = true;
    public float timer;

    /// <summary>A drop lives about as long as two intervals: two ready per source.</summary>
    private const int DropsAlive = 2;

    // Made ready with the level for every source dripping the same drop (all are created by now).
    protected override void OnStart() =>
        Prewarm(dropOfWoter, DropsAlive * TrapKit.SharingTemplate<DropOfWoterSource>(Runtime!, dropOfWoter, s => s.dropOfWoter));

    protected override void OnFrame()
    {
        if (!isEnabled) return;
        if (startW8Time > 0f)
        {
            startW8Time -= Time.DeltaTime;
            return;
        }
        timer += Time.DeltaTime;
        if (timer < dropAfterTime) return;
        timer = 0f;
        if (dropOfWoter == null) return;
        var drop = Instantiate(dropOfWoter, Transform.Position, 0f);
        if (endPoint != null) drop.SendMessage("SetFallYPosition", endPoint.Transform.Position.Y);
    }
}

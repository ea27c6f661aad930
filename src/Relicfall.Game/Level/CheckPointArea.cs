using Relicfall.Engine;
using Relicfall.Engine.Physics;
using Relicfall.Game.State;

namespace Relicfall.Game.Level;

/// <summary>
/// A checkpoint: saved when the explorer first walks in, and on the next load of the level puts
/// the explorer back here and replays the scene changes made before it was reached.
/// </summary>
public sealed class CheckPointArea : Behaviour
{
    public int id;
    public bool turnLeft;
    public GameObject?[] objectsTurnOn = [];
    public GameObject?[] objectsTurnOff = [];
    public GameObject?[] objectsDestroy = [];
    public bool isEnabled = true;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!isEnabled || !Tags.IsPlayer(other)) return;
        GameManager.SetCheckPoint(id);
        Log.Line($"Set checkpoint: {id}");
        isEnabled = false;
    }

    public void LoadCheckPoint()
    {
        if (id != GameManager.GetCheckPoint()) return;
        Log.Line($"Load CheckPoint: {id}");
        var player = FindWithTag(Tags.Player);
        var camera = FindWithTag(Tags.MainCamera);
        if (player != null) player.Transform.Position = Transform.Position;
        camera?.SendMessage("SetTargetPositionNow");
        if (turnLeft) player?.SendMessage("TurnLeft");
        isEnabled = false;
        foreach (var o in objectsTurnOn) o?.SendMessage("SetTurnOn", true);
        foreach (var o in objectsTurnOff) o?.SendMessage("SetTurnOn", false);
        foreach (var o in objectsDestroy) if (o != null) Destroy(o);
    }
}

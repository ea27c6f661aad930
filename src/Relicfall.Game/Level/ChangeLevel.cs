/*
 * Ends a level when the player touches the trigger: play time is booked, the stored level changes,
 * then messages go to the camera and the player.
 */
using Relicfall.Engine;
using Relicfall.Engine.Physics;
using Relicfall.Game.State;

namespace Relicfall.Game.Level;

/// <summary>A level exit: records the level's time, moves progress on and starts the camera's
/// closing fade, whose end loads the next level.</summary>
public sealed class ChangeLevel : Behaviour
{
    public int levelID = -1;
    public bool isEnable = true;
    private GameObject? cam;

    protected override void OnStart() => cam = Find("MainCamera");

    public void SetEnable(bool e) => isEnable = e;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!isEnable || !Tags.IsPlayer(other)) return;
        var master = FindObjectOfType<GameMaster>();
        // Booked before SetLevel, because GetLevel names the finished level only until then.
        // Without a GameMaster the time is 0.
        GameManager.AddLevelScoreTime(GameManager.GetLevel(), master?.GetLevelPlayTime() ?? 0f);
        // Zero or below means "the following level": with 3 stored, 4 is stored next.
        if (levelID <= 0)
        {
            int level = GameManager.GetLevel();
            GameManager.SetLevel(level + 1);
            GameManager.SetMaxLevelUnlock(level + 2);
        }
        else
        {
            GameManager.SetLevel(levelID);
            GameManager.SetMaxLevelUnlock(levelID);
        }
        cam?.SendMessage("SetFolow", false);
        FindWithTag(Tags.Player)?.SendMessage("SetPause", true);
        // A second contact would read the advanced level and move progress on again.
        isEnable = false;
    }
}

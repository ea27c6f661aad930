/*
 * Sends the explorer into a level exit and checks what is recorded, which level comes next and
 * when the exit stays shut. Each test builds a LevelRig with the exit at x = 15, loads it, moves
 * the explorer there and steps frames so the contact is noticed. Progress is kept in the static
 * GameManager, so a test that starts from another level sets it after creating the rig and before
 * Load.
 */
using Relicfall.Game.Level;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Level;

public class ChangeLevelTests
{
    [Fact]
    public void The_exit_records_the_time_moves_on_pauses_the_explorer_and_loads_the_next_level_once()
    {
        using var rig = new LevelRig(new LevelRig.Options { ExitX = 15 });
        rig.Load().Step(30);
        // Read before the step that touches the exit; the recorded time must equal it exactly.
        float timer = rig.Master.GetLevelPlayTime();
        rig.MoveTo(15).Step(1);

        // Recorded for level 1 with the level master's time, before the level moved on.
        var score = GameManager.GetLevelScore(1);
        Assert.Equal(timer, score.time);
        Assert.Equal(1, score.finishCount);
        Assert.Equal(0, GameManager.GetLevelScore(2).finishCount);
        Assert.Equal(2, GameManager.GetLevel());
        Assert.Equal(3, GameManager.GetMaxLevelUnlock());
        Assert.True(rig.Motor.IsPaused);
        Assert.False(rig.Camera.IsFalow);
        float played = GameManager.Statistic_GetGameTime();
        Assert.True(played > 0.5f);

        // Taken once: going out and in again changes nothing.
        rig.MoveTo(5).Step(2);
        rig.MoveTo(15).Step(2);
        Assert.Equal(1, GameManager.GetLevelScore(1).finishCount);
        Assert.Equal(2, GameManager.GetLevel());

        rig.Runner.StepSeconds(3f);
        Assert.Equal("Level2", rig.Scene);
        // The total is unchanged although 3 s have passed, so the closing fade does not count as
        // play time.
        Assert.Equal(played, GameManager.Statistic_GetGameTime());
        rig.Step(1);
        Assert.False(rig.Motor.IsPaused);
        Assert.Equal(1, GameManager.GetLevelScore(2).playCount);
    }

    /// <summary>
    /// An id of -1 or 0 means the next level, and the one after it is unlocked: from 4 to 5, unlock
    /// 6. A positive id is the target itself and unlocks no further than that: 7 gives 7, while an
    /// earlier unlock of 9 stays.
    /// </summary>
    [Theory]
    // level, exit's levelID, unlock before -> level, unlock after
    [InlineData(4, -1, 1, 5, 6)]
    [InlineData(4, 0, 1, 5, 6)]
    [InlineData(1, -1, 1, 2, 3)]
    [InlineData(4, 7, 1, 7, 7)]
    [InlineData(4, 7, 9, 7, 9)]      // the unlock only rises
    public void Where_the_exit_leads(int level, int levelId, int unlock, int newLevel, int newUnlock)
    {
        using var rig = new LevelRig(new LevelRig.Options { LevelCount = 4, ExitX = 15, ExitLevelId = levelId });
        GameManager.SetLevel(level);
        GameManager.SetMaxLevelUnlock(unlock);
        rig.Load().Step(2);
        rig.MoveTo(15).Step(1);
        Assert.Equal(newLevel, GameManager.GetLevel());
        Assert.Equal(newUnlock, GameManager.GetMaxLevelUnlock());
        // The finish is credited to the level being left, not to the one the exit leads to.
        Assert.Equal(1, GameManager.GetLevelScore(level).finishCount);
    }

    [Fact]
    public void An_exit_past_the_last_level_of_the_build_leads_back_to_the_menu()
    {
        using var rig = new LevelRig(new LevelRig.Options { ExitX = 15 });
        GameManager.SetLevel(3);
        rig.Load().Step(2);
        using var log = rig.Runner.Log.StartCapture();
        rig.MoveTo(15).Step(1);
        // Runs just past the 3 s closing fade, since the scene changes only at its end.
        rig.Runner.StepSeconds(3.2f);
        Assert.Equal("Menu", rig.Scene);
        Assert.Empty(log.Errors);
        Assert.Contains("Level 4 is not in this build; back to the menu", log.Lines);
        // The road stays recorded: a later build with Level4 continues there.
        Assert.Equal((4, 5), (GameManager.GetLevel(), GameManager.GetMaxLevelUnlock()));
    }

    [Theory]
    [InlineData(true, false)]      // a dead body is tagged "PlayerDie"
    [InlineData(false, true)]      // switched off by "SetEnable"
    public void The_exit_ignores_a_dead_body_and_works_only_while_enabled(bool dead, bool disabled)
    {
        using var rig = new LevelRig(new LevelRig.Options { ExitX = 15 });
        rig.Load().Step(2);
        if (dead) { rig.Player.SendMessage("Pein", 999); rig.Step(1); }
        if (disabled) rig.Exit!.SendMessage("SetEnable", false);
        rig.MoveTo(15).Step(2);
        Assert.Equal(1, GameManager.GetLevel());
        Assert.Equal(0, GameManager.GetLevelScore(1).finishCount);

        if (!disabled) return;
        rig.Exit!.SendMessage("SetEnable", true);
        // The explorer already stands in the exit, so he is taken out and brought back to enter it
        // anew while it is enabled.
        rig.MoveTo(5).Step(2);
        rig.MoveTo(15).Step(2);
        Assert.Equal(2, GameManager.GetLevel());
    }
}

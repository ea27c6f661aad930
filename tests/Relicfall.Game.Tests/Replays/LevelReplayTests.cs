/*
 * Plays committed replay files through PlayedReplay and checks what they leave behind in the
 * store, the scene and the log. Each run gets its own in-memory store, scoped before Play because
 * starting the level already writes to it. The clear and death tests read their results from
 * GameManager, so they must do so while that store is still in scope. The repeat test needs only
 * the recorded path, and compares two separate runs frame by frame.
 */
using System.Numerics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game.Level;
using Relicfall.Game.State;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>
/// The committed replays, played headless through the real physics from a fresh store: each
/// level can be finished, a death restarts at the checkpoint, and a replay repeats exactly.
/// </summary>
public class LevelReplayTests
{
    private static PlayedReplay Play(string file) => PlayedReplay.Play(file);

    /// <summary>
    /// The relic index is one less than the level number. The gun column holds what the run itself
    /// ends with: the store is fresh for each case, so level 4 ends without the gun although level
    /// 3 gives it, and Start hands it out only from level 7 on.
    /// </summary>
    [Theory]
    [InlineData("level1_clear.replay", 1, 0, false)]
    [InlineData("level2_clear.replay", 2, 1, false)]
    [InlineData("level3_clear.replay", 3, 2, true)]
    [InlineData("level4_clear.replay", 4, 3, false)]
    [InlineData("level5_clear.replay", 5, 4, true)]
    public void A_clear_replay_finishes_its_level(string file, int level, int relic, bool gun)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var run = Play(file);

        Assert.Equal(level + 1, GameManager.GetLevel());
        // Clearing level 1 makes 2 the current level and must unlock at least level 3.
        Assert.True(GameManager.GetMaxLevelUnlock() >= level + 2);
        var score = GameManager.GetLevelScore(level);
        Assert.Equal(1, score.finishCount);
        Assert.InRange(score.time, 5f, 180f);
        Assert.Equal(0, GameManager.Statistic_GetDieCount());
        Assert.True(GameManager.HasArtefact(relic), $"relic {relic} collected");
        Assert.Equal(gun, GameManager.HasGan0());
        // The next level loads when the build has it, else the road leads back to the menu.
        string next = Campaign.Has(run.Runner.Runtime.Scenes, level + 1) ? Campaign.SceneOf(level + 1) : Campaign.MenuScene;
        Assert.Equal(next, run.Runner.Runtime.SceneName);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData("level1_death.replay", 1, 101)]
    [InlineData("level4_death.replay", 4, 403)]
    [InlineData("level5_death.replay", 5, 501)]
    [InlineData("level6_death.replay", 6, 601)]
    public void The_death_replay_restarts_at_the_checkpoint(string file, int level, int checkpointId)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var run = Play(file);

        Assert.Equal(checkpointId, GameManager.GetCheckPoint());
        Assert.Equal(1, GameManager.Statistic_GetDieCount());
        Assert.Equal(1, GameManager.GetLevelScore(level).dies);
        Assert.Equal(2, GameManager.GetLevelScore(level).playCount);     // the first start and the reload
        Assert.Equal("Level" + level, run.Runner.Runtime.SceneName);
        Assert.Contains("Load CheckPoint: " + checkpointId, run.Lines);
        // A dead explorer carries the PlayerDie tag, so finding this one shows he is alive again
        // after the reload.
        var player = run.Runner.Runtime.FindWithTag("Player");
        Assert.NotNull(player);
        var checkpoint = run.Runner.Object("CheckPoint" + checkpointId).Transform.Position;
        Assert.InRange(player!.Transform.Position.X, checkpoint.X - 0.05f, checkpoint.X + 0.05f);
        Assert.InRange(player.Transform.Position.Y, checkpoint.Y - 0.1f, checkpoint.Y + 0.1f);
    }

    [Theory]
    [InlineData("level1_clear.replay")]
    [InlineData("level1_death.replay")]
    [InlineData("level2_clear.replay")]
    [InlineData("level3_clear.replay")]
    [InlineData("level4_clear.replay")]
    [InlineData("level4_death.replay")]
    [InlineData("level5_clear.replay")]
    [InlineData("level5_death.replay")]
    [InlineData("level6_clear.replay")]
    [InlineData("level7_clear.replay")]
    [InlineData("level8_clear.replay")]
    public void A_replay_repeats_exactly(string file)
    {
        // The two runs share neither store nor runner, so anything carried over from the first
        // cannot hide a difference. The lists outlive the runs they came from.
        List<Vector3> first, second;
        using (SettingsStore.UseScoped(SettingsStore.InMemory()))
        using (var run = Play(file)) first = run.Trace;
        using (SettingsStore.UseScoped(SettingsStore.InMemory()))
        using (var run = Play(file)) second = run.Trace;
        // Equal lengths first: the loop below indexes both lists by the first one's count.
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++) Assert.True(first[i].Equals(second[i]), $"frame {i}: {first[i]} vs {second[i]}");   // Equals: NaN (no explorer) matches NaN
    }
}

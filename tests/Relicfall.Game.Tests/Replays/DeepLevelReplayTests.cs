/*
 * Runs the recorded clears and deaths of levels 9 to 12 and checks the progress they leave in
 * GameManager and the scene they end in. Every test first scopes an in-memory store, then plays a
 * file through PlayedReplay, which keeps the runner, the log lines, the errors and a position
 * trace for the checks. The store is declared before the run, so it is disposed after it and is
 * still in place for every assertion. Only the rating test also starts a level without a replay,
 * to see the prompt before any key is pressed.
 */
using System.Numerics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game.Level;
using Relicfall.Game.State;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>
/// The committed replays of the deep levels (9 to 12), played headless from a fresh store the
/// way the level select starts them (the gun owned): each can be finished, its main danger kills
/// and restarts at the checkpoint, and a replay repeats exactly.
/// </summary>
public class DeepLevelReplayTests
{
    private static PlayedReplay Play(string file) => PlayedReplay.Play(file);

    /// <summary>
    /// Relic numbers count from 0, so -1 marks a level with no relic to check: the level 9 row
    /// skips HasArtefact, while the level 10 row demands relic 6.
    /// </summary>
    [Theory]
    [InlineData("level9_clear.replay", 9, -1)]
    [InlineData("level10_clear.replay", 10, 6)]
    [InlineData("level11_clear.replay", 11, 7)]
    public void A_clear_replay_finishes_its_level(string file, int level, int relic)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var run = Play(file);

        Assert.Equal(level + 1, GameManager.GetLevel());
        var score = GameManager.GetLevelScore(level);
        Assert.Equal(1, score.finishCount);
        Assert.InRange(score.time, 20f, 180f);
        Assert.Equal(0, GameManager.Statistic_GetDieCount());
        if (relic >= 0) Assert.True(GameManager.HasArtefact(relic), $"relic {relic} collected");
        // The next level loads when the build has it, else the road leads back to the menu.
        string next = run.Runner.Runtime.Scenes.Contains(Campaign.SceneOf(level + 1)) ? Campaign.SceneOf(level + 1) : Campaign.MenuScene;
        Assert.Equal(next, run.Runner.Runtime.SceneName);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Level9_asks_for_a_rating_at_its_start_and_the_first_keys_answer_not_now()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        // This start is closed with the prompt unanswered before the replay begins, but both use
        // the same store.
        using (var fresh = Start("Level9").Step(2))
        {
            Assert.True(fresh.Object("RatePrompt").Transform.Find("RateCanvas")!.GameObject.ActiveSelf);
            // The prompt and the controls are opposites: the controls are hidden while it is up,
            // and the last check below wants them back once it is answered.
            Assert.False(fresh.Object("_GM").Transform.Find("Controls")!.GameObject.ActiveSelf);
            Assert.Equal("No", Relicfall.Engine.UI.UiSystem.Of(fresh.Runtime).Selected?.Name);
        }
        using var run = Play("level9_death.replay");
        // Answered "Not now": the end-of-game prompt is still to come, and the restart does not ask again.
        Assert.True(GameManager.StarsPageShowedLvL9());
        Assert.False(GameManager.StarsPageShowedLvLEnd());
        Assert.Equal("Level9", run.Runner.Runtime.SceneName);
        Assert.False(run.Runner.Object("RatePrompt").Transform.Find("RateCanvas")!.GameObject.ActiveSelf);
        Assert.True(run.Runner.Object("_GM").Transform.Find("Controls")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_heart_falls_and_the_button_behind_it_ends_the_game_in_the_end_scene()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var run = Play("level12_clear.replay");
        Assert.Equal("TheEnd", run.Runner.Runtime.SceneName);
        Assert.Equal(0, GameManager.Statistic_GetDieCount());
        Assert.Equal(0, GameManager.Statistic_GetBestDieCount());
        Assert.True(GameManager.Statistic_GetBestGameTime() > 20f);
        // The store began empty, so there is no earlier best to beat and this run's own time must
        // have become the record.
        Assert.Equal(GameManager.Statistic_GetGameTime(), GameManager.Statistic_GetBestGameTime());
        Assert.Equal(1, GameManager.GetLevelScore(12).finishCount);
        Assert.False(GameManager.IsContinueButtonVisible());
    }

    [Theory]
    [InlineData("level9_death.replay", 9, 902)]
    [InlineData("level10_death.replay", 10, 1001)]
    [InlineData("level11_death.replay", 11, 1102)]
    [InlineData("level12_death.replay", 12, 1202)]
    public void A_death_replay_dies_at_the_main_danger_and_restarts_at_the_checkpoint(string file, int level, int checkpoint)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var run = Play(file);

        Assert.Equal(checkpoint, GameManager.GetCheckPoint());
        Assert.Equal(1, GameManager.Statistic_GetDieCount());
        Assert.Equal(1, GameManager.GetLevelScore(level).dies);
        // One death gives two plays, because the restart at the checkpoint counts as a play of its
        // own.
        Assert.Equal(2, GameManager.GetLevelScore(level).playCount);
        Assert.Equal("Level" + level, run.Runner.Runtime.SceneName);
        // The log line shows that the restart went through the checkpoint; the position check
        // below shows that the player really stands there, within 0.05 either way along x.
        Assert.Contains("Load CheckPoint: " + checkpoint, run.Lines);
        var player = run.Runner.Runtime.FindWithTag("Player");
        Assert.NotNull(player);
        var at = run.Runner.Object("CheckPoint" + checkpoint).Transform.Position;
        Assert.InRange(player!.Transform.Position.X, at.X - 0.05f, at.X + 0.05f);
    }

    [Theory]
    [InlineData("level9_clear.replay")]
    [InlineData("level10_clear.replay")]
    [InlineData("level11_clear.replay")]
    [InlineData("level12_clear.replay")]
    public void A_replay_repeats_exactly(string file)
    {
        // Each run gets a store of its own, so nothing saved by the first can steer the second.
        // The traces are kept outside the using blocks because they are compared after both runs
        // are disposed.
        List<Vector3> first, second;
        using (SettingsStore.UseScoped(SettingsStore.InMemory()))
        using (var run = Play(file)) first = run.Trace;
        using (SettingsStore.UseScoped(SettingsStore.InMemory()))
        using (var run = Play(file)) second = run.Trace;
        // Checked first, since the loop runs over the first trace only: a longer second one would
        // pass unseen and a shorter one would break the indexing.
        Assert.Equal(first.Count, second.Count);
        // Positions are compared without any tolerance, as a small drift early on can grow into a
        // different run later; the message names the first frame that differs.
        for (int i = 0; i < first.Count; i++) Assert.True(first[i].Equals(second[i]), $"frame {i}: {first[i]} vs {second[i]}");
    }
}

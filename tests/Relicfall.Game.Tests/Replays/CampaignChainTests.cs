using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game.Level;
using Relicfall.Game.State;
using Relicfall.Game.Tests.Content;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>
/// The whole road in one run: New game from the menu, then each level's clear replay in turn,
/// each starting when the run itself has loaded its level. It grows with the campaign: every
/// level of the build must have its clear replay, and the store afterwards holds the whole run.
/// </summary>
public class CampaignChainTests
{
    public const string NewGameReplay = "menu_new_game";

    /// <summary>The replays of the road as the build has it: New game, then levelN_clear for every level.</summary>
    public static (List<Replay> Replays, List<string> Missing) Road()
    {
        var folder = ReplayFolder();
        var replays = new List<Replay> { Replay.Load(Path.Combine(folder, NewGameReplay + ".replay")) };
        var missing = new List<string>();
        foreach (int n in Campaign.Levels(LevelRoutes.Content()))
        {
            var file = Path.Combine(folder, $"level{n}_clear.replay");
            if (File.Exists(file)) replays.Add(Replay.Load(file));
            else missing.Add(Path.GetFileName(file));
        }
        return (replays, missing);
    }

    [Fact]
    public void New_game_plays_through_every_level_of_the_build_in_one_run()
    {
        var road = CampaignRoadTests.ShippedRoad();
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var (replays, missing) = Road();
        Assert.True(missing.Count == 0, "levels without a clear replay: " + string.Join(", ", missing));

        var content = LevelRoutes.Content();
        using var runner = new HeadlessRunner(content, replays[0].Seed, replays[0].FrameTime);
        GameSetup.Prepare(runner.Runtime, content);
        var loads = new List<string>();
        var errors = new List<string>();
        bool endGameAsTheEndLoads = false;   // the end screen shows the run once and clears the flag
        runner.Log.LineWritten += e =>
        {
            if (e.Text.StartsWith("Loading scene ", StringComparison.Ordinal)) loads.Add(e.Text["Loading scene ".Length..]);
            if (e.Text == "Loading scene TheEnd") endGameAsTheEndLoads = GameManager.IsEndGame();
            if (e.Level == Engine.Diagnostics.DevLog.Level.Error) errors.Add(e.Text);
        };
        var chain = runner.RunChain(replays);

        Assert.True(chain.PlayedAll, $"the road broke in {replays[Math.Max(0, chain.Index)].Scene} (scenes: {string.Join(" > ", loads)})");
        Assert.Empty(errors);
        bool finished = road.Any(l => l.EndsTheGame);
        string end = finished ? "TheEnd" : Campaign.MenuScene;
        Assert.Equal(["Menu", .. road.Select(l => Campaign.SceneOf(l.Level)), end], loads);

        foreach (var l in road)
        {
            var score = GameManager.GetLevelScore(l.Level);
            Assert.True(score.finishCount == 1 && score.time > 0f && score.dies == 0, $"Level{l.Level}: finished {score.finishCount}, time {score.time}, dies {score.dies}");
        }
        var placed = road.SelectMany(l => l.Relics).Distinct().Order().ToList();
        Assert.Equal(placed, Enumerable.Range(0, 8).Where(GameManager.HasArtefact));
        Assert.Equal(0, GameManager.Statistic_GetDieCount());
        float levelTimes = road.Sum(l => GameManager.GetLevelScore(l.Level).time);
        // Each level's clock and the run's clock add frame times in floats of their own: allow them
        // a hundredth of a second apart per level.
        Assert.InRange(GameManager.Statistic_GetGameTime(), levelTimes - 0.01f * road.Count, levelTimes + 10f * road.Count);
        if (finished)
        {
            Assert.True(endGameAsTheEndLoads);
            Assert.Equal(GameManager.Statistic_GetGameTime(), GameManager.Statistic_GetBestGameTime());
            Assert.Equal(0, GameManager.Statistic_GetBestDieCount());
            Assert.False(GameManager.IsContinueButtonVisible());
        }
        else
        {
            // The road goes on in a later build: progress points past this one's last level.
            Assert.Equal(road[^1].Level + 1, GameManager.GetLevel());
        }
    }
}

using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game.State;
using Xunit.Abstractions;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>The first level played as a newcomer plays it (hesitations, one fall): he gets through
/// on what the level itself shows, with the relic, in a few minutes at most.</summary>
public class FirstPlayReplayTests(ITestOutputHelper output)
{
    [Fact]
    public void A_newcomer_clears_the_first_level_with_one_fall()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var replay = Replay.Load(Path.Combine(ReplayFolder(), "level1_firstplay.replay"));
        using var runner = Start(replay.Scene);
        int frames = 0;
        runner.RunReplay(replay, _ => frames++);

        Assert.Equal(2, GameManager.GetLevel());
        Assert.Equal(1, GameManager.Statistic_GetDieCount());
        Assert.Equal(1, GameManager.GetLevelScore(1).dies);
        Assert.True(GameManager.HasArtefact(0), "relic 0 collected");
        float seconds = frames * FrameTime;
        output.WriteLine($"level1_firstplay: {frames} frames, {seconds:0.0} s in all; the level's own time {GameManager.GetLevelScore(1).time:0.0} s");
        Assert.InRange(seconds, 20f, 180f);
    }
}

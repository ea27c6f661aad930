/*
 * Plays the level 3 clear replay, notes the explorer's x in the first Level3 frame where the
 * Ravens on "Bats" have isEnable false, and checks that it lies in the gallery.
 */
using Relicfall.Engine.Storage;
using Relicfall.Game.Enemies;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>The Armory's flock of bats: perched until the explorer drops into the high gallery.</summary>
public class ArmoryBatsReplayTests
{
    [Fact]
    public void The_clear_replay_startles_the_bats_in_the_gallery()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var replay = Engine.Hosting.Replay.Load(Path.Combine(ReplayFolder(), "level3_clear.replay"));
        using var runner = Start(replay.Scene);
        float startledAt = float.NaN;
        runner.RunReplay(replay, _ =>
        {
            if (!float.IsNaN(startledAt) || runner.Runtime.SceneName != "Level3") return;
            if (runner.Runtime.Find("Bats")?.GetComponent<Ravens>() is { isEnable: false })
                startledAt = runner.Runtime.FindWithTag(Tags.Player)!.Transform.Position.X;
        });
        // If the bats never stirred this is still NaN, which compares below every number and fails
        // the range.
        Assert.InRange(startledAt, 83.5f, 92.5f);
    }
}

using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Performance;

/// <summary>
/// Every level played by its committed clear replay, the stretch the level benchmark measures
/// (after the opening fade, 850 frames of running, jumping, shooting, traps and guardians): what
/// it allocates is a handful of one-off events (the first message an object gets, a checkpoint's
/// log line, a list growing once to its level's size), never something per frame nor per trap
/// cycle. Each budget is about twice what the level makes now and well under what it made when
/// colliders were rebuilt on every switch and a pooled copy built its physics in play.
/// </summary>
public class LevelAllocationTests
{
    private const int From = 150, Frames = 850;

    [Theory]
    [InlineData(1, 2_500)]      // was 4.3 KB: the explorer's head was built again after each crouch
    [InlineData(2, 5_000)]      // was 8.9 KB
    [InlineData(3, 6_000)]      // was 11.5 KB: every walker's death rebuilt its box
    [InlineData(4, 30_000)]     // was 90 KB: each cave drop built its body and box in play
    [InlineData(5, 3_000)]
    [InlineData(6, 7_000)]      // was 17 KB: a crowd of touches grew the contact tables in play
    [InlineData(7, 4_500)]      // was 8.8 KB
    [InlineData(8, 4_500)]      // was 7.2 KB
    [InlineData(9, 10_000)]     // was 15.7 KB
    [InlineData(10, 8_500)]     // was 11.2 KB
    [InlineData(11, 5_500)]     // was 7.7 KB
    [InlineData(12, 2_500)]
    public void A_levels_steady_stretch_allocates_only_a_few_one_off_events(int level, long budget)
    {
        var replay = Replay.Load(Path.Combine(ReplayFolder(), $"level{level}_clear.replay"));
        int biggestAt = 0;
        long biggest = 0;
        long allocated = Garbage.Least(() =>
        {
            using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
            using var runner = Start(replay.Scene);
            var rt = runner.Runtime;
            rt.Input.Backend = new ReplayPlayer(replay);
            for (int f = 0; f < From; f++) rt.Frame(replay.FrameTime);
            long sum = 0;
            biggest = 0;
            for (int f = From; f < From + Frames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                rt.Frame(replay.FrameTime);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                sum += bytes;
                if (bytes > biggest) (biggest, biggestAt) = (bytes, f);
            }
            Assert.Equal(replay.Scene, rt.SceneName);     // still playing the level, no reload
            return sum;
        });

        Assert.True(allocated <= budget,
            $"Level {level}: {allocated} B over {Frames} frames ({allocated / (double)Frames:0.0} B/frame), the most in one frame {biggest} B at frame {biggestAt}; budget {budget} B.");
    }
}

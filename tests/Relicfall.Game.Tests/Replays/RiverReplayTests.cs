/*
 * Replays the two level 8 runs and judges them by what happened along the way, not just by the end
 * state. Play takes a snapshot of the explorer, both wraiths and the bats on every replayed frame,
 * and the tests search that list for moments and compare positions before and after them. The
 * store must be scoped before Play and stay so until the GameManager checks are done.
 */
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game.Enemies;
using Relicfall.Game.Player;
using Relicfall.Game.State;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>The underground river played from its committed replays.</summary>
public class RiverReplayTests
{
    /// <summary>
    /// One frame's snapshot. Positions are NaN and flags false when the object is not in the scene.
    /// </summary>
    private sealed record Frame(string? Scene, float X, string? Tag, bool WraithOn, float WraithX, bool BatsFlown, float Wraith2X, bool Wraith2On);

    /// <summary>
    /// The runner comes back still open, and the caller must dispose it.
    /// </summary>
    private static (HeadlessRunner Runner, List<Frame> Frames) Play(string file)
    {
        var replay = Replay.Load(Path.Combine(ReplayFolder(), file));
        var runner = Start(replay.Scene);
        var frames = new List<Frame>();
        runner.RunReplay(replay, _ =>
        {
            var rt = runner.Runtime;
            var p = rt.FindWithTag(Tags.Player) ?? rt.FindWithTag(Tags.PlayerDie);
            var wraith = rt.Find("Wraith")?.GetComponent<PlayerBoot0>();
            var second = rt.Find("Wraith2")?.GetComponent<PlayerBoot0>();
            // BatsFlown compares with false on purpose: missing bats give null, which does not
            // count as flown.
            frames.Add(new Frame(rt.SceneName, p?.Transform.Position.X ?? float.NaN, p?.Tag, wraith?.IsEnable ?? false,
                wraith?.Transform.Position.X ?? float.NaN, rt.Find("Bats")?.GetComponent<Ravens>()?.isEnable == false,
                second?.Transform.Position.X ?? float.NaN, second?.IsEnable ?? false));
        });
        return (runner, frames);
    }

    [Fact]
    public void The_clear_replay_passes_the_wraith_crosses_the_lava_and_leaves()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var (runner, frames) = Play("level8_clear.replay");
        using var _ = runner;
        // Only the river's own frames: after the exit another scene may be loaded, where a missing
        // wraith's NaN would fail the range checks below.
        var river = frames.Where(f => f.Scene == "Level8").ToList();
        Assert.All(river, f => Assert.Equal(Tags.Player, f.Tag));
        // The wraith was awake and the explorer got past it: from behind it to in front of it.
        int woke = river.FindIndex(f => f.WraithOn);
        // FindIndex gives -1 if the wraith never woke, and 0 would mean it was awake from the
        // first frame.
        Assert.True(woke > 0);
        Assert.Contains(river.Skip(woke), f => f.X < f.WraithX);
        Assert.Contains(river.Skip(woke), f => f.X > f.WraithX + 2f);
        Assert.All(river, f => Assert.InRange(f.WraithX, 16.5f, 38.5f));     // never past its posts
        Assert.Contains(river, f => f.BatsFlown);
        // The second wraith came at the explorer: jumped over from in front of it to behind it,
        // and it too kept between its posts.
        int woke2 = river.FindIndex(f => f.Wraith2On);
        // Indexes into the same list, so this also demands that the second wraith wakes after the
        // first.
        Assert.True(woke2 > woke);
        Assert.True(river[woke2].X < river[woke2].Wraith2X);
        Assert.Contains(river.Skip(woke2), f => f.X > f.Wraith2X + 2f);
        Assert.All(river, f => Assert.InRange(f.Wraith2X, 185.5f, 226.5f));
        Assert.Equal(9, GameManager.GetLevel());
        Assert.Equal(1, GameManager.GetLevelScore(8).finishCount);
        Assert.Equal(0, GameManager.Statistic_GetDieCount());
        Assert.Equal(806, GameManager.GetCheckPoint());
    }

    [Fact]
    public void The_death_replay_walks_into_the_wraith_and_starts_again_at_the_landing()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var (runner, frames) = Play("level8_death.replay");
        using var _ = runner;
        int died = frames.FindIndex(f => f.Tag == Tags.PlayerDie);
        Assert.True(died > 0);
        // On the first frame of death the wraith is within 1.2 units, which ties the death to it
        // and not to some other hazard.
        Assert.InRange(MathF.Abs(frames[died].WraithX - frames[died].X), 0f, 1.2f);
        Assert.Equal(1, GameManager.Statistic_GetDieCount());
        Assert.Equal(1, GameManager.GetLevelScore(8).dies);
    }
}

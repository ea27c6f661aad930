/*
 * Plays a recorded run of the crypt and checks the order of events from a per-frame log. Play
 * starts the replay's scene, takes one Frame after another through the replay callback, and hands
 * back both the log and the live runner. The winning test works mostly on the log, finding the
 * first frame of each event and comparing the indices; the losing test also inspects the scene
 * left at the end. Both install a settings store before calling Play and read progress from
 * GameManager afterwards.
 */
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game.Enemies;
using Relicfall.Game.Level;
using Relicfall.Game.Mechanisms;
using Relicfall.Game.State;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>The skull crypt played from its committed replays: the fight won, and lost.</summary>
public class CryptReplayTests
{
    /// <summary>
    /// A snapshot of plain values, so a frame can still be checked after its scene has been
    /// unloaded. Skulls and Wardens are -1 when their object is absent, which keeps 0 for "all
    /// broken".
    /// </summary>
    private sealed record Frame(string? Scene, int Skulls, bool Fighting, bool Beaten, bool GateClosed, Dictionaries.Music Music, string? Tag, int Wardens);

    /// <summary>
    /// The runner is returned running and belongs to the caller, who must dispose it.
    /// </summary>
    private static (HeadlessRunner Runner, List<Frame> Frames) Play(string file)
    {
        var replay = Replay.Load(Path.Combine(ReplayFolder(), file));
        var runner = Start(replay.Scene);
        var frames = new List<Frame>();
        runner.RunReplay(replay, _ =>
        {
            var rt = runner.Runtime;
            var boss = rt.Find("Crypt")?.GetComponent<Boss0>();
            // isEnable is false both before the fight and after it; firstRun tells the two apart.
            frames.Add(new Frame(rt.SceneName, boss?.SkullsLeft ?? -1, boss?.isEnable ?? false, boss?.firstRun == true && !boss.isEnable,
                rt.Find("CryptGate")?.GetComponent<Gate>()?.isTurnOn ?? false,
                MusicManager.Instance?.nowPlay ?? Dictionaries.Music.NONE,
                (rt.FindWithTag(Tags.Player) ?? rt.FindWithTag(Tags.PlayerDie))?.Tag,
                rt.Find("WardenWatch")?.GetComponent<Boss0>()?.SkullsLeft ?? -1));
        });
        return (runner, frames);
    }

    [Fact]
    public void The_clear_replay_breaks_every_skull_opens_the_gate_and_leaves_for_the_river()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var (runner, frames) = Play("level7_clear.replay");
        using var _ = runner;
        // Frames of other scenes are dropped, so the indices below count from the first frame in
        // Level7.
        var crypt = frames.Where(f => f.Scene == "Level7").ToList();
        int fightStart = crypt.FindIndex(f => f.Fighting);
        int lastSkull = crypt.FindIndex(f => f.Skulls == 0);
        int beaten = crypt.FindIndex(f => f.Beaten);
        int opened = crypt.FindIndex(f => !f.GateClosed);
        // FindIndex gives -1 for an event that never came, and the chain then fails. A missing
        // gate reads as open, so the gate must be present and shut in every frame before the win.
        Assert.True(fightStart > 0 && lastSkull > fightStart && beaten >= lastSkull && opened >= beaten,
            $"fight {fightStart}, last skull {lastSkull}, beaten {beaten}, gate {opened}");
        Assert.InRange(beaten - lastSkull, 1, 2 * 60 + 2);          // at the next shot tick, not at once
        Assert.Equal(0, crypt[fightStart].Wardens);                  // the lone skull on the road came first
        Assert.Equal(Dictionaries.Music.BOSS, crypt[fightStart].Music);
        Assert.Equal(Dictionaries.Music.CAVE, crypt[^1].Music);
        // A frame with neither a living nor a dead player has a null tag and fails here too.
        Assert.All(crypt, f => Assert.Equal(Tags.Player, f.Tag));
        Assert.Equal(8, GameManager.GetLevel());
        Assert.Equal(1, GameManager.GetLevelScore(7).finishCount);
        Assert.Equal(0, GameManager.Statistic_GetDieCount());
    }

    // A fireball ends the first try; the crypt reloads at its door as if never fought: every skull
    // whole, the gate shut, the fight waiting and the boss music back on.
    [Fact]
    public void A_fight_lost_restarts_at_the_door_with_the_crypt_as_it_was()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var (runner, frames) = Play("level7_death.replay");
        using var _ = runner;
        Assert.Contains(frames, f => f.Fighting);
        Assert.Contains(frames, f => f.Tag == Tags.PlayerDie);
        Assert.Equal(1, GameManager.Statistic_GetDieCount());
        Assert.Equal(702, GameManager.GetCheckPoint());

        var rt = runner.Runtime;
        Assert.Equal("Level7", rt.SceneName);
        Assert.Equal(Tags.Player, rt.FindWithTag(Tags.Player)?.Tag);
        var boss = rt.Find("Crypt")!.GetComponent<Boss0>()!;
        // Both flags must be clear: a fight still running would leave isEnable set, and one
        // already won would leave firstRun set.
        Assert.False(boss.firstRun || boss.isEnable);
        Assert.Equal(3, boss.SkullsLeft);
        Assert.All(boss.skulls, s => Assert.Equal(140f, s!.GetComponent<Boss0Skull>()!.health));
        Assert.True(rt.Find("CryptGate")!.GetComponent<Gate>()!.isTurnOn);
        Assert.False(rt.Find("TwinGate")!.GetComponent<Gate>()!.isTurnOn);     // the halls' gate stays open behind him
        Assert.DoesNotContain(rt.Objects, o => !o.IsDestroyed && o.GetComponent<FireBallBulet>() != null);
        Assert.Equal(Dictionaries.Music.BOSS, MusicManager.Instance!.nowPlay);
    }
}

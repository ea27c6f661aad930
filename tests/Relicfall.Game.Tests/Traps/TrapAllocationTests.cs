using System.Numerics;
using Relicfall.Engine.Input;
using Relicfall.Engine.Physics;

namespace Relicfall.Game.Tests.Traps;

/// <summary>The moving ground in steady play makes no garbage: a lift carrying the explorer round
/// its loop, a rolling boulder rumbling, a spike strip going out and in.</summary>
public class TrapAllocationTests
{
    [Fact]
    public void Riding_a_lift_round_its_loop_past_a_rolling_boulder_and_a_spike_strip_allocates_nothing()
    {
        using var s = new TrapStage(st =>
        {
            var lift = st.Template("lift", new Vector3(0, 1, 0));
            lift.GetComponent<Relicfall.Game.Mechanisms.MovingPlatform>()!.timeMove = 1f;
            st.Template("boulder", new Vector3(20, 0, 0) + new Vector3(0, 1, 0));
            st.Template("spike_strip", new Vector3(-20, 0, 0));
            st.Box("Crate", new Vector3(-20, 0.3f, 0), new Vector2(0.5f, 0.5f), st.Layer("Actors"), body: true);
        }, explorerAt: new Vector3(0, 1.02f, 0));
        var boulder = s.Find("Boulder").GetComponent<Rigidbody2D>()!;
        s.Runner.Input.Press(KeyCode.LeftShift);
        s.Seconds(3f);     // a whole loop, every sound and state played once
        boulder.Velocity = new Vector2(3f, 0);
        s.Step(60);

        // Three windows, each longer than a whole loop of the lift: what the traps allocate shows in
        // every one; a process-wide first use (another test's cache, the JIT) in one at most.
        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Step(300);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.False(s.Dead);
        Assert.True(windows.Min() == 0, $"{string.Join(", ", windows)} bytes over windows of 300 frames of lifts, boulders and spikes");
    }
}

/// <summary>Copies the shipped levels spawn in play are made with the level, for every spawner
/// sharing a template, not only for the first: drops, shards, wrecks and the skulls' fireballs.</summary>
public class LevelPrewarmTests
{
    [Theory]
    [InlineData("Level4")]
    [InlineData("Level7")]
    public void Every_spawner_of_a_shared_template_has_its_copies_ready_once_the_level_runs(string scene)
    {
        using var _ = Engine.Storage.SettingsStore.UseScoped(Engine.Storage.SettingsStore.InMemory());
        using var r = Replays.LevelRoutes.Start(scene).Step(2);
        var rt = r.Runtime;
        int Ready(Engine.GameObject? template) => template == null ? 0 : rt.PooledCopies(template);
        var drips = rt.Objects.Select(o => o.GetComponent<Relicfall.Game.Mechanisms.DropOfWoterSource>()).OfType<Relicfall.Game.Mechanisms.DropOfWoterSource>().ToList();
        var fangs = rt.Objects.Select(o => o.GetComponent<Relicfall.Game.Mechanisms.FallenSpikes>()).OfType<Relicfall.Game.Mechanisms.FallenSpikes>().ToList();
        var ledges = rt.Objects.Select(o => o.GetComponent<Relicfall.Game.Mechanisms.FallenPlatform>()).OfType<Relicfall.Game.Mechanisms.FallenPlatform>().ToList();
        var skulls = rt.Objects.Select(o => o.GetComponent<Relicfall.Game.Enemies.Boss0Skull>()).OfType<Relicfall.Game.Enemies.Boss0Skull>().ToList();
        Assert.True(drips.Count + fangs.Count + ledges.Count + skulls.Count > 1, "the level has spawners");
        foreach (var g in drips.GroupBy(d => d.dropOfWoter)) Assert.True(Ready(g.Key) >= 2 * g.Count(), $"{Ready(g.Key)} drops ready for {g.Count()} sources");
        foreach (var g in fangs.GroupBy(f => f.brokenSpike)) Assert.True(Ready(g.Key) >= g.Count(), $"{Ready(g.Key)} shards ready for {g.Count()} fangs");
        foreach (var g in ledges.GroupBy(f => f.brokenPlatform)) Assert.True(Ready(g.Key) >= g.Count(), $"{Ready(g.Key)} wrecks ready for {g.Count()} ledges");
        foreach (var g in skulls.GroupBy(s => s.fireBall)) Assert.True(Ready(g.Key) >= 3, $"{Ready(g.Key)} fireballs ready");
    }
}

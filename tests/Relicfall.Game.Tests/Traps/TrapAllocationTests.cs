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

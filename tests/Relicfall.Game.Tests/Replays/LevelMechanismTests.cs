/*
 * Checks the gates of Level2 and the walkers of Level3 by playing short routes live, without a
 * replay file. A test scopes an in-memory store, sets a checkpoint in it if it needs one, and only
 * then calls Start, because the scene reads that store as it loads. Drive then feeds key presses
 * and waits to the runner, and the test looks at gates, tags and positions between one Drive call
 * and the next. Keys stay held across those calls until a step releases them, so a later route
 * carries on from where the earlier one left the explorer.
 */
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Game.Mechanisms;
using Relicfall.Game.State;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>
/// The gates of the Gatehouse as the level places them: shut until their button or plate, the
/// plate's gate slamming on whoever lingers in its doorway, checkpoints reopening them; and the
/// Armory's first walker, which the gun is there for.
/// </summary>
public class LevelMechanismTests
{
    /// <summary>
    /// Runs a route to its end on a live runner, so a test can look at the scene and then drive on
    /// with the same context. The frame limit counts for one call: the default of 3600 frames is 60
    /// seconds of play.
    /// </summary>
    private static void Drive(RouteContext c, RouteStep[] route, int maxFrames = 60 * 60)
    {
        int step = 0;
        for (int frames = 0; step < route.Length; frames++)
        {
            // Fails with the step and position instead of looping forever when a wait is never
            // met.
            Assert.True(frames < maxFrames, $"stuck at step {step} at {c.Position}");
            // Steps that are done at once run in the same frame, so a press and the wait after it
            // start together. Waited goes back to 0 after each step because Frames counts in it; a
            // leftover count would cut the next wait short. Frames(90) as the last step gives 90
            // engine steps: 89 while it waits and one after it is done.
            while (step < route.Length && route[step](c)) { step++; c.Waited = 0; }
            c.Runner.Step();
        }
    }

    /// <summary>
    /// The flag reads the other way round: a gate that is turned on is shut.
    /// </summary>
    private static bool Open(HeadlessRunner r, string gate) => !r.Object(gate).GetComponent<Gate>()!.isTurnOn;

    [Fact]
    public void The_arch_gate_stays_shut_until_its_button_is_stood_on()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = Start("Level2");
        var c = new RouteContext(r);
        // Both jumps lead up to the gate, and the keys are let go at 41.2, short of the button, so
        // the gate must still be shut.
        Drive(c, [Press(KeyCode.RightArrow), ..JumpAt(15.6f), ..JumpAt(27.6f), UntilX(41.2f), Release(KeyCode.RightArrow)]);
        Assert.False(Open(r, "ArchGate"));

        // The button lies at the gate's foot: jumping for the gate still lands on it, and it opens
        // the gate for good, even once the explorer has stepped back off it.
        Drive(c, [Press(KeyCode.RightArrow), Tap(KeyCode.Space), Frames(2), c => Open(r, "ArchGate")], maxFrames: 120);
        Assert.InRange(c.Position.X, 42f, 44.2f);   // held at the gate as it lifted
        // Back left of 41.5, then 60 frames of standing still, a full second in which a gate that
        // only opens while pressed would show itself.
        Drive(c, [Release(KeyCode.RightArrow), Press(KeyCode.LeftArrow), UntilXBelow(41.5f), Release(KeyCode.LeftArrow), Frames(60)]);
        Assert.True(Open(r, "ArchGate"));
    }

    [Fact]
    public void The_cave_gate_slams_on_an_explorer_who_lingers_in_its_doorway()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        // Must come before Start, which loads the scene: the explorer then begins at checkpoint
        // 202 instead of walking there.
        GameManager.SetCheckPoint(202);
        using var r = Start("Level2");
        var c = new RouteContext(r);
        Drive(c, [Frames(5), Press(KeyCode.RightArrow), UntilX(100.3f), Release(KeyCode.RightArrow), Frames(45)]);
        Assert.True(Open(r, "CaveGate"));

        // Stops in the doorway at 107.3, off the plate. After 30 frames the explorer still lives;
        // 90 more, a second and a half, and the gate has shut on him.
        Drive(c, [Press(KeyCode.RightArrow), UntilX(107.3f), Release(KeyCode.RightArrow), Frames(30)]);
        Assert.Equal("Player", c.Player!.Tag);          // the plate holds it a moment after
        Drive(c, [Frames(90)]);
        Assert.False(Open(r, "CaveGate"));
        Assert.Equal("PlayerDie", c.Player!.Tag);
    }

    /// <summary>
    /// Same plate and same 150 frames for both cases; only the held run key differs. The gate is
    /// shut at the end either way, so what tells them apart is the side the explorer is on: past
    /// 219.5, or held between 214 and 218.2.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_quick_plate_lets_a_runner_through_and_shuts_on_a_walker(bool run, bool through)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetCheckPoint(206);
        using var r = Start("Level2");
        var c = new RouteContext(r);
        Drive(c, [Frames(5), Press(KeyCode.RightArrow), UntilX(206.8f), Release(KeyCode.RightArrow), Frames(40)]);
        Assert.True(Open(r, "RunGate"));

        Drive(c, [..(run ? new[] { Press(Run) } : []), Press(KeyCode.RightArrow), Frames(150)]);
        Assert.False(Open(r, "RunGate"));
        Assert.Equal(through, c.Position.X > 219.5f);
        if (!through) Assert.InRange(c.Position.X, 214f, 218.2f);   // held at the shut gate
    }

    /// <summary>
    /// Each row names the gates worth checking at that checkpoint, not the whole level: 206 leaves
    /// out ArchGate and CaveGate, for example. A new gate needs adding to the rows on both sides of
    /// the checkpoint it belongs to.
    /// </summary>
    [Theory]
    [InlineData(201, new[] { "ArchGate" }, new[] { "CaveGate" })]
    [InlineData(202, new[] { "ArchGate" }, new[] { "CaveGate" })]
    [InlineData(203, new[] { "ArchGate", "CaveGate" }, new string[0])]
    [InlineData(204, new[] { "ArchGate", "CaveGate" }, new string[0])]
    [InlineData(205, new[] { "ArchGate", "CaveGate" }, new[] { "ShelfGate", "RunGate" })]
    [InlineData(206, new[] { "ShelfGate" }, new[] { "RunGate", "DitchGate" })]
    [InlineData(207, new[] { "RunGate", "DitchGate" }, new[] { "RowGate1", "RowGate3" })]
    [InlineData(208, new[] { "RowGate1", "RowGate2", "RowGate3" }, new[] { "TowerGate" })]
    [InlineData(209, new[] { "TowerGate" }, new[] { "LastGate", "StepGate" })]
    [InlineData(210, new[] { "LastGate" }, new[] { "StepGate" })]
    public void A_restart_at_a_checkpoint_reopens_the_gates_opened_before_it(int checkpoint, string[] open, string[] shut)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetCheckPoint(checkpoint);
        using var r = Start("Level2");
        // A second for the restart to place the explorer and for the gates to reach their places
        // before they are measured.
        r.Step(60);
        var at = r.Object("CheckPoint" + checkpoint).Transform.Position;
        Assert.InRange(r.Runtime.FindWithTag("Player")!.Transform.Position.X, at.X - 0.1f, at.X + 0.1f);
        foreach (var g in open)
        {
            Assert.True(Open(r, g), g + " open");
            // The flag alone could be set while the gate is still moving, so the moving part must
            // also stand exactly at its turned-off position.
            var gate = r.Object(g).GetComponent<Gate>()!;
            Assert.Equal(gate.turnOffPosition!.Transform.Position, gate.gate!.Transform.Position);   // all the way up
        }
        foreach (var g in shut) Assert.False(Open(r, g), g + " shut");
    }

    [Fact]
    public void The_first_armory_walker_stops_an_explorer_who_does_not_shoot()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = Start("Level3");
        var c = new RouteContext(r);
        // No step presses Fire: the explorer walks right for 240 frames, four seconds, into the
        // walker.
        Drive(c, [Press(KeyCode.RightArrow), ..JumpAt(12.6f), ..JumpAt(15.6f), Frames(240)]);
        Assert.Equal("PlayerDie", c.Player!.Tag);
        Assert.InRange(c.Position.X, 20f, 30f);
    }

    /// <summary>
    /// A felled walker is absent from the scene, so it is looked up by name and must come back
    /// null. Walkers in neither list are not checked, such as Walker5 at 304.
    /// </summary>
    [Theory]
    [InlineData(301, new[] { "Walker1", "Walker2" }, new[] { "Walker3" })]
    [InlineData(302, new[] { "Walker1", "Walker2", "Walker3" }, new string[0])]
    [InlineData(303, new[] { "Walker1", "Walker2", "Walker3" }, new string[0])]
    [InlineData(304, new[] { "Walker1", "Walker3" }, new[] { "Walker4", "Walker6", "Walker7" })]
    [InlineData(305, new[] { "Walker4", "Walker5", "Walker6", "Walker7" }, new[] { "Walker8" })]
    [InlineData(306, new[] { "Walker7" }, new[] { "Walker8", "Walker9" })]
    [InlineData(307, new[] { "Walker2", "Walker8" }, new[] { "Walker9", "Walker10" })]
    public void A_restart_at_an_armory_checkpoint_leaves_out_the_walkers_felled_before_it(int checkpoint, string[] gone, string[] left)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetCheckPoint(checkpoint);
        using var r = Start("Level3");
        r.Step(10);
        foreach (var w in gone) Assert.Null(r.Runtime.Find(w));
        foreach (var w in left) Assert.NotNull(r.Runtime.Find(w));
    }
}

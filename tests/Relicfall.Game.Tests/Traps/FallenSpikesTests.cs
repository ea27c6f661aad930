/*
 * Exercises the shipped hanging fang from release to shattering. Its Area child, or a TurnOn
 * message, sets it falling; on the way down its Kill zone strikes the explorer, and the first
 * solid thing it meets turns it into shards and disarms it. Most tests build on Stage, which gives
 * the area known bounds, and then step the simulation and watch isStart and isEnabled.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Input;
using Relicfall.Engine.Physics;
using Relicfall.Game.Level;
using Relicfall.Game.Mechanisms;

namespace Relicfall.Game.Tests.Traps;

/// <summary>The shipped hanging fang, its release area and the shipped explorer.</summary>
public class FallenSpikesTests
{
    // Hanging 4 units up at x = 3; its area is the column x = 2..4 under it, down to the floor.
    private static readonly Vector3 Hang = new(3, 4, 0);

    /// <summary>
    /// Overrides the template's area so that the distances here are fixed: a height of 4 centred 2
    /// below the hanging point runs from y = 4 down to 0. The extra setup runs last, on a stage
    /// that already holds the fang.
    /// </summary>
    private static TrapStage Stage(Action<TrapStage>? more = null, Vector3? explorerAt = null) => new(s =>
    {
        var spike = s.Template("fallen_spike", Hang);
        var area = spike.Transform.Find("Area")!.GameObject.GetComponent<BoxCollider2D>()!;
        area.Size = new Vector2(2, 4);
        area.Offset = new Vector2(0, -2);
        more?.Invoke(s);
    }, explorerAt: explorerAt);

    [Fact]
    public void A_fang_that_reaches_the_explorer_s_head_kills_him_and_shatters_on_the_floor()
    {
        using var s = Stage(explorerAt: new Vector3(3, 0.02f, 0));
        var spike = s.Find("FallenSpike");
        s.Step(5);
        spike.SendMessage("TurnOn");
        Assert.True(TrapStage.Playing(spike, "Crack"));
        Assert.Equal(s.Layer("Actors"), spike.Layer);
        // NaN means not struck yet and also ends the test properly if he never is: NaN > 0.95 is
        // false, so the assertion fails.
        float zoneBottomAtHit = float.NaN;
        for (int i = 0; i < 60 && float.IsNaN(zoneBottomAtHit); i++)
        {
            s.Step();
            // The zone's lower end is 1.45 below the fang's position. For it to be above 0.95 at
            // the hit, the fang itself must still be higher than 2.40.
            if (s.Motor.health <= 0f) zoneBottomAtHit = spike.Transform.Position.Y - 1.45f;
        }
        // Struck while the spike was still above his body collider: the head answered for him.
        Assert.True(zoneBottomAtHit > 0.95f, $"killed when the spike's zone reached down to {zoneBottomAtHit}");
        s.Seconds(0.5f);
        Assert.True(s.Dead);
        // It passed through him and shattered on the floor.
        Assert.Equal(1, s.Count("FangShards"));
        // Breaking ends the fang's work: it is switched off together with its kill zone, so what
        // remains no longer kills.
        Assert.False(spike.GetComponent<FallenSpikes>()!.isEnabled);
        Assert.False(spike.Transform.Find("Kill")!.GameObject.GetComponent<DieArea>()!.isEnable);
    }

    [Fact]
    public void Walking_into_an_area_that_starts_well_before_it_drops_it_in_front_of_the_explorer()
    {
        using var s = new TrapStage(st =>
        {
            var area = st.Template("fallen_spike", Hang).Transform.Find("Area")!.GameObject.GetComponent<BoxCollider2D>()!;
            // A width of 4 shifted by -1.5 from x = 3 covers x = -0.5 to 3.5. The explorer, coming
            // from -3, sets it off well before he is under the fang.
            area.Size = new Vector2(4, 4);
            area.Offset = new Vector2(-1.5f, -2);
        }, explorerAt: new Vector3(-3, 0.02f, 0));
        var spike = s.Find("FallenSpike");
        s.Step(5);
        s.Runner.Input.Press(KeyCode.RightArrow);
        // The key is let go on the step the fall starts, so he stops short while the fang lands
        // ahead of him.
        for (int i = 0; i < 60 && !spike.GetComponent<FallenSpikes>()!.isStart; i++) s.Step();
        s.Runner.Input.Release(KeyCode.RightArrow);
        Assert.True(spike.GetComponent<FallenSpikes>()!.isStart);
        s.Seconds(1f);
        Assert.False(s.Dead);
        Assert.Equal(1, s.Count("FangShards"));
    }

    [Fact]
    public void The_area_answers_only_the_player_layer_and_only_once()
    {
        using var s = Stage(st =>
        {
            st.Box("Crate", new Vector3(3, 0.4f, 0), new Vector2(0.6f, 0.6f), st.Layer("Actors"), body: true);
            st.Box("Stand-in", new Vector3(-3, 0.4f, 0), new Vector2(0.6f, 0.6f), st.Layer("Player"), body: true);
        });
        var spike = s.Find("FallenSpike");
        var trap = spike.GetComponent<FallenSpikes>()!;
        s.Step(5);
        Assert.False(trap.isStart);

        // Fetched before the release, because the area is destroyed by it; the reference kept here
        // still allows isRun to be read afterwards.
        var area = spike.Transform.Find("Area")!.GameObject;
        s.Find("Stand-in").Transform.Position = new Vector3(2.5f, 0.4f, 0);
        s.Step(2);
        Assert.True(trap.isStart);
        Assert.True(area.IsDestroyed);
        Assert.True(area.GetComponent<FallenSpikesArea>()!.isRun);
        trap.TurnOn();     // a second release does nothing
        // Two steps after the release the fang is still in the air, so there can be no shards yet.
        Assert.Equal(0, s.Count("FangShards"));
    }

    [Theory]
    [InlineData("Enemy", false)]
    [InlineData("Actors", false)]
    [InlineData("NotGround", false)]
    [InlineData("UI", false)]
    [InlineData("Default", true)]
    public void A_falling_fang_breaks_only_on_what_is_not_a_character_a_passable_ledge_or_the_interface(string layer, bool breaks)
    {
        using var s = Stage(st => st.Box("Shelf", new Vector3(3, 1.5f, 0), new Vector2(1, 0.3f), st.Layer(layer)));
        var spike = s.Find("FallenSpike");
        s.Step(2);
        // No explorer is on this stage to enter the area, so the release is sent by hand.
        spike.SendMessage("TurnOn");
        // The fang tip reaches the shelf after about 0.3 s and the floor after about 0.45 s.
        s.Seconds(0.38f);
        // Read between the two arrival times: a fang already off was broken by the shelf, and one
        // still on has passed through it. Either way the floor has finished it half a second
        // later, with a single set of shards.
        Assert.Equal(breaks, !spike.GetComponent<FallenSpikes>()!.isEnabled);
        s.Seconds(0.5f);
        Assert.False(spike.GetComponent<FallenSpikes>()!.isEnabled);
        Assert.Equal(1, s.Count("FangShards"));
    }
}

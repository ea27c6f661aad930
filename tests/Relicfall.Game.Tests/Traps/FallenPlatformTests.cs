/*
 * Follows the shipped crumbling ledge through its life on a TrapStage. A touch sets isStart and
 * sinks it a little, two seconds later its body turns dynamic and its Crush zone goes live, and
 * the floor turns it into a wreck. The other tests vary what touches it, who stands below and
 * whether sounds are on. Each test advances the simulation by hand, so the order of steps and
 * assertions is the timeline.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Input;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Rendering;
using Relicfall.Game.Level;
using Relicfall.Game.Mechanisms;

namespace Relicfall.Game.Tests.Traps;

/// <summary>The shipped crumbling ledge with the shipped explorer.</summary>
public class FallenPlatformTests
{
    // The ledge's middle; its walking surface is 0.3125 higher.
    private static readonly Vector3 Ledge = new(0, 3, 0);
    /// <summary>
    /// The surface lies at 3 + 0.3125 = 3.3125, so he starts just above it and drops onto the
    /// ledge. The touch therefore comes from the physics, within the first few steps.
    /// </summary>
    private static readonly Vector3 OnLedge = new(0, 3.33f, 0);

    private static TrapStage StandingOnIt(bool sounds = true) =>
        new(s => s.Template("fallen_platform", Ledge), explorerAt: OnLedge, sounds: sounds);

    [Fact]
    public void A_step_sinks_it_once_it_falls_after_2_s_and_breaks_on_the_floor()
    {
        using var s = StandingOnIt();
        var ledge = s.Find("FallenPlatform");
        var trap = ledge.GetComponent<FallenPlatform>()!;
        var zone = ledge.Transform.Find("Crush")!.GameObject.GetComponent<DieArea>()!;
        s.Step(3);
        Assert.True(trap.isStart);
        Assert.Equal(Ledge.Y - 0.1f, ledge.Transform.Position.Y, 3);
        Assert.True(TrapStage.Playing(ledge, "Creak"));

        // The explorer settling on it again is a second touch: no further sinking, still waiting.
        s.Seconds(1.8f);
        Assert.Equal(Ledge.Y - 0.1f, ledge.Transform.Position.Y, 3);
        Assert.Equal(Rigidbody2D.BodyKind.Kinematic, ledge.GetComponent<Rigidbody2D>()!.BodyType);
        Assert.False(zone.isEnable);

        // At 60 steps a second, about 1.85 s have passed so far, short of the 2 s wait; this
        // quarter second carries the total to about 2.1 s.
        s.Seconds(0.25f);
        Assert.Equal(Rigidbody2D.BodyKind.Dynamic, ledge.GetComponent<Rigidbody2D>()!.BodyType);
        Assert.Equal(s.Layer("Actors"), ledge.Layer);
        Assert.True(zone.isEnable);

        // It falls with the explorer on it, ignores him, and breaks on the floor.
        for (int i = 0; i < 90 && s.Count("CrumbleWreck") == 0; i++) s.Step();
        // The loop stops on the very step the wreck appears, so the checks below see the moment of
        // breaking.
        Assert.Equal(1, s.Count("CrumbleWreck"));
        Assert.True(TrapStage.Playing(ledge, "Break"));
        // Only the sprite and the collider go at once. The ledge object, which carries the Break
        // sound, stays alive for a while and is gone by the check 2.1 s later.
        Assert.False(ledge.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(ledge.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.False(zone.isEnable);
        Assert.False(s.Dead);
        s.Seconds(2.1f);
        Assert.True(ledge.IsDestroyed);
        Assert.InRange(s.Player!.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData("Enemy", false)]
    [InlineData("Default", false)]
    [InlineData("Actors", true)]
    public void Only_characters_and_actors_set_it_off(string layer, bool starts)
    {
        // The crate is 0.8 tall and centred 0.72 above the ledge's middle, so its underside starts
        // at 0.32, a hair above the 0.3125 surface.
        using var s = new TrapStage(st =>
        {
            st.Template("fallen_platform", Ledge);
            st.Box("Crate", Ledge + new Vector3(0, 0.72f, 0), new Vector2(0.8f, 0.8f), st.Layer(layer), body: true);
        });
        var crate = s.Find("Crate");
        // Made dynamic so that gravity sets it down on the ledge and causes a real contact.
        crate.GetComponent<Rigidbody2D>()!.BodyType = Rigidbody2D.BodyKind.Dynamic;
        s.Seconds(0.5f);
        Assert.Equal(starts, s.Find("FallenPlatform").GetComponent<FallenPlatform>()!.isStart);
    }

    [Fact]
    public void Falling_on_the_explorer_kills_him_through_his_head()
    {
        // He stands under the ledge; only his head reaches up into its path.
        using var s = new TrapStage(st => st.Template("fallen_platform", new Vector3(0, 3.2f, 0)), explorerAt: new Vector3(0, 0.02f, 0));
        var ledge = s.Find("FallenPlatform");
        var trap = ledge.GetComponent<FallenPlatform>()!;
        s.Step(5);
        trap.isStart = true;   // as if stepped on from the far side
        // Covers the 2 s wait, which starts with isStart, and the short fall onto his head.
        s.Seconds(2.6f);
        Assert.True(s.Dead);
        Assert.Equal("PlayerDie", s.Player!.Tag);
    }

    [Fact]
    public void With_sounds_off_it_still_falls_and_breaks_silently()
    {
        using var s = StandingOnIt(sounds: false);
        var ledge = s.Find("FallenPlatform");
        // Long enough for the 2 s wait and the fall to the floor, so the wreck must exist by now.
        s.Seconds(3.2f);
        Assert.Equal(1, s.Count("CrumbleWreck"));
        Assert.False(TrapStage.Playing(ledge, "Creak"));
        Assert.False(TrapStage.Playing(ledge, "Break"));
    }
}

using System.Numerics;
using Relicfall.Engine;
using Relicfall.Game.Player;

namespace Relicfall.Game.Tests.Guardians;

/// <summary>Guardians that make nothing at run time (a vent throwing its ball, the wraith on its
/// patrol, a flock in flight, skulls taking hits) allocate nothing in steady frames.</summary>
public class GuardianAllocationTests
{
    [Fact]
    public void Vents_the_patrolling_wraith_flying_bats_and_hit_skulls_allocate_nothing()
    {
        GameObject[] skulls = new GameObject[2];
        PlayerBoot0 boot = null!;
        using var rig = new GuardianRig((r, _) =>
        {
            r.Place("lava_shooter", "Vent", 30f, 0f);
            r.Place("lava_shooter", "Vent2", 34f, 0f).Transform.Find("Target")!.LocalPosition = new Vector3(0, -3, 0);
            boot = r.Place("runner", "Runner", -20f, 0.02f).GetComponent<PlayerBoot0>()!;
            r.Place("runner_turn", "PostA", -26f, 0f);
            r.Place("runner_turn", "PostB", -14f, 0f).GetComponent<PlayerBootFlip>()!.run = true;
            r.Place("bat_flock", "Bats", 0f, 4f);
            for (int i = 0; i < 2; i++) skulls[i] = r.Place("crypt_skull", "Skull" + i, 50f, 2f + 3f * i).Transform.Find("Skull")!.GameObject;
        });
        boot.SetTurnOn();
        foreach (var s in skulls) s.SendMessage("Pein", 1f);     // the hit sound is made on its first use
        rig.Step(400);        // every vent through a throw, the wraith through both posts, the bats off

        long allocated = Garbage.Of(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                if (i % 30 == 0) skulls[i / 30 % 2].SendMessage("Pein", 1f);
                rig.Step();
            }
        });
        Assert.True(allocated == 0, $"{allocated} bytes over 300 frames");
    }
}

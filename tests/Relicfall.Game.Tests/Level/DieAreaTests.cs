/*
 * Drops a victim into a death zone above a rock and checks who is hit, how often, and whether the
 * rock still holds the victim afterwards. The Rig builds the scene and the DamageProbe on the
 * victim records what arrives; the tests choose the tag and whether the zone names the rock as the
 * object to ignore, then run 60 frames, which is 1.2 s.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Game.Level;
using Relicfall.Game.Tests.Player;

namespace Relicfall.Game.Tests.Level;

public class DieAreaTests
{
    /// <summary>A rock (solid, top at y = 0.5) carrying a death zone over its top, and a falling victim.</summary>
    private sealed class Rig : IDisposable
    {
        private readonly IDisposable store = SettingsStore.UseScoped(SettingsStore.InMemory());
        public HeadlessRunner Runner { get; }
        public GameObject Victim = null!;
        public GameObject Zone = null!;
        public DamageProbe Damage = null!;

        public Rig(string tag, bool ignoreRock, float victimX = 0)
        {
            var scenes = new CodeSceneSource().Add("Test", b =>
            {
                var rock = b.Object("Rock");
                rock.AddComponent<BoxCollider2D>().Size = new Vector2(4, 1);
                // Centred at 1.5 with height 2, the zone spans y = 0.5 to 2.5. The victim starts
                // with its lower edge at 3.25, so it falls in from outside.
                Zone = b.Object("Zone", new Vector3(0, 1.5f, 0), rock);
                var box = Zone.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(4, 2);
                box.IsTrigger = true;
                Zone.AddComponent(new DieArea { ignoreAfterCollision = ignoreRock ? rock : null });

                Victim = b.Object("Victim", new Vector3(victimX, 3.5f, 0));
                Victim.Tag = tag;
                Victim.AddComponent<Rigidbody2D>().FixedRotation = true;
                Victim.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
                Damage = Victim.AddComponent<DamageProbe>();
            });
            Runner = new HeadlessRunner(scenes, frameTime: 0.02f);
            Runner.Load("Test");
        }

        public void Dispose()
        {
            Runner.Dispose();
            store.Dispose();
        }
    }

    [Theory]
    [InlineData("Player", 999f)]
    [InlineData("Enemy", 999f)]
    [InlineData("PlayerDie", 0f)]
    [InlineData("Untagged", 0f)]
    public void Only_the_explorer_and_enemies_get_the_fatal_damage(string tag, float damage)
    {
        using var rig = new Rig(tag, ignoreRock: false);
        rig.Runner.Step(60);
        Assert.Equal(damage, rig.Damage.Received);
        // The rock's top at 0.5 plus half the victim's height, 0.25, puts the resting centre near
        // 0.75.
        Assert.InRange(rig.Victim.Transform.Position.Y, 0.6f, 0.9f);     // resting on the rock
    }

    [Fact]
    public void A_victim_passes_through_the_object_named_to_ignore()
    {
        using var rig = new Rig("Enemy", ignoreRock: true);
        rig.Runner.Step(60);
        Assert.Equal(1, rig.Damage.Hits);
        // The rock's underside is at -0.5, so a victim below -2 has fallen right through it.
        Assert.True(rig.Victim.Transform.Position.Y < -2f);
    }

    [Fact]
    public void SetEnable_disarms_and_arms_the_zone()
    {
        using var rig = new Rig("Player", ignoreRock: false);
        rig.Zone.SendMessage("SetEnable", false);
        rig.Runner.Step(60);
        Assert.Equal(0, rig.Damage.Hits);

        rig.Zone.SendMessage("SetEnable", true);
        // After the first fall the victim lies inside the zone, so it is lifted above it again to
        // make a fresh entry with the zone armed.
        rig.Victim.Transform.Position = new Vector3(0, 3.5f, 0);
        rig.Runner.Step(60);
        Assert.Equal(1, rig.Damage.Hits);
    }
}

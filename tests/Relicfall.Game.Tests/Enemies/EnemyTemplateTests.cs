/*
 * Checks the shipped walker templates in two ways: taken apart, for the tag, layer, child points,
 * sounds and animator parameters the walkers come with, and alive in an EnemyRig, where they must
 * stand still. A second test steps warmed-up rigs and measures the garbage they make.
 */
using Relicfall.Engine;
using Relicfall.Engine.Animation;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Game.Enemies;

namespace Relicfall.Game.Tests.Enemies;

public class EnemyTemplateTests
{
    private static readonly string[] Children =
    [
        "PointFindTargetRT", "PointFindTargetRT2", "PointFindTargetRB",
        "PointFindTargetLT", "PointFindTargetLT2", "PointFindTargetLB", "CheckGroundL", "CheckGroundR",
    ];

    /// <summary>
    /// The last value says whether the animator has both Sleep and WakeUp, which is expected of
    /// enemy0 only.
    /// </summary>
    [Theory]
    [InlineData("enemy0", typeof(Enemy0), true)]
    [InlineData("enemy1", typeof(Enemy1), false)]
    [InlineData("enemy2", typeof(Enemy2), false)]
    public void Each_template_is_a_whole_walker_that_stands_quietly_on_the_floor(string name, Type kind, bool dozes)
    {
        // A block rather than a using local, so this store is closed before the rig below opens
        // its own.
        using (SettingsStore.UseScoped(SettingsStore.InMemory()))
        {
            var e = GameSetup.OpenContent().BuildTemplate(name);
            Assert.Equal("Enemy", e.Tag);
            Assert.Equal(11, e.Layer);
            Assert.IsType(kind, e.GetComponent<WalkingEnemy>());
            Assert.False(e.GetComponent<Rigidbody2D>()!.IsKinematic);
            Assert.False(e.GetComponent<Collider2D>()!.IsTrigger);
            Assert.All(Children, c => Assert.NotNull(e.Transform.Find(c)));
            var walker = e.GetComponent<WalkingEnemy>()!;
            Assert.All(new[] { walker.sud_0, walker.sudHit, walker.sudKill },
                s => Assert.NotNull(s!.GetComponent<AudioSource>()!.Clip));
            var controller = e.GetComponent<Animator>()!.Controller!;
            Assert.All(new[] { "Speed", "Die" }, p => Assert.NotNull(controller.FindParameter(p)));
            Assert.Equal(dozes, controller.FindParameter("Sleep") != null && controller.FindParameter("WakeUp") != null);
        }

        using var rig = new EnemyRig(new EnemyRig.Options { Kind = name });
        // At 0.02 s a frame this is 0.6 s, time for the body to settle on the floor and for the
        // ground probes to report.
        rig.Step(30);
        Assert.True(rig.Walker.GroundedL && rig.Walker.GroundedR);
        Assert.False(rig.Walker.IsAwake);
        Assert.NotNull(rig.Walker.Gm);
        Assert.InRange(rig.Enemy.Transform.Position.Y, -0.05f, 0.05f);
        // The walker starts at x = 0, so agreement to three decimals shows that it neither walked
        // nor slid.
        Assert.Equal(0f, rig.X, 3);
        Assert.Equal("idle", rig.Anim.CurrentState);
    }

    // A walker that watches every frame (six rays, two probes, the animator) and one that stands
    // at a ledge staring at the explorer make no garbage once warmed up.
    [Fact]
    public void Watching_and_standing_off_allocate_nothing_in_steady_frames()
    {
        // The first walker has no explorer to see. The second has one 5.3 ahead of its sight
        // points, across the pit from 4 to 5.5.
        foreach (var o in new[]
                 {
                     new EnemyRig.Options { Kind = "enemy0" },
                     new EnemyRig.Options { Kind = "enemy0", PlayerGap = 5.3f, LedgeAt = 4f },
                 })
        {
            using var rig = new EnemyRig(o);
            // Four seconds are 200 frames of warm-up, so one-time allocations are over before the
            // 200 measured frames begin.
            rig.Seconds(4f);
            long allocated = Garbage.Of(() => rig.Step(200));
            Assert.True(allocated == 0, $"{allocated} bytes over 200 frames (ledge: {o.LedgeAt != null}).");
        }
    }
}

/*
 * Checks flocks of bats and ravens that rest until someone comes beneath them, then fly off and
 * are removed. Flock builds the scene with its visitors well away from x = 10, and a test startles
 * the birds by setting a visitor's position to that spot and stepping one frame. Birds records
 * where each bird started, so it has to be called before the flock is disturbed. A flock reacts
 * once only, to the explorer or to a walking enemy.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Animation;
using Relicfall.Engine.Audio;
using Relicfall.Game.Enemies;

namespace Relicfall.Game.Tests.Guardians;

public class RavensTests
{
    // A flock hanging over x = 10; who comes under it is walked in from x = 0.
    private static GuardianRig Flock(string template, out GameObject flock, bool explorer = true, bool walker = false)
    {
        GameObject f = null!;
        var rig = new GuardianRig((r, _) =>
        {
            f = r.Place(template, "Flock", 10f, template == "bat_flock" ? 4f : 0f);
            // A perched stone among the birds: not tagged "ItemA", so it never flies.
            var stone = new GameObject("Stone");
            // Without keeping its world position the stone sits exactly at the origin of "Birds",
            // so any later difference in height from the flock means that it moved.
            stone.Transform.SetParent(f.Transform.Find("Birds")!, keepWorld: false);
            if (walker) r.Place("enemy2", "Walker", 0f, 0f);
        }, explorer: explorer, explorerX: -20f);
        flock = f;
        return rig;
    }

    /// <summary>
    /// Picks the children that carry a Raven, which leaves out the stone.
    /// </summary>
    private static List<(GameObject Bird, Raven Raven, Vector3 Start)> Birds(GameObject flock) =>
        flock.Transform.Find("Birds")!.Children.Select(t => t.GameObject)
            .Where(o => o.GetComponent<Raven>() != null)
            .Select(o => (o, o.GetComponent<Raven>()!, o.Transform.Position)).ToList();

    [Theory]
    [InlineData("bat_flock", true)]
    [InlineData("raven_flock", false)]
    public void Startled_birds_take_off_the_way_they_face_and_are_gone_15_s_later(string template, bool bats)
    {
        using var rig = Flock(template, out var flock);
        var birds = Birds(flock);
        Assert.NotEmpty(birds);
        // Two seconds with nobody near: no bird may stir by itself.
        rig.Step(100);
        Assert.All(birds, b => Assert.Equal(b.Start, b.Bird.Transform.Position));

        rig.Player.Transform.Position = new Vector3(10f, 0.02f, 0f);
        rig.Step(1);
        Assert.All(birds, b => Assert.True(b.Raven.isFly));
        Assert.True(flock.Transform.Find(bats ? "Flutter" : "Caw")!.GameObject.GetComponent<AudioSource>()!.IsPlaying);
        rig.Step(50);
        foreach (var (bird, raven, start) in birds)
        {
            Assert.True(bird.GetComponent<Animator>()!.GetBool("fly"));
            var moved = bird.Transform.Position - start;
            // The sign of the X scale tells which way a bird is drawn, 1 for right and -1 for
            // left.
            float facing = MathF.Sign(bird.Transform.LocalScale.X);
            if (bats)
            {
                Assert.Equal(8f * facing, raven.direction.X);
                Assert.InRange(raven.direction.Y, -3f, 3f);
            }
            else
            {
                // Multiplying by the facing lets one range serve both sides: a raven facing left
                // with X = -5 gives 5.
                Assert.InRange(raven.direction.X * facing, 0f, 8f);
                Assert.Equal(4f, raven.direction.Y);
                Assert.True(moved.Y > 2f);
            }
            Assert.True(moved.X * facing >= 0f, $"{bird.Name} flew the way it faces");
        }
        // Makes sure that at least one bird faces left, or the facing checks would prove nothing
        // for that side.
        Assert.Contains(birds, b => b.Bird.Transform.LocalScale.X < 0);
        Assert.Equal(0f, flock.Transform.Find("Birds")!.Find("Stone")!.Position.Y - flock.Transform.Position.Y);

        // Counted from the startling step this is 1 + 50 + 700 = 751 frames, with all birds still
        // there; 66 more, 817 frames or 16.34 s, and they must be gone.
        rig.Step(50 * 14);
        Assert.All(birds, b => Assert.False(b.Bird.IsDestroyed));
        rig.Step(50 * 1 + 16);
        Assert.All(birds, b => Assert.True(b.Bird.IsDestroyed));
    }

    [Fact]
    public void A_walker_startles_the_flock_too_and_a_second_visit_does_nothing()
    {
        using var rig = Flock("raven_flock", out var flock, explorer: false, walker: true);
        var ravens = flock.GetComponent<Ravens>()!;
        rig["Walker"].Transform.Position = new Vector3(10f, 0.02f, 0f);
        rig.Step(1);
        Assert.False(ravens.isEnable);
        var caw = flock.Transform.Find("Caw")!.GameObject.GetComponent<AudioSource>()!;
        // Gives the caw time to end, so that hearing it after the second visit would mean a second
        // startle.
        rig.Step(60);
        Assert.False(caw.IsPlaying);
        rig["Walker"].Transform.Position = new Vector3(-10f, 0.02f, 0f);
        rig.Step(5);
        rig["Walker"].Transform.Position = new Vector3(10f, 0.02f, 0f);
        rig.Step(1);
        Assert.False(caw.IsPlaying);
    }
}

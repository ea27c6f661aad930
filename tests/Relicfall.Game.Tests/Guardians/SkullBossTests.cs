using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Rendering;
using Relicfall.Game.Enemies;
using Relicfall.Game.Level;
using Relicfall.Game.Tests.Level;

namespace Relicfall.Game.Tests.Guardians;

/// <summary>
/// Three shipped crypt skulls on a wall at x = 14 (heights 2, 5 and 8), the shipped boss area at
/// x = 4 and a gate that journals its "SetTurnOn"; the explorer waits at x = -2, outside the area.
/// </summary>
public sealed class Crypt : IDisposable
{
    public GuardianRig Rig { get; }
    public Boss0 Boss { get; private set; } = null!;
    public GameObject[] Skulls { get; } = new GameObject[3];

    public Crypt(bool explorer = true)
    {
        Rig = new GuardianRig((r, b) =>
        {
            for (int i = 0; i < 3; i++)
                Skulls[i] = r.Place("crypt_skull", "Skull" + i, 14f, 2f + 3f * i).Transform.Find("Skull")!.GameObject;
            var gate = b.Object("Gate");
            gate.AddComponent(new SwitchProbe { Journal = r.Journal });
            var boss = r.Place("skull_boss", "Boss", 4f, 0f);
            Boss = boss.GetComponent<Boss0>()!;
            Boss.skulls = Skulls;
            Boss.gate = gate;
        }, explorer: explorer, explorerX: -2f);
    }

    public void Enter() => Rig.Player.Transform.Position = new Vector3(4f, 0.02f, 0f);
    public void Leave() => Rig.Player.Transform.Position = new Vector3(-6f, 0.02f, 0f);

    public void Break(int i) => Skulls[i].SendMessage("Pein", 140f);

    public List<GameObject> Fireballs() => Rig.Runtime.Objects.Where(o => !o.IsDestroyed && o.GetComponent<FireBallBulet>() != null).ToList();

    public void Dispose() => Rig.Dispose();
}

public class SkullBossTests
{
    [Fact]
    public void The_fight_starts_at_the_first_step_into_the_area_and_never_again()
    {
        using var c = new Crypt();
        c.Rig.Step(200);
        Assert.False(c.Boss.isEnable);
        Assert.Empty(c.Fireballs());

        c.Enter();
        c.Rig.Step(2);
        Assert.True(c.Boss.isEnable && c.Boss.firstRun);
        for (int i = 0; i < 3; i++) c.Break(i);
        c.Rig.Step(110);
        Assert.False(c.Boss.isEnable);

        c.Leave(); c.Rig.Step(3); c.Enter(); c.Rig.Step(3);     // beaten: walking back in changes nothing
        Assert.False(c.Boss.isEnable);
        Assert.Single(c.Rig.Journal);
    }

    // Every tick (just over 2 s) a surviving skull throws one fireball from its mouth at the explorer.
    [Fact]
    public void With_one_skull_left_it_alone_keeps_firing_every_two_seconds()
    {
        using var c = new Crypt();
        c.Break(0); c.Break(2);
        c.Rig.Motor!.health = 1e9f;     // he stands and takes them all
        c.Enter();
        c.Rig.Step(1);
        var muzzle = c.Skulls[1].Transform.Find("FirePoint")!.Position;
        var seen = new List<int>();
        int before = 0;
        for (int f = 1; f <= 50 * 10; f++)
        {
            c.Rig.Step();
            var balls = c.Fireballs();
            if (balls.Count > before)
            {
                seen.Add(f);
                var ball = balls[^1];
                var dir = ball.GetComponent<FireBallBulet>()!.direction;
                var to = new Vector2(4f, 0.02f) - new Vector2(muzzle.X, muzzle.Y);
                Assert.Equal(Vector2.Normalize(to).X, dir.X, 2);
                Assert.Equal(Vector2.Normalize(to).Y, dir.Y, 2);
            }
            before = balls.Count;
            c.Rig.Player.Transform.Position = new Vector3(4f, 0.02f, 0f);     // keep him where he was aimed at
        }
        // Lost ticks (20 picks all on the broken skulls) are rare; the rest come 2 s apart.
        Assert.InRange(seen.Count, 3, 4);
        for (int i = 1; i < seen.Count; i++) Assert.Equal(0, (seen[i] - seen[0]) % 101);
    }

    [Theory]
    [InlineData(new float[] { 20, 20, 20, 20, 20, 20 }, false)]
    [InlineData(new float[] { 20, 20, 20, 20, 20, 20, 20 }, true)]       // the seventh shot
    [InlineData(new float[] { 100, 40 }, true)]                          // exactly 0 kills
    [InlineData(new float[] { 139.5f }, false)]
    public void A_skull_breaks_when_its_health_is_spent(float[] hits, bool broken)
    {
        using var c = new Crypt(explorer: false);
        var skull = c.Skulls[0];
        var remains = skull.Transform.Parent!.Find("Remains")!;
        foreach (var h in hits) skull.SendMessage("Pein", h);
        c.Rig.Step(1);
        Assert.Equal(broken, skull.IsDestroyed);
        Assert.Equal(broken ? Vector3.One : new Vector3(0, 0, 1), remains.LocalScale);
        Assert.Equal(broken ? 2 : 3, c.Boss.SkullsLeft);
    }

    // What a player sees and hears of a hit: the skull blanches for a moment with a crunch; the
    // breaking shot sounds from the remains, which outlive the skull.
    [Fact]
    public void A_hit_shows_and_sounds_and_the_break_sounds_apart()
    {
        using var c = new Crypt(explorer: false);
        var skull = c.Skulls[0];
        var sprite = skull.Transform.Find("Sprite")!.GameObject.GetComponent<SpriteRenderer>()!;
        var hit = skull.Transform.Find("HitSound")!.GameObject.GetComponent<AudioSource>()!;
        var crack = skull.Transform.Parent!.Find("Remains")!.Find("BreakSound")!.GameObject.GetComponent<AudioSource>()!;
        skull.SendMessage("Pein", 20);
        Assert.NotEqual(Relicfall.Engine.Color.White, sprite.Color);
        Assert.True(hit.IsPlaying);
        c.Rig.Step(10);
        Assert.Equal(Relicfall.Engine.Color.White, sprite.Color);
        skull.SendMessage("Pein", 120);
        Assert.True(crack.IsPlaying);
        c.Rig.Step(2);
        Assert.True(crack.IsPlaying);
    }

    [Fact]
    public void The_quake_the_cave_music_and_the_open_gate_come_at_the_tick_after_the_last_skull()
    {
        using var c = new Crypt();
        c.Enter();
        c.Rig.Step(60);           // 1.2 s into the first 2 s
        for (int i = 0; i < 3; i++) c.Break(i);
        c.Rig.Step(1);
        Assert.Empty(c.Rig.Journal);
        Assert.Empty(c.Rig.Camera.Quakes);
        c.Rig.Step(45);
        Assert.Equal(["Gate:False"], c.Rig.Journal);
        Assert.Equal([4f], c.Rig.Camera.Quakes);
        Assert.Equal([Dictionaries.Music.CAVE], c.Rig.Music.Requests);
        Assert.False(c.Boss.isEnable);
    }

    // A fireball thrown past another skull (here the top one at the explorer right below the wall)
    // flies through it: the crypt's fire never breaks its own skulls.
    [Fact]
    public void Fireballs_pass_the_other_skulls()
    {
        using var c = new Crypt();
        c.Break(1);
        c.Enter();
        c.Rig.Step(1);
        c.Rig.Player.Transform.Position = new Vector3(14f, 0.02f, 0f);
        c.Skulls[2].SendMessage("Shoot", c.Rig.Player);
        c.Rig.Step(100);
        Assert.Equal(140f, c.Skulls[0].GetComponent<Boss0Skull>()!.health);
        Assert.False(c.Skulls[0].IsDestroyed);
    }

    [Fact]
    public void A_shot_without_a_target_still_throws_a_fireball_to_the_left()
    {
        using var c = new Crypt(explorer: false);
        c.Skulls[0].SendMessage("Shoot", (GameObject?)null);
        var ball = Assert.Single(c.Fireballs());
        c.Rig.Step(1);
        Assert.Equal(new Vector2(-1, 0), ball.GetComponent<FireBallBulet>()!.direction);
    }
}

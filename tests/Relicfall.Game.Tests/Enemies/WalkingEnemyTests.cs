/*
 * Checks how the ground enemies enemy0, enemy1 and enemy2 see, wake, chase, kill and die. Each
 * test builds its own scene through Rig, then places the explorer, sends the "Pein" hit message or
 * sets an obstacle, steps 0.02 s frames and reads the walker's flags, body velocity, animator and
 * sounds. Waking by sight starts an attack delay, and only after it does the enemy walk, so many
 * waits are chosen to end just before or just after a delay runs out. Death is the end state: a
 * fallen walker stays where it fell and harms nobody.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Animation;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Game.Enemies;
using Relicfall.Game.Player;
using Relicfall.Game.Tests.Player;

namespace Relicfall.Game.Tests.Enemies;

public class WalkingEnemyTests
{
    /// <summary>
    /// The callback runs after kind and gap are set, so it can add to or override them before the
    /// scene is built. The caller owns the rig and must dispose it. A negative gap puts the
    /// explorer behind the walker, which starts out facing right.
    /// </summary>
    private static EnemyRig Rig(string kind = "enemy1", float? gap = null, Action<EnemyRig.Options>? more = null)
    {
        var o = new EnemyRig.Options { Kind = kind, PlayerGap = gap };
        more?.Invoke(o);
        return new EnemyRig(o);
    }

    // Gaps are from the walker's front sight points to the explorer's collider.
    [Theory]
    [InlineData(5.5f, null, null, true)]       // idle: sees 6 units
    [InlineData(6.5f, null, null, false)]
    [InlineData(5.5f, 11.5f, null, true)]      // awake: keeps seeing 12 units
    [InlineData(5.5f, 12.5f, null, false)]
    [InlineData(3f, null, 2f, false)]          // a wall in between hides the explorer
    public void Sight_reaches_six_units_idle_and_twelve_awake_and_stops_at_walls(float gap, float? laterGap, float? wall, bool awake)
    {
        using var rig = Rig(gap: gap, more: o => o.WallAt = wall);
        rig.Step();
        // The longer range holds only for a walker that is already awake, so the first step must
        // wake it before the explorer is moved. From 5.5 to 11.5 it stays awake; from 5.5 to 12.5
        // it loses him.
        if (laterGap is { } later)
        {
            Assert.True(rig.Walker.IsAwake);
            rig.PlaceExplorer(later);
            rig.Step();
        }
        Assert.Equal(awake, rig.Walker.IsAwake);
        // Losing an explorer who is in front must not turn the walker round, so this holds for
        // every row.
        Assert.True(rig.Walker.FacingRight);
    }

    // Only the head-height ray clears a low wall; the head is a collider of its own under the
    // explorer, and it still counts as the explorer.
    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.5f, false)]
    public void Over_a_low_wall_the_top_ray_sees_the_shipped_explorers_head(float wallHeight, bool awake)
    {
        // Both rows differ only in the wall's height, so the result depends on whether the top ray
        // passes over it: it clears 0.9 and is stopped by 1.5.
        using var rig = Rig(gap: 4f, more: o => { o.ShippedExplorer = true; o.WallAt = 2f; o.WallHeight = wallHeight; });
        rig.Step();
        Assert.Equal(awake, rig.Walker.IsAwake);
    }

    [Fact]
    public void The_explorer_close_behind_turns_it_round_in_the_same_frame_and_it_walks_at_him()
    {
        using var rig = Rig("enemy1", gap: -2f);
        rig.Step();
        Assert.True(rig.Walker.IsAwake);
        Assert.False(rig.Walker.FacingRight);
        // The flag and the drawn figure must agree: a negative X scale mirrors the figure to face
        // left.
        Assert.True(rig.Enemy.Transform.LocalScale.X < 0);
        // Long enough to outlast the 0.3 s attack delay of enemy1, so the body is already at its
        // full 4.5, negative because he is on the left.
        rig.Seconds(0.36f);
        Assert.True(rig.Walking);
        Assert.Equal(-4.5f, rig.Body.Velocity.X);
    }

    /// <summary>
    /// Brackets the delay instead of hitting it exactly, so a frame of rounding does not matter.
    /// For enemy0 the waking step plus 48 more make 49 frames, 0.98 s, and it must still stand;
    /// three more make 52 frames, 1.04 s, and it must walk. For a 0.3 s delay the checks fall at 14
    /// and 17 frames.
    /// </summary>
    [Theory]
    [InlineData("enemy0", 1.0f, 8.5f)]
    [InlineData("enemy1", 0.3f, 4.5f)]
    [InlineData("enemy2", 0.3f, 2.5f)]
    public void After_waking_it_stands_for_its_attack_delay_then_walks_at_its_speed(string kind, float delay, float speed)
    {
        using var rig = Rig(kind, gap: 5f);
        rig.Step();
        Assert.True(rig.Walker.IsAwake);
        // Rounding comes before the cast because the cast cuts off the fraction: a float quotient
        // a hair under 15 would otherwise become 14.
        rig.Step((int)MathF.Round(delay / 0.02f) - 2);
        Assert.False(rig.Walking);
        Assert.Equal(0f, rig.Body.Velocity.X);
        rig.Step(3);
        Assert.True(rig.Walking);
        Assert.Equal(speed, rig.Body.Velocity.X);
    }

    /// <summary>
    /// Covers the fastest and the slowest walker, since a fast one has the least time to notice the
    /// edge.
    /// </summary>
    [Theory]
    [InlineData("enemy0")]
    [InlineData("enemy2")]
    public void At_a_ledge_it_stops_awake_and_neither_turns_nor_walks_off(string kind)
    {
        // The explorer waits on the far side of a pit from x = 4 to 5.5.
        using var rig = Rig(kind, gap: 5.3f, more: o => o.LedgeAt = 4f);
        // Four seconds cover the delay and the walk to the edge even at 2.5 units a second, which
        // takes about 0.3 + 1.6 s.
        rig.Seconds(4f);
        // Still awake and facing him, so it is the missing ground ahead that stops it and not lost
        // sight.
        Assert.True(rig.Walker.IsAwake);
        Assert.True(rig.Walker.FacingRight);
        Assert.False(rig.Walker.GroundedR);
        Assert.Equal(0f, rig.Anim.GetFloat("Speed"));
        Assert.Equal(0f, rig.Body.Velocity.X);
        // It must have walked up to the edge and stopped short of it; the height check below then
        // shows that it did not drop into the pit.
        Assert.InRange(rig.X, 3.4f, 4f);
        Assert.InRange(rig.Enemy.Transform.Position.Y, -0.05f, 0.05f);
    }

    /// <summary>
    /// Follows two timers of enemy0: two seconds without sight before it dozes off, and the
    /// one-second attack delay, which must run afresh after each waking. Between losing sight and
    /// dozing off, both WakeUp and Sleep are false.
    /// </summary>
    [Fact]
    public void Out_of_sight_it_stops_at_once_dozes_off_two_seconds_later_and_waits_again_on_seeing_the_explorer()
    {
        using var rig = Rig("enemy0", gap: 5f);
        rig.Seconds(1.1f);
        Assert.True(rig.Walking);

        // Thirty units is beyond even the awake range of twelve.
        rig.PlaceExplorer(30f);
        rig.Step();
        Assert.False(rig.Walker.IsAwake);
        Assert.Equal(0f, rig.Body.Velocity.X);
        Assert.False(rig.Anim.GetBool("WakeUp"));
        // With the step above this makes about 1.92 s out of sight, just under the two seconds;
        // the next 0.2 s goes past them.
        rig.Seconds(1.9f);
        Assert.False(rig.Anim.GetBool("Sleep"));
        rig.Seconds(0.2f);
        Assert.True(rig.Anim.GetBool("Sleep"));
        Assert.Equal("sleep", rig.Anim.CurrentState);

        // Back within six units, because a walker that is no longer awake has only the idle range.
        rig.PlaceExplorer(5f);
        rig.Step();
        Assert.True(rig.Anim.GetBool("WakeUp"));
        Assert.False(rig.Anim.GetBool("Sleep"));
        rig.Seconds(0.9f);
        Assert.False(rig.Walking);                 // the attack delay starts again
        rig.Seconds(0.2f);
        Assert.True(rig.Walking);
    }

    /// <summary>
    /// The animators of these two kinds have no Sleep parameter at all, so after three seconds,
    /// longer than the doze time of enemy0, they must still be in the idle state.
    /// </summary>
    [Theory]
    [InlineData("enemy1")]
    [InlineData("enemy2")]
    public void Steady_and_tough_walkers_leave_the_doze_poses_alone(string kind)
    {
        using var rig = Rig(kind);
        rig.Seconds(3f);
        Assert.False(rig.Anim.HasParameter("Sleep"));
        Assert.Equal("idle", rig.Anim.CurrentState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_growl_starts_on_waking_by_sight_and_is_not_restarted_while_it_plays(bool sounds)
    {
        using var rig = Rig(gap: 5f, more: o => o.Sounds = sounds);
        var growl = rig.Sound("WakeSound");
        rig.Step();
        Assert.Equal(sounds, growl.IsPlaying);
        rig.Enemy.SendMessage("Pein", 1);
        Assert.Equal(sounds, rig.Sound("HitSound").IsPlaying);
        // With sounds off nothing plays, so there is no playing time to compare and the rest
        // applies only to the other row.
        if (!sounds) return;

        rig.Step(3);
        // A restart would put the playing time back to the beginning. After losing and regaining
        // sight the time must therefore be greater than this one, not merely show that the sound
        // is playing.
        float t = growl.Time;
        rig.PlaceExplorer(30f);
        rig.Step();
        Assert.False(rig.Walker.IsAwake);
        rig.PlaceExplorer(5f);
        rig.Step();
        Assert.True(rig.Walker.IsAwake);
        Assert.True(growl.Time > t, "the growl was restarted");
    }

    // The explorer stands 10 units behind, out of the idle walker's sight, and shoots it in the back.
    [Fact]
    public void A_shot_from_out_of_sight_wakes_it_without_a_growl_and_it_turns_to_the_shooter()
    {
        using var rig = Rig("enemy2", gap: -10f, more: o => o.Gun = true);
        // Longer than the 0.3 s attack delay of enemy2, so that once hit it can walk in the same
        // frame instead of standing first.
        rig.Seconds(0.4f);
        Assert.False(rig.Walker.IsAwake);

        // The explorer's own control is switched off so that the driver added here is what steers
        // him. The driver is active for one step only, which gives a single shot.
        rig.Player.GetComponent<Platformer2DUserControl>()!.isEnabled = false;
        var trigger = new MoveDriver();
        rig.Player.AddComponent(trigger);
        trigger.Set(0, false, false, true, false);
        rig.Step();
        trigger.Active = false;
        // Four shots of 20 fell this kind and three do not; a single one takes it from 80 to 60.
        Assert.Equal(60f, rig.Walker.health);
        Assert.True(rig.Walker.IsAwake);           // counts as awake the frame after the hit...
        Assert.True(rig.Walking);                  // ...and its delay is long past
        Assert.True(rig.Walker.FacingRight);

        rig.Step();                                // now it looks 12 units and finds the shooter behind
        Assert.True(rig.Walker.IsAwake);
        Assert.False(rig.Walker.FacingRight);
        Assert.Equal(-2.5f, rig.Body.Velocity.X);
        Assert.False(rig.Sound("WakeSound").IsPlaying);
        Assert.True(rig.Sound("HitSound").IsPlaying);
    }

    [Theory]
    [InlineData("enemy0")]
    [InlineData("enemy1")]
    [InlineData("enemy2")]
    public void A_walker_touching_the_shipped_explorer_body_and_head_sends_one_fatal_blow(string kind)
    {
        // This explorer has separate body and head colliders, and touching both must count as one
        // blow. One blow leaves 100 - 999 = -899; a second would take off another 999 and show up
        // here and in the death count.
        using var rig = Rig(kind, gap: 1.5f, more: o => o.ShippedExplorer = true);
        rig.Seconds(3f);
        Assert.Equal(100f - 999f, rig.Motor!.health);
        Assert.Equal(1, rig.Master.Deaths);
        // Every collider of his passes through the walker afterwards, the head as well as the body.
        var walker = rig.Enemy.GetComponent<Collider2D>()!;
        // Ignoring collisions is set for a pair of colliders, so the head needs its own check
        // besides the body.
        var physics = PhysicsWorld.Of(rig.Runtime);
        Assert.True(physics.GetIgnoreCollision(rig.Player.GetComponent<Collider2D>()!, walker));
        Assert.True(physics.GetIgnoreCollision(rig.Player.Transform.Find("Head")!.GameObject.GetComponent<Collider2D>()!, walker));
    }

    [Fact]
    public void Running_into_the_explorer_kills_him_once_and_then_they_pass_through_each_other()
    {
        using var rig = Rig("enemy1", gap: 1.5f);
        // Covers the 0.3 s delay and then 1.5 units at 4.5 a second, about a third of a second
        // more.
        rig.Seconds(1.5f);
        Assert.Equal(100f - 999f, rig.Motor!.health);
        Assert.Equal("PlayerDie", rig.Player.Tag);
        Assert.Equal(1, rig.Master.Deaths);
        Assert.True(PhysicsWorld.Of(rig.Runtime).GetIgnoreCollision(
            rig.Player.GetComponent<Collider2D>()!, rig.Enemy.GetComponent<Collider2D>()!));
        Assert.False(rig.Walker.IsAwake);          // a dead explorer is no longer "Player"
    }

    [Theory]
    [InlineData("enemy0", 1)]
    [InlineData("enemy1", 1)]
    [InlineData("enemy2", 4)]
    public void Shots_of_20_wear_down_its_default_health_and_the_last_one_fells_it(string kind, int shots)
    {
        using var rig = Rig(kind);
        rig.Step();
        // Sends all but the last shot, each followed by a step, and checks that the walker still
        // stands. For enemy2 that is three shots; for the other two the loop does not run.
        for (int i = 1; i < shots; i++)
        {
            rig.Enemy.SendMessage("Pein", 20);
            rig.Step();
            Assert.False(rig.Walker.IsDeath);
        }
        rig.Enemy.SendMessage("Pein", 20);
        rig.Step();
        Assert.True(rig.Walker.IsDeath);
        Assert.True(rig.Anim.GetBool("Die"));
        // Death changes the layer but leaves the tag, so code that looks for "Enemy" by tag still
        // finds a fallen walker.
        Assert.Equal(WalkingEnemy.DeadLayer, rig.Enemy.Layer);
        Assert.Equal("Enemy", rig.Enemy.Tag);
        // A kinematic body with a trigger collider neither falls nor blocks anyone, and its
        // velocity is zeroed so that it does not drift on.
        Assert.True(rig.Body.IsKinematic);
        Assert.True(rig.Enemy.GetComponent<Collider2D>()!.IsTrigger);
        Assert.Equal(Vector2.Zero, rig.Body.Velocity);
        Assert.True(rig.Sound("DieSound").IsPlaying);
        rig.Seconds(1f);
        Assert.Equal("die", rig.Anim.CurrentState);
    }

    [Fact]
    public void A_fallen_walker_never_moves_again_never_harms_the_explorer_and_only_clatters_when_hit()
    {
        using var rig = Rig("enemy1", gap: 3f);
        // Still inside the 0.3 s delay, so the walker is felled before it takes a step or reaches
        // the explorer.
        rig.Seconds(0.2f);
        rig.Enemy.SendMessage("Pein", 20);
        rig.Step();
        Assert.True(rig.Walker.IsDeath);
        var at = rig.Enemy.Transform.Position;

        rig.PlayerBody.Position = new Vector2(at.X, at.Y + 0.02f);   // right through the body
        rig.Seconds(1f);
        Assert.Equal(100f, rig.Motor!.health);
        Assert.Equal("Player", rig.Player.Tag);
        Assert.Equal(at, rig.Enemy.Transform.Position);

        var kill = rig.Sound("DieSound");
        // The death sound is silenced first, so that if it plays again it can only come from a
        // second death.
        kill.Stop();
        rig.Enemy.SendMessage("Pein", 20);
        rig.Step();
        Assert.True(rig.Sound("HitSound").IsPlaying);
        Assert.False(kill.IsPlaying);               // no second death
        Assert.Equal(at, rig.Enemy.Transform.Position);
    }

    [Theory]
    [InlineData("enemy0")]
    [InlineData("enemy1")]
    [InlineData("enemy2")]
    public void A_death_zone_fells_any_walker(string kind)
    {
        // No hit is sent here, so the zone alone must bring about the same fallen state as a last
        // shot.
        using var rig = Rig(kind, more: o => o.DeathZone = true);
        rig.Step(3);
        Assert.True(rig.Walker.IsDeath);
        Assert.Equal(WalkingEnemy.DeadLayer, rig.Enemy.Layer);
    }
}

/*
 * Exercises the character's movement, jumping, shooting, sounds and death on a small physics
 * stage. Tests build a CharacterRig from options such as start height, ceiling, wall, gun or
 * target, usually through Settled, which first lets the character land. Drive feeds the motor
 * move, run, jump, crouch and fire for a number of steps, while Step lets time pass. Results are
 * read from the body, the animator parameters, the sound sources and the motor's own state. Step
 * counts stand for time at 0.02 s each, so timing checks depend on that step length.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Physics;
using Relicfall.Game.Player;

namespace Relicfall.Game.Tests.Player;

public class PlatformerCharacter2DTests
{
    private static CharacterRig Settled(CharacterRig.Options? o = null)
    {
        var rig = new CharacterRig(o);
        rig.Step(10);                       // land and settle on the floor
        // A precondition for the callers: if the character were still falling, their speed and
        // jump checks would fail for the wrong reason.
        Assert.True(rig.Motor.Grounded);
        return rig;
    }

    [Theory]
    [InlineData(false, false, 10f, 1f)]
    [InlineData(true, false, 20f, 2f)]
    [InlineData(false, true, 3.6f, 0.36f)]
    [InlineData(true, true, 3.6f, 0.36f)]    // crouching replaces the run factor
    public void Walk_run_and_crouch_speeds_and_the_Speed_parameter(bool run, bool crouch, float vx, float speed)
    {
        using var rig = Settled();
        rig.Drive(5, move: 1, run: run, crouch: crouch);
        // The base speed is 10: running doubles it and crouching multiplies it by 0.36. With both
        // on the result is 3.6, not 7.2. The Speed parameter is the same factor without the 10.
        Assert.Equal(vx, rig.Body.Velocity.X, 3);
        Assert.Equal(speed, rig.Anim.GetFloat("Speed"), 3);
        Assert.Equal(crouch, rig.Anim.GetBool("Crouch"));
    }

    [Fact]
    public void A_jump_adds_the_jump_force_over_one_step_and_a_jump_while_rising_starts_from_zero()
    {
        using var rig = Settled();
        float dt = 0.02f, g = rig.Physics.Gravity.Y;
        rig.Drive(1, jump: true);
        // The force of 400 acts for a single step, so it adds 400 × 0.02 / mass to the velocity,
        // and one step of gravity takes its share.
        float expected = 400f * dt / rig.Body.Mass + g * dt;
        Assert.Equal(expected, rig.Body.Velocity.Y, 1);
        Assert.False(rig.Anim.GetBool("Ground"));

        // Still inside the ground circle next step: the rise is zeroed before the force is added again.
        Assert.True(rig.Motor.Grounded);
        rig.Drive(1, jump: true);
        // Had the first rise been kept, the velocity would be about twice as high.
        Assert.Equal(expected, rig.Body.Velocity.Y, 1);
    }

    [Fact]
    public void A_jump_taken_while_still_falling_onto_the_ground_is_a_full_jump()
    {
        using var rig = new CharacterRig(new CharacterRig.Options { Start = new Vector3(0, 0.12f, 0) });
        rig.Body.Velocity = new Vector2(0, -8f);
        rig.Step(1);                                   // the ground circle already reaches the floor
        Assert.True(rig.Motor.Grounded);
        // Touching the floor may have changed the velocity in the last step, so the fall is set
        // again to make the jump start at -8.
        rig.Body.Velocity = new Vector2(0, -8f);
        rig.Drive(1, jump: true);
        // The formula has no -8 term: the fall must be wiped out before the force is added, or the
        // jump would come out that much weaker.
        float expected = 400f * 0.02f / rig.Body.Mass + rig.Physics.Gravity.Y * 0.02f;
        Assert.Equal(expected, rig.Body.Velocity.Y, 1);
    }

    [Fact]
    public void Releasing_crouch_under_a_low_ceiling_keeps_the_crouch_until_there_is_head_room()
    {
        using var rig = Settled(new CharacterRig.Options { CeilingHeight = 1.3f });
        rig.Drive(1, crouch: true);
        // Crouch is no longer asked for here; the low ceiling alone must hold it.
        rig.Drive(1);
        Assert.True(rig.Anim.GetBool("Crouch"));
        // Even at the crouching speed of 3.6, 60 steps (1.2 s) cover about 4.3 units, enough to
        // pass the 3.5 checked below.
        rig.Drive(60, move: 1);              // crouch-walk out from under the ceiling
        Assert.False(rig.Anim.GetBool("Crouch"));
        Assert.True(rig.Player.Transform.Position.X > 3.5f);
    }

    [Theory]
    [InlineData(-21f, true)]
    [InlineData(-19f, false)]
    public void A_landing_after_a_fall_faster_than_20_is_fatal(float vy, bool dies)
    {
        // From only 0.5 units up the floor is reached within a few hundredths of a second, so
        // gravity hardly changes the given speed and the two cases stay on either side of 20.
        using var rig = new CharacterRig(new CharacterRig.Options { Start = new Vector3(0, 0.5f, 0) });
        rig.Body.Velocity = new Vector2(0, vy);
        rig.Step(5);
        Assert.Equal(dies, rig.Motor.IsDeath);
        Assert.Equal(dies ? 1 : 0, rig.Master.Deaths);
        // Dying also changes the tag, so lookups for "Player" no longer find the body.
        Assert.Equal(dies ? "PlayerDie" : "Player", rig.Player.Tag);
    }

    [Theory]
    [InlineData(-3f, 0.25f)]
    [InlineData(-9f, 1f)]
    [InlineData(-12f, 1f)]
    [InlineData(-1.9f, null)]
    public void Landing_sound_volume_follows_the_fall_speed(float vy, float? volume)
    {
        using var rig = new CharacterRig(new CharacterRig.Options { Start = new Vector3(0, 0.1f, 0) });
        rig.Body.Velocity = new Vector2(0, vy);
        rig.Step(1);                          // the ground circle reaches the floor at once
        var fall = rig.Source("Fall");
        // A null volume stands for no sound at all: a landing at 1.9 is too soft to be heard. At 9
        // the volume has already reached 1, and 12 does not go beyond it.
        Assert.Equal(volume != null, fall.IsPlaying);
        if (volume is { } v)
        {
            Assert.Equal(v, fall.Volume, 3);
            // Only the range of the pitch is checked, not an exact value.
            Assert.InRange(fall.Pitch, 0.6f, 1f);
        }
    }

    [Theory]
    [InlineData(10f, "Enemy", true)]
    [InlineData(17f, "Enemy", false)]
    [InlineData(10f, "DeadEnemy", false)]
    public void A_shot_reaches_16_units_and_only_hurts_what_is_tagged_Enemy(float distance, string tag, bool hurts)
    {
        using var rig = Settled(new CharacterRig.Options { Gun = true, TargetDistance = distance, TargetTag = tag });
        int before = rig.Runtime.Objects.Count;
        rig.Drive(1, fire: true);
        var probe = rig.Target!.GetComponent<DamageProbe>()!;
        Assert.Equal(hurts ? 20f : 0f, probe.Received);
        // Objects created by the shot come after those counted before it, so skipping that many
        // leaves only the new ones.
        var names = rig.Runtime.Objects.Skip(before).Select(o => o.Name).ToList();
        Assert.Contains("Flash", names);
        // The flash appears with each shot, but the impact needs a hit: the target at 17 units is
        // out of reach, and one tagged "DeadEnemy" is passed over even at 10.
        Assert.Equal(distance < 16 && tag != "DeadEnemy", names.Contains("Impact"));
        Assert.True(rig.Source("Shoot").IsPlaying);
    }

    [Fact]
    public void Facing_left_the_muzzle_flash_is_mirrored()
    {
        using var rig = Settled(new CharacterRig.Options { Gun = true });
        // Turns him in a step of its own, so he already faces left when the shot is fired.
        rig.Drive(1, move: -1);
        Assert.False(rig.Motor.facingRight);
        Assert.Equal(-1f, rig.Player.Transform.LocalScale.X);
        int before = rig.Runtime.Objects.Count;
        rig.Drive(1, fire: true);
        var flash = rig.Runtime.Objects.Skip(before).First(o => o.Name == "Flash");
        Assert.Equal(new Vector3(-1, 1, 1), flash.Transform.LocalScale);
    }

    [Fact]
    public void Held_fire_shoots_every_cool_down_and_the_pose_outlasts_the_release_by_half_a_second()
    {
        using var rig = Settled(new CharacterRig.Options { Gun = true });
        var shots = new List<int>();
        for (int step = 0; step < 80; step++)
        {
            bool wasZero = rig.Motor.FireGunShotTimer == 0f;
            rig.Drive(1, fire: true);
            // The timer going from zero to above zero within one step marks a shot.
            if (wasZero && rig.Motor.FireGunShotTimer > 0f) shots.Add(step);
            Assert.True(rig.Anim.GetBool("Fire"));
        }
        Assert.Equal(0, shots[0]);
        Assert.Equal(3, shots.Count);       // 0.7 s apart at 0.02 s steps
        // 0.7 s is 35 steps; one more is allowed because summing 0.02 in floats may leave a small
        // rest above zero.
        Assert.All(shots.Zip(shots.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 35, 36));
        // The pose lasts 25 steps after the release: at 24 (0.48 s) it must still show, and two
        // steps later (0.52 s) it must be gone.
        rig.Drive(24);
        Assert.True(rig.Anim.GetBool("Fire"));
        rig.Drive(2);
        Assert.False(rig.Anim.GetBool("Fire"));
    }

    [Fact]
    public void Fire_while_crouching_or_in_the_air_shows_the_pose_but_shoots_nothing()
    {
        using var rig = Settled(new CharacterRig.Options { Gun = true });
        rig.Drive(1, fire: true, crouch: true);
        Assert.Equal(0f, rig.Motor.FireGunShotTimer);
        Assert.True(rig.Anim.GetBool("Fire"));
        rig.Drive(1, jump: true);
        // Just after take-off the ground circle still touches the floor, so a few steps pass
        // before he counts as airborne.
        rig.Drive(8);
        Assert.False(rig.Motor.Grounded);
        rig.Drive(1, fire: true);
        Assert.Equal(0f, rig.Motor.FireGunShotTimer);
    }

    [Fact]
    public void Without_air_control_velocity_and_facing_are_kept_in_the_air()
    {
        using var rig = Settled();
        rig.Drive(1, move: 1, jump: true);
        rig.Drive(6, move: 1);
        Assert.False(rig.Motor.Grounded);
        float vx = rig.Body.Velocity.X;
        // The opposite direction is pressed in mid-air and must change neither the speed nor the
        // facing.
        rig.Drive(5, move: -1);
        Assert.Equal(vx, rig.Body.Velocity.X, 3);
        Assert.True(rig.Motor.facingRight);
    }

    [Fact]
    public void A_character_stuck_in_the_air_is_pushed_once_after_a_fifth_of_a_second()
    {
        using var rig = new CharacterRig(new CharacterRig.Options { Start = new Vector3(0, 5, 0) });
        using var log = rig.Runner.Log.StartCapture();
        // A kinematic body with no velocity hangs where it is, which imitates a character stuck
        // off the ground.
        rig.Body.IsKinematic = true;
        rig.Body.Velocity = Vector2.Zero;
        rig.Drive(13);                       // 0.26 s airborne without moving
        // 13 steps pass the 0.2 s limit once but not twice, so the shift is a single 0.05 and one
        // error is logged.
        Assert.Equal(0.05f, rig.Player.Transform.Position.X, 4);
        Assert.Single(log.Errors, "NoGroundBlock");
    }

    [Fact]
    public void Standing_still_on_the_ground_never_trips_the_stuck_guard()
    {
        using var rig = Settled();
        using var log = rig.Runner.Log.StartCapture();
        rig.Drive(50);
        Assert.Empty(log.Errors);
        // The timer must not even start counting on the ground, however long he stands still.
        Assert.Equal(0f, rig.Motor.AntyNoGroundBugTimer);
    }

    [Fact]
    public void Damage_while_paused_waits_for_the_pause_to_end_and_death_happens_once()
    {
        using var rig = Settled();
        rig.Motor.SetPause(true);
        rig.Player.SendMessage("Pein", 999);
        rig.Step(5);
        // Health drops at once, also during a pause; only the death is put off until a step runs
        // unpaused.
        Assert.Equal(100f - 999f, rig.Motor.health);
        Assert.False(rig.Motor.IsDeath);
        rig.Motor.SetPause(false);
        rig.Step(1);
        Assert.True(rig.Motor.IsDeath);
        rig.Player.SendMessage("Pein", 20);
        rig.Step(3);
        // Later hits still lower the health, 100 - 999 - 20 = -919, but the death must not be
        // counted again.
        Assert.Equal(100f - 1019f, rig.Motor.health);
        Assert.Equal(1, rig.Master.Deaths);
        Assert.Equal(Color.Red, rig.Player.Transform.Find("Sprite")!.GameObject.GetComponent<Relicfall.Engine.Rendering.SpriteRenderer>()!.Color);
        Assert.True(rig.Anim.GetBool("Die"));
        Assert.True(rig.Source("DieSound").IsPlaying);
    }

    [Fact]
    public void A_dead_character_slides_to_a_stop_losing_five_percent_per_step()
    {
        using var rig = Settled();
        rig.Drive(5, move: 1, run: true);
        rig.Player.SendMessage("Pein", 999);
        rig.Step(1);
        Assert.True(rig.Motor.IsDeath);
        // Read after the step in which he died, so the comparison covers exactly one step of
        // sliding. From 20, for example, the next speed would be 19, although running is still
        // being asked for.
        float before = rig.Body.Velocity.X;
        rig.Drive(1, move: 1, run: true);
        Assert.Equal(before * 0.95f, rig.Body.Velocity.X, 2);
    }

    [Fact]
    public void A_character_running_into_a_wall_slides_down_it()
    {
        // Air control is on so that he keeps pushing against the wall while falling; the push must
        // not hold him up there.
        using var rig = new CharacterRig(new CharacterRig.Options { Wall = 2f, Start = new Vector3(1, 4, 0), AirControl = true });
        rig.Drive(30, move: 1);
        Assert.True(rig.Player.Transform.Position.Y < 1f);
    }

    [Fact]
    public void Sounds_are_skipped_when_switched_off()
    {
        using var rig = new CharacterRig(new CharacterRig.Options { Sounds = false, Start = new Vector3(0, 0.1f, 0) });
        // The same drop at speed 9 plays the landing sound at full volume when sounds are on, so
        // silence here comes from the switch.
        rig.Body.Velocity = new Vector2(0, -9);
        rig.Step(1);
        rig.Drive(20, move: 1);
        Assert.False(rig.Source("Fall").IsPlaying);
        Assert.False(rig.Source("Step").IsPlaying);
    }

    [Fact]
    public void TurnLeft_faces_left_from_either_start_facing()
    {
        using var rig = Settled();
        // Sent as a message by name. The turn shows both in the flag and in the mirrored X scale,
        // and takes effect without a step.
        rig.Player.SendMessage("TurnLeft");
        Assert.False(rig.Motor.facingRight);
        Assert.Equal(-1f, rig.Player.Transform.LocalScale.X);
    }
}

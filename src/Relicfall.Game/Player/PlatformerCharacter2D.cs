/*
 * Splits a physics step between two entry points that share grounded and health. OnStep probes the
 * ground, plays the landing sound, applies the fatal fall and, once health is gone, runs Die; Move
 * turns the caller's wishes into velocity, shots, steps and jumps, using the grounded value OnStep
 * last found. Pein only lowers health, so a death from damage waits for the next unpaused OnStep.
 * OnCreate must come first, since it fetches the body, animator, physics world and child
 * transforms the rest reads.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Animation;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Rendering;
using Relicfall.Game.State;

namespace Relicfall.Game.Player;

/// <summary>
/// Moves the explorer: ground and head-room tests, walking, running, crouching, jumping, the gun,
/// damage, the fatal landing and death, its sounds and animation parameters. Input (or a script)
/// calls <see cref="Move"/> once per physics step; damage arrives as the message "Pein".
/// </summary>
public sealed class PlatformerCharacter2D : Behaviour
{
    public bool facingRight = true;
    public LayerMask whatToHit;
    public GameObject? fireGunEfect;
    public GameObject? hitGunEfect;
    public float maxSpeed = 10f;
    public float maxRunSpeed = 10f;     // kept for content; running is always twice maxSpeed
    public float jumpForce = 400f;
    /// <summary>
    /// A factor on maxSpeed, not a speed: 0.5 with maxSpeed 10 crawls at 5, and the default 0 holds
    /// a crouching character still.
    /// </summary>
    public float crouchSpeed;
    public bool airControl;
    public LayerMask whatIsGround;
    private Transform? groundCheck;
    private Transform? firePoint;
    private float groundedRadius = 0.15f;
    private bool grounded;
    private Transform? ceilingCheck;
    private float ceilingRadius = 0.03f;
    private Animator? anim;
    /// <summary>
    /// Read from the settings once in OnCreate, so a later change does not reach a character
    /// already made.
    /// </summary>
    private bool canPlaySounds = true;
    private bool isDeath;
    private bool isPaused;
    public GameObject? gm;
    public float health = 100f;
    public GameObject? sprite;
    public GameObject? sudStep;
    public GameObject? sudShoot;
    public GameObject? sudFall;
    public GameObject? sudDie;
    public bool turnLeft;
    /// <summary>
    /// Last vertical speed beyond 0.3 either way. It outlives the contact that stops the body: -22
    /// followed by a reading of 0 stays -22.
    /// </summary>
    private float beforeVSpeed;
    private readonly float fireGunStopAfterTime = 0.5f;
    private float fireGunStopTimer;
    private readonly float fireGunShotAfterTime = 0.7f;
    private float fireGunShotTimer;
    private readonly float stepsWalk = 0.4f;
    private readonly float stepsRun = 0.3f;
    private float stepsTimer;
    private float antyNoGroundBugTimer;
    private Vector3 antyNoGroundBugLastPosition;

    [NotCloned] private Rigidbody2D? body;
    [NotCloned] private PhysicsWorld? physics;

    private const float GunRange = 16f;

    // Read-only views for the level master, tests and the debug readout.
    public bool Grounded => grounded;
    public bool IsDeath => isDeath;
    public bool IsPaused => isPaused;
    public float BeforeVSpeed => beforeVSpeed;
    public float FireGunStopTimer => fireGunStopTimer;
    public float FireGunShotTimer => fireGunShotTimer;
    public float AntyNoGroundBugTimer => antyNoGroundBugTimer;

    protected override void OnCreate()
    {
        groundCheck = Transform.Find("GroundCheck");
        ceilingCheck = Transform.Find("CeilingCheck");
        firePoint = Transform.Find("FireGunStartPosition");
        anim = GameObject.GetComponent<Animator>();
        body = GameObject.GetComponent<Rigidbody2D>();
        physics = PhysicsWorld.Of(Runtime!);
        canPlaySounds = GameManager.CanPlaySounds();
        if (turnLeft) Flip();
        // As many flashes and impacts as can be on screen at once, made now rather than mid-fight.
        int inFlight = (int)MathF.Ceiling(Mechanisms.Efect.Lifetime / fireGunShotAfterTime) + 1;
        // Shots are about 0.7 s apart or more, so a lifetime of 1 would give 2 overlapping effects
        // plus one spare, 3 in all.
        Prewarm(fireGunEfect, inFlight);
        Prewarm(hitGunEfect, inFlight);
    }

    private Rigidbody2D Body => body ?? throw new InvalidOperationException($"'{GameObject.Name}' needs a Rigidbody2D.");

    protected override void OnStep()
    {
        if (isPaused) return;
        bool wasGrounded = grounded;
        grounded = Overlaps(groundCheck, groundedRadius);
        if (grounded != wasGrounded)
        {
            // Reached on leaving the ground as well as on landing, so the speed test picks out the
            // falls. Volume grows from 0.125 at -2 to 1 at -9.
            float vy = Body.GetPointVelocity(Vector2.Zero).Y;
            if (vy <= -2f) PlayFall((MathF.Abs(vy) - 1f) * 0.125f);
        }
        anim?.SetBool("Ground", grounded);

        // Tested before beforeVSpeed is updated below, so it judges the fall and not the landing
        // step's own speed. Exactly -20 is survived; 999 outweighs the default 100 health, and Die
        // follows at the end of this step.
        if (!wasGrounded && grounded && beforeVSpeed < -20f) health -= 999f;

        float vSpeed = Body.Velocity.Y;
        if (MathF.Abs(vSpeed) > 0.3f) beforeVSpeed = vSpeed;
        anim?.SetFloat("vSpeed", vSpeed);

        if (health <= 0f) Die();
    }

    private bool Overlaps(Transform? centre, float radius)
    {
        // A missing child counts as no contact: without GroundCheck the character is never
        // grounded, without CeilingCheck it can stand up anywhere.
        if (centre == null) return false;
        var p = centre.Position;
        return physics!.OverlapCircle(new Vector2(p.X, p.Y), radius, whatIsGround) != null;
    }

    public void Move(float move, bool crouch, bool jump, bool fire, bool run)
    {
        var rb = Body;
        if (health <= 0f)
        {
            // A dead character loses 5% of its sideways speed per call, 10 to 9.5 to 9.025, and
            // keeps its vertical speed so it still falls.
            var v = rb.Velocity;
            rb.Velocity = new Vector2(0.95f * v.X, v.Y);
            return;
        }
        if (isPaused) return;

        bool crouching = crouch;
        // The animator's Crouch still holds the previous call's result, so a character that lets
        // go of crouch under a low ceiling stays down until the circle is free.
        if (!crouching && anim != null && anim.GetBool("Crouch"))
            crouching = Overlaps(ceilingCheck, ceilingRadius);

        bool firePose;
        if (fire)
        {
            fireGunStopTimer = fireGunStopAfterTime;
            firePose = true;
        }
        else firePose = fireGunStopTimer > 0f;
        anim?.SetBool("Fire", firePose);

        // The exact test against 0 works because the countdown below clamps to 0. Crouching or
        // being airborne blocks the shot but not the firing pose.
        if (fire && !crouching && grounded && fireGunShotTimer == 0f) Shoot();

        float dt = Time.DeltaTime;
        if (fireGunStopTimer > 0f) { fireGunStopTimer -= dt; if (fireGunStopTimer < 0f) fireGunStopTimer = 0f; }
        if (fireGunShotTimer > 0f) { fireGunShotTimer -= dt; if (fireGunShotTimer < 0f) fireGunShotTimer = 0f; }

        anim?.SetBool("Crouch", crouching);

        // Without airControl the block is skipped in the air, so the character steers only on the
        // ground. Crouching overrides run; with maxSpeed 10 and move 1, walking gives 10 and
        // running 20.
        if (grounded || airControl)
        {
            float factor = crouching ? crouchSpeed : (run ? 2f : 1f);
            float speed = factor * move;
            anim?.SetFloat("Speed", MathF.Abs(speed));
            rb.Velocity = new Vector2(speed * maxSpeed, rb.Velocity.Y);
            if ((speed > 0 && !facingRight) || (speed < 0 && facingRight)) Flip();
            if (speed != 0)
            {
                stepsTimer += dt;
                if (stepsTimer >= (run ? stepsRun : stepsWalk))
                {
                    stepsTimer = 0f;
                    PlayStep(run);
                }
            }
            else stepsTimer = 0f;
        }

        // grounded stays true until OnStep probes again, so callers should pass jump for a single
        // step, as Platformer2DUserControl does by clearing it after the call.
        if (grounded && jump)
        {
            anim?.SetBool("Ground", false);
            // Every jump starts from rest: a jump taken while still falling onto the ground (the
            // ground circle reaches a little below the feet) would otherwise be a feeble hop.
            var v = rb.Velocity;
            if (v.Y != 0f) rb.Velocity = new Vector2(v.X, 0f);
            rb.AddForce(new Vector2(0f, jumpForce));
        }

        var pos = Transform.Position;
        // Detects a body stuck in the air: under 0.00001 units moved since the last stored
        // position. After more than 0.2 s it is pushed 0.05 to the right; the next call then sees
        // movement and resets the timer.
        if (!grounded && Vector3.DistanceSquared(pos, antyNoGroundBugLastPosition) < 1e-10f)
        {
            antyNoGroundBugTimer += dt;
            if (antyNoGroundBugTimer > 0.2f)
            {
                Transform.Position = new Vector3(pos.X + 0.05f, pos.Y, pos.Z);
                Log.Error("NoGroundBlock");
            }
            return;
        }
        antyNoGroundBugTimer = 0f;
        antyNoGroundBugLastPosition = pos;
    }

    private void Shoot()
    {
        var muzzle = firePoint ?? Transform;
        if (fireGunEfect != null)
        {
            var flash = Instantiate(fireGunEfect, muzzle.Position, muzzle.Rotation);
            if (!facingRight) flash.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }

        // Starts at the character's own X, at muzzle height, so a target between body and muzzle
        // can still be hit.
        var origin = new Vector2(Transform.Position.X, muzzle.Position.Y);
        var hit = physics!.Raycast(origin, new Vector2(facingRight ? 1f : -1f, 0f), GunRange, whatToHit);
        // A hit on a dead enemy gives neither impact nor damage; other hits show the impact, but
        // only the Enemy tag is sent the 20.
        if (hit.Collider != null && hit.Collider.Owner.Tag != Tags.DeadEnemy)
        {
            if (hit.Collider.Owner.Tag == Tags.Enemy) hit.Collider.Owner.SendMessage("Pein", 20);
            if (hitGunEfect != null)
                Instantiate(hitGunEfect, new Vector3(hit.Point.X, hit.Point.Y, 0f), muzzle.Rotation);
        }

        fireGunShotTimer = fireGunShotAfterTime;
        PlayShoot();
    }

    public void Pein(float f) => health -= f;

    public void Die()
    {
        if (isDeath) return;
        var renderer = sprite?.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.Color = new Color(1f, 0f, 0f, 1f);
        anim?.SetBool("Die", true);
        gm?.SendMessage("Die");
        GameObject.Tag = Tags.PlayerDie;
        // Must precede setting isDeath, because PlayDie stays silent once that is true.
        PlayDie();
        isDeath = true;
    }

    public void SetPause(bool p) => isPaused = p;

    public void TurnLeft()
    {
        if (!turnLeft) Flip();
    }

    public void Flip()
    {
        // facingRight and the sign of the X scale must change together: Shoot aims by the first,
        // while the second mirrors the child transforms, muzzle included.
        facingRight = !facingRight;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    // ---- Sounds -------------------------------------------------------------------------------

    private void PlayStep(bool run)
    {
        if (!canPlaySounds || sudStep == null) return;
        var src = sudStep.GetComponent<AudioSource>();
        if (src == null) return;
        src.Volume = run ? 1f : 0.7f;
        src.Pitch = Random.Range(0.6f, 1f);
        src.Play();
    }

    private void PlayShoot()
    {
        if (!canPlaySounds) return;
        var src = sudShoot?.GetComponent<AudioSource>();
        if (src == null) return;
        src.Play();
        src.Pitch = Random.Range(0.8f, 1f);
    }

    private void PlayFall(float force)
    {
        if (!canPlaySounds) return;
        var src = sudFall?.GetComponent<AudioSource>();
        if (src == null) return;
        src.Volume = MathF.Min(force, 1f);
        src.Pitch = Random.Range(0.6f, 1f);
        src.Play();
    }

    private void PlayDie()
    {
        if (!canPlaySounds || isDeath) return;
        var src = sudDie?.GetComponent<AudioSource>();
        if (src == null) return;
        src.Pitch = Random.Range(0.8f, 1f);
        src.Play();
    }
}

using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Animation;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Physics;
using Relicfall.Game.State;

namespace Relicfall.Game.Enemies;

/// <summary>
/// What every walker of the ruins shares: it stands until it sees the explorer along one of six
/// level sight rays or is shot, waits its attack delay, then walks straight at it, turning when the
/// explorer shows up behind and stopping at ledges. Touching it kills; shots wear it down, and a dead
/// walker is a motionless trigger on the fallen-walker layer. The kinds differ only in the numbers
/// their classes pass in and in whether they drive the "WakeUp" and "Sleep" poses.
/// </summary>
public abstract class WalkingEnemy : Behaviour
{
    private bool facingRight = true;
    private float maxSpeed;
    public LayerMask whatIsGround;
    public LayerMask whatToHit;
    private GameObject? pointFindTargetRT;
    private GameObject? pointFindTargetRT2;
    private GameObject? pointFindTargetRB;
    private GameObject? pointFindTargetLT;
    private GameObject? pointFindTargetLT2;
    private GameObject? pointFindTargetLB;
    private GameObject? groundCheckL;
    private GameObject? groundCheckR;
    private float groundedRadius = 0.1f;
    private bool groundedL;
    private bool groundedR;
    private Animator? anim;
    private float findTargetDistance = 6f;
    private float findTargetAfterDistance = 12f;
    private GameObject? gm;
    public float health;
    public GameObject? sud_0;
    public GameObject? sudHit;
    public GameObject? sudKill;
    private bool canPlaySounds = true;
    private bool isDeath;
    private bool fireWakeUp;
    private bool wakeUp;
    private float timer;
    private float atackAfterTime;
    private float sleepAfterTime = 2.0f;

    [NotCloned] private Rigidbody2D? body;
    [NotCloned] private Collider2D? ownCollider;
    [NotCloned] private PhysicsWorld? physics;
    [NotCloned] private readonly List<Collider2D> scratch = new();
    private readonly bool drivesSleep;

    /// <summary>The layer a fallen walker moves to: the explorer walks through it and shots miss it.</summary>
    public const int DeadLayer = 13;

    protected WalkingEnemy(float maxSpeed, float health, float atackAfterTime, bool drivesSleep)
    {
        this.maxSpeed = maxSpeed;
        this.health = health;
        this.atackAfterTime = atackAfterTime;
        this.drivesSleep = drivesSleep;
    }

    // Read-only views for tests and the debug readout.
    public bool FacingRight => facingRight;
    public float MaxSpeed => maxSpeed;
    public float AtackAfterTime => atackAfterTime;
    public bool GroundedL => groundedL;
    public bool GroundedR => groundedR;
    public bool IsAwake => wakeUp;
    public bool IsDeath => isDeath;
    public float Timer => timer;
    public GameObject? Gm => gm;

    protected override void OnCreate()
    {
        pointFindTargetRT = Child("PointFindTargetRT");
        pointFindTargetRT2 = Child("PointFindTargetRT2");
        pointFindTargetRB = Child("PointFindTargetRB");
        pointFindTargetLT = Child("PointFindTargetLT");
        pointFindTargetLT2 = Child("PointFindTargetLT2");
        pointFindTargetLB = Child("PointFindTargetLB");
        groundCheckL = Child("CheckGroundL");
        groundCheckR = Child("CheckGroundR");
        anim = GameObject.GetComponent<Animator>();
        canPlaySounds = GameManager.CanPlaySounds();
        gm = Find("_GM");
        body = GameObject.GetComponent<Rigidbody2D>();
        ownCollider = GameObject.GetComponent<Collider2D>();
        physics = PhysicsWorld.Of(Runtime!);
    }

    private GameObject? Child(string name) => Transform.Find(name)?.GameObject;

    private Rigidbody2D Body => body ?? throw new InvalidOperationException($"'{GameObject.Name}' needs a Rigidbody2D.");

    protected override void OnStep()
    {
        if (isDeath) return;
        groundedL = Overlaps(groundCheckL);
        groundedR = Overlaps(groundCheckR);
        if (health <= 0f) Die();
    }

    private bool Overlaps(GameObject? probe)
    {
        if (probe == null) return false;
        var p = probe.Transform.Position;
        return physics!.OverlapCircle(new Vector2(p.X, p.Y), groundedRadius, whatIsGround) != null;
    }

    protected override void OnFrame()
    {
        if (health <= 0f) return;
        float d = wakeUp ? findTargetAfterDistance : findTargetDistance;
        float s = facingRight ? 1f : -1f;

        bool seen = Sees(pointFindTargetRT, s, d) || Sees(pointFindTargetRT2, s, d) || Sees(pointFindTargetRB, s, d);
        if (!seen && (Sees(pointFindTargetLT, -s, d) || Sees(pointFindTargetLT2, -s, d) || Sees(pointFindTargetLB, -s, d)))
        {
            Flip();
            s = -s;     // walk the way it now faces, not one frame away from the explorer
            seen = true;
        }

        bool awake;
        if (seen)
        {
            if (!wakeUp)
            {
                timer = 0f;
                var wake = sud_0?.GetComponent<AudioSource>();
                if (wake != null && !wake.IsPlaying && canPlaySounds) wake.Play();
            }
            awake = true;
        }
        else
        {
            if (wakeUp) timer = 0f;
            awake = fireWakeUp;
        }
        fireWakeUp = false;
        wakeUp = awake;
        timer += Time.DeltaTime;

        if (drivesSleep && anim != null)
        {
            anim.SetBool("WakeUp", wakeUp);
            if (wakeUp) anim.SetBool("Sleep", false);
            else if (timer >= sleepAfterTime) anim.SetBool("Sleep", true);
        }

        var rb = Body;
        float vy = rb.Velocity.Y;
        if (wakeUp && timer >= atackAfterTime && groundedR)
        {
            anim?.SetFloat("Speed", 1f);
            rb.Velocity = new Vector2(maxSpeed * s, vy);
        }
        else
        {
            anim?.SetFloat("Speed", 0f);
            rb.Velocity = new Vector2(0f, vy);
        }
    }

    // The explorer is seen when the first thing a ray meets belongs to it; anything else on the
    // sight layers (a wall, a gate) hides it. The head is a child collider, so the body's object counts.
    private bool Sees(GameObject? point, float dir, float distance)
    {
        if (point == null) return false;
        var p = point.Transform.Position;
        var hit = physics!.Raycast(new Vector2(p.X, p.Y), new Vector2(dir, 0f), distance, whatToHit);
        return hit.GameObject is { } other && other.Tag == Tags.Player;
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (health <= 0f) return;
        var other = collision.GameObject;
        if (other.Tag != Tags.Player) return;
        // One touch is one kill: afterwards the two pass through each other.
        if (ownCollider != null) BodyColliders.Ignore(physics!, collision.Collider, ownCollider, true, scratch);
        other.SendMessage("Pein", 999);
    }

    public void Pein(float f)
    {
        fireWakeUp = true;
        health -= f;
        if (!canPlaySounds) return;
        var hit = sudHit?.GetComponent<AudioSource>();
        if (hit == null) return;
        hit.Pitch = Random.Range(0.8f, 1f);
        hit.Play();
    }

    public void Die()
    {
        if (isDeath) return;
        anim?.SetBool("Die", true);
        GameObject.Layer = DeadLayer;
        var rb = Body;
        rb.IsKinematic = true;
        if (ownCollider != null) ownCollider.IsTrigger = true;
        rb.Velocity = Vector2.Zero;
        if (canPlaySounds)
        {
            var wake = sud_0?.GetComponent<AudioSource>();
            if (wake != null && wake.IsPlaying) wake.Stop();
            var kill = sudKill?.GetComponent<AudioSource>();
            if (kill != null)
            {
                kill.Pitch = Random.Range(0.8f, 1f);
                kill.Play();
            }
        }
        isDeath = true;
    }

    private void Flip()
    {
        facingRight = !facingRight;
        var sc = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-sc.X, sc.Y, sc.Z);
    }
}

using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Relicfall.Engine.Physics;

/// <summary>
/// Makes its object move under physics. Colliders on the object and below it (down to the next
/// body) are its shapes. The body follows the object's transform when game code moves the object
/// (a teleport) and writes its motion back to the transform after every step.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public enum BodyKind
    {
        /// <summary>Moved by gravity, forces and contacts.</summary>
        Dynamic,
        /// <summary>Moved only by its velocity or by game code; pushes dynamic bodies, is not pushed.</summary>
        Kinematic,
        /// <summary>Does not move.</summary>
        Static,
    }

    private BodyKind bodyType = BodyKind.Dynamic;
    private bool simulated = true;
    private float mass = 1f;
    private bool autoMass;
    private float gravityScale = 1f;
    private bool fixedRotation;
    private float linearDamping;
    private float angularDamping;
    private bool continuousCollision;

    [NotCloned] internal PhysicsWorld? world;
    [NotCloned] internal bool registered;
    [NotCloned] internal int listIndex = -1;
    [NotCloned] internal bool queued;
    // A copy going back to the clone pool parks its body (switched off, its shapes on it) for the
    // copy's next life, so a falling drop made again builds nothing.
    [NotCloned, KeptByPool] internal Body? body;
    [NotCloned, KeptByPool] internal bool parked;
    // A new Aether body made ahead for a pooled copy's first life (never in a world until then).
    [NotCloned, KeptByPool] internal Body? spareBody;
    [NotCloned] internal Vector2 syncedPosition;
    [NotCloned] internal float syncedRotation;
    [NotCloned] internal AVec bodyPosition;
    [NotCloned] internal float bodyRotation;
    [NotCloned] internal bool hasMove;
    [NotCloned] internal Vector2 moveTarget;
    [NotCloned] internal AVec velocityBeforeMove;
    [NotCloned] private Vector2 pendingVelocity;
    [NotCloned] private float pendingAngularVelocity;
    [KeptByPool] internal readonly List<Collider2D> colliders = new();

    public BodyKind BodyType
    {
        get => bodyType;
        set { if (bodyType != value) { bodyType = value; Changed(); } }
    }

    public bool IsKinematic
    {
        get => bodyType == BodyKind.Kinematic;
        set => BodyType = value ? BodyKind.Kinematic : BodyKind.Dynamic;
    }

    /// <summary>A body that is not simulated, and its colliders, take part in nothing.</summary>
    public bool Simulated
    {
        get => simulated;
        set { if (simulated != value) { simulated = value; Changed(); } }
    }

    /// <summary>Mass in kilograms. Used as given unless <see cref="AutoMass"/> is set.</summary>
    public float Mass
    {
        get => autoMass && Live() is { } b && b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic ? b.Mass : mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Mass of '{(IsAttached ? GameObject.Name : "?")}' must be above 0.");
            if (mass != value || autoMass) { mass = value; autoMass = false; Changed(); }
        }
    }

    /// <summary>Take the mass from the colliders' areas times their densities.</summary>
    public bool AutoMass
    {
        get => autoMass;
        set { if (autoMass != value) { autoMass = value; Changed(); } }
    }

    /// <summary>Multiplies the world's gravity for this body.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set { if (gravityScale != value) { gravityScale = value; Changed(); } }
    }

    public bool FixedRotation
    {
        get => fixedRotation;
        set { if (fixedRotation != value) { fixedRotation = value; Changed(); } }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set { if (linearDamping != value) { linearDamping = value; Changed(); } }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set { if (angularDamping != value) { angularDamping = value; Changed(); } }
    }

    /// <summary>Sweep this body against static and kinematic shapes so that it cannot pass through
    /// thin walls at speed. Costs a little time and memory on every step; off by default.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { if (continuousCollision != value) { continuousCollision = value; Changed(); } }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => Live() is { } b ? b.LinearVelocity.ToNumerics() : pendingVelocity;
        set
        {
            if (Live() is { } b) b.LinearVelocity = value.ToAether();
            else pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Live() is { } b ? b.AngularVelocity * AetherMath.RadToDeg : pendingAngularVelocity;
        set
        {
            if (Live() is { } b) b.AngularVelocity = value * AetherMath.DegToRad;
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>World position of the body (its object's position).</summary>
    public Vector2 Position
    {
        get => Live() is { } b ? b.Position.ToNumerics() : Transform.Position.Xy();
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
            world?.SyncBodyPose(this);
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => Live() is { } b ? b.Rotation * AetherMath.RadToDeg : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            world?.SyncBodyPose(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector2 WorldCenterOfMass => Live() is { } b ? b.WorldCenter.ToNumerics() : Transform.Position.Xy();

    public bool IsAwake => Live() is { } b && b.Awake;

    public void WakeUp()
    {
        if (Live() is { } b) b.Awake = true;
    }

    /// <summary>The velocity of the body's material at a world point (spin included).</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint) =>
        Live() is { } b ? b.GetLinearVelocityFromWorldPoint(worldPoint.ToAether()).ToNumerics() : pendingVelocity;

    /// <summary>A force at the centre of mass, acting over the next step only.</summary>
    public void AddForce(Vector2 force)
    {
        if (Live() is { } b) b.ApplyForce(force.ToAether(), b.WorldCenter);
    }

    /// <summary>A force at a world point, acting over the next step only (may spin the body).</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint)
    {
        if (Live() is { } b) b.ApplyForce(force.ToAether(), worldPoint.ToAether());
    }

    /// <summary>An instant change of momentum at the centre of mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Live() is { } b) b.ApplyLinearImpulse(impulse.ToAether());
    }

    public void AddTorque(float torque)
    {
        if (Live() is { } b) b.ApplyTorque(torque);
    }

    /// <summary>Moves the body to <paramref name="position"/> over the next step, sweeping through
    /// what lies between (unlike setting the position). Meant for kinematic bodies.</summary>
    public void MovePosition(Vector2 position)
    {
        if (Live() == null) return;
        moveTarget = position;
        hasMove = true;
    }

    // ---- Engine side -------------------------------------------------------------------------

    /// <summary>The Aether body with every pending change applied, or null outside a running world.</summary>
    private Body? Live()
    {
        if (world == null || !registered) return null;
        world.SyncBody(this);
        return body;
    }

    private void Changed()
    {
        if (world != null && registered) world.MarkDirty(this);
    }

    internal override void OnRegistered()
    {
        world = PhysicsWorld.Of(Runtime!);
        world.AddBody(this);
    }

    internal override void OnUnregistered() => world?.RemoveBody(this);
    internal override void OnActiveChanged(bool active) => Changed();

    internal BodyType AetherType => bodyType switch
    {
        BodyKind.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        BodyKind.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>Pushes every setting into the Aether body. Only while the world is unlocked.</summary>
    internal void ApplySettings()
    {
        var b = body!;
        var type = AetherType;
        bool typeChanged = b.BodyType != type;
        bool enabled = simulated && GameObject.ActiveInHierarchy && !GameObject.IsDestroyed;
        if (typeChanged || enabled != b.Enabled) PhysicsWorld.WakeTouching(b);
        b.BodyType = type;
        b.Enabled = enabled;
        b.FixedRotation = fixedRotation;
        b.LinearDamping = linearDamping;
        b.AngularDamping = angularDamping;
        // Aether knows gravity on or off; any other scale is topped up as a force before each step.
        b.IgnoreGravity = gravityScale != 1f;
        b.IsBullet = continuousCollision;
        b.IgnoreCCD = !continuousCollision;
        RefreshMass();
        if (typeChanged) world!.RequestNewContacts();
    }

    internal void ApplyPending()
    {
        var b = body!;
        if (pendingVelocity != Vector2.Zero) b.LinearVelocity = pendingVelocity.ToAether();
        if (pendingAngularVelocity != 0) b.AngularVelocity = pendingAngularVelocity * AetherMath.DegToRad;
        pendingVelocity = Vector2.Zero;
        pendingAngularVelocity = 0;
    }

    /// <summary>Mass from the shapes, then the set mass over it (inertia scaled alike, so spinning
    /// still feels like the shape).</summary>
    internal void RefreshMass()
    {
        var b = body;
        if (b == null || b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        b.ResetMassData();
        if (autoMass) return;
        float m0 = b.Mass;
        float i0 = b.Inertia;
        var lc = b.LocalCenter;
        float lc2 = lc.X * lc.X + lc.Y * lc.Y;
        b.Mass = mass;
        float icom = i0 - m0 * lc2;
        if (!fixedRotation && m0 > 0 && icom > 0) b.Inertia = icom * (mass / m0) + mass * lc2;
    }
}

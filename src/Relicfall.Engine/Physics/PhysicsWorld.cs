using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Relicfall.Engine.Physics;

/// <summary>
/// The 2D physics of one runtime, over an Aether world. Each physics step it moves bodies whose
/// objects game code moved, steps Aether, writes the motion back into the transforms and then calls
/// the trigger and collision entry and exit hooks of both sides. Nothing of game code runs while
/// Aether is stepping, so hooks may change bodies and colliders freely; the changes apply before
/// the next step or query.
/// </summary>
public sealed partial class PhysicsWorld : IRuntimeSystem, IDisposable
{
    /// <summary>Three times earth's gravity: a jump force of 400 on a body of mass 1 over one 0.02 s
    /// step rises about one unit, and a fall of about 7 units lands at 20 units per second.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f * 3f);

    /// <summary>Aether keeps scratch shapes in static fields, so two worlds must never run it at the
    /// same time (tests run runtimes side by side).</summary>
    internal static readonly object Gate = new();

    private readonly World aether;
    private readonly SplitBroadPhase broadPhase = new();
    private readonly MemberList<Rigidbody2D> bodies = new(static b => ref b.listIndex);
    private readonly MemberList<Collider2D> colliders = new(static c => ref c.listIndex);
    private readonly List<TileCollider2D> tiles = new();
    private readonly MemberList<Collider2D> triggers = new(static c => ref c.triggerIndex);
    private readonly List<Rigidbody2D> dirtyBodies = new();
    private readonly List<Collider2D> dirtyColliders = new();
    private readonly ContactLedger ledger;
    private readonly Body sentinel;
    private bool refilterAll;
    private bool wantNewContacts;
    private int nextId;

    private PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        Array.Fill(layerMasks, -1);
        aether = new World(broadPhase) { Gravity = DefaultGravity.ToAether() };
        ledger = new ContactLedger(this);
        aether.ContactManager.ContactFilter = ShouldCollide;
        aether.ContactManager.BeginContact = ledger.Begin;
        aether.ContactManager.EndContact = ledger.End;
        aether.ContactManager.PreSolve = SkipSeams;
        // A body without fixtures: moving it in place makes Aether pair up touched proxies at once.
        sentinel = aether.CreateBody(AVec.Zero, 0, BodyType.Static);
        rayTreeCallback = OnRayProxy;
        foreach (var (layer, _) in runtime.Layers.Defined()) broadPhase.Prepare(layer);
        queryCallback = OnQueryFixture;
    }

    /// <summary>The runtime's physics world, created on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) =>
        runtime.GetSystem<PhysicsWorld>() ?? runtime.AddSystem(new PhysicsWorld(runtime));

    public Runtime Runtime { get; }

    public Vector2 Gravity
    {
        get => aether.Gravity.ToNumerics();
        set => aether.Gravity = value.ToAether();
    }

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    /// <summary>Aether contacts that currently touch (solid or trigger).</summary>
    public int TouchingContactCount
    {
        get
        {
            int n = 0;
            for (Contact c = aether.ContactList.Next; c != aether.ContactList; c = c.Next) if (c.IsTouching) n++;
            return n;
        }
    }

    internal bool Locked => aether.IsLocked;

    /// <summary>Shapes in the query trees of the given body type (on one layer, or on all).</summary>
    internal int QueryTreeCount(BodyType type, int layer = -1) => broadPhase.QueryProxyCount(type, layer);

    // ---- Registration ------------------------------------------------------------------------

    internal void AddBody(Rigidbody2D rb)
    {
        if (!rb.registered) rb.Transform.CountPhysics(this, 1);
        rb.registered = true;
        bodies.Add(rb);
        MarkDirty(rb);
        // Colliders already running below it now ride on it.
        MarkSubtree(rb.GameObject);
    }

    private void MarkSubtree(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c && c.registered) MarkDirty(c, ColliderChange.Attach);
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) MarkSubtree(kids[i].GameObject);
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        rb.Transform.CountPhysics(this, -1);
        bodies.Remove(rb);
        if (rb.body != null && rb.GameObject.parkPhysics && CanPark(rb))
        {
            lock (Gate) ParkBody(rb);
            return;
        }
        if (rb.body != null)
        {
            WakeTouching(rb.body);
            lock (Gate) aether.Remove(rb.body);
            rb.body = null;
        }
        // Its colliders lost their fixtures with the body; they find their new place at the next flush.
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            c.fixtures.Clear();
            c.attached = null;
            c.live = false;
            ListTrigger(c);
            if (c.registered) MarkDirty(c, ColliderChange.Attach);
        }
        rb.colliders.Clear();
    }

    internal void AddCollider(Collider2D c)
    {
        if (!c.registered) c.Transform.CountPhysics(this, 1);
        c.registered = true;
        c.shapeTouched = false;
        EnsureId(c);
        colliders.Add(c);
        if (c is TileCollider2D t) tiles.Add(t);
        MarkDirty(c, ColliderChange.Attach | ColliderChange.Shape);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c.registered) return;
        c.registered = false;
        c.Transform.CountPhysics(this, -1);
        colliders.Remove(c);
        if (c is TileCollider2D t) tiles.Remove(t);
        lock (Gate)
        {
            if (c.parked) { }       // parked with its body
            else if (c.GameObject.parkPhysics && c.live && c.ownBody != null && c.attached == null && !c.shapeTouched && c.fixtures.Count > 0) Park(c);
            else Teardown(c);
        }
        if (c.ignoreKeys != null)
        {
            foreach (var k in c.ignoreKeys) ignoredPairs.Remove(k);
            c.ignoreKeys.Clear();
        }
    }

    internal void MarkDirty(Rigidbody2D rb)
    {
        if (rb.queued) return;
        rb.queued = true;
        dirtyBodies.Add(rb);
    }

    internal void MarkDirty(Collider2D c, ColliderChange change)
    {
        c.pending |= change;
        if (c.queued) return;
        c.queued = true;
        dirtyColliders.Add(c);
    }

    internal void RequestNewContacts() => wantNewContacts = true;

    // ---- The step ----------------------------------------------------------------------------

    void IRuntimeSystem.Step(float dt) => Step(dt);

    void IRuntimeSystem.SceneLoaded()
    {
        bodies.MakeRoom();
        colliders.MakeRoom();
        triggers.MakeRoom();
    }

    /// <summary>One physics step: sync, simulate, write back, then the contact hooks.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0)) return;
        lock (Gate)
        {
            Flush();
            SyncPoses(shapes: true);
            Flush();
            var g = aether.Gravity;
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                var b = rb.body;
                if (b == null || !b.Enabled) continue;
                float scale = rb.GravityScale;
                if (scale != 1f && scale != 0f && b.BodyType == BodyType.Dynamic && b.Awake)
                    b.ApplyForce(g * (scale * b.Mass), b.WorldCenter);
                if (rb.hasMove)
                {
                    rb.velocityBeforeMove = b.LinearVelocity;
                    b.LinearVelocity = (rb.moveTarget.ToAether() - b.Position) * (1f / dt);
                    b.Awake = true;
                }
            }
            aether.Step(dt);
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (!rb.hasMove) continue;
                rb.hasMove = false;
                if (rb.body != null) rb.body.LinearVelocity = rb.velocityBeforeMove;
            }
            DetectTriggers();
            WriteBack();
        }
        ledger.Deliver();
    }

    public void Dispose()
    {
        lock (Gate) aether.Clear();
    }
}

/// <summary>Shortcuts for game code.</summary>
public static class PhysicsRuntimeExtensions
{
    /// <summary>The runtime's physics world (see <see cref="PhysicsWorld.Of"/>).</summary>
    public static PhysicsWorld Physics(this Runtime runtime) => PhysicsWorld.Of(runtime);
}

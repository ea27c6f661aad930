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
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<TileCollider2D> tiles = new();
    private readonly List<Collider2D> triggers = new();
    private readonly List<Rigidbody2D> dirtyBodies = new();
    private readonly List<Collider2D> dirtyColliders = new();
    private readonly List<Shape> shapeScratch = new();
    private readonly int[] layerMasks = new int[32];
    private readonly HashSet<long> ignoredPairs = new();
    private readonly ContactLedger ledger;
    private readonly Body sentinel;
    private bool refilterAll;
    private bool wantNewContacts;
    private int nextId;

    private PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        Array.Fill(layerMasks, -1);
        aether = new World(DefaultGravity.ToAether());
        ledger = new ContactLedger(this);
        aether.ContactManager.ContactFilter = ShouldCollide;
        aether.ContactManager.BeginContact = ledger.Begin;
        aether.ContactManager.EndContact = ledger.End;
        // A body without fixtures: moving it in place makes Aether pair up touched proxies at once.
        sentinel = aether.CreateBody(AVec.Zero, 0, BodyType.Static);
        rayCallback = OnRayHit;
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

    // ---- Layers and pairs --------------------------------------------------------------------

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> meet
    /// (solid contact and trigger reports alike). All pairs meet until told otherwise.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        int before = layerMasks[a];
        if (collide) { layerMasks[a] |= 1 << b; layerMasks[b] |= 1 << a; }
        else { layerMasks[a] &= ~(1 << b); layerMasks[b] &= ~(1 << a); }
        if (before != layerMasks[a]) refilterAll = true;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMasks[a] & (1 << b)) == 0;
    }

    /// <summary>The layers that layer <paramref name="layer"/> meets, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return layerMasks[layer];
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0..31.");
    }

    /// <summary>Stops (or with false, restores) contact between two colliders. A contact they have
    /// ends at the next step; restored, they meet again as soon as they touch.</summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        EnsureId(a);
        EnsureId(b);
        long key = ContactLedger.Key(a, b);
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (!changed) return;
        if (ignore) { (a.ignoreKeys ??= new()).Add(key); (b.ignoreKeys ??= new()).Add(key); }
        else { a.ignoreKeys?.Remove(key); b.ignoreKeys?.Remove(key); }
        MarkDirty(a, ColliderChange.Filter);
        MarkDirty(b, ColliderChange.Filter);
    }

    public bool GetIgnoreCollision(Collider2D a, Collider2D b) =>
        a.id != 0 && b.id != 0 && ignoredPairs.Contains(ContactLedger.Key(a, b));

    private void EnsureId(Collider2D c)
    {
        if (c.id == 0) c.id = ++nextId;
    }

    /// <summary>The one rule for contacts and manual trigger checks: the layer matrix and ignored pairs.</summary>
    internal bool ShouldCollide(Collider2D a, Collider2D b) =>
        (layerMasks[a.GameObject.Layer] & (1 << b.GameObject.Layer)) != 0
        && (ignoredPairs.Count == 0 || !ignoredPairs.Contains(ContactLedger.Key(a, b)));

    /// <summary>Aether's contact filter: solid pairs only, trigger pairs are the world's own.</summary>
    private bool ShouldCollide(Fixture a, Fixture b) =>
        !a.IsSensor && !b.IsSensor && ShouldCollide((Collider2D)a.Tag, (Collider2D)b.Tag);

    internal bool IsTouching(Collider2D a, Collider2D b) => a.id != 0 && b.id != 0 && ledger.IsTouching(a, b);

    // ---- Registration ------------------------------------------------------------------------

    internal void AddBody(Rigidbody2D rb)
    {
        rb.registered = true;
        rb.listIndex = bodies.Count;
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
        SwapRemove(bodies, rb.listIndex, static (b, i) => b.listIndex = i);
        rb.listIndex = -1;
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
        c.registered = true;
        EnsureId(c);
        c.listIndex = colliders.Count;
        colliders.Add(c);
        if (c is TileCollider2D t) tiles.Add(t);
        MarkDirty(c, ColliderChange.Attach | ColliderChange.Shape);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c.registered) return;
        c.registered = false;
        SwapRemove(colliders, c.listIndex, static (x, i) => x.listIndex = i);
        c.listIndex = -1;
        if (c is TileCollider2D t) tiles.Remove(t);
        lock (Gate) Teardown(c);
        if (c.ignoreKeys != null)
        {
            foreach (var k in c.ignoreKeys) ignoredPairs.Remove(k);
            c.ignoreKeys.Clear();
        }
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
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

    // ---- Applying changes --------------------------------------------------------------------

    /// <summary>Applies every pending change to Aether. Cheap when nothing changed.</summary>
    internal void Flush()
    {
        if (dirtyBodies.Count == 0 && dirtyColliders.Count == 0 && !refilterAll && !wantNewContacts) return;
        if (aether.IsLocked) return;
        lock (Gate)
        {
            for (int i = 0; i < dirtyBodies.Count; i++) ApplyBody(dirtyBodies[i]);
            dirtyBodies.Clear();
            for (int i = 0; i < dirtyColliders.Count; i++) ApplyCollider(dirtyColliders[i]);
            dirtyColliders.Clear();
            if (refilterAll)
            {
                refilterAll = false;
                for (int i = 0; i < colliders.Count; i++) Refilter(colliders[i]);
            }
            if (wantNewContacts)
            {
                wantNewContacts = false;
                var zero = AVec.Zero;
                sentinel.SetTransform(ref zero, 0);
            }
        }
    }

    private void ApplyBody(Rigidbody2D rb)
    {
        rb.queued = false;
        if (!rb.registered) return;
        EnsureBody(rb);
        rb.ApplySettings();
        for (int i = 0; i < rb.colliders.Count; i++) Touch(rb.colliders[i]);
    }

    internal Body EnsureBody(Rigidbody2D rb)
    {
        if (rb.body != null) return rb.body;
        var t = rb.Transform;
        var p = t.Position.Xy();
        float r = t.Rotation;
        var b = aether.CreateBody(p.ToAether(), r * AetherMath.DegToRad, rb.AetherType);
        b.Tag = rb;
        rb.body = b;
        rb.syncedPosition = p;
        rb.syncedRotation = r;
        rb.bodyPosition = b.Position;
        rb.bodyRotation = b.Rotation;
        rb.ApplySettings();
        rb.ApplyPending();
        return b;
    }

    private void ApplyCollider(Collider2D c)
    {
        c.queued = false;
        var change = c.pending;
        c.pending = ColliderChange.None;
        bool shouldLive = c.registered && !c.GameObject.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy;
        if (!shouldLive)
        {
            Teardown(c);
            return;
        }
        var rb = c.FindBody();
        if (rb != c.attached || !c.live)
        {
            DropFixtures(c);
            c.attached?.colliders.Remove(c);
            c.attached = rb;
            rb?.colliders.Add(c);
            change |= ColliderChange.Shape;
        }
        if (rb != null && c.ownBody != null) DropOwnBody(c);
        Body target;
        if (rb != null) target = EnsureBody(rb);
        else
        {
            if (c.ownBody == null) { CreateOwnBody(c); change |= ColliderChange.Shape; }
            target = c.ownBody!;
        }
        c.live = true;
        ListTrigger(c);
        Touch(c);
        var m = c.ComputeToBody(rb);
        if (m != c.toBody)
        {
            if ((change & ColliderChange.Shape) == 0 && c.SameShapes(c.toBody, m)) c.toBody = m;
            else change |= ColliderChange.Shape;
        }
        if ((change & ColliderChange.Shape) != 0) Rebuild(c, target, m);
        else
        {
            if ((change & ColliderChange.Filter) != 0) Refilter(c);
            if ((change & ColliderChange.Material) != 0) ApplyMaterial(c);
        }
    }

    /// <summary>Keeps the list of live triggers in step with a collider's state.</summary>
    private void ListTrigger(Collider2D c)
    {
        bool want = c.live && c.IsTrigger;
        if (want == (c.triggerIndex >= 0)) return;
        if (want)
        {
            c.triggerIndex = triggers.Count;
            triggers.Add(c);
        }
        else
        {
            SwapRemove(triggers, c.triggerIndex, static (x, i) => x.triggerIndex = i);
            c.triggerIndex = -1;
        }
    }

    private void Teardown(Collider2D c)
    {
        DropFixtures(c);
        DropOwnBody(c);
        c.attached?.colliders.Remove(c);
        c.attached = null;
        c.live = false;
        ListTrigger(c);
    }

    private void CreateOwnBody(Collider2D c)
    {
        var t = c.Transform;
        c.ownPosition = t.Position.Xy();
        c.ownRotation = t.Rotation;
        c.ownBody = aether.CreateBody(c.ownPosition.ToAether(), c.ownRotation * AetherMath.DegToRad, BodyType.Static);
        c.ownBody.IgnoreCCD = true;
    }

    private void DropOwnBody(Collider2D c)
    {
        if (c.ownBody == null) return;
        aether.Remove(c.ownBody);
        c.ownBody = null;
        c.fixtures.Clear();
    }

    private static void DropFixtures(Collider2D c)
    {
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            if (f.Body?.World == null) continue;
            WakeTouching(f);
            f.Body.Remove(f);
        }
        c.fixtures.Clear();
    }

    /// <summary>Wakes what rests on a shape that is about to change: Aether leaves a sleeping box
    /// hanging in the air when the floor under it goes.</summary>
    private static void WakeTouching(Fixture f)
    {
        var own = f.Body;
        if (own.BodyType != BodyType.Static) own.Awake = true;
        for (var e = own.ContactList; e != null; e = e.Next)
        {
            var k = e.Contact;
            if ((k.FixtureA == f || k.FixtureB == f) && e.Other.BodyType != BodyType.Static) e.Other.Awake = true;
        }
    }

    internal static void WakeTouching(Body b)
    {
        if (b.BodyType != BodyType.Static) b.Awake = true;
        for (var e = b.ContactList; e != null; e = e.Next)
            if (e.Other.BodyType != BodyType.Static) e.Other.Awake = true;
    }

    private void Rebuild(Collider2D c, Body target, in Matrix3x2 m)
    {
        DropFixtures(c);
        c.toBody = m;
        shapeScratch.Clear();
        try
        {
            c.BuildShapes(m, c.IsTrigger ? 0f : c.Density, shapeScratch);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A broken outline (a polygon crossing itself) must not stop the game: that collider
            // just has no shape.
            Runtime.Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' has a shape that can't be built ({e.Message}); it collides with nothing.");
            shapeScratch.Clear();
        }
        for (int i = 0; i < shapeScratch.Count; i++)
        {
            var f = target.CreateFixture(shapeScratch[i]);
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            c.fixtures.Add(f);
        }
        shapeScratch.Clear();
        c.attached?.RefreshMass();
        if (target.BodyType != BodyType.Static) target.Awake = true;
    }

    /// <summary>Makes Aether ask the contact filter again for every pair of this collider.</summary>
    private static void Refilter(Collider2D c)
    {
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            WakeTouching(f);
            // Aether refilters when a filter property changes; flipping the group there and back does
            // exactly that without changing how anything collides.
            short g = f.CollisionGroup;
            f.CollisionGroup = (short)(g == 0 ? 1 : 0);
            f.CollisionGroup = g;
        }
    }

    private static void ApplyMaterial(Collider2D c)
    {
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            for (var e = f.Body.ContactList; e != null; e = e.Next)
            {
                var k = e.Contact;
                if (k.FixtureA != f && k.FixtureB != f) continue;
                k.Friction = MathF.Max(k.FixtureA.Friction, k.FixtureB.Friction);
                k.Restitution = MathF.Max(k.FixtureA.Restitution, k.FixtureB.Restitution);
            }
        }
    }

    // ---- Keeping bodies and transforms together ----------------------------------------------

    /// <summary>Moves bodies (and static colliders) whose objects game code moved; with
    /// <paramref name="shapes"/>, also rebuilds colliders whose pose on their body changed.</summary>
    private void SyncPoses(bool shapes)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body == null) continue;
            var t = rb.Transform;
            var p = t.Position.Xy();
            float r = t.Rotation;
            if (p != rb.syncedPosition || r != rb.syncedRotation) Teleport(rb, p, r);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.live) continue;
            if (c.ownBody != null)
            {
                var t = c.Transform;
                var p = t.Position.Xy();
                float r = t.Rotation;
                if (p != c.ownPosition || r != c.ownRotation)
                {
                    c.ownPosition = p;
                    c.ownRotation = r;
                    var ap = p.ToAether();
                    WakeTouching(c.ownBody);
                    c.ownBody.SetTransform(ref ap, r * AetherMath.DegToRad);
                    Touch(c);
                }
            }
            if (shapes && !c.queued)
            {
                var m = c.ComputeToBody(c.attached);
                if (m != c.toBody)
                {
                    if (c.SameShapes(c.toBody, m)) c.toBody = m;
                    else MarkDirty(c, ColliderChange.Shape);
                }
            }
        }
    }

    private void Teleport(Rigidbody2D rb, Vector2 p, float r)
    {
        var b = rb.body!;
        var ap = p.ToAether();
        WakeTouching(b);
        b.SetTransform(ref ap, r * AetherMath.DegToRad);
        if (b.BodyType != BodyType.Static) b.Awake = true;
        else for (int i = 0; i < rb.colliders.Count; i++) Touch(rb.colliders[i]);
        rb.syncedPosition = p;
        rb.syncedRotation = r;
        rb.bodyPosition = b.Position;
        rb.bodyRotation = b.Rotation;
    }

    /// <summary>Brings one body up to date with its object: what its properties read must match
    /// a move game code just made.</summary>
    internal void SyncBody(Rigidbody2D rb)
    {
        Flush();
        var b = rb.body;
        if (b == null || aether.IsLocked) return;
        var t = rb.Transform;
        var p = t.Position.Xy();
        float r = t.Rotation;
        if (p != rb.syncedPosition || r != rb.syncedRotation)
            lock (Gate) Teleport(rb, p, r);
    }

    /// <summary>After game code set a body's position or rotation through the body.</summary>
    internal void SyncBodyPose(Rigidbody2D rb)
    {
        Flush();
        if (rb.body == null || aether.IsLocked) return;
        var t = rb.Transform;
        lock (Gate) Teleport(rb, t.Position.Xy(), t.Rotation);
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b == null || !b.Enabled || b.BodyType == BodyType.Static) continue;
            var p = b.Position;
            float a = b.Rotation;
            if (p == rb.bodyPosition && a == rb.bodyRotation) continue;
            var t = rb.Transform;
            if (p != rb.bodyPosition) t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            if (a != rb.bodyRotation) t.Rotation = a * AetherMath.RadToDeg;
            rb.bodyPosition = p;
            rb.bodyRotation = a;
            // Read back what the transform holds, so only a later change by game code counts as a move.
            rb.syncedPosition = t.Position.Xy();
            rb.syncedRotation = t.Rotation;
        }
    }

    // ---- The step ----------------------------------------------------------------------------

    void IRuntimeSystem.Step(float dt) => Step(dt);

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

using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Relicfall.Engine.Physics;

/// <summary>Turning colliders into Aether bodies and fixtures, and keeping them in step with changes.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Shape> shapeScratch = new();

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
        if (rb.body != null)
        {
            if (rb.parked) UnparkBody(rb);
            return rb.body;
        }
        var t = rb.Transform;
        var p = t.Position.Xy();
        float r = t.Rotation;
        var b = rb.spareBody;
        rb.spareBody = null;
        if (b != null)
        {
            // A body made ahead (new, never in a world): set up and added as CreateBody does.
            b.Position = p.ToAether();
            b.Rotation = r * AetherMath.DegToRad;
            b.BodyType = rb.AetherType;
            aether.Add(b);
        }
        else b = aether.CreateBody(p.ToAether(), r * AetherMath.DegToRad, rb.AetherType);
        b.Tag = rb;
        rb.body = b;
        MarkSynced(rb, b, p, r);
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
            // A collider that starts hidden (a spike strip's blade) gets its shapes ready now, at
            // the scene's load, rather than when it first shows in play.
            if (c.registered && !c.GameObject.IsDestroyed) MakeAhead(c);
            return;
        }
        var rb = c.FindBody();
        if (c.parked && Unpark(c, rb)) change = (change & ~ColliderChange.Shape) | ColliderChange.Filter | ColliderChange.Material;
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
        // New shapes, or the object's layer changed: into the query trees of its layer.
        for (int i = 0; i < c.fixtures.Count; i++) broadPhase.Sort(c.fixtures[i]);
    }

    /// <summary>Keeps the list of live triggers in step with a collider's state.</summary>
    private void ListTrigger(Collider2D c)
    {
        bool want = c.live && c.IsTrigger;
        if (want) triggers.Add(c);
        else triggers.Remove(c);
    }

    /// <summary>A static collider of a copy going back to the clone pool: its body is switched off
    /// with its shapes on it, out of every contact and query, until the copy is reused.</summary>
    private void Park(Collider2D c)
    {
        var body = c.ownBody!;
        WakeTouching(body);
        body.Enabled = false;
        c.live = false;
        ListTrigger(c);
        c.parked = true;
    }

    /// <summary>Switches a parked body back on where its object now is; false when the parked
    /// shapes no longer fit (the copy got a body above it, or is a trigger no more), and they go.</summary>
    private bool Unpark(Collider2D c, Rigidbody2D? rb)
    {
        c.parked = false;
        bool fits = c.fixtures.Count > 0 && c.fixtures[0].IsSensor == c.IsTrigger;
        // Parked on its body: it rides on it again once the body is back.
        if (fits && rb != null && rb == c.attached && c.ownBody == null && rb.body != null && c.fixtures[0].Body == rb.body)
        {
            c.live = true;
            return true;
        }
        var body = c.ownBody;
        if (!fits || rb != null || body == null || c.attached != null)
        {
            DropFixtures(c);
            DropOwnBody(c);
            return false;
        }
        var t = c.Transform;
        c.ownPosition = t.Position.Xy();
        c.ownRotation = t.Rotation;
        var ap = c.ownPosition.ToAether();
        body.SetTransform(ref ap, c.ownRotation * AetherMath.DegToRad);
        body.Enabled = true;
        c.live = true;
        return true;
    }

    /// <summary>Whether a body and everything riding on it can wait in the pool as they are.</summary>
    private static bool CanPark(Rigidbody2D rb)
    {
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            if (!c.live || c.shapeTouched || c.fixtures.Count == 0 || !c.GameObject.parkPhysics) return false;
        }
        return true;
    }

    private void ParkBody(Rigidbody2D rb)
    {
        var b = rb.body!;
        WakeTouching(b);
        b.Enabled = false;
        rb.parked = true;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            c.live = false;
            ListTrigger(c);
            c.parked = true;
        }
    }

    /// <summary>A parked body back in play, where its object now is, at rest.</summary>
    private void UnparkBody(Rigidbody2D rb)
    {
        rb.parked = false;
        var b = rb.body!;
        var t = rb.Transform;
        var p = t.Position.Xy();
        float r = t.Rotation;
        var ap = p.ToAether();
        b.SetTransform(ref ap, r * AetherMath.DegToRad);
        b.LinearVelocity = AVec.Zero;
        b.AngularVelocity = 0;
        MarkSynced(rb, b, p, r);
        rb.ApplySettings();
        rb.ApplyPending();
        if (b.BodyType != BodyType.Static) b.Awake = true;
    }

    /// <summary>A parked body whose copy will not be reused goes, with its shapes.</summary>
    internal void DiscardParked(Rigidbody2D rb)
    {
        if (!rb.parked) return;
        rb.parked = false;
        lock (Gate)
        {
            for (int i = 0; i < rb.colliders.Count; i++)
            {
                var c = rb.colliders[i];
                c.fixtures.Clear();
                c.attached = null;
                c.parked = false;
            }
            rb.colliders.Clear();
            if (rb.body != null) aether.Remove(rb.body);
            rb.body = null;
        }
    }

    /// <summary>A parked collider whose copy will not be reused lets its body go.</summary>
    internal void DiscardParked(Collider2D c)
    {
        if (!c.parked) return;
        c.parked = false;
        lock (Gate)
        {
            DropFixtures(c);
            DropOwnBody(c);
        }
    }

    private void Teardown(Collider2D c)
    {
        c.parked = false;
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
        var spare = c.spareBody;
        c.spareBody = null;
        if (spare != null)
        {
            // The collider's earlier body, empty and out of the world, set up as a new one is
            // (placed before it joins, awake, no sleep time) and added as CreateBody adds it.
            spare.Position = c.ownPosition.ToAether();
            spare.Rotation = c.ownRotation * AetherMath.DegToRad;
            spare.Awake = false;
            spare.Awake = true;
            aether.Add(spare);
            c.ownBody = spare;
            return;
        }
        c.ownBody = aether.CreateBody(c.ownPosition.ToAether(), c.ownRotation * AetherMath.DegToRad, BodyType.Static);
        c.ownBody.IgnoreCCD = true;
    }

    private void DropOwnBody(Collider2D c)
    {
        var body = c.ownBody;
        if (body == null) return;
        aether.Remove(body);
        // Kept for the collider's next own body when its shapes came off it first.
        c.spareBody = c.KeepsShapes && body.Enabled && body.FixtureList.Count == 0 ? body : null;
        c.ownBody = null;
        c.fixtures.Clear();
    }

    private static void DropFixtures(Collider2D c)
    {
        if (c.fixtures.Count == 0) return;
        bool keep = c.KeepsShapes;
        for (int i = 0; i < c.fixtures.Count && keep; i++)
            keep = c.fixtures[i].Body is { World: not null, Enabled: true };
        c.spareFixtures.Clear();
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            if (f.Body?.World == null) continue;
            WakeTouching(f);
            f.Body.Remove(f);
            if (keep) c.spareFixtures.Add(f);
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
        if (c.spareFixtures.Count > 0 && c.Outline == c.builtOutline && c.SameOutline(c.builtToBody, m))
        {
            PutBack(c, target);
            return;
        }
        c.spareFixtures.Clear();
        c.builtToBody = m;
        c.builtOutline = c.Outline;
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

    /// <summary>Fixtures (and a static collider's own body) made ahead for a collider that has none
    /// yet, off the world: building them is what the first build would do, minus adding them, so
    /// its first time in play only puts them in. Aether's world is not touched.</summary>
    internal static void MakeAhead(Collider2D c)
    {
        if (!c.KeepsShapes || c.live || c.fixtures.Count > 0 || c.spareFixtures.Count > 0) return;
        var rb = NearestBody(c);
        var m = c.ComputeToBody(rb);
        var shapes = new List<Shape>(1);
        try { c.BuildShapes(m, c.IsTrigger ? 0f : c.Density, shapes); }
        catch (Exception e) when (e is not OutOfMemoryException) { return; }   // the real build reports it
        for (int i = 0; i < shapes.Count; i++) c.spareFixtures.Add(new Fixture(shapes[i]) { Tag = c });
        c.builtToBody = m;
        c.builtOutline = c.Outline;
        if (rb == null) c.spareBody ??= new Body { IgnoreCCD = true };
    }

    /// <summary>Everything a pooled copy's first life would build, made ahead (see <see cref="MakeAhead(Collider2D)"/>).</summary>
    internal static void MakeAhead(IReadOnlyList<(Component From, Component To)> components)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].To is Rigidbody2D rb) rb.spareBody ??= new Body();
            else if (components[i].To is Collider2D c) MakeAhead(c);
        }
    }

    /// <summary>The body a collider will ride on: the nearest one at or above it, live or not yet.</summary>
    private static Rigidbody2D? NearestBody(Collider2D c)
    {
        for (var t = c.IsAttached ? c.Transform : null; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody2D>() is { } rb) return rb;
        return null;
    }

    /// <summary>The kept fixtures onto <paramref name="target"/>, in the same steps as new ones
    /// (the shape's density first, then added, then sensor, friction and bounce).</summary>
    private static void PutBack(Collider2D c, Body target)
    {
        float density = c.IsTrigger ? 0f : c.Density;
        for (int i = 0; i < c.spareFixtures.Count; i++)
        {
            var f = c.spareFixtures[i];
            if (f.Shape.Density != density) f.Shape.Density = density;
            target.Add(f);
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            c.fixtures.Add(f);
        }
        c.spareFixtures.Clear();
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
}

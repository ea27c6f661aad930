using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Relicfall.Engine.Physics;

/// <summary>
/// Keeps, per pair of colliders, whether they touch, and turns changes into entry and exit hooks
/// after the step. Solid contacts come from Aether, trigger overlaps from the world's own scan.
/// Aether reports per shape piece (a terrain outline touches a box through several
/// edges), so touching is counted; a pair that stops and starts touching again within one step
/// reports nothing, and one that turns from solid into trigger reports a collision exit and a
/// trigger entry.
/// </summary>
internal sealed class ContactLedger(PhysicsWorld world)
{
    private struct Pair
    {
        public Collider2D A, B;
        // The objects of their bodies when contact began: still told of the end if the collider
        // has left its body since (disabled, moved away).
        public GameObject? BodyA, BodyB;
        public int Touching;
        public bool Manual;
        public int ManualStamp;
        public bool Delivered, DeliveredTrigger, Queued;
        public Vector2 Normal, P0, P1, RelativeVelocity;
        public int PointCount;
    }

    private readonly struct Event(in Pair p, bool enter, bool trigger)
    {
        public readonly Collider2D A = p.A, B = p.B;
        public readonly GameObject? BodyA = p.BodyA, BodyB = p.BodyB;
        public readonly bool Enter = enter, Trigger = trigger;
        public readonly Vector2 Normal = p.Normal, P0 = p.P0, P1 = p.P1, RelativeVelocity = p.RelativeVelocity;
        public readonly int PointCount = enter ? p.PointCount : 0;
    }

    private readonly Dictionary<long, Pair> pairs = new();
    private readonly List<long> changed = new();
    private readonly List<long> finished = new();
    private List<long> manualNow = new();
    private List<long> manualBefore = new();
    private int manualStamp;
    private readonly List<Event> events = new();
    private readonly Collision2D collision = new();

    public static long Key(Collider2D a, Collider2D b)
    {
        int x = a.id, y = b.id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    public bool IsTouching(Collider2D a, Collider2D b)
    {
        ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, Key(a, b));
        return !Unsafe.IsNullRef(ref p) && p.Delivered;
    }

    private ref Pair Get(Collider2D a, Collider2D b, out long key)
    {
        key = Key(a, b);
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool exists);
        if (!exists)
        {
            p.A = a.id < b.id ? a : b;
            p.B = a.id < b.id ? b : a;
        }
        return ref p;
    }

    private static void Owners(ref Pair p)
    {
        p.BodyA = p.A.attached?.GameObject;
        p.BodyB = p.B.attached?.GameObject;
    }

    private void Queue(ref Pair p, long key)
    {
        if (p.Queued) return;
        p.Queued = true;
        changed.Add(key);
    }

    // ---- From Aether (inside its step, or when fixtures go away) -----------------------------

    public bool Begin(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        // The larger friction wins, so one slippery side is enough to slide (a character on a wall)
        // and one grippy side enough to roll (a rock on default terrain).
        contact.Friction = MathF.Max(fa.Friction, fb.Friction);
        var ca = (Collider2D)fa.Tag;
        var cb = (Collider2D)fb.Tag;
        ref var p = ref Get(ca, cb, out long key);
        if (p.Touching++ == 0)
        {
            if (!p.Manual) Owners(ref p);
            bool swap = p.A != ca;
            int n = contact.Manifold.PointCount;
            contact.GetWorldManifold(out var normal, out var points);
            var nn = normal.ToNumerics();
            p.Normal = swap ? -nn : nn;
            p.PointCount = Math.Min(n, 2);
            p.P0 = points[0].ToNumerics();
            p.P1 = points[1].ToNumerics();
            var at = n > 0 ? points[0] : fa.Body.WorldCenter;
            var va = fa.Body.GetLinearVelocityFromWorldPoint(ref at).ToNumerics();
            var vb = fb.Body.GetLinearVelocityFromWorldPoint(ref at).ToNumerics();
            p.RelativeVelocity = swap ? vb - va : va - vb;
            Queue(ref p, key);
        }
        return true;
    }

    public void End(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D ca || contact.FixtureB?.Tag is not Collider2D cb) return;
        ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, Key(ca, cb));
        if (Unsafe.IsNullRef(ref p) || p.Touching == 0) return;
        if (--p.Touching == 0) Queue(ref p, Key(ca, cb));
    }

    // ---- Pairs the world tests itself --------------------------------------------------------

    public int BeginManualScan() => ++manualStamp;

    public void MarkManual(Collider2D a, Collider2D b)
    {
        ref var p = ref Get(a, b, out long key);
        if (p.ManualStamp == manualStamp) return;
        p.ManualStamp = manualStamp;
        manualNow.Add(key);
        if (!p.Manual)
        {
            if (p.Touching == 0) Owners(ref p);
            p.Manual = true;
            Queue(ref p, key);
        }
    }

    public void EndManualScan()
    {
        for (int i = 0; i < manualBefore.Count; i++)
        {
            long key = manualBefore[i];
            ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
            if (Unsafe.IsNullRef(ref p) || p.ManualStamp == manualStamp || !p.Manual) continue;
            bool looked = p.A.scannedStamp == manualStamp || p.B.scannedStamp == manualStamp;
            if (!looked && p.A.live && p.B.live)
            {
                // Neither side moved (a sleeping body in a still trigger): the pair stands.
                p.ManualStamp = manualStamp;
                manualNow.Add(key);
                continue;
            }
            p.Manual = false;
            Queue(ref p, key);
        }
        (manualBefore, manualNow) = (manualNow, manualBefore);
        manualNow.Clear();
    }

    // ---- To the hooks ------------------------------------------------------------------------

    public void Deliver()
    {
        if (changed.Count == 0) return;
        for (int i = 0; i < changed.Count; i++)
        {
            long key = changed[i];
            ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
            if (Unsafe.IsNullRef(ref p)) continue;
            p.Queued = false;
            bool now = p.Touching > 0 || p.Manual;
            bool trigger = now ? p.A.IsTrigger || p.B.IsTrigger : p.DeliveredTrigger;
            if (p.Delivered && (!now || trigger != p.DeliveredTrigger)) events.Add(new Event(p, false, p.DeliveredTrigger));
            if (now && (!p.Delivered || trigger != p.DeliveredTrigger)) events.Add(new Event(p, true, trigger));
            p.Delivered = now;
            p.DeliveredTrigger = trigger;
            if (!now) finished.Add(key);
        }
        changed.Clear();
        for (int i = 0; i < finished.Count; i++)
        {
            ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, finished[i]);
            if (!Unsafe.IsNullRef(ref p) && !p.Queued && p.Touching == 0 && !p.Manual) pairs.Remove(finished[i]);
        }
        finished.Clear();

        // Hooks may change the world (and so the ledger); they only ever add to the next round.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            DeliverSide(e, e.A, e.B, e.BodyA, selfIsA: true);
            DeliverSide(e, e.B, e.A, e.BodyB, selfIsA: false);
        }
        events.Clear();
    }

    private void DeliverSide(in Event e, Collider2D self, Collider2D other, GameObject? bodyObject, bool selfIsA)
    {
        var hook = e.Trigger
            ? (e.Enter ? Behaviour.Hooks.TriggerEnter : Behaviour.Hooks.TriggerExit)
            : (e.Enter ? Behaviour.Hooks.CollisionEnter : Behaviour.Hooks.CollisionExit);
        if (!self.IsAttached) return;
        var own = self.GameObject;
        if (e.Enter || bodyObject == null) bodyObject = self.attached is { } rb && rb.IsAttached ? rb.GameObject : bodyObject;
        if (!e.Trigger)
        {
            // The normal points from the other collider towards this one.
            collision.Set(other, self, selfIsA ? -e.Normal : e.Normal, selfIsA ? -e.RelativeVelocity : e.RelativeVelocity,
                e.PointCount, e.P0, e.P1);
        }
        DeliverTo(own, hook, other);
        if (bodyObject != null && bodyObject != own) DeliverTo(bodyObject, hook, other);
    }

    private void DeliverTo(GameObject obj, Behaviour.Hooks hook, Collider2D other)
    {
        if (obj.IsDestroyed) return;
        var comps = obj.Components;
        var rt = world.Runtime;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.hooks & hook) == 0 || !b.IsRunning) continue;
            try
            {
                switch (hook)
                {
                    case Behaviour.Hooks.TriggerEnter: b.InvokeTriggerEnter(other); break;
                    case Behaviour.Hooks.TriggerExit: b.InvokeTriggerExit(other); break;
                    case Behaviour.Hooks.CollisionEnter: b.InvokeCollisionEnter(collision); break;
                    default: b.InvokeCollisionExit(collision); break;
                }
            }
            catch (Exception ex) when (!rt.ThrowOnHookError)
            {
                rt.HookFailed(b, HookName(hook), ex);
            }
        }
    }

    private static string HookName(Behaviour.Hooks hook) => hook switch
    {
        Behaviour.Hooks.TriggerEnter => "trigger entry",
        Behaviour.Hooks.TriggerExit => "trigger exit",
        Behaviour.Hooks.CollisionEnter => "collision entry",
        _ => "collision exit",
    };
}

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
/// An object is one body to the hooks: each receiving object hears of another body once, when the
/// first of that body's colliders starts touching it and when the last one stops, so the explorer's
/// body and head entering a death zone in one step are one entry, on both sides.
/// </summary>
internal sealed class ContactLedger(PhysicsWorld world)
{
    private struct Pair
    {
        public Collider2D A, B;
        // Who heard of the entry: each collider's own object and its body's object. The exit goes
        // to the same ones, even if a collider has left its body since (disabled, moved away).
        public Parties Heard;
        public int Touching;
        public bool Manual;
        public int ManualStamp;
        public bool Delivered, DeliveredTrigger, Queued;
        public Vector2 Normal, P0, P1, RelativeVelocity;
        public int PointCount;
    }

    /// <summary>The objects a pair's hooks go to. The owner (body's object, else own object) is
    /// what the other side counts touches against.</summary>
    private struct Parties
    {
        public GameObject? OwnA, BodyA, OwnB, BodyB;

        public readonly GameObject? OwnerA => BodyA ?? OwnA;
        public readonly GameObject? OwnerB => BodyB ?? OwnB;

        public static Parties Of(Collider2D a, Collider2D b) => new()
        {
            OwnA = a.IsAttached ? a.GameObject : null,
            BodyA = a.attached is { } ra && ra.IsAttached ? ra.GameObject : null,
            OwnB = b.IsAttached ? b.GameObject : null,
            BodyB = b.attached is { } rb && rb.IsAttached ? rb.GameObject : null,
        };
    }

    private struct Event(in Pair p, in Parties parties, bool enter, bool trigger)
    {
        public readonly Collider2D A = p.A, B = p.B;
        public readonly Parties Parties = parties;
        public readonly bool Enter = enter, Trigger = trigger;
        public readonly Vector2 Normal = p.Normal, P0 = p.P0, P1 = p.P1, RelativeVelocity = p.RelativeVelocity;
        public readonly int PointCount = enter ? p.PointCount : 0;
        // Which of the four receivers (own A, body A, own B, body B) this event changes for.
        public byte Heard;
    }

    /// <summary>A receiving object and the body touching it, per kind of contact.</summary>
    private readonly struct Touch(GameObject receiver, GameObject owner, bool trigger) : IEquatable<Touch>
    {
        private readonly GameObject receiver = receiver, owner = owner;
        private readonly bool trigger = trigger;
        public bool Equals(Touch o) => ReferenceEquals(receiver, o.receiver) && ReferenceEquals(owner, o.owner) && trigger == o.trigger;
        public override bool Equals(object? obj) => obj is Touch t && Equals(t);
        public override int GetHashCode() =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(receiver), RuntimeHelpers.GetHashCode(owner), trigger);
    }

    // Sized for a busy level from the start: growing them in play (a crowd meeting a trap, a
    // walker's death ending all its touches at once) would be garbage in the middle of a level.
    private const int Room = 128;
    private readonly Dictionary<long, Pair> pairs = new(Room);
    private readonly List<long> changed = new(Room);
    private readonly List<long> finished = new(Room);
    private List<long> manualNow = new(Room);
    private List<long> manualBefore = new(Room);
    private int manualStamp;
    private readonly List<Event> events = new(Room);
    // How many collider pairs join each receiver to each touching body.
    private readonly Dictionary<Touch, int> touches = new(Room);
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
            if (p.Delivered && (!now || trigger != p.DeliveredTrigger)) events.Add(new Event(p, p.Heard, false, p.DeliveredTrigger));
            if (now && (!p.Delivered || trigger != p.DeliveredTrigger))
            {
                p.Heard = Parties.Of(p.A, p.B);
                events.Add(new Event(p, p.Heard, true, trigger));
            }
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

        // Count entries before exits, so a body that changes which collider touches within one
        // step (head in, feet out) neither leaves nor enters.
        var list = CollectionsMarshal.AsSpan(events);
        for (int i = 0; i < list.Length; i++) if (list[i].Enter) Count(ref list[i]);
        for (int i = 0; i < list.Length; i++) if (!list[i].Enter) Count(ref list[i]);

        // Hooks may change the world (and so the ledger); they only ever add to the next round.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Heard == 0) continue;
            DeliverSide(e, e.A, e.B, selfIsA: true, e.Parties.OwnA, e.Parties.BodyA, (e.Heard & 1) != 0, (e.Heard & 2) != 0);
            DeliverSide(e, e.B, e.A, selfIsA: false, e.Parties.OwnB, e.Parties.BodyB, (e.Heard & 4) != 0, (e.Heard & 8) != 0);
        }
        events.Clear();
    }

    private void Count(ref Event e)
    {
        var q = e.Parties;
        int heard = 0;
        if (Change(q.OwnA, q.OwnerB, e)) heard |= 1;
        if (q.BodyA != q.OwnA && Change(q.BodyA, q.OwnerB, e)) heard |= 2;
        if (Change(q.OwnB, q.OwnerA, e)) heard |= 4;
        if (q.BodyB != q.OwnB && Change(q.BodyB, q.OwnerA, e)) heard |= 8;
        e.Heard = (byte)heard;
    }

    /// <summary>Counts one pair more or less between a receiver and a body; true when that is the
    /// first one in or the last one out.</summary>
    private bool Change(GameObject? receiver, GameObject? owner, in Event e)
    {
        if (receiver == null || owner == null) return false;
        var key = new Touch(receiver, owner, e.Trigger);
        ref int n = ref CollectionsMarshal.GetValueRefOrAddDefault(touches, key, out _);
        if (e.Enter) return n++ == 0;
        if (n <= 1)
        {
            touches.Remove(key);
            return true;
        }
        n--;
        return false;
    }

    private void DeliverSide(in Event e, Collider2D self, Collider2D other, bool selfIsA, GameObject? own, GameObject? body,
        bool toOwn, bool toBody)
    {
        if (!toOwn && !toBody) return;
        var hook = e.Trigger
            ? (e.Enter ? Behaviour.Hooks.TriggerEnter : Behaviour.Hooks.TriggerExit)
            : (e.Enter ? Behaviour.Hooks.CollisionEnter : Behaviour.Hooks.CollisionExit);
        if (!e.Trigger)
        {
            // The normal points from the other collider towards this one.
            collision.Set(other, self, selfIsA ? -e.Normal : e.Normal, selfIsA ? -e.RelativeVelocity : e.RelativeVelocity,
                e.PointCount, e.P0, e.P1);
        }
        if (toOwn && own != null) DeliverTo(own, hook, other);
        if (toBody && body != null) DeliverTo(body, hook, other);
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

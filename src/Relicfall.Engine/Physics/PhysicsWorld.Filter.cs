using nkast.Aether.Physics2D.Dynamics;

namespace Relicfall.Engine.Physics;

/// <summary>Which colliders meet: the layer matrix and pairs told to ignore each other.</summary>
public sealed partial class PhysicsWorld
{
    private readonly int[] layerMasks = new int[32];
    private readonly HashSet<long> ignoredPairs = new();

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
}

using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Relicfall.Engine.Physics;

/// <summary>
/// Aether's broad phase with a second index beside it for the world's queries. The solver's pairs
/// still come from Aether's own single tree, untouched: its proxy ids and pair order decide the
/// order contacts are made in, and with it every step, so the simulation stays exactly as it was.
/// Queries walk trees of their own instead, one per body type (static, kinematic, dynamic) and
/// layer, and only those of the layers asked for: a ray by the explorer no longer climbs down
/// through the nodes of a crowd far away to reach the ground beside it, and a walker's sight ray
/// never walks the other walkers at all when its mask leaves their layer out.
/// Every proxy change Aether makes (fixtures made and removed, bodies switched off and on, moves,
/// type changes) comes through here; a collider's layer change is sorted in by the world
/// (<see cref="Sort"/>), which applies every collider change before the next query.
/// </summary>
internal sealed class SplitBroadPhase : IBroadPhase
{
    private const int None = -1, Kinds = 3, Layers = 32;

    /// <summary>A query tree's proxy reported to a ray walk; returns what Aether's ray callbacks
    /// return (-1 skip, 0 stop, else the new end of the ray as a fraction).</summary>
    public delegate float RayReport(ref RayCastInput input, in FixtureProxy proxy);

    private readonly DynamicTreeBroadPhase pairs = new();
    // By kind * 32 + layer, made when first needed.
    private readonly DynamicTree<FixtureProxy>?[] trees = new DynamicTree<FixtureProxy>?[Kinds * Layers];
    private readonly int[] counts = new int[Kinds * Layers];
    // Per kind, a bit for each layer whose tree holds anything.
    private readonly uint[] occupied = new uint[Kinds];
    // By Aether's proxy id: the query tree holding that proxy (None until its fixture is known)
    // and its node there.
    private int[] treeOf = new int[16];
    private int[] nodeOf = new int[16];
    private int addedId = None;
    private AABB addedBox;

    // One walk at a time (the world holds its lock around every query).
    private DynamicTree<FixtureProxy> walking = null!;
    private QueryReportFixtureDelegate? queryReport;
    private RayReport? rayReport;
    private float rayEnd;
    private bool stopped;
    private readonly BroadPhaseQueryCallback onQueryNode;
    private readonly BroadPhaseRayCastCallback onRayNode;

    public SplitBroadPhase()
    {
        Array.Fill(treeOf, None);
        onQueryNode = OnQueryNode;
        onRayNode = OnRayNode;
    }

    private static int Kind(BodyType type) => type switch
    {
        BodyType.Static => 0,
        BodyType.Kinematic => 1,
        _ => 2,
    };

    // A fixture just made has no collider named on it yet: it waits on layer 0 until sorted.
    private static int TreeFor(Fixture f) => Kind(f.Body.BodyType) * Layers + ((f.Tag as Collider2D)?.GameObject.Layer ?? 0);

    /// <summary>Proxies in the query trees of a body type (on one layer, or on all).</summary>
    internal int QueryProxyCount(BodyType type, int layer = -1)
    {
        int kind = Kind(type);
        if (layer >= 0) return counts[kind * Layers + layer];
        int n = 0;
        for (int l = 0; l < Layers; l++) n += counts[kind * Layers + l];
        return n;
    }

    // ---- Aether's side: everything goes to its own tree first -------------------------------

    public int ProxyCount => pairs.ProxyCount;

    public void UpdatePairs(BroadphaseDelegate callback) => pairs.UpdatePairs(callback);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => pairs.TestOverlap(proxyIdA, proxyIdB);

    public int AddProxy(ref AABB aabb)
    {
        int id = pairs.AddProxy(ref aabb);
        // Proxy ids are node numbers of Aether's tree, below its node capacity: a power of two (16
        // at first) that doubles when 2n - 1 nodes no longer fit n proxies. Growing with it, the
        // lists grow only in the frame Aether's own tree does, never when a pooled shard brings a
        // higher id back into play.
        int nodes = 2 * pairs.ProxyCount - 1;
        int size = Math.Max(Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)nodes)), id + 1);
        if (size > treeOf.Length)
        {
            int old = treeOf.Length;
            Array.Resize(ref treeOf, size);
            Array.Resize(ref nodeOf, size);
            Array.Fill(treeOf, None, old, size - old);
        }
        treeOf[id] = None;
        // Aether names the fixture just after (SetProxy); until then the body type is unknown.
        addedId = id;
        addedBox = aabb;
        return id;
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        pairs.SetProxy(proxyId, ref proxy);
        int t = treeOf[proxyId];
        if (t != None)
        {
            trees[t]!.SetUserData(nodeOf[proxyId], proxy);
            return;
        }
        var box = proxyId == addedId ? addedBox : proxy.AABB;
        addedId = None;
        Insert(proxyId, TreeFor(proxy.Fixture), ref box, proxy);
    }

    /// <summary>Makes the trees of the given layers ahead, so the first shape to reach one in play
    /// (a walker falling onto its dead layer) makes no garbage; a layer's three trees come together.</summary>
    public void Prepare(int layer)
    {
        for (int kind = 0; kind < Kinds; kind++) trees[kind * Layers + layer] ??= RoomyTree();
    }

    // With room for 32 shapes from the start (64 nodes, ~4 KB): a layer that fills in play, walkers
    // falling dead one by one, does not grow its tree then.
    private static DynamicTree<FixtureProxy> RoomyTree()
    {
        var tree = new DynamicTree<FixtureProxy>();
        var box = new AABB(AVec.Zero, AVec.One);
        Span<int> ids = stackalloc int[32];
        for (int i = 0; i < ids.Length; i++) ids[i] = tree.AddProxy(ref box);
        for (int i = 0; i < ids.Length; i++) tree.RemoveProxy(ids[i]);
        return tree;
    }

    private void Insert(int proxyId, int t, ref AABB box, in FixtureProxy proxy)
    {
        if (trees[t] == null) Prepare(t % Layers);
        var tree = trees[t]!;
        int node = tree.AddProxy(ref box);
        tree.SetUserData(node, proxy);
        treeOf[proxyId] = t;
        nodeOf[proxyId] = node;
        if (counts[t]++ == 0) occupied[t / Layers] |= 1u << (t % Layers);
    }

    private void Take(int proxyId)
    {
        int t = treeOf[proxyId];
        if (t == None) return;
        trees[t]!.RemoveProxy(nodeOf[proxyId]);
        if (--counts[t] == 0) occupied[t / Layers] &= ~(1u << (t % Layers));
        treeOf[proxyId] = None;
    }

    public void RemoveProxy(int proxyId)
    {
        Take(proxyId);
        if (addedId == proxyId) addedId = None;
        pairs.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        pairs.MoveProxy(proxyId, ref aabb, displacement);
        int t = treeOf[proxyId];
        if (t != None) trees[t]!.MoveProxy(nodeOf[proxyId], ref aabb, displacement);
    }

    /// <summary>Aether touches a body's proxies when its type changes (and when a fixture is
    /// refiltered): the proxy moves to the tree it now belongs in.</summary>
    public void TouchProxy(int proxyId)
    {
        pairs.TouchProxy(proxyId);
        Resort(proxyId);
    }

    /// <summary>Puts a fixture's proxies in the trees of its collider's layer and its body's type;
    /// the world calls it after every change it applies to a collider.</summary>
    public void Sort(Fixture f)
    {
        var proxies = f.Proxies;
        for (int i = 0, n = f.ProxyCount; i < n; i++) Resort(proxies[i].ProxyId);
    }

    private void Resort(int proxyId)
    {
        int t = treeOf[proxyId];
        if (t == None) return;
        var proxy = trees[t]!.GetUserData(nodeOf[proxyId]);
        var fixture = proxy.Fixture;
        int want = TreeFor(fixture);
        if (want == t) return;
        // Into the new tree with the box Aether's own tree holds for it now (a fixture's own proxy
        // copy keeps the box it was made with). Fattened once more there, until it next moves out.
        pairs.GetFatAABB(proxyId, out var box);
        Take(proxyId);
        Insert(proxyId, want, ref box, proxy);
    }

    public FixtureProxy GetProxy(int proxyId) => pairs.GetProxy(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => pairs.GetFatAABB(proxyId, out aabb);

    /// <summary>Aether's own tree, in its own order (Aether's world queries, the trigger scans).</summary>
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => pairs.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => pairs.RayCast(callback, ref input);

    public void ShiftOrigin(AVec newOrigin)
    {
        pairs.ShiftOrigin(newOrigin);
        foreach (var tree in trees) tree?.ShiftOrigin(newOrigin);
    }

    // ---- The world's queries: tree by tree ----------------------------------------------------

    /// <summary>Every fixture on the masked layers whose fat box touches <paramref name="box"/>,
    /// tree by tree; the order is the trees' own, so callers must not depend on it.</summary>
    public void QueryFixtures(QueryReportFixtureDelegate report, ref AABB box, int layerMask)
    {
        queryReport = report;
        stopped = false;
        for (int kind = 0; kind < Kinds && !stopped; kind++)
        {
            uint bits = occupied[kind] & (uint)layerMask;
            while (bits != 0 && !stopped)
            {
                walking = trees[kind * Layers + BitOperations.TrailingZeroCount(bits)]!;
                bits &= bits - 1;
                walking.Query(onQueryNode, ref box);
            }
        }
        queryReport = null;
    }

    private bool OnQueryNode(int node)
    {
        bool go = queryReport!(walking.GetUserData(node).Fixture);
        if (!go) stopped = true;
        return go;
    }

    /// <summary>Walks the ray through the trees of the masked layers in turn, each walk starting
    /// from the end the earlier ones clipped it to.</summary>
    public void RayCastProxies(RayReport report, ref RayCastInput input, int layerMask)
    {
        rayReport = report;
        rayEnd = input.MaxFraction;
        stopped = false;
        for (int kind = 0; kind < Kinds && !stopped; kind++)
        {
            uint bits = occupied[kind] & (uint)layerMask;
            while (bits != 0 && !stopped)
            {
                walking = trees[kind * Layers + BitOperations.TrailingZeroCount(bits)]!;
                bits &= bits - 1;
                var part = input;
                part.MaxFraction = rayEnd;
                walking.RayCast(onRayNode, ref part);
            }
        }
        rayReport = null;
    }

    private float OnRayNode(ref RayCastInput input, int node)
    {
        var proxy = walking.GetUserData(node);
        float value = rayReport!(ref input, in proxy);
        if (value == 0f) stopped = true;
        else if (value > 0f) rayEnd = value;
        return value;
    }
}

using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Relicfall.Engine.Physics;

/// <summary>
/// Aether's broad phase with a second index beside it for the world's queries. The solver's pairs
/// still come from Aether's own single tree, untouched: its proxy ids and pair order decide the
/// order contacts are made in, and with it every step, so the simulation stays exactly as it was.
/// Queries walk one tree per body type instead (static, kinematic, dynamic): a ray by the explorer
/// no longer climbs down through the nodes of a crowd far away to reach the ground beside it.
/// Every proxy change Aether makes (fixtures made and removed, bodies switched off and on, moves,
/// type changes) comes through here, so the query trees never miss one.
/// </summary>
internal sealed class SplitBroadPhase : IBroadPhase
{
    private const int None = -1, Trees = 3;

    /// <summary>A query tree's proxy reported to a ray walk; returns what Aether's ray callbacks
    /// return (-1 skip, 0 stop, else the new end of the ray as a fraction).</summary>
    public delegate float RayReport(ref RayCastInput input, in FixtureProxy proxy);

    private readonly DynamicTreeBroadPhase pairs = new();
    private readonly DynamicTree<FixtureProxy>[] trees = [new(), new(), new()];
    private readonly int[] counts = new int[Trees];
    // By Aether's proxy id: the query tree holding that proxy (None until its fixture is known)
    // and its node there.
    private int[] treeOf = new int[64];
    private int[] nodeOf = new int[64];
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

    private static int TreeFor(Fixture f) => f.Body.BodyType switch
    {
        BodyType.Static => 0,
        BodyType.Kinematic => 1,
        _ => 2,
    };

    /// <summary>Proxies in the query trees of static, kinematic and dynamic bodies.</summary>
    internal int QueryProxyCount(BodyType type) => counts[type switch { BodyType.Static => 0, BodyType.Kinematic => 1, _ => 2 }];

    // ---- Aether's side: everything goes to its own tree first -------------------------------

    public int ProxyCount => pairs.ProxyCount;

    public void UpdatePairs(BroadphaseDelegate callback) => pairs.UpdatePairs(callback);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => pairs.TestOverlap(proxyIdA, proxyIdB);

    public int AddProxy(ref AABB aabb)
    {
        int id = pairs.AddProxy(ref aabb);
        if (id >= treeOf.Length)
        {
            int old = treeOf.Length, size = Math.Max(old * 2, id + 1);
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
            trees[t].SetUserData(nodeOf[proxyId], proxy);
            return;
        }
        var box = proxyId == addedId ? addedBox : proxy.AABB;
        addedId = None;
        Insert(proxyId, TreeFor(proxy.Fixture), ref box, proxy);
    }

    private void Insert(int proxyId, int t, ref AABB box, in FixtureProxy proxy)
    {
        int node = trees[t].AddProxy(ref box);
        trees[t].SetUserData(node, proxy);
        treeOf[proxyId] = t;
        nodeOf[proxyId] = node;
        counts[t]++;
    }

    private void Take(int proxyId)
    {
        int t = treeOf[proxyId];
        if (t == None) return;
        trees[t].RemoveProxy(nodeOf[proxyId]);
        counts[t]--;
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
        if (t != None) trees[t].MoveProxy(nodeOf[proxyId], ref aabb, displacement);
    }

    /// <summary>Aether touches a body's proxies when its type changes: the proxy moves to the tree
    /// of its new type (its fat box is a little fatter there until it next moves out of it).</summary>
    public void TouchProxy(int proxyId)
    {
        pairs.TouchProxy(proxyId);
        int t = treeOf[proxyId];
        if (t == None) return;
        var proxy = trees[t].GetUserData(nodeOf[proxyId]);
        int want = TreeFor(proxy.Fixture);
        if (want == t) return;
        trees[t].GetFatAABB(nodeOf[proxyId], out var box);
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
        for (int t = 0; t < Trees; t++) trees[t].ShiftOrigin(newOrigin);
    }

    // ---- The world's queries: tree by tree ----------------------------------------------------

    /// <summary>Every fixture whose fat box touches <paramref name="box"/>, static ones first; the
    /// order within a tree is the tree's own, so callers must not depend on it.</summary>
    public void QueryFixtures(QueryReportFixtureDelegate report, ref AABB box)
    {
        queryReport = report;
        stopped = false;
        for (int t = 0; t < Trees && !stopped; t++)
        {
            if (counts[t] == 0) continue;
            walking = trees[t];
            walking.Query(onQueryNode, ref box);
        }
        queryReport = null;
    }

    private bool OnQueryNode(int node)
    {
        bool go = queryReport!(walking.GetUserData(node).Fixture);
        if (!go) stopped = true;
        return go;
    }

    /// <summary>Walks the ray through each tree in turn, each walk starting from the end the
    /// earlier ones clipped it to.</summary>
    public void RayCastProxies(RayReport report, ref RayCastInput input)
    {
        rayReport = report;
        rayEnd = input.MaxFraction;
        stopped = false;
        for (int t = 0; t < Trees && !stopped; t++)
        {
            if (counts[t] == 0) continue;
            walking = trees[t];
            var part = input;
            part.MaxFraction = rayEnd;
            walking.RayCast(onRayNode, ref part);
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

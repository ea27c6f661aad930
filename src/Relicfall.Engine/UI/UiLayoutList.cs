namespace Relicfall.Engine.UI;

/// <summary>One laid-out UI object of the frame: its rectangle and clip on the screen, the whole
/// scale its text grows by, and the canvas root it belongs to.</summary>
internal readonly record struct UiNode(GameObject Object, ScreenRect Rect, ScreenRect Clip, float ScaleY, int Root);

/// <summary>The canvases' objects laid out once, in draw order (canvases by sort order, each
/// canvas's objects parents first), so the pointer, navigation and drawing all read one flat list
/// instead of walking and placing the tree again each. Inactive objects are left out; objects
/// below an empty clip stay in (navigation still reaches them) but draw and catch nothing.</summary>
internal sealed class UiLayoutList
{
    /// <summary>A canvas root and its run of nodes.</summary>
    internal readonly record struct Root(Canvas Canvas, int Start, int Count);

    // Anything that can move or hide a UI element counts up here; a list built at another count is
    // stale. Shared by every runtime (tests run several at once), so a change anywhere costs others
    // at most one extra pass.
    private static int changes;

    private readonly List<UiNode> nodes = new(128);
    private readonly List<Root> roots = new(8);
    private int builtAt = -1;
    private bool built;

    public static void Changed() => Interlocked.Increment(ref changes);

    public int Count => nodes.Count;
    public UiNode this[int index] => nodes[index];
    public IReadOnlyList<Root> Roots => roots;

    /// <summary>Has anything changed since the last build?</summary>
    public bool IsStale => !built || builtAt != Volatile.Read(ref changes);

    /// <summary>Lays out every live canvas (the list is sorted by the caller).</summary>
    public void Build(List<Canvas> canvases, System.Numerics.Vector2 screen)
    {
        builtAt = Volatile.Read(ref changes);
        built = true;
        nodes.Clear();
        roots.Clear();
        var bounds = new ScreenRect(0, 0, screen.X, screen.Y);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!UiSystem.IsLive(c)) continue;
            int start = nodes.Count;
            Visit(c.GameObject, UiLayout.CanvasRoot(c, screen), bounds, roots.Count, isRoot: true);
            roots.Add(new Root(c, start, nodes.Count - start));
        }
    }

    private void Visit(GameObject obj, in UiLayout parent, ScreenRect clip, int root, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        UiLayout layout = parent;
        if (!isRoot)
        {
            if (obj.GetComponent<Canvas>() != null) return; // a root of its own
            var r = obj.GetComponent<UiRect>();
            if (r != null) layout = r.Place(parent);
        }
        var rect = layout.ScreenRect;
        if (obj.GetComponent<UiMask>() != null) clip = clip.Intersect(rect);
        nodes.Add(new UiNode(obj, rect, clip, layout.Scale.Y, root));
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i].GameObject, layout, clip, root, isRoot: false);
    }

    /// <summary>The node of an object, or -1 when it is not laid out.</summary>
    public int IndexOf(GameObject obj, int from, int count)
    {
        for (int i = from; i < from + count; i++)
            if (nodes[i].Object == obj) return i;
        return -1;
    }
}

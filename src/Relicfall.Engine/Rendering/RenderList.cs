namespace Relicfall.Engine.Rendering;

/// <summary>
/// What the host draws each frame: every visible sprite and tile layer of a runtime, back to front
/// (larger z first, then lower sorting order first, then the order they joined the world, so equal
/// keys never flicker). Building it allocates nothing once its buffer has grown to the scene.
/// </summary>
public sealed class RenderList : IRuntimeSystem
{
    private static readonly Comparison<RenderItem> BackToFront = static (a, b) =>
    {
        int c = b.Position.Z.CompareTo(a.Position.Z);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly MemberList<SpriteRenderer> sprites = new(static s => ref s.listIndex);
    private readonly MemberList<TileLayer> tileLayers = new(static t => ref t.listIndex);

    void IRuntimeSystem.SceneLoaded() => sprites.MakeRoom();
    private RenderItem[] items = new RenderItem[64];
    private int count;
    private long nextSequence;

    /// <summary>The runtime's render list, made on first use.</summary>
    public static RenderList Of(Runtime runtime) => runtime.GetSystem<RenderList>() ?? runtime.AddSystem(new RenderList());

    /// <summary>The items of the last <see cref="Build"/>, back to front.</summary>
    public ReadOnlySpan<RenderItem> Items => items.AsSpan(0, count);

    public int Count => count;

    /// <summary>Renderers and tile layers registered with this runtime, visible or not.</summary>
    public int RegisteredCount => sprites.Count + tileLayers.Count;

    /// <summary>Collects and sorts what is visible now.</summary>
    public ReadOnlySpan<RenderItem> Build()
    {
        count = 0;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.IsVisible) Push(new RenderItem(s, null, s.Transform, s.SortingOrder, s.sequence));
        }
        for (int i = 0; i < tileLayers.Count; i++)
        {
            var t = tileLayers[i];
            if (t.IsVisible) Push(new RenderItem(null, t, t.Transform, t.SortingOrder, t.sequence));
        }
        items.AsSpan(0, count).Sort(BackToFront);
        return Items;
    }

    private void Push(in RenderItem item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    internal void Add(SpriteRenderer s)
    {
        if (s.list != null) return;
        s.list = this;
        s.sequence = nextSequence++;
        sprites.Add(s);
    }

    internal void Remove(SpriteRenderer s)
    {
        if (s.list != this) return;
        sprites.Remove(s);
        s.list = null;
    }

    internal void Add(TileLayer t)
    {
        if (t.list != null) return;
        t.list = this;
        t.sequence = nextSequence++;
        tileLayers.Add(t);
    }

    internal void Remove(TileLayer t)
    {
        if (t.list != this) return;
        tileLayers.Remove(t);
        t.list = null;
    }
}

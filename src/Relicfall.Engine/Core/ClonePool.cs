namespace Relicfall.Engine;

/// <summary>
/// One clone of a template, as the cloner made it: the template's objects and components paired
/// with the clone's, in the order of the copy, and the map from one to the other. A destroyed
/// clone whose shape still matches waits here to be made over into the template's next copy.
/// </summary>
internal sealed class PooledClone
{
    public required GameObject Template;
    public required GameObject Root;
    public required List<(GameObject From, GameObject To)> Objects;
    public required List<(Component From, Component To)> Components;
    public required Dictionary<object, object> Map;

    /// <summary>Whether the template's tree (<paramref name="template"/> true) or the copy's is,
    /// object for object and component for component, the one recorded. A template's destroyed
    /// children are not copied, so they are left out; a destroyed copy is destroyed all through
    /// and is walked whole.</summary>
    public bool SameShape(bool template)
    {
        int o = 0, c = 0;
        return Walk(template ? Template : Root, template, ref o, ref c) && o == Objects.Count && c == Components.Count;
    }

    private bool Walk(GameObject obj, bool template, ref int o, ref int c)
    {
        if (o >= Objects.Count) return false;
        var (from, to) = Objects[o++];
        if ((template ? from : to) != obj) return false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (c >= Components.Count) return false;
            var pair = Components[c++];
            if ((template ? pair.From : pair.To) != comps[i]) return false;
        }
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (template && kids[i].GameObject.IsDestroyed) continue;
            if (!Walk(kids[i].GameObject, template, ref o, ref c)) return false;
        }
        return true;
    }

    /// <summary>The copy will not be reused: physics shapes it parked are let go.</summary>
    public void Discard()
    {
        for (int i = 0; i < Components.Count; i++)
        {
            if (Components[i].To is Physics.Rigidbody2D { parked: true } rb) rb.world?.DiscardParked(rb);
            else if (Components[i].To is Physics.Collider2D { parked: true } c) c.world?.DiscardParked(c);
        }
    }

    /// <summary>Makes the clone over into a fresh copy of its template, as the cloner would.</summary>
    public void Renew()
    {
        for (int i = 0; i < Objects.Count; i++)
        {
            var (src, dst) = Objects[i];
            dst.IsDestroyed = false;
            dst.parkPhysics = false;
            dst.SurvivesSceneLoad = false;
            dst.Runtime = null;
            dst.Name = src.Name;
            dst.Tag = src.Tag;
            dst.Layer = src.Layer;
            var st = src.Transform;
            var dt = dst.Transform;
            dt.LocalPosition = st.LocalPosition;
            dt.LocalRotation = st.LocalRotation;
            dt.LocalScale = st.LocalScale;
            dst.SetActive(src.ActiveSelf);
        }
        for (int i = 0; i < Components.Count; i++)
        {
            var (from, to) = Components[i];
            if (to is Behaviour b)
            {
                b.awakened = false;
                b.started = false;
                b.destroyed = false;
            }
            FieldCopier.Renew(from, to, Map);
        }
    }
}

/// <summary>Destroyed clones of each template of the runtime, ready for reuse.</summary>
internal sealed class ClonePools
{
    /// <summary>Spare copies kept per template; a burst beyond it is left to the collector.</summary>
    public const int PerTemplate = 32;

    private readonly Dictionary<GameObject, Stack<PooledClone>> free = new(ReferenceEqualityComparer.Instance);

    public PooledClone? Take(GameObject template)
    {
        if (!free.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var p = stack.Pop();
            // A template changed since (a child added or gone): its old copies no longer fit.
            if (p.SameShape(template: true)) return p;
            p.Discard();
        }
        return null;
    }

    /// <summary>Keeps a destroyed clone, if its tree is still the one it was made with.</summary>
    public void Give(PooledClone p)
    {
        if (!p.SameShape(template: false)) { p.Discard(); return; }
        if (!free.TryGetValue(p.Template, out var stack)) free[p.Template] = stack = new Stack<PooledClone>();
        if (stack.Count < PerTemplate) stack.Push(p);
        else p.Discard();
    }

    public int Count(GameObject template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    public void Clear()
    {
        foreach (var stack in free.Values)
            foreach (var p in stack) p.Discard();
        free.Clear();
    }
}

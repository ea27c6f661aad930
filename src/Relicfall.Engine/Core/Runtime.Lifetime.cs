using System.Numerics;

namespace Relicfall.Engine;

/// <summary>Cloning templates and destroying objects, at once, at the end of the frame or after a delay.</summary>
public sealed partial class Runtime
{
    // Copies of templates are kept when destroyed and made over for the template's next copy:
    // shots, impacts and the like come and go all through a level, and steady play must not feed
    // the collector. To game code a reused copy is a new copy; a reference kept to a destroyed
    // copy may see it come back as another, so code holds on to its clones only while they live.
    private readonly ClonePools pools = new();
    private readonly List<PooledClone> recycle = new();

    /// <summary>Copies a template (a scene object or a content template) at a world position and
    /// rotation, optionally under a parent. Its creation hooks run at once.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, float rotation, Transform? parent = null)
    {
        var copy = Copy(template);
        if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        AdoptOne(copy);
        return copy;
    }

    public GameObject Instantiate(GameObject template)
    {
        var copy = Copy(template);
        AdoptOne(copy);
        return copy;
    }

    /// <summary>Makes copies of a template ahead, up to <paramref name="copies"/> spare ones, so the
    /// first of a run of clones (a burst of shots) costs no more than the later ones.</summary>
    public void Prewarm(GameObject template, int copies)
    {
        ArgumentNullException.ThrowIfNull(template);
        copies = Math.Min(copies, ClonePools.PerTemplate);
        while (pools.Count(template) < copies)
        {
            var p = Cloner.CloneForPool(template);
            p.Root.pooled = p;
            // Its physics shapes too, and how it is made over, so that its first life builds nothing either.
            Physics.PhysicsWorld.MakeAhead(p.Components);
            foreach (var (_, to) in p.Components) FieldCopier.Prepare(to.GetType());
            Audio.AudioSystem.PrepareAhead(this, p.Components);
            pools.Give(p);
        }
    }

    /// <summary>Spare copies of a template waiting for reuse (for tests and figures).</summary>
    public int PooledCopies(GameObject template) => pools.Count(template);

    private GameObject Copy(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var p = pools.Take(template);
        if (p != null) p.Renew();
        else
        {
            p = Cloner.CloneForPool(template);
            p.Root.pooled = p;
        }
        return p.Root;
    }

    /// <summary>Destroys the object (and its children) at the end of this frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (!obj.IsDestroyed && !destroyAtEnd.Contains(obj)) destroyAtEnd.Add(obj);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> scaled seconds.</summary>
    public void Destroy(GameObject obj, float delay)
    {
        if (delay <= 0) { Destroy(obj); return; }
        destroyLater.Add((obj, Time.Time + delay));
    }

    public void DestroyImmediate(GameObject obj) => DestroyNow(obj);

    /// <summary>Keeps the object (moved to the root if needed) when the next scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null);
        obj.SurvivesSceneLoad = true;
    }

    private void RunScheduledDestruction()
    {
        if (destroyLater.Count > 0)
        {
            double now = Time.Time;
            for (int i = destroyLater.Count - 1; i >= 0; i--)
            {
                if (destroyLater[i].At > now) continue;
                var o = destroyLater[i].Obj;
                destroyLater.RemoveAt(i);
                DestroyNow(o);
            }
        }
        if (destroyAtEnd.Count > 0)
        {
            for (int i = 0; i < destroyAtEnd.Count; i++) DestroyNow(destroyAtEnd[i]);
            destroyAtEnd.Clear();
        }
        if (needsPurge) Purge();
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        bool toPool = obj.pooled is { } pc && pc.Root == obj && obj.Runtime == this;
        // A copy of a content template keeps its physics shapes parked for its next life.
        if (toPool && obj.pooled!.Template.Runtime == null)
            foreach (var (_, o) in obj.pooled.Objects) o.parkPhysics = true;
        MarkDestroyed(obj);
        NotifyDestroyed(obj);
        obj.Transform.RemoveFromParent();
        needsPurge = true;
        if (toPool) recycle.Add(obj.pooled!);
    }

    private static void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Behaviour b) b.destroyed = true;
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) MarkDestroyed(kids[i].GameObject);
    }

    private void NotifyDestroyed(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b && b.awakened && (b.hooks & Behaviour.Hooks.Destroy) != 0)
                try { b.InvokeDestroy(); } catch (Exception e) when (!throwOnHookError) { HookFailed(b, "destroy", e); }
            if (obj.Runtime == this) c.OnUnregistered();
        }
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) NotifyDestroyed(kids[i].GameObject);
    }

    private void Purge()
    {
        needsPurge = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        behaviours.RemoveAll(static b => b.destroyed);
        pendingStart.RemoveAll(static b => b.destroyed);
        if (recycle.Count > 0) Recycle();
    }

    /// <summary>Destroyed copies go back to their pools, with nothing left pending on them that
    /// could reach them once they are reused.</summary>
    private void Recycle()
    {
        for (int i = destroyLater.Count - 1; i >= 0; i--)
            if (destroyLater[i].Obj.IsDestroyed) destroyLater.RemoveAt(i);
        for (int i = destroyAtEnd.Count - 1; i >= 0; i--)
            if (destroyAtEnd[i].IsDestroyed) destroyAtEnd.RemoveAt(i);
        Routines.EndDestroyed();
        for (int i = 0; i < recycle.Count; i++) pools.Give(recycle[i]);
        recycle.Clear();
    }
}

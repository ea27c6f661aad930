using System.Numerics;

namespace Relicfall.Engine;

/// <summary>Cloning templates and destroying objects, at once, at the end of the frame or after a delay.</summary>
public sealed partial class Runtime
{
    /// <summary>Copies a template (a scene object or a content template) at a world position and
    /// rotation, optionally under a parent. Its creation hooks run at once.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, float rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(template);
        if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        Adopt([copy]);
        return copy;
    }

    public GameObject Instantiate(GameObject template)
    {
        var copy = Cloner.Clone(template);
        Adopt([copy]);
        return copy;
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
        MarkDestroyed(obj);
        NotifyDestroyed(obj);
        obj.Transform.RemoveFromParent();
        needsPurge = true;
    }

    private static void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Components) if (c is Behaviour b) b.destroyed = true;
        foreach (var k in obj.Transform.Children) MarkDestroyed(k.GameObject);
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
    }
}

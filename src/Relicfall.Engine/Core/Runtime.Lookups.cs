
namespace Relicfall.Engine;

/// <summary>Finding objects by name, tag and component class.</summary>
public sealed partial class Runtime
{
    /// <summary>The first active object with this name, or null.</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        }
        return null;
    }

    /// <summary>The first active object with this tag, in scene order, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        }
        return null;
    }

    /// <summary>Every active object with this tag, in scene order.</summary>
    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) results.Add(o);
        }
    }

    /// <summary>The first component of a class on an active object, in scene order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }
}

namespace Relicfall.Engine;

/// <summary>Where a member keeps its place in one <see cref="MemberList{T}"/> (-1 when out of it).</summary>
internal delegate ref int MemberSlot<in T>(T member);

/// <summary>
/// The members of a runtime system (renderers, animators, sound sources, bodies, colliders). Each
/// member keeps its own index, so joining and leaving cost the same at any size and allocate
/// nothing once the list has grown. Leaving moves the last member into the gap, so the order is
/// not kept — except while the list is walked (<see cref="BeginWalk"/>): then a leaver leaves a
/// hole (a null entry) and the holes close in order when the walk ends, so a walk never skips or
/// repeats a member whatever its callbacks do.
/// </summary>
internal sealed class MemberList<T> where T : class
{
    private readonly List<T?> items = new();
    private readonly MemberSlot<T> slot;
    private int walks;
    private bool holes;

    public MemberList(MemberSlot<T> slot) => this.slot = slot;

    public int Count => items.Count;

    /// <summary>The size a list of <paramref name="count"/> members keeps for play to add to.</summary>
    public static int WithRoom(int count) => count + Math.Max(64, count / 4);

    /// <summary>Room for play to add members without growing (called when a scene has loaded).</summary>
    public void MakeRoom() => items.EnsureCapacity(WithRoom(items.Count));

    /// <summary>The member at an index, outside a walk.</summary>
    public T this[int index] => items[index]!;

    /// <summary>The member at an index during a walk: null for a hole a leaver left.</summary>
    public T? MemberOrHole(int index) => items[index];

    public bool Contains(T member)
    {
        int i = slot(member);
        return i >= 0 && i < items.Count && ReferenceEquals(items[i], member);
    }

    /// <summary>Adds at the end; false when already a member.</summary>
    public bool Add(T member)
    {
        if (Contains(member)) return false;
        slot(member) = items.Count;
        items.Add(member);
        return true;
    }

    /// <summary>Takes the member out; false when it was not in.</summary>
    public bool Remove(T member)
    {
        if (!Contains(member)) return false;
        ref int place = ref slot(member);
        int i = place;
        place = -1;
        if (walks > 0)
        {
            items[i] = null;
            holes = true;
            return true;
        }
        int last = items.Count - 1;
        if (i != last)
        {
            var moved = items[last]!;
            items[i] = moved;
            slot(moved) = i;
        }
        items.RemoveAt(last);
        return true;
    }

    /// <summary>From now until <see cref="EndWalk"/>, members that leave leave holes.</summary>
    public void BeginWalk() => walks++;

    public void EndWalk()
    {
        if (--walks > 0 || !holes) return;
        holes = false;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var m = items[r];
            if (m == null) continue;
            slot(m) = w;
            items[w++] = m;
        }
        items.RemoveRange(w, items.Count - w);
    }
}

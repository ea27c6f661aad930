/*
 * Finds by reflection the field or property that a name in content refers to, and writes values to
 * it. A lookup takes the type's table from a cache shared by the whole process, building it on
 * first use, and hands back a member object that can then set that field or property on a given
 * target. Names that exist but can't be written are kept apart with a reason, so their error
 * differs from that of an unknown name. The ValueExceptions thrown here carry no file or line, so
 * the caller that knows the place has to add them.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Relicfall.Engine.Content;

/// <summary>A field or property that content can set.</summary>
internal sealed class ContentMember
{
    /// <summary>
    /// Each constructor fills exactly one of these two, which is what lets Set use property when
    /// field is null.
    /// </summary>
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public ContentMember(FieldInfo f) { field = f; Name = f.Name; Type = f.FieldType; }
    public ContentMember(PropertyInfo p) { property = p; Name = p.Name; Type = p.PropertyType; }

    public string Name { get; }
    public Type Type { get; }

    public void Set(object target, object? value)
    {
        // Reflection wraps what a property setter throws; unwrapping it puts the setter's own
        // message in the error. A value of the wrong type raises ArgumentException, which isn't
        // converted here, so the value must already suit Type.
        try
        {
            if (field != null) field.SetValue(target, value);
            else property!.SetValue(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new ValueException($"{Name} refused the value: {e.InnerException.Message}");
        }
    }
}

/// <summary>
/// What content may set on a type: public instance fields, public settable properties, and
/// non-public fields or properties marked [Setting]. Names match exactly. Resolved once per type.
/// </summary>
internal static class ContentMembers
{
    private sealed record Table(Dictionary<string, ContentMember> Settable, Dictionary<string, string> ReadOnly);

    /// <summary>
    /// Threads that race on a new type may each run Build, but one table is kept. Tables aren't
    /// changed once built, so reading them needs no lock.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Table> cache = new();

    public static ContentMember Find(Type type, string name)
    {
        var table = cache.GetOrAdd(type, Build);
        if (table.Settable.TryGetValue(name, out var m)) return m;
        if (table.ReadOnly.TryGetValue(name, out var why)) throw new ValueException($"{type.Name}.{name} can't be set from content: {why}.");
        var names = table.Settable.Keys.Order(StringComparer.Ordinal).ToList();
        string known = names.Count == 0 ? "it has no settable fields"
            : "settable: " + string.Join(", ", names.Take(20)) + (names.Count > 20 ? ", ..." : "");
        throw new ValueException($"{type.Name} has no field '{name}' ({known}).");
    }

    private static Table Build(Type type)
    {
        var settable = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        var readOnly = new Dictionary<string, string>(StringComparer.Ordinal);
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Most derived first, so a member hiding a base one wins.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                // The hidden field behind an auto-property carries this attribute; skipping it
                // leaves the property as the way in.
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                bool marked = f.IsDefined(typeof(SettingAttribute));
                if (!f.IsPublic && !marked) continue;
                // Checking both tables means a read-only member of a derived class also hides a
                // settable base member of the same name.
                if (settable.ContainsKey(f.Name) || readOnly.ContainsKey(f.Name)) continue;
                if (f.IsInitOnly) readOnly[f.Name] = "it is read-only";
                else settable[f.Name] = new ContentMember(f);
            }
            foreach (var p in t.GetProperties(Declared))
            {
                if (p.GetIndexParameters().Length > 0) continue;
                bool marked = p.IsDefined(typeof(SettingAttribute));
                bool isPublic = p.GetMethod?.IsPublic == true || p.SetMethod?.IsPublic == true;
                if (!isPublic && !marked) continue;
                if (settable.ContainsKey(p.Name) || readOnly.ContainsKey(p.Name)) continue;
                var setter = p.SetMethod;
                // [Setting] opens a non-public setter: 'public int Hp { get; private set; }' is
                // read-only without the mark and settable with it.
                if (setter != null && (setter.IsPublic || marked)) settable[p.Name] = new ContentMember(p);
                else readOnly[p.Name] = "it has no public setter";
            }
        }
        return new Table(settable, readOnly);
    }
}

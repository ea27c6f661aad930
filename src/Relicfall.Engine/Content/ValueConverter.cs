/*
 * Builds objects of a requested member type from parsed value nodes by walking the type and the
 * node together. Convert is the entry: it tries a registered text reader, then null, then single
 * values, references and collections, and last a record, whose fields come back through Convert
 * just as list items do. Mismatches are thrown as ValueException, and nested levels put an item
 * index or field name in front, so the message reads as a path to the bad value. Scene objects,
 * templates and layers come from the context handed down the calls; the one thing kept between
 * calls is a cache of enum names.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;

namespace Relicfall.Engine.Content;

/// <summary>What converting a value needs from the load: objects by path, templates, layers.</summary>
internal interface IValueContext
{
    /// <summary>
    /// The result is used without a null check, so a path that leads nowhere has to end in an
    /// exception. A ValueException is the kind that gets its item index or field name added on the
    /// way up.
    /// </summary>
    GameObject ResolveObject(string path);
    GameObject ResolveTemplate(string name);
    LayerSettings Layers { get; }
}

/// <summary>Turns a parsed value into an object of the member's type, or says precisely why not.</summary>
internal static class ValueConverter
{
    /// <summary>
    /// Shared by all loads and safe to fill from several threads; a set is only read once it is in
    /// here.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HashSet<string>> enumNames = new();

    /// <summary>
    /// The order of the tests matters, since the last step takes whatever type is left as a record.
    /// The result is boxed as the type itself, ready to be set on the member.
    /// </summary>
    public static object? Convert(ValueNode v, Type t, IValueContext ctx)
    {
        // Comes before everything else, so a type with a reader never reaches the rules below,
        // whatever its shape.
        if (ContentTypes.ValueReader(t) is { } reader)
        {
            if (v is WordValue { Text: "null" } && !t.IsValueType) return null;
            if (v is not StringValue s) throw Wrong(v, t, "a quoted name");
            // A ValueException from the reader keeps its own wording. Any other exception is
            // turned into one, because Item and Record catch only that type to add their position.
            try { return reader(s.Text); }
            catch (Exception e) when (e is not ValueException) { throw new ValueException($"{v.Describe()} is not a {t.Name}: {e.Message}"); }
        }

        if (v is WordValue { Text: "null" })
        {
            // A nullable such as int? is itself a value type, so it needs the second test to be
            // allowed null; a plain int goes on to the error.
            if (!t.IsValueType || Nullable.GetUnderlyingType(t) != null) return null;
            throw new ValueException($"null can't be a {Name(t)}.");
        }
        // From here int? is treated as int. That loses nothing, because a boxed int? that has a
        // value is the same as a boxed int.
        if (Nullable.GetUnderlyingType(t) is { } inner) t = inner;

        if (t == typeof(string)) return v is StringValue s ? s.Text : throw Wrong(v, t, "a quoted string");
        if (t == typeof(bool))
            return v is WordValue { Text: "true" or "false" } w ? w.Text == "true" : throw Wrong(v, t, "true or false");
        // Length counts UTF-16 units, so a symbol stored as a surrogate pair has length 2 and is
        // refused.
        if (t == typeof(char))
            return v is StringValue { Text.Length: 1 } c ? c.Text[0] : throw Wrong(v, t, "a one-character string");
        if (IsNumber(t)) return Number(v, t);
        if (t.IsEnum) return Enum(v, t);
        if (t == typeof(Vector2)) { var f = Floats(v, t, 2); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { var f = Floats(v, t, 3); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector4)) { var f = Floats(v, t, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Color)) return ColorOf(v);
        if (t == typeof(LayerMask)) return Mask(v, ctx);
        // An interface member is taken here only when the value is a scene or template reference;
        // with any other value it falls through to the refusal below.
        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || (t.IsInterface && v is ObjectRef or TemplateRef))
            return Reference(v, t, ctx);
        if (t.IsArray)
        {
            // Only the rank is refused: int[,] fails here, while int[][] works because each item
            // is converted as an int[] in turn.
            if (t.GetArrayRank() != 1) throw new ValueException($"{Name(t)} can't be set from content.");
            var items = Items(v, t);
            var e = t.GetElementType()!;
            var array = Array.CreateInstance(e, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(Item(items[i], e, i, ctx), i);
            return array;
        }
        // Matches List<T> itself. A member declared as IList<T> is an interface and is refused
        // further down.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = Items(v, t);
            var e = t.GetGenericArguments()[0];
            // The item count is only the starting capacity; the list is still empty and is filled
            // through IList, as the element type is known only at run time.
            var list = (IList)Activator.CreateInstance(t, items.Count)!;
            for (int i = 0; i < items.Count; i++) list.Add(Item(items[i], e, i, ctx));
            return list;
        }
        // Must stand before the record step: object is a concrete class with a constructor, so it
        // would otherwise be taken for a record with no fields.
        if (t == typeof(object)) return Loose(v, ctx);
        // The other primitives have returned by now, so IsPrimitive catches the native-sized
        // integers.
        if (t.IsAbstract || t.IsInterface || t.IsPointer || typeof(Delegate).IsAssignableFrom(t) || t.IsPrimitive)
            throw new ValueException($"fields of type {Name(t)} can't be set from content.");
        return Record(v, t, ctx);
    }

    /// <summary>A loosely typed member (a UI binding's argument): true or false, a whole number
    /// (int), another number (float), a text, or an object of the scene.</summary>
    private static object Loose(ValueNode v, IValueContext ctx) => v switch
    {
        WordValue { Text: "true" or "false" } w => w.Text == "true",
        NumberValue n when int.TryParse(n.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) => i,
        NumberValue => Number(v, typeof(float)),
        StringValue s => s.Text,
        ObjectRef => Reference(v, typeof(GameObject), ctx),
        _ => throw Wrong(v, typeof(object), "true, false, a number, a quoted text or an object"),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write it in throw
    /// expressions.
    /// </summary>
    private static ValueException Wrong(ValueNode v, Type t, string expected) =>
        new($"{Name(t)} expects {expected}, not {v.Describe()}.");

    /// <summary>
    /// Writes a type as it looks in source, such as List&lt;int&gt;[] or Item.ItemType. EnumName
    /// also compares prefixes with this text, so a change here changes which enum values content
    /// may write, not just the messages.
    /// </summary>
    internal static string Name(Type t)
    {
        if (t == typeof(int)) return "int";
        if (t == typeof(float)) return "float";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "string";
        if (t == typeof(double)) return "double";
        if (t.IsArray) return Name(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
            return t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", t.GetGenericArguments().Select(Name)) + ">";
        // A generic parameter's declaring type is the generic type itself, whose name lists its
        // parameters; without the test the two would call each other forever.
        return t.DeclaringType != null && !t.IsGenericParameter ? Name(t.DeclaringType) + "." + t.Name : t.Name;
    }

    // ---- Numbers -----------------------------------------------------------------------------

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong) ||
        t == typeof(decimal);

    /// <summary>
    /// Tells a whole number that is merely too long from text that is not a whole number, once
    /// Int128 has refused both.
    /// </summary>
    private static bool IsSignedDigits(string text)
    {
        int i = text.Length > 0 && text[0] is '+' or '-' ? 1 : 0;
        // Empty text and a lone sign have no digits and are not numbers.
        if (i == text.Length) return false;
        for (; i < text.Length; i++) if (text[i] is < '0' or > '9') return false;
        return true;
    }

    /// <summary>
    /// Returns a box of exactly type t. Floats and ColorOf unbox the result as float, which would
    /// throw on any other numeric type.
    /// </summary>
    private static object Number(ValueNode v, Type t)
    {
        if (v is not NumberValue n) throw Wrong(v, t, "a number");
        var text = n.Text;
        var inv = CultureInfo.InvariantCulture;
        if (t == typeof(float))
        {
            if (!float.TryParse(text, NumberStyles.Float, inv, out var f)) throw BadNumber(text);
            // Parsing 1e39 succeeds and gives infinity, so the overflow has to be caught by this
            // test.
            if (!float.IsFinite(f)) throw new ValueException($"{text} is too large for a float.");
            return f;
        }
        if (t == typeof(double))
        {
            if (!double.TryParse(text, NumberStyles.Float, inv, out var d)) throw BadNumber(text);
            if (!double.IsFinite(d)) throw new ValueException($"{text} is too large for a double.");
            return d;
        }
        if (t == typeof(decimal))
            return decimal.TryParse(text, NumberStyles.Float, inv, out var m) ? m : throw BadNumber(text);
        // Whole numbers: no point, no exponent, and in range of the field's type.
        // Read as a 128-bit number (no big-number library to load for it); digits past even that
        // are out of range like any other too-large whole number.
        if (!Int128.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var big))
        {
            // Picks the message by what went wrong: forty nines are out of range, 1.5 and 1e3 are
            // numbers but not whole ones, and 1x2 is no number at all.
            if (IsSignedDigits(text)) throw new ValueException($"{text} is out of range for {Name(t)}.");
            if (double.TryParse(text, NumberStyles.Float, inv, out _)) throw new ValueException($"{Name(t)} expects a whole number, not {text}.");
            throw BadNumber(text);
        }
        try
        {
            // Without checked the casts would drop the high bits silently: 300 would become the
            // byte 44.
            checked
            {
                if (t == typeof(int)) return (int)big;
                if (t == typeof(long)) return (long)big;
                if (t == typeof(short)) return (short)big;
                if (t == typeof(byte)) return (byte)big;
                if (t == typeof(sbyte)) return (sbyte)big;
                if (t == typeof(ushort)) return (ushort)big;
                if (t == typeof(uint)) return (uint)big;
                // Whatever is left is taken as ulong, so a whole-number type added to IsNumber
                // needs its own branch above.
                return (ulong)big;
            }
        }
        catch (OverflowException)
        {
            throw new ValueException($"{text} is out of range for {Name(t)}.");
        }
    }

    private static ValueException BadNumber(string text) => new($"'{text}' is not a number.");

    /// <summary>
    /// The tuple must have exactly count items; (1, 2) is not padded out to a Vector3.
    /// </summary>
    private static float[] Floats(ValueNode v, Type t, int count)
    {
        if (v is not TupleValue tuple || tuple.Items.Count != count)
            throw Wrong(v, t, count == 2 ? "(x, y)" : count == 3 ? "(x, y, z)" : "(x, y, z, w)");
        var result = new float[count];
        for (int i = 0; i < count; i++) result[i] = (float)Number(tuple.Items[i], typeof(float));
        return result;
    }

    private static Color ColorOf(ValueNode v)
    {
        // The parser keeps the # and any run of hex digits, so a wrong number of digits is first
        // noticed here.
        if (v is ColorValue c)
            return Color.TryParseHex(c.Text, out var color) ? color : throw new ValueException($"colour {c.Text} is not #RRGGBB or #RRGGBBAA.");
        if (v is TupleValue { Items.Count: 3 or 4 } tuple)
        {
            var f = tuple.Items.Select(i => (float)Number(i, typeof(float))).ToArray();
            // Channels are fractions, so (255, 0, 0) is refused and not scaled down.
            if (f.Any(x => x is < 0 or > 1)) throw new ValueException($"colour channels run from 0 to 1, not {v.Describe()}.");
            // Three channels give an opaque colour, with alpha 1.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw Wrong(v, typeof(Color), "#RRGGBB, #RRGGBBAA or (r, g, b[, a]) in 0..1");
    }

    // ---- Enums and layers -----------------------------------------------------------------------

    private static object Enum(ValueNode v, Type t)
    {
        // A list is accepted only for a [Flags] enum; for other enums it goes on to EnumName,
        // which refuses it.
        if (t.IsDefined(typeof(FlagsAttribute), false) && v is ListValue list)
        {
            ulong bits = 0;
            // Members worth 1 and 4 combine to 5, and an empty list leaves 0. System is spelled
            // out because Convert and Enum are this class's own methods.
            foreach (var item in list.Items) bits |= System.Convert.ToUInt64(EnumName(item, t), CultureInfo.InvariantCulture);
            return System.Enum.ToObject(t, bits);
        }
        return EnumName(v, t);
    }

    /// <summary>
    /// Takes one bare word, matched with exact case. A number or a quoted name is refused.
    /// </summary>
    private static object EnumName(ValueNode v, Type t)
    {
        var names = enumNames.GetOrAdd(t, static e => new HashSet<string>(System.Enum.GetNames(e), StringComparer.Ordinal));
        if (v is not WordValue w) throw Wrong(v, t, "one of its names (" + string.Join(", ", names) + ")");
        var name = w.Text;
        // The last dot splits off the value, so a nested type keeps its own dots in the prefix.
        int dot = name.LastIndexOf('.');
        if (dot >= 0)
        {
            // "ItemType.GUN_0" or "Item.ItemType.GUN_0" must name this very enum.
            var prefix = name[..dot];
            if (prefix != t.Name && prefix != Name(t) && prefix != (t.FullName ?? "").Replace('+', '.'))
                throw new ValueException($"{name} is not a value of {Name(t)}.");
            name = name[(dot + 1)..];
        }
        // Needed before Parse, which also accepts numeric text: ItemType.3 would otherwise pass as
        // the value 3.
        if (!names.Contains(name))
            throw new ValueException($"{Name(t)} has no value '{name}' (values: {string.Join(", ", names)}).");
        return System.Enum.Parse(t, name);
    }

    private static LayerMask Mask(ValueNode v, IValueContext ctx)
    {
        switch (v)
        {
            // Everything and Nothing have this meaning only when they stand alone; inside a list
            // they are looked up as layer names.
            case WordValue { Text: "Everything" }: return LayerMask.Everything;
            case WordValue { Text: "Nothing" }: return LayerMask.Nothing;
            case ListValue list:
            {
                int mask = 0;
                foreach (var item in list.Items)
                {
                    string token = item is WordValue w ? w.Text : item is NumberValue n ? n.Text : throw Wrong(item, typeof(LayerMask), "layer names");
                    if (!ctx.Layers.TryResolve(token, out int layer))
                        throw new ValueException($"unknown layer '{token}' (defined: {ctx.Layers.Describe()}).");
                    // Layers 0 and 3 give 1 | 8 = 9. The shift wraps at 32, so the resolved layer
                    // must lie in 0 to 31.
                    mask |= 1 << layer;
                }
                return new LayerMask(mask);
            }
            default: throw Wrong(v, typeof(LayerMask), "[layer, layer, ...], Everything or Nothing");
        }
    }

    // ---- References, collections, records --------------------------------------------------------

    private static object Reference(ValueNode v, Type t, IValueContext ctx)
    {
        GameObject go = v switch
        {
            ObjectRef r => ctx.ResolveObject(r.Path),
            TemplateRef tr => ctx.ResolveTemplate(tr.Name),
            _ => throw Wrong(v, t, "@path/to/object, template:name or null"),
        };
        if (t == typeof(GameObject)) return go;
        if (t == typeof(Transform)) return go.Transform;
        // GetComponent is asked for a component type or an interface. A missing one is an error,
        // so a reference never turns into null quietly.
        return go.GetComponent(t) ?? throw new ValueException($"{v.Describe()} has no {Name(t)}.");
    }

    /// <summary>
    /// A single value is not wrapped: an int[] needs [5], not 5. An empty list gives an empty
    /// collection, not null.
    /// </summary>
    private static IReadOnlyList<ValueNode> Items(ValueNode v, Type t) =>
        v is ListValue list ? list.Items : throw Wrong(v, t, "a list [a, b, ...]");

    /// <summary>
    /// Indexes count from 0 and pile up with depth: a bad value in [[1], [x]] reports "item 1: item
    /// 0: ...".
    /// </summary>
    private static object? Item(ValueNode v, Type e, int index, IValueContext ctx)
    {
        try { return Convert(v, e, ctx); }
        catch (ValueException ex) { throw new ValueException($"item {index}: {ex.Message}"); }
    }

    private static object Record(ValueNode v, Type t, IValueContext ctx)
    {
        if (v is not RecordValue record) throw Wrong(v, t, "{ field = value, ... }");
        // Kept as object so that a struct stays in one box and each Set changes that same box, not
        // a copy.
        object target;
        // Private constructors count too. Fields the record leaves out keep what the constructor
        // gave them.
        try { target = Activator.CreateInstance(t, nonPublic: true)!; }
        catch (MissingMethodException) { throw new ValueException($"{Name(t)} can't be made from content: it has no constructor without parameters."); }
        foreach (var (name, value) in record.Members)
        {
            var member = ContentMembers.Find(t, name);
            object? converted;
            // Nested records chain their names, as in "drop: count: ...".
            try { converted = Convert(value, member.Type, ctx); }
            catch (ValueException ex) { throw new ValueException($"{name}: {ex.Message}"); }
            member.Set(target, converted);
        }
        return target;
    }
}

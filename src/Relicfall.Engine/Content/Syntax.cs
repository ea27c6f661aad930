namespace Relicfall.Engine.Content;

// The parsed form of a scene or template file. Parsed once and cached; every load builds fresh
// objects from it, so nothing here is ever mutated after parsing.

internal enum FileKind { Scene, Template }

internal sealed record ParsedFile(string DisplayPath, FileKind Kind, string Name, IReadOnlyList<ObjectNode> Objects);

/// <summary>tag=, layer=, active= of an object header or an edit block.</summary>
internal sealed record Attributes(string? Tag, string? Layer, bool? Active)
{
    public static readonly Attributes None = new(null, null, null);
}

internal sealed record ObjectNode(int Line, string Name, string? Template, Attributes Attributes, IReadOnlyList<BodyItem> Body);

internal abstract record BodyItem(int Line);

internal enum TransformPart { Position, Rotation, Scale }

internal sealed record TransformItem(int Line, TransformPart Part, float[] Values) : BodyItem(Line);

internal sealed record MemberAssignment(int Line, string Member, ValueNode Value);

internal sealed record ComponentItem(int Line, string TypeName, IReadOnlyList<MemberAssignment> Members) : BodyItem(Line);

/// <summary><c>set [child/path/]Type.member = value</c>.</summary>
internal sealed record SetItem(int Line, string ChildPath, string TypeName, string Member, ValueNode Value) : BodyItem(Line);

/// <summary><c>edit child/path</c>: more body for an existing descendant (a template's child).</summary>
internal sealed record EditItem(int Line, string Path, Attributes Attributes, IReadOnlyList<BodyItem> Body) : BodyItem(Line);

internal sealed record ChildItem(int Line, ObjectNode Node) : BodyItem(Line);

internal sealed record DirectiveItem(int Line, string Name, IReadOnlyList<string> Arguments, IReadOnlyList<string> Lines) : BodyItem(Line);

// ---- Values ----------------------------------------------------------------------------------

internal abstract record ValueNode
{
    /// <summary>How the value was written, for error messages.</summary>
    public abstract string Describe();
}

internal sealed record NumberValue(string Text) : ValueNode
{
    public override string Describe() => Text;
}

/// <summary>A bare word: true, false, null, an enum name or a layer name.</summary>
internal sealed record WordValue(string Text) : ValueNode
{
    public override string Describe() => Text;
}

internal sealed record StringValue(string Text) : ValueNode
{
    public override string Describe() => $"\"{Text}\"";
}

internal sealed record ColorValue(string Text) : ValueNode
{
    public override string Describe() => Text;
}

/// <summary><c>@path/to/object</c>: an object of the same file.</summary>
internal sealed record ObjectRef(string Path) : ValueNode
{
    public override string Describe() => "@" + Path;
}

/// <summary><c>template:name</c>: an object held as a template, outside the scene.</summary>
internal sealed record TemplateRef(string Name) : ValueNode
{
    public override string Describe() => "template:" + Name;
}

/// <summary><c>(a, b, c)</c>: vectors and colours.</summary>
internal sealed record TupleValue(IReadOnlyList<ValueNode> Items) : ValueNode
{
    public override string Describe() => "(" + string.Join(", ", Items.Select(i => i.Describe())) + ")";
}

/// <summary><c>[a, b]</c>: arrays, lists, layer masks.</summary>
internal sealed record ListValue(IReadOnlyList<ValueNode> Items) : ValueNode
{
    public override string Describe() => "[" + string.Join(", ", Items.Select(i => i.Describe())) + "]";
}

/// <summary><c>{ name = value, ... }</c>: a plain data object or struct.</summary>
internal sealed record RecordValue(IReadOnlyList<(string Name, ValueNode Value)> Members) : ValueNode
{
    public override string Describe() => "{" + string.Join(", ", Members.Select(m => $"{m.Name} = {m.Value.Describe()}")) + "}";
}

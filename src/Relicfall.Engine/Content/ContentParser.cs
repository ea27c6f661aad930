/*
 * Parses a scene or template by recursive descent: the file level reads the header and the
 * top-level objects, each object line leads into its body, and a body calls back for child objects
 * and nested edits. All levels share one cursor, the index of the first line not yet taken. A line
 * must be taken before its nested block is read, and a block that meets a shallower line leaves it
 * for the level above. Template and component names are stored as written, not looked up, along
 * with 1-based line numbers. The first fault throws, so a partly read file is never returned.
 */
using System.Globalization;
using System.Text;

namespace Relicfall.Engine.Content;

/// <summary>
/// Turns the text of a scene or template file into its parsed form. Indentation is two spaces per
/// level and nothing else: a line at any other depth is an error, so a slip of the hand never
/// silently moves a component onto another object.
/// </summary>
internal sealed class ContentParser
{
    private readonly string file;
    private readonly ContentText text;
    private readonly string[] lines;
    private int pos;

    private ContentParser(string text, string file)
    {
        this.file = file;
        this.text = new ContentText(text, file);
        lines = new string[this.text.Count];
        for (int i = 0; i < lines.Length; i++) lines[i] = this.text[i];
    }

    /// <summary>
    /// Each call gets its own parser because the cursor only moves forward. displayPath is used for
    /// messages and the result, not to open anything.
    /// </summary>
    public static ParsedFile Parse(string text, string displayPath, FileKind kind, string expectedName) =>
        new ContentParser(text, displayPath).File(kind, expectedName);

    // ---- Lines -------------------------------------------------------------------------------

    private ContentException Fail(int lineIndex, string reason, string? objectPath = null, string? member = null) =>
        new(reason, file, lineIndex + 1, objectPath, member);

    /// <summary>
    /// A line holding only a comment is not blank by this test. Directive depends on the
    /// difference: it keeps such lines in the block's text.
    /// </summary>
    private static bool IsBlank(string raw)
    {
        foreach (char c in raw) if (!char.IsWhiteSpace(c)) return false;
        return true;
    }

    /// <summary>Index of the next line with something on it (not blank, not only a comment), or -1.</summary>
    private int NextSignificant()
    {
        // This only looks ahead. The cursor stays put until the caller accepts the line.
        for (int i = pos; i < lines.Length; i++)
            if (!IsBlank(lines[i]) && StripComment(lines[i]).Trim().Length > 0) return i;
        return -1;
    }

    /// <summary>The next line of a block indented by <paramref name="indent"/>, taken (index and its
    /// text), or index -1 when the block has ended; a line indented deeper is refused.</summary>
    private (int Index, string Content) NextInBlock(int indent, string path)
    {
        int i = NextSignificant();
        if (i < 0) return (-1, "");
        var (lineIndent, content) = Scan(i);
        // The line is not taken, so the enclosing block judges it next. In a block at 4 spaces, a
        // line at 2 ends the block cleanly; a line at 3 also ends it, but the block at 2 then
        // refuses it as too deep.
        if (lineIndent < indent) return (-1, "");
        if (lineIndent > indent) throw Fail(i, $"bad indentation: expected {indent} spaces, found {lineIndent}.", path);
        // Moved before the caller handles the line, because nested blocks, bracketed values and
        // directive blocks all start reading here.
        pos = i + 1;
        return (i, content);
    }

    private (int Indent, string Content) Scan(int i)
    {
        var raw = lines[i];
        int indent = 0;
        while (indent < raw.Length && raw[indent] == ' ') indent++;
        // The Trim below would swallow a tab, and the line would pass as shallower than it looks.
        if (indent < raw.Length && raw[indent] == '\t')
            throw Fail(i, "tabs can't indent; use two spaces per level.");
        return (indent, StripComment(raw).Trim());
    }

    private static string StripComment(string raw) => ContentText.StripComment(raw);

    private List<ContentToken> Tokens(int lineIndex, string content) => text.Tokens(content, lineIndex + 1);

    // ---- File and objects ----------------------------------------------------------------------

    private ParsedFile File(FileKind kind, string expectedName)
    {
        string kindWord = kind == FileKind.Scene ? "scene" : "template";
        int i = NextSignificant();
        if (i < 0) throw new ContentException($"the file is empty; it must start with '{kindWord} {expectedName}'.", file, 1);
        var (indent, content) = Scan(i);
        var head = Tokens(i, content);
        if (indent != 0 || head.Count != 2 || !head[0].IsWord(kindWord))
            throw Fail(i, $"the file must start with '{kindWord} {expectedName}'.");
        // The match is case-sensitive, and expectedName is the name the file was looked up by, so
        // a renamed file must have its header changed too.
        if (head[1].Text != expectedName)
            throw Fail(i, $"the file declares {kindWord} '{head[1].Text}' but is named '{expectedName}'.");
        pos = i + 1;

        var objects = new List<ObjectNode>();
        // An object's body ends at any line with fewer than 2 spaces, so a line indented by one
        // space arrives here and is refused.
        while ((i = NextSignificant()) >= 0)
        {
            (indent, content) = Scan(i);
            if (indent != 0) throw Fail(i, $"bad indentation: expected 0 spaces, found {indent}.");
            // NextSignificant only gives lines with text left after the comment is stripped, and
            // tokens[0] below relies on that.
            var tokens = Tokens(i, content);
            if (!tokens[0].IsWord("object")) throw Fail(i, $"expected 'object' at the top level, found '{tokens[0].Text}'.");
            if (kind == FileKind.Template && objects.Count == 1)
                throw Fail(i, "a template holds exactly one root object; put more objects under it.");
            pos = i + 1;
            objects.Add(ObjectHeader(i, tokens, 0, ""));
        }
        if (kind == FileKind.Template && objects.Count == 0)
            throw new ContentException("a template holds exactly one root object, and this one has none.", file, 0);
        return new ParsedFile(file, kind, expectedName, objects);
    }

    /// <summary>
    /// Reads one object line and then its whole body; the cursor must already be past line i. For
    /// 'object Door from door tag=Exit' under UI, the path becomes 'UI/Door', the template 'door',
    /// and attributes are read from token 4 on.
    /// </summary>
    private ObjectNode ObjectHeader(int i, List<ContentToken> tokens, int indent, string parentPath)
    {
        // An unquoted word with '=' counts as an attribute, so 'object tag=Enemy' is reported as
        // lacking a name. A name that holds '=' has to be quoted.
        if (tokens.Count < 2 || (!tokens[1].Quoted && tokens[1].EqualsAt >= 0))
            throw Fail(i, "an object needs a name: 'object <name> [from <template>] [tag=..] [layer=..] [active=..]'.", parentPath.Length > 0 ? parentPath : null);
        var name = tokens[1].Text;
        CheckObjectName(i, name);
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        int next = 2;
        string? template = null;
        if (tokens.Count > 2 && tokens[2].IsWord("from"))
        {
            if (tokens.Count < 4 || tokens[3].EqualsAt >= 0) throw Fail(i, "'from' needs a template name.", path);
            template = tokens[3].Text;
            next = 4;
        }
        var attributes = Attributes(i, tokens, next, path);
        var body = Body(indent + 2, path);
        return new ObjectNode(i + 1, name, template, attributes, body);
    }

    private void CheckObjectName(int i, string name)
    {
        if (name.Length == 0) throw Fail(i, "an object name can't be empty.");
        if (name.Contains('/')) throw Fail(i, $"object name '{name}' can't hold '/': it separates the names of a path.");
        if (name.Any(char.IsControl)) throw Fail(i, $"object name '{name}' holds a control character.");
    }

    /// <summary>
    /// Reads the tokens from index 'from' to the end of the line. Null means not written, which
    /// keeps a missing 'active' distinct from 'active=false'.
    /// </summary>
    private Attributes Attributes(int i, List<ContentToken> tokens, int from, string path)
    {
        string? tag = null, layer = null;
        bool? active = null;
        for (int k = from; k < tokens.Count; k++)
        {
            var t = tokens[k];
            // Refuses a word without '=' as well as one that starts with it. For 'tag=Enemy'
            // EqualsAt is 3, giving key 'tag' and value 'Enemy'.
            if (t.EqualsAt <= 0) throw Fail(i, $"unexpected '{t.Text}': attributes are written tag=.., layer=.., active=true|false.", path);
            var key = t.Text[..t.EqualsAt];
            var value = t.Text[(t.EqualsAt + 1)..];
            if (value.Length == 0) throw Fail(i, $"'{key}=' needs a value.", path);
            switch (key)
            {
                case "tag":
                    if (tag != null) throw Fail(i, "tag is given twice.", path);
                    tag = value;
                    break;
                case "layer":
                    if (layer != null) throw Fail(i, "layer is given twice.", path);
                    layer = value;
                    break;
                case "active":
                    if (active != null) throw Fail(i, "active is given twice.", path);
                    active = value switch
                    {
                        "true" => true,
                        "false" => false,
                        _ => throw Fail(i, $"active must be true or false, not '{value}'.", path),
                    };
                    break;
                default:
                    throw Fail(i, $"unknown attribute '{key}' (use tag=, layer=, active=).", path);
            }
        }
        // This method has the same name as the type, so the type's static member is reached
        // through the namespace.
        return tag == null && layer == null && active == null ? Content.Attributes.None : new Attributes(tag, layer, active);
    }

    /// <summary>
    /// Reads the block of an object or an edit into items in file order. Only transform parts are
    /// checked for repeats here; components, children and edits may recur.
    /// </summary>
    private List<BodyItem> Body(int indent, string path)
    {
        var items = new List<BodyItem>();
        var transformSeen = new HashSet<TransformPart>();
        // The tuple pattern matches every result, so it is the index test that ends the loop, at
        // -1.
        while (NextInBlock(indent, path) is var (i, content) && i >= 0)
        {
            var tokens = Tokens(i, content);
            var head = tokens[0];
            string word = head.Quoted ? "\"" + head.Text + "\"" : head.Text;
            // A quoted first word is switched on as an empty string, so it falls to the default
            // case and is refused even if it spells a known word such as "object".
            switch (head.Quoted ? "" : head.Text)
            {
                case "object":
                    // The child's line stands at this block's own indent, so indent is passed
                    // unchanged and ObjectHeader adds the 2 for the child's body.
                    items.Add(new ChildItem(i + 1, ObjectHeader(i, tokens, indent, path)));
                    break;
                case "position":
                case "rotation":
                case "scale":
                {
                    var part = head.Text switch { "position" => TransformPart.Position, "rotation" => TransformPart.Rotation, _ => TransformPart.Scale };
                    if (!transformSeen.Add(part)) throw Fail(i, $"{head.Text} is given twice.", path);
                    items.Add(new TransformItem(i + 1, part, Numbers(i, tokens, part, path)));
                    break;
                }
                case "component":
                {
                    if (tokens.Count != 2 || tokens[1].Quoted) throw Fail(i, "expected 'component <Type>'.", path);
                    var type = tokens[1].Text;
                    items.Add(new ComponentItem(i + 1, type, Members(indent + 2, path, type)));
                    break;
                }
                case "set":
                    // Set gets the raw content instead of the tokens, because the text after '='
                    // has to reach the value parser unsplit.
                    items.Add(Set(i, content, path));
                    break;
                case "edit":
                {
                    if (tokens.Count < 2 || (!tokens[1].Quoted && tokens[1].EqualsAt >= 0))
                        throw Fail(i, "expected 'edit <child/path> [tag=..] [layer=..] [active=..]'.", path);
                    var target = tokens[1].Text;
                    // Refuses 'a//b', '/a' and 'a/', each of which splits into an empty part.
                    if (target.Split('/').Any(s => s.Length == 0)) throw Fail(i, $"'{target}' is not a child path.", path);
                    var attributes = Attributes(i, tokens, 2, path + "/" + target);
                    // An edit's body takes the same items as an object's, nested edits included,
                    // and has its own record of the transform parts seen.
                    items.Add(new EditItem(i + 1, target, attributes, Body(indent + 2, path + "/" + target)));
                    break;
                }
                case "end":
                    throw Fail(i, "'end' here closes nothing: only directive blocks end with 'end'.", path);
                case "scene":
                case "template":
                    throw Fail(i, $"'{head.Text}' belongs on the first line of the file only.", path);
                default:
                    // Directives must be registered before a file that uses them is parsed. The
                    // built-in words are matched first, so a directive registered under one of
                    // those names is not reached.
                    if (head.Quoted || !ContentDirectives.IsRegistered(head.Text))
                        throw Fail(i, $"unknown directive '{word}' (expected object, position, rotation, scale, component, set, edit or a registered directive).", path);
                    items.Add(Directive(i, tokens, indent, path));
                    break;
            }
        }
        return items;
    }

    /// <summary>
    /// The result has as many values as were written: 'position 3 4' gives two, and the absent z is
    /// left for whoever reads the item.
    /// </summary>
    private float[] Numbers(int i, List<ContentToken> tokens, TransformPart part, string path)
    {
        int count = tokens.Count - 1;
        bool ok = part == TransformPart.Rotation ? count == 1 : count is 2 or 3;
        string shape = part switch { TransformPart.Position => "position x y [z]", TransformPart.Rotation => "rotation degrees", _ => "scale x y [z]" };
        if (!ok) throw Fail(i, $"expected '{shape}'.", path);
        var values = new float[count];
        for (int k = 0; k < count; k++)
        {
            var t = tokens[k + 1];
            // The invariant culture makes '1.5' read alike on every machine. The finite check
            // refuses NaN and also '1e99', which parses to infinity.
            if (t.Quoted || !float.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out values[k]) || !float.IsFinite(values[k]))
                throw Fail(i, $"'{t.Text}' is not a number (expected '{shape}').", path);
        }
        return values;
    }

    private List<MemberAssignment> Members(int indent, string path, string type)
    {
        var members = new List<MemberAssignment>();
        while (NextInBlock(indent, path) is var (i, content) && i >= 0)
        {
            // The name is split off by hand so the value text stays whole. 'speed = 2.5' gives n =
            // 5 and eq = 6, so the name is 'speed' and ' 2.5' goes to the value parser.
            int n = 0;
            while (n < content.Length && (char.IsAsciiLetterOrDigit(content[n]) || content[n] == '_')) n++;
            var name = content[..n];
            int eq = n;
            while (eq < content.Length && content[eq] == ' ') eq++;
            // The order matters: n == 0 guards name[0], and the length test guards content[eq].
            if (n == 0 || char.IsAsciiDigit(name[0]) || eq >= content.Length || content[eq] != '=')
                throw Fail(i, $"expected 'field = value' in component {type}, found '{content}'.", path);
            if (members.Any(m => m.Member == name)) throw Fail(i, "the field is set twice.", path, $"{type}.{name}");
            // This may take further lines while a bracket is open, so the loop goes on after the
            // line that closes it.
            var value = ValueText(i, content[(eq + 1)..], path, $"{type}.{name}");
            members.Add(new MemberAssignment(i + 1, name, value));
        }
        return members;
    }

    /// <summary>
    /// Splits the target at its last '/' and then at the last '.' after it. 'set UI/Bar.fill = 3'
    /// gives child 'UI', type 'Bar' and member 'fill'; without a '/', the child is empty and means
    /// the object itself.
    /// </summary>
    private SetItem Set(int i, string content, string path)
    {
        const string shape = "expected 'set [child/path/]Component.field = value'.";
        var rest = content["set".Length..].TrimStart();
        int end = 0;
        while (end < rest.Length && !char.IsWhiteSpace(rest[end]) && rest[end] != '=') end++;
        var target = rest[..end];
        var after = rest[end..].TrimStart();
        if (target.Length == 0 || after.Length == 0 || after[0] != '=') throw Fail(i, shape, path);
        int slash = target.LastIndexOf('/');
        string child = slash < 0 ? "" : target[..slash];
        string typeAndMember = target[(slash + 1)..];
        // Taking the last dot lets a type name contain dots: 'Game.Door.open' gives type
        // 'Game.Door' and member 'open'.
        int dot = typeAndMember.LastIndexOf('.');
        // The slash test tells '/Bar.fill', whose child part is empty and refused, from
        // 'Bar.fill', which has no child part.
        if (dot <= 0 || dot == typeAndMember.Length - 1 || (slash >= 0 && child.Split('/').Any(s => s.Length == 0)))
            throw Fail(i, shape, path);
        string type = typeAndMember[..dot], member = typeAndMember[(dot + 1)..];
        // This full path serves error messages only; the item stores the child path relative to
        // its object.
        string objectPath = child.Length == 0 ? path : path + "/" + child;
        var value = ValueText(i, after[1..], objectPath, $"{type}.{member}");
        return new SetItem(i + 1, child, type, member, value);
    }

    /// <summary>The value after '=', continued on the next lines while brackets stay open.</summary>
    private ValueNode ValueText(int i, string text, string path, string member)
    {
        var sb = new StringBuilder(text);
        // Continuation lines are taken whatever their indentation, blank ones included. They are
        // joined with a space so that words on neighbouring lines don't run together.
        while (ValueParser.OpenBrackets(sb.ToString()) > 0)
        {
            if (pos >= lines.Length) throw Fail(i, "a bracket opened here is never closed.", path, member);
            sb.Append(' ').Append(StripComment(lines[pos]).Trim());
            pos++;
        }
        // ValueException knows no location, so it is added here. The line is the one where the
        // assignment starts, even if the bad part stands on a later line.
        try { return ValueParser.Parse(sb.ToString()); }
        catch (ValueException e) { throw Fail(i, e.Message, path, member); }
    }

    /// <summary>
    /// Reads a directive and, if the next non-blank line is indented deeper, its block up to 'end'.
    /// Otherwise the body is empty, no 'end' is expected and the cursor stays where it was.
    /// </summary>
    private DirectiveItem Directive(int i, List<ContentToken> tokens, int indent, string path)
    {
        var name = tokens[0].Text;
        var args = tokens.Skip(1).Select(t => t.Text).ToArray();
        var body = new List<string>();
        int next = pos;
        while (next < lines.Length && IsBlank(lines[next])) next++;
        if (next < lines.Length && Indent(lines[next]) > indent)
        {
            // Starts at pos, not at next, so leading blank lines are kept. Each line then adds one
            // entry, and body[k] is file line i + 2 + k, counted from 1.
            int j = pos;
            while (true)
            {
                if (j >= lines.Length)
                    throw Fail(i, $"block '{name}' is never closed by 'end' at {indent} spaces.", path);
                var raw = lines[j];
                if (IsBlank(raw)) { body.Add(""); j++; continue; }
                int ind = Indent(raw);
                // Only an 'end' at the directive's own indent closes the block. For a directive at
                // 2 spaces, an 'end' at 4 is ordinary body text.
                if (ind == indent && StripComment(raw).Trim() == "end") { pos = j + 1; break; }
                if (ind < indent + 2)
                    throw Fail(j, $"a line of block '{name}' must be indented {indent + 2} spaces; close the block with 'end' at {indent}.", path);
                // Cuts just the block's own indent, leaving deeper indentation and comments in the
                // text. With the directive at 2 spaces, a line at 6 keeps 2 of them.
                body.Add(raw[(indent + 2)..]);
                j++;
            }
            // Blank lines just before 'end' are layout, not content.
            while (body.Count > 0 && body[^1].Length == 0) body.RemoveAt(body.Count - 1);
        }
        return new DirectiveItem(i + 1, name, args, body);
    }

    /// <summary>
    /// Counts leading spaces and stops at a tab without refusing it, unlike Scan, since the text of
    /// a block is not this parser's to judge.
    /// </summary>
    private static int Indent(string raw)
    {
        int n = 0;
        while (n < raw.Length && raw[n] == ' ') n++;
        return n;
    }
}

/*
 * Reads the text of one value into a tree of nodes by recursive descent. Parse calls Value, which
 * picks the kind of node from the first character; Items and Record handle brackets and call Value
 * again for what is inside. They share one position that only moves forward, and each method
 * leaves it just after what it read. Numbers, colours and words are kept as text, since their
 * meaning depends on the member they are converted for. OpenBrackets stands apart: it only counts,
 * so a caller can tell whether a value goes on in the next line.
 */
using System.Text;

namespace Relicfall.Engine.Content;

/// <summary>Reads one value written after <c>=</c>. Throws <see cref="ValueException"/> on bad text.</summary>
internal ref struct ValueParser
{
    private readonly ReadOnlySpan<char> text;
    /// <summary>
    /// Index of the next unread character. This is a struct, so a copy of the parser would advance
    /// on its own and leave this one behind.
    /// </summary>
    private int pos;

    private ValueParser(ReadOnlySpan<char> text)
    {
        this.text = text;
        pos = 0;
    }

    public static ValueNode Parse(string text)
    {
        var p = new ValueParser(text);
        p.SkipSpace();
        if (p.AtEnd) throw new ValueException("a value is missing after '='.");
        var v = p.Value();
        p.SkipSpace();
        // One value must use up the whole text: 5 6 fails here with '6' left over.
        if (!p.AtEnd) throw new ValueException($"unexpected '{p.Rest()}' after the value {v.Describe()}.");
        return v;
    }

    /// <summary>How many brackets the text leaves open (outside strings); continued lines close them.</summary>
    public static int OpenBrackets(string text)
    {
        // Kinds are not matched, so "(]" counts as 0, and surplus closing brackets make it
        // negative; Parse is what reports such text.
        int depth = 0;
        bool inString = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                // Skips the escaped character, so \" does not end the string and brackets after it
                // stay uncounted.
                if (c == '\\') i++;
                else if (c == '"') inString = false;
                continue;
            }
            switch (c)
            {
                case '"': inString = true; break;
                case '(' or '[' or '{': depth++; break;
                case ')' or ']' or '}': depth--; break;
            }
        }
        return depth;
    }

    private readonly bool AtEnd => pos >= text.Length;
    /// <summary>
    /// Gives '\0' at the end, so callers can compare without a bounds check and ask AtEnd when they
    /// need to know which it was.
    /// </summary>
    private readonly char Peek => pos < text.Length ? text[pos] : '\0';
    private readonly string Rest() => text[pos..].ToString();

    private void SkipSpace()
    {
        while (pos < text.Length && char.IsWhiteSpace(text[pos])) pos++;
    }

    private ValueNode Value()
    {
        SkipSpace();
        char c = Peek;
        switch (c)
        {
            case '"': return new StringValue(QuotedString());
            case '@':
                pos++;
                // Quotes let a path hold spaces, commas and closing brackets, which would end the
                // unquoted form below.
                if (Peek == '"') return new ObjectRef(CheckPath(QuotedString()));
                return new ObjectRef(CheckPath(Run(static ch => !char.IsWhiteSpace(ch) && ch is not (',' or ']' or ')' or '}'))));
            case '#':
                pos++;
                return new ColorValue("#" + Run(char.IsAsciiHexDigit));
            case '(': return new TupleValue(Items('(', ')'));
            case '[': return new ListValue(Items('[', ']'));
            case '{': return Record();
        }
        // Takes the whole run without judging it: 1e-5 and 1.2.3 both become a number node, and
        // the second fails only on conversion.
        if (char.IsAsciiDigit(c) || c is '-' or '+' or '.')
            return new NumberValue(Run(static ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '-' or '+'));
        if (char.IsAsciiLetter(c) || c == '_')
        {
            var word = Run(static ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '.');
            // The colon must follow at once; otherwise template is an ordinary word.
            if (word == "template" && Peek == ':')
            {
                pos++;
                var name = Run(static ch => !char.IsWhiteSpace(ch) && ch is not (',' or ']' or ')' or '}'));
                if (name.Length == 0) throw new ValueException("'template:' needs a template name.");
                return new TemplateRef(name);
            }
            return new WordValue(word);
        }
        // Reached when a value is due but the text stops, as in "{ a =".
        if (AtEnd) throw new ValueException("the value ends too early.");
        throw new ValueException($"unexpected '{c}' in a value.");
    }

    private static string CheckPath(string path)
    {
        if (path.Length == 0) throw new ValueException("'@' needs an object path.");
        return path;
    }

    /// <summary>
    /// May return an empty string without moving, so callers that need at least one character check
    /// for it.
    /// </summary>
    private string Run(Func<char, bool> accept)
    {
        int start = pos;
        while (pos < text.Length && accept(text[pos])) pos++;
        return text[start..pos].ToString();
    }

    /// <summary>
    /// Starts on the opening bracket and ends just past the closing one.
    /// </summary>
    private List<ValueNode> Items(char open, char close)
    {
        pos++;
        var items = new List<ValueNode>();
        while (true)
        {
            SkipSpace();
            // Tested before each item, which allows [] and a trailing comma: [1, 2, ] has two
            // items. [,] still fails, because Value can't start with a comma.
            if (Peek == close) { pos++; return items; }
            if (AtEnd) throw new ValueException($"'{open}' is never closed by '{close}'.");
            items.Add(Value());
            SkipSpace();
            if (Peek == ',') { pos++; continue; }
            if (Peek == close) { pos++; return items; }
            if (AtEnd) throw new ValueException($"'{open}' is never closed by '{close}'.");
            throw new ValueException($"expected ',' or '{close}' but found '{Peek}'.");
        }
    }

    private RecordValue Record()
    {
        pos++;
        var members = new List<(string, ValueNode)>();
        while (true)
        {
            SkipSpace();
            if (Peek == '}') { pos++; return new RecordValue(members); }
            if (AtEnd) throw new ValueException("'{' is never closed by '}'.");
            var name = Run(static ch => char.IsAsciiLetterOrDigit(ch) || ch == '_');
            if (name.Length == 0) throw new ValueException($"expected a field name in '{{ }}' but found '{Peek}'.");
            // Names compare with exact case, so a and A are two fields.
            if (members.Any(m => m.Item1 == name)) throw new ValueException($"field '{name}' is given twice in '{{ }}'.");
            SkipSpace();
            if (Peek != '=') throw new ValueException($"expected '=' after '{name}' in '{{ }}'.");
            pos++;
            // Members keep their written order, which is the order they are later set in.
            members.Add((name, Value()));
            SkipSpace();
            if (Peek == ',') { pos++; continue; }
            if (Peek == '}') { pos++; return new RecordValue(members); }
            if (AtEnd) throw new ValueException("'{' is never closed by '}'.");
            throw new ValueException($"expected ',' or '}}' but found '{Peek}'.");
        }
    }

    private string QuotedString()
    {
        try
        {
            // QuotedText starts at the opening quote, and what it returns is added to the position
            // to step past the string. Its FormatException becomes a ValueException, so bad text
            // shows up as one kind of error.
            pos += ContentText.QuotedText(text.ToString(), pos, out var value);
            return value;
        }
        catch (FormatException e) { throw new ValueException(e.Message); }
    }
}

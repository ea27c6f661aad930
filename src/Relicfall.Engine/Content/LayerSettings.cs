using System.Globalization;

namespace Relicfall.Engine.Content;

/// <summary>Two layers whose objects never collide (A ≤ B).</summary>
public readonly record struct LayerPair(int A, int B)
{
    public static LayerPair Of(int a, int b) => a <= b ? new(a, b) : new(b, a);
}

/// <summary>
/// The layer table of content/layers.txt: <c>layer &lt;number&gt; &lt;name&gt;</c> lines name the
/// physics layers, <c>ignore &lt;layer&gt; &lt;layer&gt;</c> lines take pairs out of the collision
/// matrix. Everything not ignored collides. Physics applies the matrix; this is only the data.
/// </summary>
public sealed class LayerSettings
{
    private readonly string?[] names = new string?[32];
    private readonly List<LayerPair> ignored = new();
    private readonly int[] collidesWith = new int[32];

    /// <summary>Only "Default" 0, nothing ignored: a content folder without layers.txt.</summary>
    public static LayerSettings DefaultOnly { get; } = new();

    private LayerSettings()
    {
        names[0] = LayerTable.DefaultName;
        Array.Fill(collidesWith, -1);
    }

    public IEnumerable<(int Number, string Name)> Layers
    {
        get
        {
            for (int i = 0; i < 32; i++) if (names[i] != null) yield return (i, names[i]!);
        }
    }

    public IReadOnlyList<LayerPair> IgnoredPairs => ignored;

    /// <summary>The number of a named layer, or -1.</summary>
    public int NumberOf(string name) => Array.IndexOf(names, name);

    public string? NameOf(int number) => (uint)number <= 31 ? names[number] : null;

    public bool Collides(int a, int b) => (collidesWith[a] & (1 << b)) != 0;

    /// <summary>Bit mask of the layers that layer <paramref name="layer"/> collides with.</summary>
    public int CollisionMask(int layer) => collidesWith[layer];

    /// <summary>Names the layers in the runtime's table (same number, same name: no change).</summary>
    public void ApplyTo(LayerTable table)
    {
        foreach (var (n, name) in Layers)
        {
            var had = table.NameOf(n);
            if (had != null && had != name)
                throw new ContentException($"layer {n} is '{had}' in the running game but '{name}' in {LayersFileName}.");
            try { table.Define(n, name); }
            catch (ArgumentException e) { throw new ContentException(e.Message); }
        }
    }

    private const string LayersFileName = ContentPaths.LayersFile;

    /// <summary>Layer numbers and names as text, e.g. for an error naming the choices.</summary>
    internal string Describe() => string.Join(", ", Layers.Select(l => $"{l.Number} {l.Name}"));

    /// <summary>The layer of a scene's <c>layer=</c>: a defined name or a defined number.</summary>
    internal bool TryResolve(string token, out int number)
    {
        if (int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out number))
            return (uint)number <= 31 && names[number] != null;
        number = NumberOf(token);
        return number >= 0;
    }

    public static LayerSettings Load(string path, string? displayPath = null) =>
        Parse(ContentText.ReadAll(path, displayPath), displayPath ?? path);

    public static LayerSettings Parse(string text, string displayPath)
    {
        var s = new LayerSettings();
        var pending = new List<(string A, string B, int Line)>();
        bool defaultSeen = false;
        var reader = new ContentText(text, displayPath);
        while (reader.NextDirective() is { } words)
        {
            int lineNo = reader.LineNumber;
            ContentException Fail(string why) => new(why, displayPath, lineNo);
            switch (words[0])
            {
                case "layer":
                {
                    if (words.Length != 3) throw Fail("expected 'layer <number> <name>'.");
                    if (!int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 31)
                        throw Fail($"layer number '{words[1]}' is not a whole number 0..31.");
                    var name = words[2];
                    if (!IsLayerName(name)) throw Fail($"layer name '{name}' must start with a letter and use only letters, digits and '_'.");
                    if (n == 0)
                    {
                        if (name != LayerTable.DefaultName) throw Fail($"layer 0 is always '{LayerTable.DefaultName}'.");
                        if (defaultSeen) throw Fail("layer 0 is named twice.");
                        defaultSeen = true;
                        break;
                    }
                    if (s.names[n] != null) throw Fail($"layer {n} is named twice ('{s.names[n]}' and '{name}').");
                    if (s.NumberOf(name) >= 0) throw Fail($"layer name '{name}' is used twice.");
                    s.names[n] = name;
                    break;
                }
                case "ignore":
                    if (words.Length != 3) throw Fail("expected 'ignore <layer> <layer>'.");
                    pending.Add((words[1], words[2], lineNo));
                    break;
                default:
                    throw Fail($"unknown line '{words[0]}': expected 'layer <number> <name>' or 'ignore <layer> <layer>'.");
            }
        }
        // Pairs resolve after every layer is named, so the file can be ordered as reads best.
        foreach (var (a, b, lineNo) in pending)
        {
            int na = s.ResolveForIgnore(a, displayPath, lineNo), nb = s.ResolveForIgnore(b, displayPath, lineNo);
            var pair = LayerPair.Of(na, nb);
            if (s.ignored.Contains(pair)) throw new ContentException($"the pair {a} {b} is ignored twice.", displayPath, lineNo);
            s.ignored.Add(pair);
            s.collidesWith[na] &= ~(1 << nb);
            s.collidesWith[nb] &= ~(1 << na);
        }
        return s;
    }

    private int ResolveForIgnore(string token, string file, int line)
    {
        if (TryResolve(token, out int n)) return n;
        throw new ContentException($"unknown layer '{token}' (defined: {Describe()}).", file, line);
    }

    private static bool IsLayerName(string name)
    {
        if (name.Length == 0 || !(char.IsAsciiLetter(name[0]) || name[0] == '_')) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }
}

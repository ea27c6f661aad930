using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Relicfall.Engine.Physics;

/// <summary>
/// Terrain from a grid of solid cells. Solid regions are merged into a few closed outlines, so that
/// nothing catches on the seams between tiles. Queries (overlap tests, a ray starting inside) see
/// the solid cells themselves, not just the outlines.
/// </summary>
public sealed class TileCollider2D : Collider2D
{
    private int width;
    private int height;
    private bool[] cells = [];
    private float cellSize = 1f;
    private Vector2 origin;
    [NotCloned] private List<Vector2[]>? outlines;

    public int Width => width;
    public int Height => height;

    /// <summary>Side of one cell in local units.</summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Cell size must be above 0.");
            if (cellSize != value) { cellSize = value; Changed(ColliderChange.Shape); }
        }
    }

    /// <summary>Local position of the lower-left corner of cell (0, 0).</summary>
    public Vector2 Origin
    {
        get => origin;
        set { if (origin != value) { origin = value; Changed(ColliderChange.Shape); } }
    }

    /// <summary>Number of closed outlines the solid cells make (after the grid was last built).</summary>
    public int OutlineCount => Outlines.Count;

    public int SolidCount
    {
        get
        {
            int n = 0;
            foreach (var c in cells) if (c) n++;
            return n;
        }
    }

    /// <summary>Whether cell (x, y) is solid; y grows upwards. Cells outside the grid are empty.</summary>
    public bool IsSolid(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height && cells[y * width + x];

    /// <summary>Sets the whole grid: <c>solid[x, y]</c>, y growing upwards.</summary>
    public void SetCells(bool[,] solid)
    {
        int w = solid.GetLength(0), h = solid.GetLength(1);
        var c = new bool[w * h];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            c[y * w + x] = solid[x, y];
        Assign(w, h, c);
    }

    /// <summary>Sets the grid from text rows, the first row being the top one; a character in
    /// <paramref name="solidChars"/> is a solid cell. Rows may differ in length.</summary>
    public void SetRows(IReadOnlyList<string> rows, string solidChars = "#")
    {
        int h = rows.Count, w = 0;
        foreach (var r in rows) w = Math.Max(w, r.Length);
        var c = new bool[w * h];
        for (int row = 0; row < h; row++)
        {
            int y = h - 1 - row;
            var text = rows[row];
            for (int x = 0; x < text.Length; x++)
                c[y * w + x] = solidChars.Contains(text[x]);
        }
        Assign(w, h, c);
    }

    /// <summary>Changes one cell; the outlines are rebuilt before the next step or query.</summary>
    public void SetCell(int x, int y, bool solid)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {y}) is outside the {width}x{height} grid.");
        if (cells[y * width + x] == solid) return;
        cells[y * width + x] = solid;
        outlines = null;
        Changed(ColliderChange.Shape);
    }

    private void Assign(int w, int h, bool[] c)
    {
        width = w;
        height = h;
        cells = c;
        outlines = null;
        Changed(ColliderChange.Shape);
    }

    private List<Vector2[]> Outlines => outlines ??= TileOutline.Build(cells, width, height);

    private Matrix3x2 CellToLocal => Matrix3x2.CreateScale(cellSize) * Matrix3x2.CreateTranslation(origin + Offset);

    internal override void BuildShapes(in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        var m = CellToLocal * toBody;
        foreach (var loop in Outlines)
        {
            var v = new Vertices(loop.Length);
            foreach (var p in loop) v.Add(Vector2.Transform(p, m).ToAether());
            shapes.Add(new ChainShape(v, createLoop: true));
        }
    }

    /// <summary>The world box around the whole grid.</summary>
    internal bool WorldBounds(out AABB box)
    {
        box = default;
        var b = TargetBody;
        if (b == null) return false;
        b.GetTransform(out var xf);
        var m = CellToLocal * toBody * AetherMath.ToMatrix(xf);
        var p0 = Vector2.Transform(Vector2.Zero, m);
        var p1 = Vector2.Transform(new Vector2(width, 0), m);
        var p2 = Vector2.Transform(new Vector2(width, height), m);
        var p3 = Vector2.Transform(new Vector2(0, height), m);
        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        box = new AABB(min.ToAether(), max.ToAether());
        return true;
    }

    internal override bool Overlaps(ReadOnlySpan<Vector2> piece, bool circle, float radius, AABB bounds)
    {
        var b = TargetBody;
        if (b == null || !b.Enabled || fixtures.Count == 0) return false;
        b.GetTransform(out var xf);
        var cellToWorld = CellToLocal * toBody * AetherMath.ToMatrix(xf);
        if (!Matrix3x2.Invert(cellToWorld, out var toCell)) return false;

        Span<Vector2> local = stackalloc Vector2[ShapeOverlap.MaxPoints];
        int n = Math.Min(piece.Length, ShapeOverlap.MaxPoints);
        // The outline's skin counts as solid, as it does for contacts.
        float r = (radius + nkast.Aether.Physics2D.Settings.PolygonRadius) * AetherMath.MaxScale(toCell);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var p = Vector2.Transform(piece[i], toCell);
            local[i] = p;
            minX = MathF.Min(minX, p.X - r); maxX = MathF.Max(maxX, p.X + r);
            minY = MathF.Min(minY, p.Y - r); maxY = MathF.Max(maxY, p.Y + r);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(width - 1, (int)MathF.Floor(maxX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(height - 1, (int)MathF.Floor(maxY));
        Span<Vector2> box = stackalloc Vector2[4];
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            if (!cells[y * width + x]) continue;
            box[0] = new Vector2(x, y); box[1] = new Vector2(x + 1, y);
            box[2] = new Vector2(x + 1, y + 1); box[3] = new Vector2(x, y + 1);
            if (ShapeOverlap.Overlap(local[..n], circle, r, box, false, 0)) return true;
        }
        return false;
    }
}

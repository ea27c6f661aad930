using System.Text;

namespace Relicfall.LevelGen;

/// <summary>Solid cells of the terrain in world units: x right, y up, one unit per tile, y = 0 at
/// the bottom.</summary>
public sealed class Grid
{
    private readonly bool[][] cells;   // [y][x]

    public Grid(int w, int h)
    {
        W = w;
        H = h;
        cells = new bool[h][];
        for (int y = 0; y < h; y++) cells[y] = new bool[w];
    }

    public int W { get; }
    public int H { get; }

    public bool this[int x, int y] => cells[y][x];

    /// <summary>Cells x0..x1-1, y0..y1-1 (clipped to the grid).</summary>
    public void Fill(int x0, int x1, int y0, int y1, bool solid = true)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(W, x1); x++)
                cells[y][x] = solid;
    }

    public void Clear(int x0, int x1, int y0, int y1) => Fill(x0, x1, y0, y1, false);

    /// <summary>Solid from the bottom up to surface height top over x0..x1-1, empty above.</summary>
    public void Ground(int x0, int x1, int top)
    {
        Fill(x0, x1, 0, top);
        Clear(x0, x1, top, H);
    }

    /// <summary>Height of the highest walkable surface in column x under the open sky.</summary>
    public int Surface(int x)
    {
        for (int y = H - 1; y >= 0; y--)
            if (cells[y][x]) return y + 1;
        return 0;
    }

    /// <summary>Columns x0..x1-1 as a grid of their own.</summary>
    public Grid Slice(int x0, int x1)
    {
        var part = new Grid(x1 - x0, H);
        for (int y = 0; y < H; y++) Array.Copy(cells[y], x0, part.cells[y], 0, x1 - x0);
        return part;
    }

    /// <summary>The rows top first, '#' solid and '.' empty.</summary>
    public IEnumerable<string> Rows()
    {
        var sb = new StringBuilder(W);
        for (int y = H - 1; y >= 0; y--)
        {
            sb.Clear();
            for (int x = 0; x < W; x++) sb.Append(cells[y][x] ? '#' : '.');
            yield return sb.ToString();
        }
    }
}

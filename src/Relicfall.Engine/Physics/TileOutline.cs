using System.Numerics;

namespace Relicfall.Engine.Physics;

/// <summary>
/// Traces the outlines of the solid regions of a cell grid: one closed loop per outer boundary
/// (counter-clockwise) and per hole (clockwise), with straight runs merged into single edges. A body
/// sliding along such a loop meets no seams between cells.
/// </summary>
internal static class TileOutline
{
    // Directions: 0 = +x, 1 = +y, 2 = -x, 3 = -y.
    private static readonly int[] Dx = [1, 0, -1, 0];
    private static readonly int[] Dy = [0, 1, 0, -1];

    /// <summary>Loops in cell units (corner (0,0) is the lower-left of cell (0,0)).</summary>
    /// <param name="solid">Row-major from the bottom row: index y * width + x.</param>
    public static List<Vector2[]> Build(bool[] solid, int width, int height)
    {
        var loops = new List<Vector2[]>();
        if (width <= 0 || height <= 0) return loops;
        int vw = width + 1;
        int vertexCount = vw * (height + 1);
        // has[v * 4 + d]: a boundary edge leaves vertex v in direction d, with solid on its left.
        var has = new bool[vertexCount * 4];
        var used = new bool[vertexCount * 4];
        bool Solid(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height && solid[y * width + x];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            if (!solid[y * width + x]) continue;
            if (!Solid(x, y - 1)) has[(y * vw + x) * 4 + 0] = true;
            if (!Solid(x + 1, y)) has[(y * vw + x + 1) * 4 + 1] = true;
            if (!Solid(x, y + 1)) has[((y + 1) * vw + x + 1) * 4 + 2] = true;
            if (!Solid(x - 1, y)) has[((y + 1) * vw + x) * 4 + 3] = true;
        }

        var corners = new List<Vector2>();
        for (int start = 0; start < has.Length; start++)
        {
            if (!has[start] || used[start]) continue;
            corners.Clear();
            int edge = start;
            int prevDir = -1;
            while (true)
            {
                used[edge] = true;
                int v = edge >> 2, d = edge & 3;
                if (d != prevDir) corners.Add(new Vector2(v % vw, v / vw));
                int nx = v % vw + Dx[d], ny = v / vw + Dy[d];
                int nv = ny * vw + nx;
                // Prefer the left turn: where two regions meet only at a corner, each keeps its own loop.
                int next = -1;
                foreach (int turn in (ReadOnlySpan<int>)[1, 0, 3])
                {
                    int nd = (d + turn) & 3;
                    if (has[nv * 4 + nd]) { next = nv * 4 + nd; break; }
                }
                prevDir = d;
                if (next < 0 || next == start)
                {
                    // The start corner is not a corner if the loop comes back in the start direction.
                    if (next == start && (start & 3) == d && corners.Count > 0) corners.RemoveAt(0);
                    break;
                }
                edge = next;
            }
            if (corners.Count >= 3) loops.Add(corners.ToArray());
        }
        return loops;
    }
}

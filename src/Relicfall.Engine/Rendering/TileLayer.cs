using System.Numerics;

namespace Relicfall.Engine.Rendering;

/// <summary>
/// A grid of tiles from one tileset sheet, drawn as one layer. Cell (0, 0) is the bottom-left cell;
/// its lower-left corner sits at the object's world position plus <see cref="Origin"/>, and cells
/// grow right and up by <see cref="CellSize"/> units. Rotation and scale of the object are not applied.
/// Depth is the object's world z, like a sprite's.
/// </summary>
public sealed class TileLayer : Component, IColored
{
    public const int Empty = -1;

    [NotCloned] internal RenderList? list;
    [NotCloned] internal int listIndex = -1;
    [NotCloned] internal long sequence;

    public bool Enabled { get; set; } = true;

    /// <summary>The tileset sheet the tile names belong to.</summary>
    public string Sheet { get; set; } = "";

    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>The tile sprite names the cells refer to.</summary>
    public string[] Palette { get; set; } = [];

    /// <summary>Width × Height indices into <see cref="Palette"/>, row by row from the bottom; -1 is empty.</summary>
    public int[] Cells { get; set; } = [];

    public Vector2 Origin { get; set; }
    public float CellSize { get; set; } = 1f;
    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Makes an empty grid of the given size.</summary>
    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        Cells = new int[width * height];
        Array.Fill(Cells, Empty);
    }

    /// <summary>The palette index of a cell, or -1 for an empty cell or one outside the grid.</summary>
    public int GetIndex(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || Cells.Length != Width * Height) return Empty;
        int i = Cells[y * Width + x];
        return (uint)i < (uint)Palette.Length ? i : Empty;
    }

    /// <summary>The tile name of a cell, or null when empty.</summary>
    public string? GetTile(int x, int y)
    {
        int i = GetIndex(x, y);
        return i == Empty ? null : Palette[i];
    }

    /// <summary>Puts a tile by name (null clears the cell), adding the name to the palette if new.</summary>
    public void SetTile(int x, int y, string? tile)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || Cells.Length != Width * Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {y}) is outside the {Width}x{Height} grid of '{this}'.");
        int index = Empty;
        if (tile != null)
        {
            index = Array.IndexOf(Palette, tile);
            if (index < 0)
            {
                Palette = [.. Palette, tile];
                index = Palette.Length - 1;
            }
        }
        Cells[y * Width + x] = index;
    }

    /// <summary>World position of the lower-left corner of a cell.</summary>
    public Vector2 CellToWorld(int x, int y)
    {
        var p = Transform.Position;
        return new Vector2(p.X + Origin.X + x * CellSize, p.Y + Origin.Y + y * CellSize);
    }

    /// <summary>The cell containing a world point (may lie outside the grid).</summary>
    public (int X, int Y) WorldToCell(Vector2 world)
    {
        var p = Transform.Position;
        return ((int)MathF.Floor((world.X - p.X - Origin.X) / CellSize), (int)MathF.Floor((world.Y - p.Y - Origin.Y) / CellSize));
    }

    /// <summary>The range of grid cells the camera can see, inclusive; false when none.</summary>
    public bool VisibleCells(Camera camera, out int minX, out int minY, out int maxX, out int maxY)
    {
        var (lo, hi) = camera.ViewBounds;
        (minX, minY) = WorldToCell(lo);
        (maxX, maxY) = WorldToCell(hi);
        minX = Math.Max(minX, 0);
        minY = Math.Max(minY, 0);
        maxX = Math.Min(maxX, Width - 1);
        maxY = Math.Min(maxY, Height - 1);
        return minX <= maxX && minY <= maxY;
    }

    internal bool IsVisible => Enabled && Color.A > 0 && Width > 0 && Height > 0 && Cells.Length == Width * Height
        && CellSize > 0 && GameObject.ActiveInHierarchy;

    internal override void OnRegistered() => RenderList.Of(Runtime!).Add(this);

    internal override void OnUnregistered() => list?.Remove(this);
}

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Relicfall.Engine.Graphics;

namespace Relicfall.Desktop;

/// <summary>
/// Every frame of every sprite sheet packed into a few large textures at load time, so the
/// renderer draws from one texture for long runs and SpriteBatch can batch them. Packing needs no
/// device and runs while the window opens: it only places the frames. The pages are put together
/// band by band as they go up to the device, so no page is ever held whole in memory beside the
/// sprites' own pixels and the device's copy.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 1024;

    // Rows of a page put together and uploaded at a time: small enough that the band stays a
    // short-lived object (under the large-object size), large enough to keep the uploads few.
    private const int BandRows = 16;

    /// <summary>Where one sprite frame sits: its page, its rectangle and the sprite's pivot.</summary>
    public readonly record struct Entry(Texture2D Page, Rectangle Source, Vector2 Pivot);

    /// <summary>One frame's place on a page.</summary>
    internal readonly record struct Placement(SpriteFrame Frame, int Page, int X, int Y);

    /// <summary>The packed pictures, before they are textures: where each frame goes.</summary>
    public sealed class Packed
    {
        /// <summary>Every frame's place, page by page and top to bottom within a page.</summary>
        internal readonly List<Placement> Placements = new();
        /// <summary>Rows of each page that hold pictures; the texture is only that high (less to upload).</summary>
        internal readonly List<int> PageHeights = new();
        internal readonly Dictionary<(string Sheet, string Sprite), (int Page, Rectangle Source, Vector2 Pivot)[]> Sprites = new();

        public int PageCount => PageHeights.Count;

        /// <summary>The pixels of a page's rows <paramref name="top"/>.. into <paramref name="band"/>
        /// (<see cref="PageSize"/> wide, as many rows as it holds); clear where no frame is.</summary>
        internal void FillBand(int page, int top, uint[] band)
        {
            Array.Clear(band);
            int rows = band.Length / PageSize;
            foreach (var p in Placements)
            {
                if (p.Page != page) continue;
                var frame = p.Frame;
                int from = Math.Max(top, p.Y), to = Math.Min(top + rows, p.Y + frame.Height);
                for (int y = from; y < to; y++)
                    Array.Copy(frame.Pixels, (y - p.Y) * frame.Width, band, (y - top) * PageSize + p.X, frame.Width);
            }
        }
    }

    private readonly List<Texture2D> pages = new();
    private readonly Dictionary<(string Sheet, string Sprite), Entry[]> sprites = new();

    public SpriteAtlas(GraphicsDevice device, Packed packed)
    {
        var band = new uint[PageSize * BandRows];
        for (int p = 0; p < packed.PageCount; p++)
        {
            int height = packed.PageHeights[p];
            var tex = new Texture2D(device, PageSize, height, false, SurfaceFormat.Color);
            for (int top = 0; top < height; top += BandRows)
            {
                int rows = Math.Min(BandRows, height - top);
                packed.FillBand(p, top, band);
                tex.SetData(0, new Rectangle(0, top, PageSize, rows), band, 0, PageSize * rows);
            }
            pages.Add(tex);
        }
        foreach (var (key, frames) in packed.Sprites)
        {
            var entries = new Entry[frames.Length];
            for (int f = 0; f < frames.Length; f++) entries[f] = new Entry(pages[frames[f].Page], frames[f].Source, frames[f].Pivot);
            sprites[key] = entries;
        }
    }

    /// <summary>Shelf-packs every frame of every sheet, sheets by name, into pages of <see cref="PageSize"/>.</summary>
    public static Packed Pack(ArtLibrary art)
    {
        var packed = new Packed();
        int page = 0, x = 0, y = 0, shelf = 0;
        foreach (var (sheetName, sheet) in art.Sheets.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            foreach (var sprite in sheet.Sprites)
            {
                var frames = new (int, Rectangle, Vector2)[sprite.Frames.Count];
                for (int f = 0; f < sprite.Frames.Count; f++)
                {
                    var frame = sprite.Frames[f];
                    int w = frame.Width + 1, h = frame.Height + 1;    // one clear pixel between frames
                    if (w > PageSize || h > PageSize) throw new InvalidOperationException($"Sprite {sheetName}/{sprite.Name} is larger than an atlas page.");
                    if (x + w > PageSize) { x = 0; y += shelf; shelf = 0; }
                    if (y + h > PageSize)
                    {
                        packed.PageHeights.Add(y + shelf);
                        page++;
                        x = y = shelf = 0;
                    }
                    packed.Placements.Add(new Placement(frame, page, x, y));
                    frames[f] = (page, new Rectangle(x, y, frame.Width, frame.Height), new Vector2(sprite.PivotX, sprite.PivotY));
                    x += w;
                    shelf = Math.Max(shelf, h);
                }
                packed.Sprites[(sheetName, sprite.Name)] = frames;
            }
        }
        packed.PageHeights.Add(Math.Max(1, y + shelf));
        return packed;
    }

    public int PageCount => pages.Count;

    /// <summary>The frames of a sprite, or null when the sheet or sprite is unknown.</summary>
    public Entry[]? Find(string sheet, string sprite) => sprites.TryGetValue((sheet, sprite), out var e) ? e : null;

    public void Dispose()
    {
        foreach (var p in pages) p.Dispose();
        pages.Clear();
    }
}

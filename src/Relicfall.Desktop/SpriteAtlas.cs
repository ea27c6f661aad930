using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Relicfall.Engine.Graphics;

namespace Relicfall.Desktop;

/// <summary>
/// Every frame of every sprite sheet packed into a few large textures at load time, so the
/// renderer draws from one texture for long runs and SpriteBatch can batch them. Packing needs no
/// device and runs while the window opens; only the upload waits for the device.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 1024;

    /// <summary>Where one sprite frame sits: its page, its rectangle and the sprite's pivot.</summary>
    public readonly record struct Entry(Texture2D Page, Rectangle Source, Vector2 Pivot);

    /// <summary>The packed pictures, before they are textures.</summary>
    public sealed class Packed
    {
        internal readonly List<uint[]> Pages = new();
        /// <summary>Rows of each page that hold pictures; the texture is only that high (less to upload).</summary>
        internal readonly List<int> PageHeights = new();
        internal readonly Dictionary<(string Sheet, string Sprite), (int Page, Rectangle Source, Vector2 Pivot)[]> Sprites = new();
    }

    private readonly List<Texture2D> pages = new();
    private readonly Dictionary<(string Sheet, string Sprite), Entry[]> sprites = new();

    public SpriteAtlas(GraphicsDevice device, Packed packed)
    {
        for (int p = 0; p < packed.Pages.Count; p++)
        {
            int height = packed.PageHeights[p];
            var tex = new Texture2D(device, PageSize, height, false, SurfaceFormat.Color);
            tex.SetData(packed.Pages[p], 0, PageSize * height);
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
        var pixels = new uint[PageSize * PageSize];
        int x = 0, y = 0, shelf = 0;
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
                        packed.Pages.Add(pixels);
                        packed.PageHeights.Add(y + shelf);
                        pixels = new uint[PageSize * PageSize];
                        x = y = shelf = 0;
                    }
                    for (int row = 0; row < frame.Height; row++)
                        Array.Copy(frame.Pixels, row * frame.Width, pixels, (y + row) * PageSize + x, frame.Width);
                    frames[f] = (packed.Pages.Count, new Rectangle(x, y, frame.Width, frame.Height), new Vector2(sprite.PivotX, sprite.PivotY));
                    x += w;
                    shelf = Math.Max(shelf, h);
                }
                packed.Sprites[(sheetName, sprite.Name)] = frames;
            }
        }
        packed.Pages.Add(pixels);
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

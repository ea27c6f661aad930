using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Relicfall.Engine.Graphics;

namespace Relicfall.Desktop;

/// <summary>
/// Every frame of every sprite sheet packed into a few large textures at load time, so the
/// renderer draws from one texture for long runs and SpriteBatch can batch them.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 1024;

    /// <summary>Where one sprite frame sits: its page, its rectangle and the sprite's pivot.</summary>
    public readonly record struct Entry(Texture2D Page, Rectangle Source, Vector2 Pivot);

    private readonly List<Texture2D> pages = new();
    private readonly Dictionary<(string Sheet, string Sprite), Entry[]> sprites = new();

    public SpriteAtlas(GraphicsDevice device, ArtLibrary art)
    {
        var pixels = new uint[PageSize * PageSize];
        int x = 0, y = 0, shelf = 0;
        void FlushPage()
        {
            var tex = new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color);
            tex.SetData(pixels);
            pages.Add(tex);
            Array.Clear(pixels);
            x = y = shelf = 0;
        }

        var pending = new List<(string Sheet, Sprite Sprite, int Frame, int X, int Y)>();
        foreach (var (sheetName, sheet) in art.Sheets.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            foreach (var sprite in sheet.Sprites)
            {
                for (int f = 0; f < sprite.Frames.Count; f++)
                {
                    var frame = sprite.Frames[f];
                    int w = frame.Width + 1, h = frame.Height + 1;    // one clear pixel between frames
                    if (w > PageSize || h > PageSize) throw new InvalidOperationException($"Sprite {sheetName}/{sprite.Name} is larger than an atlas page.");
                    if (x + w > PageSize) { x = 0; y += shelf; shelf = 0; }
                    if (y + h > PageSize)
                    {
                        Finish();
                        FlushPage();
                    }
                    for (int row = 0; row < frame.Height; row++)
                        Array.Copy(frame.Pixels, row * frame.Width, pixels, (y + row) * PageSize + x, frame.Width);
                    pending.Add((sheetName, sprite, f, x, y));
                    x += w;
                    shelf = Math.Max(shelf, h);
                }
            }
        }
        Finish();
        FlushPage();

        void Finish()
        {
            // Entries of the page being filled point at the texture made for it next.
            int page = pages.Count;
            foreach (var p in pending)
            {
                var key = (p.Sheet, p.Sprite.Name);
                if (!sprites.TryGetValue(key, out var frames)) sprites[key] = frames = new Entry[p.Sprite.Frames.Count];
                var fr = p.Sprite.Frames[p.Frame];
                frames[p.Frame] = new Entry(null!, new Rectangle(p.X, p.Y, fr.Width, fr.Height), new Vector2(p.Sprite.PivotX, p.Sprite.PivotY));
                pageOf[(key, p.Frame)] = page;
            }
            pending.Clear();
        }

        foreach (var (key, frames) in sprites)
            for (int f = 0; f < frames.Length; f++)
                frames[f] = frames[f] with { Page = pages[pageOf[(key, f)]] };
        pageOf.Clear();
    }

    private readonly Dictionary<((string, string), int), int> pageOf = new();

    public int PageCount => pages.Count;

    /// <summary>The frames of a sprite, or null when the sheet or sprite is unknown.</summary>
    public Entry[]? Find(string sheet, string sprite) => sprites.TryGetValue((sheet, sprite), out var e) ? e : null;

    public void Dispose()
    {
        foreach (var p in pages) p.Dispose();
        pages.Clear();
    }
}

/*
 * Turns the runtime's render list into SpriteBatch calls. Draw fixes the camera offset in whole
 * pixels, then sends each item, in list order, down the sprite path or the tile path. Both paths
 * look pictures up in the atlas and map world units, y up, to screen pixels, y down, with that
 * same offset. Tile pictures are resolved once per layer and kept, and names the atlas lacks are
 * logged once and skipped. Draw opens and closes the batch itself, so call it outside any other
 * Begin/End pair.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Relicfall.Engine;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Relicfall.Desktop;

/// <summary>
/// Draws the render list as the main camera sees it. The camera is snapped to whole virtual pixels
/// and every sprite and tile lands on a whole pixel, so static tiles never shimmer while it moves.
/// </summary>
public sealed class WorldDrawer
{
    private const float ArtPixelsPerUnit = PixelScreen.PixelsPerUnit;

    private readonly SpriteAtlas atlas;
    private readonly DevLog log;
    /// <summary>
    /// A null tile marks a palette name without a sprite. The palette array is stored alongside so
    /// that TilesOf can tell when the layer has been given another one.
    /// </summary>
    private readonly Dictionary<TileLayer, (string[] Palette, SpriteAtlas.Entry?[] Tiles)> tileCache = new();
    private readonly HashSet<(string, string)> missingLogged = new();

    public WorldDrawer(SpriteAtlas atlas, DevLog log)
    {
        this.atlas = atlas;
        this.log = log;
    }

    public static XnaColor ToXna(Engine.Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The camera's background colour, or black without a camera.</summary>
    public static XnaColor Background(Runtime runtime) => Camera.Main(runtime) is { } cam ? ToXna(cam.BackgroundColor) : XnaColor.Black;

    public void Draw(SpriteBatch batch, Runtime runtime)
    {
        var camera = Camera.Main(runtime);
        if (camera == null) return;
        // Set before the tile layers run, because VisibleCells is handed this camera.
        camera.ScreenWidth = PixelScreen.VirtualWidth;
        camera.ScreenHeight = PixelScreen.VirtualHeight;
        float ppu = camera.PixelsPerUnit;
        // 1 when the camera's pixels per unit match the art's; at twice that, each art pixel
        // covers 2 by 2 screen pixels.
        float artScale = ppu / ArtPixelsPerUnit;
        var cp = camera.Transform.Position;
        // Camera and item positions are rounded separately, so their difference is whole: at 16
        // pixels per unit, camera x 1.26 gives 20.16, then 20.
        float camX = MathF.Round(cp.X * ppu), camY = MathF.Round(cp.Y * ppu);
        float halfW = PixelScreen.VirtualWidth / 2f, halfH = PixelScreen.VirtualHeight / 2f;

        var items = RenderList.Of(runtime).Build();
        // Deferred mode keeps the order of the Draw calls and there is no depth test, so later
        // items cover earlier ones.
        batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Sprite is { } s) DrawSprite(batch, s, item, ppu, artScale, camX, camY, halfW, halfH);
            else if (item.Tiles is { } t) DrawTiles(batch, t, camera, ppu, artScale, camX, camY, halfW, halfH);
        }
        batch.End();
    }

    private void DrawSprite(SpriteBatch batch, SpriteRenderer s, in RenderItem item, float ppu, float artScale, float camX, float camY, float halfW, float halfH)
    {
        var frames = atlas.Find(s.Sheet, s.SpriteName);
        if (frames == null) { Missing(s.Sheet, s.SpriteName); return; }
        // Out-of-range frames show the nearest one: of 4 frames, 7 shows frame 3 and -1 shows
        // frame 0. Clamp throws on an empty array, so a found sprite needs at least one frame.
        var e = frames[Math.Clamp(s.Frame, 0, frames.Length - 1)];
        float sx = MathF.Round(item.Position.X * ppu) - camX + halfW;
        float sy = halfH - (MathF.Round(item.Position.Y * ppu) - camY);
        // A negative scale and a flip flag on the same axis cancel out. The sign is used up here,
        // which is why the scale below takes absolute values.
        bool flipX = (item.Scale.X < 0) ^ s.FlipX, flipY = (item.Scale.Y < 0) ^ s.FlipY;
        var effects = (flipX ? SpriteEffects.FlipHorizontally : 0) | (flipY ? SpriteEffects.FlipVertically : 0);
        // SpriteBatch mirrors the picture inside its quad; mirror the pivot too so it stays put.
        var origin = new Vector2(flipX ? e.Source.Width - e.Pivot.X : e.Pivot.X, flipY ? e.Source.Height - e.Pivot.Y : e.Pivot.Y);
        var scale = new Vector2(MathF.Abs(item.Scale.X) * artScale, MathF.Abs(item.Scale.Y) * artScale);
        // Degrees become radians, negated because screen y points down: a positive angle turns the
        // sprite counterclockwise.
        float rotation = -item.Rotation * (MathF.PI / 180f);
        batch.Draw(e.Page, new Vector2(sx, sy), e.Source, ToXna(s.Color), rotation, origin, scale, effects, 0f);
    }

    private void DrawTiles(SpriteBatch batch, TileLayer t, Camera camera, float ppu, float artScale, float camX, float camY, float halfW, float halfH)
    {
        if (!t.VisibleCells(camera, out int minX, out int minY, out int maxX, out int maxY)) return;
        var tiles = TilesOf(t);
        var colour = ToXna(t.Color);
        float cell = t.CellSize * ppu;
        var scale = new Vector2(artScale, artScale);
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                int index = t.GetIndex(x, y);
                // A negative index is an empty cell; a null entry is a missing sprite that TilesOf
                // has already reported.
                if (index < 0 || tiles[index] is not { } e) continue;
                var corner = t.CellToWorld(x, y);
                float sx = MathF.Round(corner.X * ppu) - camX + halfW;
                // The quad hangs from its top-left corner, so the cell height is added to the
                // corner's y. With 16-pixel cells and the camera at 0, a corner at pixel 32 gives
                // halfH - 48.
                float sy = halfH - (MathF.Round(corner.Y * ppu + cell) - camY);
                batch.Draw(e.Page, new Vector2(sx, sy), e.Source, colour, 0f, Vector2.Zero, scale, SpriteEffects.None, 0f);
            }
        }
    }

    private SpriteAtlas.Entry?[] TilesOf(TileLayer t)
    {
        if (tileCache.TryGetValue(t, out var c) && ReferenceEquals(c.Palette, t.Palette)) return c.Tiles;
        var tiles = new SpriteAtlas.Entry?[t.Palette.Length];
        for (int i = 0; i < tiles.Length; i++)
        {
            var frames = atlas.Find(t.Sheet, t.Palette[i]);
            if (frames == null) Missing(t.Sheet, t.Palette[i]);
            else tiles[i] = frames[0];
        }
        // Checked before the insert, so up to 257 layers are held. Layers still in use are dropped
        // too and get resolved again at their next draw.
        if (tileCache.Count > 256) tileCache.Clear();   // layers of old scenes
        tileCache[t] = (t.Palette, tiles);
        return tiles;
    }

    private void Missing(string sheet, string sprite)
    {
        // Add returns false for a pair already seen, which keeps a sprite missing in every frame
        // from flooding the log.
        if (missingLogged.Add((sheet, sprite))) log.Error($"Can't draw sprite {sheet}/{sprite}: there is no such sprite in content/sprites.");
    }
}

/*
 * Turns one frame of interface data into sprite batch calls, in three layers: the retained UI's
 * items, then the GUI commands, then an optional notice. Draw drives everything. Before drawing,
 * SetClip opens a batch for the wanted clip or keeps the open one, and the image, button and text
 * helpers draw into it, relying on the clip and batch state it leaves behind. Draw closes the last
 * batch itself, so the caller must pass in a sprite batch that has not been begun.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Relicfall.Engine;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Graphics;
using Relicfall.Engine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Relicfall.Desktop;

/// <summary>
/// Draws the retained UI's draw list and the GUI pass's commands onto the virtual screen: images
/// as atlas sprites stretched to their rectangle (or plain tinted rectangles), text in the pixel
/// font placed by the engine's own text layout. Every rectangle lands on whole pixels and is cut
/// to its clip with the scissor, which only breaks the batch when the clip changes.
/// </summary>
public sealed class InterfaceDrawer : IDisposable
{
    public const string FontName = "pixel";

    // The GUI's plain button: stone with a pale rim, a shade darker while held.
    private static readonly XnaColor ButtonFill = new(0x34, 0x3d, 0x5a);
    private static readonly XnaColor ButtonPressedFill = new(0x25, 0x2a, 0x42);
    private static readonly XnaColor ButtonRim = new(0x8f, 0xa2, 0xba);
    private static readonly XnaColor ButtonPressedRim = new(0x66, 0x7a, 0x98);

    /// <summary>
    /// With the scissor test off, the ScissorRectangle set in SetClip would cut nothing.
    /// </summary>
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice device;
    private readonly SpriteAtlas? atlas;
    private readonly DevLog log;
    private readonly Texture2D white;
    /// <summary>
    /// Non-null exactly when Font is, as the constructor sets both together.
    /// </summary>
    private readonly Texture2D? fontTexture;
    /// <summary>
    /// A null value records a failed lookup, so a missing sprite is not searched for again on each
    /// draw.
    /// </summary>
    private readonly Dictionary<string, SpriteAtlas.Entry?> spriteCache = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept when spriteCache is cleared, so a missing name is logged once for this drawer's
    /// lifetime.
    /// </summary>
    private readonly HashSet<string> missingLogged = new(StringComparer.Ordinal);
    private bool noFontLogged;
    /// <summary>
    /// The clip after trimming to the screen. It describes the open batch, and the draw helpers
    /// read it to skip work when nothing could show.
    /// </summary>
    private Rectangle currentClip;
    private bool batchOpen;

    /// <summary>
    /// Without a font the drawer still works for images and boxes; DrawText then logs one error and
    /// draws nothing.
    /// </summary>
    public InterfaceDrawer(GraphicsDevice device, SpriteAtlas? atlas, PixelFont? font, DevLog log)
    {
        this.device = device;
        this.atlas = atlas;
        this.log = log;
        white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        // Packed pixels like the font's and the atlas's: one instantiation of SetData to compile, not two.
        white.SetData(new[] { XnaColor.White.PackedValue });
        if (font != null)
        {
            Font = font;
            Measurer = new PixelFontMeasurer(font);
            fontTexture = new Texture2D(device, font.AtlasWidth, font.AtlasHeight, false, SurfaceFormat.Color);
            fontTexture.SetData(font.AtlasPixels);
        }
    }

    public PixelFont? Font { get; }

    /// <summary>Metrics of the font drawn here, for the engine's layout; null without a font.</summary>
    public ITextMeasurer? Measurer { get; }

    /// <summary>The retained UI, then the GUI commands, on top of what the target holds.</summary>
    public void Draw(SpriteBatch batch, Runtime runtime, string? notice)
    {
        var ui = UiSystem.Of(runtime);
        var measurer = ui.TextMeasurer;
        var list = ui.BuildDrawList();
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            SetClip(batch, Snap(item.Clip));
            var rect = Snap(item.Rect);
            var colour = WorldDrawer.ToXna(item.Color);
            if (item.Kind == UiDrawItem.ItemKind.Text)
                DrawText(batch, item.Text, rect, item.Alignment, item.Scale, item.WordWrap, colour, measurer);
            else
                DrawImage(batch, item.Sprite, rect, colour);
        }

        var commands = Gui.Of(runtime).Commands;
        // GUI commands are drawn without a clip of their own, so the whole screen is set once for
        // all of them.
        if (commands.Length > 0) SetClip(batch, ScreenBounds);
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            var rect = Snap(c.Rect);
            if (c.Kind == GuiCommand.CommandKind.Button) DrawButtonBox(batch, rect, c.Pressed);
            DrawText(batch, c.Text, rect, c.Alignment, c.Scale, c.WordWrap, WorldDrawer.ToXna(c.TextColor), measurer);
        }

        if (notice != null)
        {
            SetClip(batch, ScreenBounds);
            DrawText(batch, notice, new Rectangle(16, 0, PixelScreen.VirtualWidth - 32, PixelScreen.VirtualHeight),
                TextAlign.MiddleCenter, 1, true, XnaColor.White, measurer);
        }
        // With no items, commands or notice no batch was begun, and calling End then would throw.
        if (batchOpen)
        {
            batch.End();
            batchOpen = false;
        }
    }

    private static Rectangle ScreenBounds => new(0, 0, PixelScreen.VirtualWidth, PixelScreen.VirtualHeight);

    /// <summary>A rectangle of the UI on whole pixels: edges rounded, so neighbours still meet.</summary>
    internal static Rectangle Snap(ScreenRect r)
    {
        // Written as a negated comparison so that a NaN size, which fails every comparison, also
        // gives the empty rectangle.
        if (!(r.Width > 0 && r.Height > 0) || !float.IsFinite(r.X + r.Y + r.Width + r.Height)) return Rectangle.Empty;
        // Edges are rounded, not the size: X 10.4 and width 5.3 give 10 to 16, and a neighbour
        // starting at 15.7 also starts at 16. The clamp keeps the casts within int range. A sliver
        // whose edges round to the same pixel gets size 0.
        int x0 = (int)MathF.Round(Math.Clamp(r.X, -1e6f, 1e6f)), y0 = (int)MathF.Round(Math.Clamp(r.Y, -1e6f, 1e6f));
        int x1 = (int)MathF.Round(Math.Clamp(r.Right, -1e6f, 1e6f)), y1 = (int)MathF.Round(Math.Clamp(r.Bottom, -1e6f, 1e6f));
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void SetClip(SpriteBatch batch, Rectangle clip)
    {
        // Trimmed before the comparison, so clips that differ only off screen share a batch. A
        // clip wholly outside becomes empty.
        clip = Rectangle.Intersect(clip, ScreenBounds);
        if (batchOpen && clip == currentClip) return;
        // A deferred batch reaches the device only at End, under the scissor set at that moment,
        // so it must end before ScissorRectangle changes.
        if (batchOpen) batch.End();
        currentClip = clip;
        device.ScissorRectangle = clip;
        batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.PointClamp, DepthStencilState.None, Scissored);
        batchOpen = true;
    }

    private void DrawImage(SpriteBatch batch, string? sprite, Rectangle rect, XnaColor colour)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || currentClip.Width <= 0 || currentClip.Height <= 0) return;
        if (sprite == null)
        {
            batch.Draw(white, rect, colour);
            return;
        }
        if (Sprite(sprite) is { } e) batch.Draw(e.Page, rect, e.Source, colour);
    }

    private void DrawButtonBox(SpriteBatch batch, Rectangle r, bool pressed)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        // The rim is a full box with the fill laid over it one pixel in: 40 by 12 gets a 38 by 10
        // fill. A box 2 pixels wide or high is all rim.
        batch.Draw(white, r, pressed ? ButtonPressedRim : ButtonRim);
        if (r.Width > 2 && r.Height > 2)
            batch.Draw(white, new Rectangle(r.X + 1, r.Y + 1, r.Width - 2, r.Height - 2), pressed ? ButtonPressedFill : ButtonFill);
    }

    private void DrawText(SpriteBatch batch, string? text, Rectangle rect, TextAlign align, int scale, bool wrap, XnaColor colour, ITextMeasurer measurer)
    {
        if (string.IsNullOrEmpty(text) || colour.A == 0 || currentClip.Width <= 0 || currentClip.Height <= 0) return;
        if (Font == null || fontTexture == null)
        {
            if (!noFontLogged) { noFontLogged = true; log.Error($"Can't draw text: there is no font '{FontName}' in content/font."); }
            return;
        }
        scale = Math.Max(1, scale);
        float wrapWidth = wrap ? rect.Width : 0;
        // LineOrigin needs the total number of lines to place each one, so the text is laid out
        // twice. Both passes must use the same arguments, or the count would not match the lines
        // drawn.
        int count = 0;
        foreach (var _ in TextLayout.Lines(text, measurer, scale, wrapWidth)) count++;
        int lineHeight = measurer.LineHeight(scale);
        var area = new ScreenRect(rect.X, rect.Y, rect.Width, rect.Height);
        var glyphScale = new Vector2(scale, scale);
        int index = 0;
        foreach (var line in TextLayout.Lines(text, measurer, scale, wrapWidth))
        {
            var origin = TextLayout.LineOrigin(area, align, line.Width, index++, count, lineHeight);
            foreach (var placed in Font.Layout(text.AsSpan(line.Start, line.Length)))
            {
                var g = placed.Glyph;
                if (!g.HasInk) continue;
                // Glyph positions are in unscaled font pixels: at scale 2, a glyph placed at 7
                // lands 14 pixels right of the line's origin.
                var at = new Vector2(origin.X + placed.X * scale, origin.Y + placed.Y * scale);
                batch.Draw(fontTexture, at, new Rectangle(g.AtlasX, g.AtlasY, g.Width, g.Height), colour, 0f, Vector2.Zero, glyphScale, SpriteEffects.None, 0f);
            }
        }
    }

    /// <summary>One dot of no colour in the interface's drawing state, or in the world's with
    /// <paramref name="state"/> (see <see cref="Renderer.Prime"/>).</summary>
    internal void Prime(SpriteBatch batch, RasterizerState? state = null)
    {
        // Bypasses SetClip and leaves currentClip alone, so it must run while no batch is open.
        // The next SetClip then sets the scissor again whatever currentClip holds.
        device.ScissorRectangle = ScreenBounds;
        batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.PointClamp, DepthStencilState.None, state ?? Scissored);
        batch.Draw(white, new Rectangle(0, 0, 1, 1), XnaColor.Transparent);
        batch.End();
    }

    private SpriteAtlas.Entry? Sprite(string name)
    {
        if (spriteCache.TryGetValue(name, out var cached)) return cached;
        SpriteAtlas.Entry? found = null;
        int slash = name.IndexOf('/');
        // Splits at the first slash: "ui/panel" looks up "panel" in sheet "ui", while "/panel" and
        // "ui/" count as missing. Of several frames, the first is used.
        if (slash > 0 && slash < name.Length - 1 && atlas?.Find(name[..slash], name[(slash + 1)..]) is { Length: > 0 } frames)
            found = frames[0];
        else if (missingLogged.Add(name))
            log.Error($"Can't draw UI sprite \"{name}\": there is no such sprite in content/sprites (write it as sheet/sprite).");
        // Bounds the cache at 513 names; the next new one empties it, and later lookups fill it
        // again.
        if (spriteCache.Count > 512) spriteCache.Clear();
        spriteCache[name] = found;
        return found;
    }

    /// <summary>
    /// Frees just the textures made in the constructor; the device, atlas and log stay with the
    /// caller.
    /// </summary>
    public void Dispose()
    {
        white.Dispose();
        fontTexture?.Dispose();
    }
}

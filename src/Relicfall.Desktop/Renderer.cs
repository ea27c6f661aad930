using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Relicfall.Engine;

namespace Relicfall.Desktop;

/// <summary>
/// Draws the engine's world and UI with SpriteBatch into the 480 × 270 virtual screen, then puts
/// that on the window letterboxed: at a whole scale with point sampling, or, filling the window at
/// an uneven scale, first blown up by whole pixels and then smoothed down to size, so every pixel
/// shows the same width and nothing shimmers as the view scrolls.
/// </summary>
public sealed class Renderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;

    private readonly SpriteAtlas? atlas;
    private readonly WorldDrawer? world;
    private readonly InterfaceDrawer ui;

    public Renderer(GraphicsDevice device, Engine.Graphics.ArtLibrary? art, SpriteAtlas.Packed? packed, Engine.Diagnostics.DevLog log)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        if (packed != null)
        {
            atlas = new SpriteAtlas(device, packed);
            world = new WorldDrawer(atlas, log);
            log.Line($"Sprites packed into {atlas.PageCount} atlas page(s) of {SpriteAtlas.PageSize} px");
        }
        Engine.Graphics.PixelFont? font = null;
        if (art != null && !art.Fonts.TryGetValue(InterfaceDrawer.FontName, out font))
            log.Error($"There is no font '{InterfaceDrawer.FontName}' in content/font: texts are not drawn.");
        ui = new InterfaceDrawer(device, atlas, font, log);
        Target = new RenderTarget2D(device, PixelScreen.VirtualWidth, PixelScreen.VirtualHeight, false,
            SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    public RenderTarget2D Target { get; }

    /// <summary>Metrics of the pixel font the UI is drawn with, or null without a font.</summary>
    public Engine.UI.ITextMeasurer? TextMeasurer => ui.Measurer;

    /// <summary>A message drawn over the middle of the screen (when the game has nothing to show).</summary>
    public string? Notice { get; set; }

    /// <summary>Where the virtual screen sits in the window this frame.</summary>
    public PixelScreen Screen { get; private set; } = PixelScreen.Fit(PixelScreen.VirtualWidth, PixelScreen.VirtualHeight);

    public void UpdateScreen(int windowWidth, int windowHeight, bool fill = false) => Screen = PixelScreen.Fit(windowWidth, windowHeight, fill);

    private RenderTarget2D? upscaled;

    /// <summary>Sprites and tiles, by depth then sorting order, seen by the camera.</summary>
    public void DrawWorld(Runtime runtime)
    {
        device.SetRenderTarget(Target);
        device.Clear(WorldDrawer.Background(runtime));
        world?.Draw(batch, runtime);
    }

    /// <summary>The retained UI, then what the GUI pass asked for, over the world (the target is
    /// still bound from <see cref="DrawWorld"/>).</summary>
    public void DrawInterface(Runtime runtime)
    {
        ui.Draw(batch, runtime, Notice);
    }

    /// <summary>The virtual screen onto the window.</summary>
    public void Present()
    {
        var s = Screen;
        Texture2D picture = Target;
        var sampler = SamplerState.PointClamp;
        if (!s.IsWholeScale && s.Scale > 1)
        {
            picture = Upscaled((int)MathF.Ceiling(s.Scale));
            sampler = SamplerState.LinearClamp;
        }
        device.SetRenderTarget(null);
        device.Clear(Microsoft.Xna.Framework.Color.Black);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, sampler, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(picture, new Rectangle(s.X, s.Y, s.Width, s.Height), Microsoft.Xna.Framework.Color.White);
        batch.End();
    }

    /// <summary>The virtual screen at <paramref name="factor"/> times its size, point sampled; the
    /// target is made again only when the factor changes.</summary>
    private RenderTarget2D Upscaled(int factor)
    {
        int w = PixelScreen.VirtualWidth * factor, h = PixelScreen.VirtualHeight * factor;
        if (upscaled == null || upscaled.Width != w || upscaled.Height != h)
        {
            upscaled?.Dispose();
            upscaled = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        }
        device.SetRenderTarget(upscaled);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(Target, new Rectangle(0, 0, w, h), Microsoft.Xna.Framework.Color.White);
        batch.End();
        return upscaled;
    }

    public void Dispose()
    {
        ui.Dispose();
        upscaled?.Dispose();
        atlas?.Dispose();
        Target.Dispose();
        batch.Dispose();
    }
}

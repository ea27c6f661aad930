using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Relicfall.Engine;

namespace Relicfall.Desktop;

/// <summary>
/// Draws the engine's world and UI with SpriteBatch into the 480 × 270 virtual screen, then puts
/// that on the window letterboxed: scaled by a whole number with point sampling, or (fill the
/// window) by any scale through a sharp upscale.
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

    /// <summary>Fill the window at any scale instead of the largest whole one.</summary>
    public bool FillWindow { get; set; }

    public void UpdateScreen(int windowWidth, int windowHeight) =>
        Screen = FillWindow ? PixelScreen.Fill(windowWidth, windowHeight) : PixelScreen.Fit(windowWidth, windowHeight);

    // Between scales: the picture is first blown up by the next whole number, then smoothed down
    // to the window, so every pixel keeps its size within a fraction and nothing shimmers.
    private RenderTarget2D? sharp;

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
        device.SetRenderTarget(null);
        device.Clear(Microsoft.Xna.Framework.Color.Black);
        var s = Screen;
        var picture = (Texture2D)Target;
        var sampler = SamplerState.PointClamp;
        if (!s.IsWholeScale && s.Scale > 1)
        {
            picture = SharpUpscale((int)MathF.Ceiling(s.Scale));
            sampler = SamplerState.LinearClamp;
            device.SetRenderTarget(null);
            device.Clear(Microsoft.Xna.Framework.Color.Black);
        }
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, sampler, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(picture, new Rectangle(s.X, s.Y, s.Width, s.Height), Microsoft.Xna.Framework.Color.White);
        batch.End();
    }

    /// <summary>
    /// Draws nothing visible once in each state the first frame draws in (the world, the interface,
    /// the picture onto the window), so the shaders for them are built and the drawing's own code is
    /// compiled now, while the program waits for the start-up work anyway, rather than in the first
    /// frame. The first frame clears both the virtual screen and the window before it draws.
    /// </summary>
    public void Prime()
    {
        device.SetRenderTarget(Target);
        ui.Prime(batch, RasterizerState.CullNone);
        ui.Prime(batch);
        device.SetRenderTarget(null);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(Target, new Rectangle(0, 0, 1, 1), Microsoft.Xna.Framework.Color.White);
        batch.End();
    }

    private RenderTarget2D SharpUpscale(int factor)
    {
        int w = PixelScreen.VirtualWidth * factor, h = PixelScreen.VirtualHeight * factor;
        if (sharp == null || sharp.Width != w)
        {
            sharp?.Dispose();
            sharp = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        }
        device.SetRenderTarget(sharp);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(Target, new Rectangle(0, 0, w, h), Microsoft.Xna.Framework.Color.White);
        batch.End();
        return sharp;
    }

    public void Dispose()
    {
        sharp?.Dispose();
        ui.Dispose();
        atlas?.Dispose();
        Target.Dispose();
        batch.Dispose();
    }
}

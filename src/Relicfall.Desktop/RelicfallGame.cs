/*
 * Runs the game window on MonoGame's callbacks and leaves the game itself to a DesktopHost. The
 * constructor prepares the window from the stored settings before a graphics device exists;
 * LoadContent, once there is one, builds the host and the frame limiter. From then on each Update
 * passes the window's state and the elapsed time to the host, Draw has it paint, and EndDraw
 * presents and waits. When the host asks to exit, Quit records its result, OnExiting saves and
 * shuts down, and UnloadContent disposes the host.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Relicfall.Engine.Diagnostics;

namespace Relicfall.Desktop;

/// <summary>The window: load, update, draw. Everything else lives in <see cref="DesktopHost"/>.</summary>
public sealed class RelicfallGame : Microsoft.Xna.Framework.Game
{
    private readonly HostOptions options;
    private readonly EarlyStart setup;
    private readonly DevLog log;
    private readonly WindowController window;
    /// <summary>
    /// Null until LoadContent and again after UnloadContent, so callbacks that can come outside
    /// that span use a null check.
    /// </summary>
    private DesktopHost? host;
    private FrameLimiter? limiter;

    /// <summary>The run could not do all the command line asked (see <see cref="DesktopHost.Failed"/>).</summary>
    public bool Failed { get; private set; }

    /// <param name="setup">What the window needs; waited for once MonoGame's own constructor (SDL,
    /// the window itself) has run, which is most of the time this takes.</param>
    public RelicfallGame(HostOptions options, EarlyStart setup, DevLog log)
    {
        this.options = options;
        this.setup = setup;
        this.log = log;
        var graphics = new GraphicsDeviceManager(this);
        var settings = new StoreSettings(setup.Wait().Settings);
        window = new WindowController(graphics, Window, settings, log);
        // Must come before the device is created, because it chooses the back buffer size and mode
        // the device starts with.
        window.Prepare(options.FullScreen);
        IsFixedTimeStep = false;          // the engine keeps its own fixed physics step
        IsMouseVisible = true;
        Activated += (_, _) => host?.FocusChanged(true);
        Deactivated += (_, _) => host?.FocusChanged(false);
    }

    protected override void Initialize()
    {
        StartupMarks.Mark("device made (Initialize)");
        base.Initialize();
    }

    protected override void LoadContent()
    {
        StartupMarks.Mark("device ready (LoadContent)");
        // Goes first because entering full screen changes the back buffer size that is read below
        // for the host.
        window.Start();
        host = new DesktopHost(GraphicsDevice, options, setup.Wait(), log);
        var pp = GraphicsDevice.PresentationParameters;
        host.WindowResized(pp.BackBufferWidth, pp.BackBufferHeight);
        var rate = FrameLimiter.DisplayRate(Window.Handle);
        limiter = new FrameLimiter(rate ?? FrameLimiter.FallbackRate) { Enabled = !options.LiftFrameCap };
        log.Line(limiter.Enabled
            ? string.Create(CultureInfo.InvariantCulture, $"Frames held to {limiter.Rate:0.#} Hz{(rate == null ? " (display rate unknown)" : "")} unless vsync holds them")
            : "Frame rate not capped");
        StartupMarks.Mark("host ready");
    }

    protected override void Update(GameTime gameTime)
    {
        window.Update(Keyboard.GetState(), IsActive);
        var pp = GraphicsDevice.PresentationParameters;
        host!.FillWindow = window.FillWindow;
        // Passed on every frame, so a resize or full-screen toggle needs no event of its own here.
        host.WindowResized(pp.BackBufferWidth, pp.BackBufferHeight);
        host.Update(gameTime.ElapsedGameTime.TotalSeconds);
        if (host.ShouldExit) Quit();
    }

    protected override void Draw(GameTime gameTime)
    {
        host!.Draw();
        if (host.ShouldExit) Quit();
    }

    private void Quit()
    {
        // Both Update and Draw can get here, so the result is accumulated and a failure once seen
        // stays set.
        Failed |= host!.Failed;
        Exit();
    }

    protected override void EndDraw()
    {
        long before = Stopwatch.GetTimestamp();
        base.EndDraw();
        long after = Stopwatch.GetTimestamp();
        host?.Presented();
        // The limiter gets the time the present itself took, and an exiting run skips the wait.
        if (limiter != null && host is { ShouldExit: false })
            FrameLimiter.Wait(limiter.WaitAfterPresent(after, after - before));
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        window.Remember();
        host?.Shutdown();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        host?.Dispose();
        host = null;
    }
}

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Relicfall.Engine.Diagnostics;

namespace Relicfall.Desktop;

/// <summary>
/// The window: its size and full-screen state, remembered in the settings store under the host's
/// own keys, the F11 / Alt+Enter toggle, and the menu's Display choices (full screen, vsync)
/// applied as soon as they change in the store. Leaving full screen always lands on a window that fits
/// the display and is at least one virtual screen big.
/// </summary>
public sealed class WindowController
{
    public const string WidthKey = "DESKTOP_WINDOW_WIDTH";
    public const string HeightKey = "DESKTOP_WINDOW_HEIGHT";
    public const string FullScreenKey = Game.State.DisplaySettings.FullScreenKey;
    public const string VsyncKey = Game.State.DisplaySettings.VsyncKey;
    public const string FillWindowKey = Game.State.DisplaySettings.FillWindowKey;
    private const int DefaultScale = 2;

    private readonly GraphicsDeviceManager graphics;
    private readonly GameWindow window;
    private readonly IHostSettings settings;
    private readonly DevLog log;
    private bool toggleKeysWereDown;
    private bool applying;
    // The stored choices last seen: a change of them (the menu's Display page) is applied at once,
    // while a command line that overrode the stored mode holds until the player changes it.
    private int seenFullScreen, seenVsync;

    public WindowController(GraphicsDeviceManager graphics, GameWindow window, IHostSettings settings, DevLog log)
    {
        this.graphics = graphics;
        this.window = window;
        this.settings = settings;
        this.log = log;
    }

    public bool IsFullScreen => graphics.IsFullScreen;

    /// <summary>Sets up the back buffer before the device exists: the remembered size, or the command line's choice.</summary>
    public void Prepare(bool? fullScreenOverride)
    {
        seenVsync = settings.GetInt(VsyncKey, 0);
        graphics.SynchronizeWithVerticalRetrace = seenVsync != -1;
        graphics.HardwareModeSwitch = false;      // borderless desktop full screen: no mode change, quick to leave
        graphics.PreferMultiSampling = false;
        var (w, h) = WindowedSize();
        graphics.PreferredBackBufferWidth = w;
        graphics.PreferredBackBufferHeight = h;
        seenFullScreen = settings.GetInt(FullScreenKey, 0);
        graphics.IsFullScreen = fullScreenOverride ?? seenFullScreen != 0;
        window.AllowUserResizing = true;
        window.Title = "Relicfall";
        window.ClientSizeChanged += OnClientSizeChanged;
    }

    /// <summary>Once the device exists: full screen takes the display's size.</summary>
    public void Start()
    {
        if (graphics.IsFullScreen) SetFullScreen(true, remember: false);
    }

    /// <summary>Checks the toggle keys; called every frame with the raw keyboard.</summary>
    public void Update(in KeyboardState kb, bool focused)
    {
        bool alt = kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt);
        bool down = focused && (kb.IsKeyDown(Keys.F11) || (alt && kb.IsKeyDown(Keys.Enter)));
        if (down && !toggleKeysWereDown) Toggle();
        toggleKeysWereDown = down;
        ApplyStoredChoices();
    }

    /// <summary>Scaling as stored: whole pixels, or filling the window.</summary>
    public bool FillWindow => settings.GetInt(FillWindowKey, 0) == 1;

    private void ApplyStoredChoices()
    {
        int full = settings.GetInt(FullScreenKey, 0);
        if (full != seenFullScreen)
        {
            seenFullScreen = full;
            if ((full != 0) != graphics.IsFullScreen) SetFullScreen(full != 0, remember: false);
        }
        int vsync = settings.GetInt(VsyncKey, 0);
        if (vsync != seenVsync)
        {
            seenVsync = vsync;
            graphics.SynchronizeWithVerticalRetrace = vsync != -1;
            applying = true;
            try { graphics.ApplyChanges(); }
            catch (Exception e) when (e is not OutOfMemoryException) { log.Error($"Switching vsync failed: {e.Message}"); }
            finally { applying = false; }
        }
    }

    public void Toggle() => SetFullScreen(!graphics.IsFullScreen, remember: true);

    private void SetFullScreen(bool full, bool remember)
    {
        applying = true;
        try
        {
            if (full)
            {
                var mode = DisplayMode();
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
                graphics.IsFullScreen = true;
                graphics.ApplyChanges();
            }
            else
            {
                var (w, h) = WindowedSize();
                graphics.IsFullScreen = false;
                graphics.PreferredBackBufferWidth = w;
                graphics.PreferredBackBufferHeight = h;
                graphics.ApplyChanges();
                Centre(w, h);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong, end up in a plain window of a safe size rather than nowhere.
            log.Error($"Switching full screen {(full ? "on" : "off")} failed: {e.Message}; going back to a window.");
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = PixelScreen.VirtualWidth * DefaultScale;
            graphics.PreferredBackBufferHeight = PixelScreen.VirtualHeight * DefaultScale;
            try { graphics.ApplyChanges(); } catch (Exception again) when (again is not OutOfMemoryException) { log.Error($"Couldn't restore the window: {again.Message}"); }
        }
        finally
        {
            applying = false;
        }
        if (remember)
        {
            settings.SetInt(FullScreenKey, graphics.IsFullScreen ? 1 : 0);
            seenFullScreen = graphics.IsFullScreen ? 1 : 0;
            settings.Flush();
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (applying || graphics.IsFullScreen) return;
        var b = window.ClientBounds;
        if (b.Width < 1 || b.Height < 1) return;      // minimised
        if (graphics.PreferredBackBufferWidth != b.Width || graphics.PreferredBackBufferHeight != b.Height)
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            applying = true;
            try { graphics.ApplyChanges(); } finally { applying = false; }
        }
        settings.SetInt(WidthKey, b.Width);
        settings.SetInt(HeightKey, b.Height);
    }

    /// <summary>Saves what the window is now (called at exit).</summary>
    public void Remember()
    {
        if (!graphics.IsFullScreen)
        {
            var b = window.ClientBounds;
            if (b.Width > 0 && b.Height > 0) { settings.SetInt(WidthKey, b.Width); settings.SetInt(HeightKey, b.Height); }
        }
        settings.SetInt(FullScreenKey, graphics.IsFullScreen ? 1 : 0);
        settings.Flush();
    }

    /// <summary>The remembered window size, clamped between one virtual screen and the display.</summary>
    private (int, int) WindowedSize()
    {
        var mode = DisplayMode();
        return SafeWindowSize(settings.GetInt(WidthKey, 0), settings.GetInt(HeightKey, 0), mode.Width, mode.Height);
    }

    internal static (int Width, int Height) SafeWindowSize(int savedWidth, int savedHeight, int displayWidth, int displayHeight)
    {
        int maxW = Math.Max(PixelScreen.VirtualWidth, displayWidth);
        int maxH = Math.Max(PixelScreen.VirtualHeight, displayHeight);
        if (savedWidth <= 0 || savedHeight <= 0)
        {
            // First run: the largest whole scale that leaves room for the desktop's own bars.
            int scale = Math.Max(1, Math.Min((displayWidth - 64) / PixelScreen.VirtualWidth, (displayHeight - 96) / PixelScreen.VirtualHeight));
            scale = Math.Min(scale, 3);
            return (PixelScreen.VirtualWidth * scale, PixelScreen.VirtualHeight * scale);
        }
        return (Math.Clamp(savedWidth, PixelScreen.VirtualWidth, maxW), Math.Clamp(savedHeight, PixelScreen.VirtualHeight, maxH));
    }

    private static DisplayMode DisplayMode() => GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;

    private void Centre(int w, int h)
    {
        var mode = DisplayMode();
        window.Position = new Point(Math.Max(0, (mode.Width - w) / 2), Math.Max(0, (mode.Height - h) / 2));
    }
}

/// <summary>The part of the settings store the host uses.</summary>
public interface IHostSettings
{
    int GetInt(string key, int fallback);
    void SetInt(string key, int value);
    void Flush();
}

/// <summary>Settings that last only while the program runs.</summary>
public sealed class MemorySettings : IHostSettings
{
    private readonly Dictionary<string, int> values = new();
    public int GetInt(string key, int fallback) => values.TryGetValue(key, out int v) ? v : fallback;
    public void SetInt(string key, int value) => values[key] = value;
    public void Flush() { }
}

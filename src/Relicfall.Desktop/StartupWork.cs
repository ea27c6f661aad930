using System.Numerics;
using System.Runtime.CompilerServices;
using Relicfall.Engine;
using Relicfall.Engine.Content;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Graphics;
using Relicfall.Engine.Rendering;
using Relicfall.Engine.UI;
using Relicfall.Engine.Storage;
using Relicfall.Game;

namespace Relicfall.Desktop;

/// <summary>
/// What the game needs before its first frame and can make without the window: the content and
/// its behaviours, the pictures packed into atlas pages, the sound device. It runs on a worker
/// while the main thread opens the window, and the window waits for it only once it has a device.
/// </summary>
public sealed class StartupWork
{
    /// <summary>The finished work.</summary>
    public sealed record Prepared(ContentSceneSource Content, string? Scene, string? Notice, ArtLibrary? Art,
        SpriteAtlas.Packed? Atlas, DesktopAudio Audio);

    private readonly Task<Prepared> task;
    // Done once the first frames have been played ahead (or there was nothing to play).
    private readonly TaskCompletionSource playedAhead;

    private StartupWork(Task<Prepared> task, TaskCompletionSource playedAhead)
    {
        this.task = task;
        this.playedAhead = playedAhead;
    }

    /// <param name="scene">The scene asked for (already known to exist), or null for the first scene.</param>
    public static StartupWork Begin(string contentRoot, string? scene, DevLog log)
    {
        var playedAhead = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return new(Task.Run(() => Prepare(contentRoot, scene, log, playedAhead)), playedAhead);
    }

    /// <summary>Waits for the content, the pictures and the sound device; the first frames may still
    /// be playing ahead (<see cref="Wait"/>). Its failure (a broken content folder) is thrown here.</summary>
    public Prepared WaitForPictures() => task.GetAwaiter().GetResult();

    /// <summary>The first frames have been played ahead (or there was nothing to play).</summary>
    public bool PlayedAhead => playedAhead.Task.IsCompleted;

    /// <summary>Waits for all of the work; its failure (a broken content folder) is thrown here.</summary>
    public Prepared Wait()
    {
        var ready = WaitForPictures();
        playedAhead.Task.GetAwaiter().GetResult();
        return ready;
    }

    private static Prepared Prepare(string contentRoot, string? scene, DevLog log, TaskCompletionSource playedAhead)
    {
        bool playing = false;
        var pictures = new TaskCompletionSource<ArtLibrary?>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            StartupMarks.Mark("start-up work begins");
            var content = GameSetup.OpenContent(contentRoot);
            MusicPrerender.Start(content.Sounds, content.Root, log);
            // The sound device opens on a thread of its own: it waits on the system, not the processor.
            var audio = Task.Run(() => new DesktopAudio(log));
            string? notice = null;
            scene ??= GameContent.FirstScene(content, log, out notice);
            if (scene != null)
            {
                string first = scene;
                Task.Run(() => { WarmUp(content, first, pictures.Task); playedAhead.TrySetResult(); });
                playing = true;
            }
            var art = GameContent.Art(content.Root, log);
            pictures.TrySetResult(art);
            StartupMarks.Mark("pictures loaded");
            SpriteAtlas.Packed? atlas = null;
            if (art != null)
            {
                try { atlas = SpriteAtlas.Pack(art); }
                catch (InvalidOperationException e) { log.Error($"Sprites not packed: {e.Message}"); }
            }
            StartupMarks.Mark("sprites packed");
            // Reading the pictures leaves megabytes of text behind. The collector would not look at
            // it for a long while, so it would stay in memory all through the run: collect the
            // youngest objects now (a millisecond or two, while the window is being made), and the
            // first scene's load reuses that memory instead of adding its own.
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            CompileWindowCode();
            return new Prepared(content, scene, notice, art, atlas, audio.GetAwaiter().GetResult());
        }
        finally
        {
            // Nothing is played ahead without a scene, or when the content could not be opened.
            pictures.TrySetResult(null);
            if (!playing) playedAhead.TrySetResult();
        }
    }

    /// <summary>
    /// Code the window runs before its first frame that ReadyToRun cannot compile ahead (generic
    /// tables over the desktop's own structs), run here once so the main thread finds it compiled:
    /// the key map of the input devices and the interface's sprite lookup.
    /// </summary>
    private static void CompileWindowCode()
    {
        RuntimeHelpers.RunClassConstructor(typeof(DesktopInput).TypeHandle);
        var sprites = new Dictionary<string, SpriteAtlas.Entry?>(StringComparer.Ordinal) { [""] = null };
        if (sprites.TryGetValue("", out _) && sprites.Count > 512) sprites.Clear();
    }

    /// <summary>
    /// Plays the first scene's first frames once, in a runtime of its own that draws nothing and
    /// keeps nothing (settings in memory, its log unwritten), and throws it away: its files are
    /// parsed and kept, its sounds synthesised and kept, and the code a frame runs is compiled,
    /// all while the window opens, so the real first frames are quick. A frame here also does the
    /// drawing's work that needs no device (the sprites in drawing order, the interface's draw list
    /// and its text laid out in the game's font), which the first real frame's drawing would
    /// otherwise compile. Failures are left for the real load to report.
    /// </summary>
    private static void WarmUp(ContentSceneSource content, string scene, Task<ArtLibrary?> art)
    {
        try
        {
            using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
            using var log = new DevLog { EchoToStandardError = false };
            using var runtime = new Runtime(new RuntimeOptions { Log = log, Scenes = content, DataDirectory = Path.Combine(Path.GetTempPath(), "relicfall-warm-up") });
            GameSetup.Prepare(runtime, content);
            var ui = UiSystem.Of(runtime);
            ui.ScreenSize = new Vector2(PixelScreen.VirtualWidth, PixelScreen.VirtualHeight);
            if (!runtime.LoadSceneNow(scene)) return;
            PixelFont? font = null;
            if (art.GetAwaiter().GetResult() is { } pictures && pictures.Fonts.TryGetValue(InterfaceDrawer.FontName, out font))
                ui.TextMeasurer = new PixelFontMeasurer(font);
            for (int i = 0; i < 3; i++)
            {
                runtime.Update(1f / 60f);
                RenderList.Of(runtime).Build();
                runtime.GuiPass();
                LayOutText(ui, font);
                runtime.EndFrame();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException) { }
        finally { StartupMarks.Mark("first scene played once ahead"); }
    }

    // What the interface's drawing does with the draw list before it draws a glyph.
    private static void LayOutText(UiSystem ui, PixelFont? font)
    {
        var items = ui.BuildDrawList().Items;
        if (font == null) return;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind != UiDrawItem.ItemKind.Text || string.IsNullOrEmpty(item.Text)) continue;
            int scale = Math.Max(1, item.Scale);
            foreach (var line in TextLayout.Lines(item.Text, ui.TextMeasurer, scale, item.WordWrap ? item.Rect.Width : 0))
                foreach (var placed in font.Layout(item.Text.AsSpan(line.Start, line.Length))) _ = placed.Glyph;
        }
    }
}

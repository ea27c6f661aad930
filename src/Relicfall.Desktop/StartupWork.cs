using Relicfall.Engine;
using Relicfall.Engine.Content;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Graphics;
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

    private StartupWork(Task<Prepared> task) => this.task = task;

    /// <param name="scene">The scene asked for (already known to exist), or null for the first scene.</param>
    public static StartupWork Begin(string contentRoot, string? scene, DevLog log) =>
        new(Task.Run(() => Prepare(contentRoot, scene, log)));

    /// <summary>Runs the work on the calling thread (tests, tools).</summary>
    public static StartupWork RunNow(string contentRoot, string? scene, DevLog log) =>
        new(Task.FromResult(Prepare(contentRoot, scene, log)));

    /// <summary>Waits for the work; its failure (a broken content folder) is thrown here.</summary>
    public Prepared Wait() => task.GetAwaiter().GetResult();

    private static Prepared Prepare(string contentRoot, string? scene, DevLog log)
    {
        StartupMarks.Mark("start-up work begins");
        var content = GameSetup.OpenContent(contentRoot);
        MusicPrerender.Start(content.Sounds, content.Root, log);
        // The sound device opens on a thread of its own: it waits on the system, not the processor.
        var audio = Task.Run(() => new DesktopAudio(log));
        string? notice = null;
        scene ??= GameContent.FirstScene(content, log, out notice);
        var warmUp = scene != null ? Task.Run(() => WarmUp(content, scene)) : Task.CompletedTask;
        var art = GameContent.Art(content.Root, log);
        StartupMarks.Mark("pictures loaded");
        SpriteAtlas.Packed? atlas = null;
        if (art != null)
        {
            try { atlas = SpriteAtlas.Pack(art); }
            catch (InvalidOperationException e) { log.Error($"Sprites not packed: {e.Message}"); }
        }
        StartupMarks.Mark("sprites packed");
        // Reading the pictures leaves megabytes of text behind. The collector would not look at it
        // for a long while, so it would stay in memory all through the run: collect the youngest
        // objects now (about a millisecond, while the window is being made), and the first scene's
        // load reuses that memory instead of adding its own.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        warmUp.GetAwaiter().GetResult();
        return new Prepared(content, scene, notice, art, atlas, audio.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Plays the first scene's first frames once, in a runtime of its own that draws nothing and
    /// keeps nothing (settings in memory, its log unwritten), and throws it away: its files are
    /// parsed and kept, its sounds synthesised and kept, and the code a frame runs is compiled,
    /// all while the window opens, so the real first frames are quick. Failures are left for the
    /// real load to report.
    /// </summary>
    private static void WarmUp(ContentSceneSource content, string scene)
    {
        try
        {
            using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
            using var log = new DevLog { EchoToStandardError = false };
            using var runtime = new Runtime(new RuntimeOptions { Log = log, Scenes = content, DataDirectory = Path.Combine(Path.GetTempPath(), "relicfall-warm-up") });
            GameSetup.Prepare(runtime, content);
            if (runtime.LoadSceneNow(scene))
                for (int i = 0; i < 3; i++) runtime.Frame(1f / 60f);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { }
        StartupMarks.Mark("first scene played once ahead");
    }
}

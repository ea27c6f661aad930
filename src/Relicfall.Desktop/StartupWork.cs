using Relicfall.Engine.Content;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Graphics;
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
        var content = GameSetup.OpenContent(contentRoot);
        MusicPrerender.Start(content.Root, log);
        string? notice = null;
        scene ??= GameContent.FirstScene(content, log, out notice);
        var art = GameContent.Art(content.Root, log);
        SpriteAtlas.Packed? atlas = null;
        if (art != null)
        {
            try { atlas = SpriteAtlas.Pack(art); }
            catch (InvalidOperationException e) { log.Error($"Sprites not packed: {e.Message}"); }
        }
        return new Prepared(content, scene, notice, art, atlas, new DesktopAudio(log));
    }
}

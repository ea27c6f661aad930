using Relicfall.Engine;
using Relicfall.Engine.Animation;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Audio.Synth;
using Relicfall.Engine.Content;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Rendering;
using Relicfall.Engine.UI;

namespace Relicfall.Game;

/// <summary>
/// What every way of running the game shares (the window, the headless replays, the tests): the
/// game's behaviours known to content, sounds synthesised from their parameter files, and each
/// runtime given the layer table of the content.
/// </summary>
public static class GameSetup
{
    /// <summary>Who Relicfall is to the system: its data folder, the variable that moves it, its phone host class.</summary>
    public static AppIdentity Identity { get; } = new("relicfall", "RELICFALL_DATA_DIR", "com.relicfall.host.GameActivity");

    /// <summary>The first scene of the build.</summary>
    public const string FirstScene = "Start";

    private static readonly object gate = new();
    private static readonly Dictionary<string, ContentSceneSource> opened = new(StringComparer.Ordinal);

    /// <summary>The content of a folder (the shipped one, found from the program's folder, when
    /// not given), opened once per folder: its scenes, its controllers and its synthesised sounds.</summary>
    public static ContentSceneSource OpenContent(string? contentRoot = null)
    {
        contentRoot = Path.GetFullPath(contentRoot ?? ContentPaths.FindContentRoot());
        lock (gate)
        {
            ContentTypes.Register(typeof(GameSetup).Assembly);
            TilesDirective.Register();
            if (opened.TryGetValue(contentRoot, out var content)) return content;
            content = new ContentSceneSource(contentRoot);
            string root = contentRoot;
            content.Sounds.Loader = name => LoadSound(root, name);
            opened[contentRoot] = content;
            return content;
        }
    }

    /// <summary>Readies a runtime for the game's scenes: the layer names and which layers collide.</summary>
    public static void Prepare(Runtime runtime, ContentSceneSource content)
    {
        content.Layers.ApplyTo(runtime.Layers);
        var physics = PhysicsWorld.Of(runtime);
        foreach (var pair in content.Layers.IgnoredPairs) physics.SetLayerCollision(pair.A, pair.B, false);
        // Presses that miss the UI reach the collider under them (the sprite menu's buttons).
        UiSystem.Of(runtime).WorldHitTest = screen =>
        {
            var cam = Camera.Main(runtime);
            if (cam == null) return null;
            var w = cam.ScreenToWorld(screen);
            return physics.OverlapPoint(new System.Numerics.Vector2(w.X, w.Y), includeTriggers: true)?.GameObject;
        };
    }

    /// <summary>An effect from <c>sounds/NAME.sfx</c> or a music loop from <c>music/NAME.track</c>.</summary>
    private static AudioClip? LoadSound(string contentRoot, string name)
    {
        var sfx = Path.Combine(contentRoot, ContentPaths.SoundsFolder, name + SfxFile.Extension);
        if (File.Exists(sfx)) return SfxSynth.RenderFile(sfx);
        var track = Path.Combine(contentRoot, ContentPaths.MusicFolder, name + TrackFile.Extension);
        if (File.Exists(track)) return MusicSynth.RenderFile(track);
        return null;
    }
}

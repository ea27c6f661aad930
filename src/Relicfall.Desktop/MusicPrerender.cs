using Relicfall.Engine.Audio;
using Relicfall.Engine.Diagnostics;

namespace Relicfall.Desktop;

/// <summary>
/// Music loops take a good fraction of a second each to synthesise. They are rendered on worker
/// threads while the window opens, and the clip loader hands out the finished (or finishing)
/// render instead of synthesising the same track again on the main thread mid-frame.
/// </summary>
public static class MusicPrerender
{
    public const string Extension = ".track";

    /// <summary>Starts a render of every track of <c>music/</c> through the current loader and puts
    /// a loader in front of it that waits for those renders. Returns the tracks started.</summary>
    public static int Start(string contentRoot, DevLog log)
    {
        var inner = AudioClips.Loader;
        var folder = Path.Combine(contentRoot, "music");
        if (inner == null || !Directory.Exists(folder)) return 0;
        var renders = new Dictionary<string, Task<AudioClip?>>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(folder, "*" + Extension).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            renders[name] = Task.Run(() => inner(name));
        }
        if (renders.Count == 0) return 0;
        AudioClips.Loader = name =>
        {
            // A broken track throws here, on the main thread, just as the plain loader would.
            if (renders.TryGetValue(name, out var render)) return render.GetAwaiter().GetResult();
            return inner(name);
        };
        log.Line($"Rendering {renders.Count} music track(s) in the background");
        return renders.Count;
    }
}

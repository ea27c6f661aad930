using System.Collections.Concurrent;
using Relicfall.Engine.Content;

namespace Relicfall.Engine.Animation;

/// <summary>
/// The controllers of one content folder by name, from <c>animations/NAME.anim</c>, each read
/// once and shared. A broken or missing file is a <see cref="ContentException"/> naming it.
/// </summary>
public sealed class AnimatorControllers(string contentRoot)
{
    public const string Folder = ContentPaths.AnimationsFolder;

    private readonly ConcurrentDictionary<string, Lazy<AnimatorController>> cache = new(StringComparer.Ordinal);

    /// <summary>The content folder names resolve in.</summary>
    public string ContentRoot { get; } = Path.GetFullPath(contentRoot);

    public AnimatorController Get(string name)
    {
        ContentNames.CheckAssetName(name, "an animation controller", subfolders: false);
        var entry = cache.GetOrAdd(name, n => new Lazy<AnimatorController>(() => Read(n)));
        try
        {
            return entry.Value;
        }
        catch
        {
            cache.TryRemove(new KeyValuePair<string, Lazy<AnimatorController>>(name, entry));   // a fixed file is read again
            throw;
        }
    }

    /// <summary>Forgets every controller read so far (after content was edited).</summary>
    public void Clear() => cache.Clear();

    private AnimatorController Read(string name)
    {
        string path = Path.Combine(ContentRoot, Folder, name + AnimatorController.Extension);
        if (!File.Exists(path)) throw new ContentException($"no animation controller named '{name}'", path);
        return AnimatorController.Load(path);
    }
}

using System.Collections.Concurrent;

namespace Relicfall.Engine.Animation;

/// <summary>
/// Controllers by name from <c>CONTENT/animations/NAME.anim</c>, each read once and shared.
/// A broken or missing file is an <see cref="Content.ContentException"/> naming it.
/// </summary>
public static class AnimatorControllers
{
    public const string Folder = "animations";

    private static readonly ConcurrentDictionary<string, Lazy<AnimatorController>> cache = new(StringComparer.Ordinal);
    private static string? contentRoot;

    /// <summary>The content folder that names resolve in; found on first use (the nearest folder
    /// named content with an animations folder, walking up from the application) unless set.</summary>
    public static string ContentRoot
    {
        get => contentRoot ??= FindContentRoot(AppContext.BaseDirectory);
        set => contentRoot = Path.GetFullPath(value);
    }

    /// <summary>The controller of that name from the default content folder.</summary>
    public static AnimatorController Get(string name) => Load(ContentRoot, name);

    public static AnimatorController Load(string contentRoot, string name)
    {
        CheckName(name);
        string path = Path.GetFullPath(Path.Combine(contentRoot, Folder, name + AnimatorController.Extension));
        var entry = cache.GetOrAdd(path, p => new Lazy<AnimatorController>(() => Read(p, name)));
        try
        {
            return entry.Value;
        }
        catch
        {
            cache.TryRemove(new KeyValuePair<string, Lazy<AnimatorController>>(path, entry));   // a fixed file is read again
            throw;
        }
    }

    /// <summary>Forgets every controller read so far (after content was edited).</summary>
    public static void Clear() => cache.Clear();

    private static AnimatorController Read(string path, string name)
    {
        if (!File.Exists(path)) throw new Content.ContentException($"no animation controller named '{name}'", path);
        return AnimatorController.Load(path);
    }

    // A name is a file name in the folder, never a path out of it.
    private static void CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\', ':']) >= 0 || name.Contains("..") || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{name}' is not an animation controller name.", nameof(name));
    }

    internal static string FindContentRoot(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, Folder))) return candidate;
        }
        throw new DirectoryNotFoundException($"No content/{Folder} folder found in {start} or any folder above it.");
    }
}

namespace Relicfall.Engine.Audio;

/// <summary>
/// The sound clips of one content folder by name, each made once and shared. Clips come from
/// <see cref="Loader"/> (the game plugs in the synthesiser: name → clip from <c>sounds/</c> or
/// <c>music/</c>) or are registered directly.
/// </summary>
public sealed class AudioClips
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly object gate = new();

    /// <summary>Makes the clip of a name, or returns null when there is none; its own errors pass through.</summary>
    public Func<string, AudioClip?>? Loader { get; set; }

    public AudioClip Get(string name)
    {
        if (TryGet(name, out var clip)) return clip;
        throw new KeyNotFoundException(Loader == null
            ? $"No sound named '{name}': none is registered and no sound loader is set."
            : $"No sound named '{name}'.");
    }

    public bool TryGet(string name, out AudioClip clip)
    {
        Content.ContentNames.CheckAssetName(name, "a sound", subfolders: true);
        lock (gate)
        {
            if (clips.TryGetValue(name, out clip!)) return true;
        }
        var made = Loader?.Invoke(name);
        if (made == null) return false;
        lock (gate)
        {
            if (!clips.TryAdd(name, made)) made = clips[name];
        }
        clip = made;
        return true;
    }

    /// <summary>Adds or replaces a clip under its own name.</summary>
    public void Register(AudioClip clip)
    {
        Content.ContentNames.CheckAssetName(clip.Name, "a sound", subfolders: true);
        lock (gate) clips[clip.Name] = clip;
    }

    public void Clear()
    {
        lock (gate) clips.Clear();
    }
}

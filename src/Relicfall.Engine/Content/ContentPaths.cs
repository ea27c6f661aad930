namespace Relicfall.Engine.Content;

/// <summary>
/// The one way to find the game's content folder (the one holding layers.txt) and the names of
/// what lies in it. The host finds the folder once and hands it on; nothing else looks for it.
/// </summary>
public static class ContentPaths
{
    public const string LayersFile = "layers.txt";
    public const string ScenesFolder = "scenes";
    public const string TemplatesFolder = "templates";
    public const string SceneExtension = ".scene";
    public const string TemplateExtension = ".template";
    public const string PaletteFile = "palette.txt";
    public const string SpritesFolder = "sprites";
    public const string FontFolder = "font";
    public const string AnimationsFolder = "animations";
    public const string SoundsFolder = "sounds";
    public const string MusicFolder = "music";

    /// <summary>The first "content" folder with a layers.txt found walking up from the application's directory.</summary>
    public static string FindContentRoot() => FindContentRoot(AppContext.BaseDirectory, null);

    /// <summary>
    /// <paramref name="overrideFolder"/> when given (the content folder itself, which must hold
    /// layers.txt), else the first "content" folder with a layers.txt found walking up from
    /// <paramref name="startDirectory"/>. <paramref name="overrideName"/> names where the override
    /// came from in the error, e.g. the host's environment variable.
    /// </summary>
    public static string FindContentRoot(string startDirectory, string? overrideFolder, string overrideName = "the content folder given")
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder))
        {
            var full = Path.GetFullPath(overrideFolder);
            if (!File.Exists(Path.Combine(full, LayersFile)))
                throw new ContentException($"{overrideName} points at '{full}', which holds no {LayersFile}.");
            return full;
        }
        for (var dir = new DirectoryInfo(Path.GetFullPath(startDirectory)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, LayersFile))) return candidate;
        }
        throw new ContentException($"No content folder (content/{LayersFile}) found above '{startDirectory}'.");
    }
}

/// <summary>Scene and template names: plain words, so a name can never reach outside content/.</summary>
public static class ContentNames
{
    public const int MaxLength = 100;

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength) return false;
        foreach (char c in name)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-')) return false;
        return true;
    }

    /// <summary>Fails unless the name of a controller or sound names a file inside its content
    /// folder: no '\\' or ':', no empty, '.' or '..' part, and '/' only where subfolders are allowed.</summary>
    public static void CheckAssetName(string name, string kind, bool subfolders)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['\\', ':']) >= 0 || name.IndexOfAny(Path.GetInvalidPathChars()) >= 0
            || (!subfolders && name.Contains('/'))
            || name.Split('/').Any(p => p.Length == 0 || p == "." || p == ".."))
            throw new ArgumentException($"'{name}' is not {kind} name.", nameof(name));
    }

    internal static string Problem(string kind, string? name) =>
        $"{kind} name '{name}' is not allowed: names use only letters, digits, '_' and '-' (at most {MaxLength}).";
}

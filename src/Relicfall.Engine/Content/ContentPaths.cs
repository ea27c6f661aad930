namespace Relicfall.Engine.Content;

/// <summary>Finds the content folder: the one holding layers.txt.</summary>
public static class ContentPaths
{
    /// <summary>Overrides the search with the content folder itself (the one holding layers.txt).</summary>
    public const string EnvironmentVariable = "RELICFALL_CONTENT";

    public const string LayersFile = "layers.txt";
    public const string ScenesFolder = "scenes";
    public const string TemplatesFolder = "templates";
    public const string SceneExtension = ".scene";
    public const string TemplateExtension = ".template";

    /// <summary>The content folder: <see cref="EnvironmentVariable"/> when set, else the first
    /// "content" folder with a layers.txt found walking up from the application's directory.</summary>
    public static string FindContentRoot() =>
        FindContentRoot(AppContext.BaseDirectory, Environment.GetEnvironmentVariable(EnvironmentVariable));

    internal static string FindContentRoot(string startDirectory, string? overrideFolder)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder))
        {
            var full = Path.GetFullPath(overrideFolder);
            if (!File.Exists(Path.Combine(full, LayersFile)))
                throw new ContentException($"{EnvironmentVariable} points at '{full}', which holds no {LayersFile}.");
            return full;
        }
        for (var dir = new DirectoryInfo(Path.GetFullPath(startDirectory)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, LayersFile))) return candidate;
        }
        throw new ContentException(
            $"No content folder (content/{LayersFile}) found above '{startDirectory}'; set {EnvironmentVariable} to the content folder.");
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

    internal static string Problem(string kind, string? name) =>
        $"{kind} name '{name}' is not allowed: names use only letters, digits, '_' and '-' (at most {MaxLength}).";
}

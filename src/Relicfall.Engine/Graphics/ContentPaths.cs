namespace Relicfall.Engine.Graphics;

/// <summary>Finds the game's content folder: the nearest folder named content holding palette.txt.</summary>
public static class ContentPaths
{
    public const string PaletteFile = "palette.txt";
    public const string SpritesFolder = "sprites";
    public const string FontFolder = "font";

    /// <summary>
    /// Walks up from <paramref name="start"/> (the application's base directory by default) to the
    /// first folder that has <c>content/palette.txt</c>, and returns that content folder.
    /// </summary>
    public static string FindContentRoot(string? start = null)
    {
        string begin = Path.GetFullPath(start ?? AppContext.BaseDirectory);
        for (var dir = new DirectoryInfo(begin); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, PaletteFile))) return candidate;
        }
        throw new DirectoryNotFoundException($"No content/{PaletteFile} found in {begin} or any folder above it.");
    }
}

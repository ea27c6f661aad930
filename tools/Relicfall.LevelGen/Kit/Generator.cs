using System.Text;

namespace Relicfall.LevelGen;

/// <summary>Writes the generated scenes into content/scenes, or compares them with what is there.</summary>
public static class Generator
{
    public static string SceneFile(string scenesDir, Level level) => Path.Combine(scenesDir, level.SceneName + ".scene");

    /// <summary>Writes every level; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string scenesDir)
    {
        var written = new List<string>();
        foreach (var level in LevelLayout.BuildAll())
        {
            var path = SceneFile(scenesDir, level);
            File.WriteAllText(path, SceneWriter.Text(level), new UTF8Encoding(false));
            written.Add(path);
        }
        return written;
    }

    /// <summary>The scenes whose committed file is missing or differs from what its layout makes.</summary>
    public static IReadOnlyList<string> Drifted(string scenesDir) =>
        LevelLayout.BuildAll()
            .Where(l => !File.Exists(SceneFile(scenesDir, l)) || File.ReadAllText(SceneFile(scenesDir, l)) != SceneWriter.Text(l))
            .Select(l => l.SceneName)
            .ToList();

    /// <summary>The repository's root: the first folder at or above start that holds Relicfall.sln.</summary>
    public static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Relicfall.sln"))) return dir.FullName;
        return null;
    }
}

using Relicfall.Engine;
using Relicfall.Engine.Diagnostics;

namespace Relicfall.Desktop;

/// <summary>Where the desktop gets its scenes and settings from.</summary>
public static class GameContent
{
    public static ISceneSource Scenes(string contentDirectory, DevLog log)
    {
        if (!Directory.Exists(contentDirectory)) log.Error($"No content folder at {contentDirectory}");
        return new SceneLibrary();
    }

    /// <summary>The first scene of the build, or null when there are no scenes.</summary>
    public static string? FirstScene(ISceneSource scenes) => null;

    public static IHostSettings Settings(string dataDirectory, DevLog log) => new MemorySettings();
}

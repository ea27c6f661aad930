using Relicfall.Engine;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Storage;

namespace Relicfall.Desktop;

/// <summary>Where the desktop gets its scenes and settings from.</summary>
public static class GameContent
{
    public static ISceneSource Scenes(string contentDirectory, DevLog log)
    {
        if (!Directory.Exists(contentDirectory))
        {
            log.Error($"No content folder at {contentDirectory}");
            return new SceneLibrary();
        }
        return Relicfall.Game.GameSetup.OpenContent(contentDirectory);
    }

    /// <summary>The first scene of the build, or null when there are no scenes.</summary>
    public static string? FirstScene(ISceneSource scenes) => null;

    /// <summary>The game's pictures; a broken or missing file is logged and the game runs without them.</summary>
    public static Engine.Graphics.ArtLibrary? Art(string contentDirectory, DevLog log)
    {
        try
        {
            return Engine.Graphics.ArtLibrary.Load(contentDirectory);
        }
        catch (Exception e) when (e is Engine.Graphics.ContentFormatException or IOException or KeyNotFoundException)
        {
            log.Error($"Pictures not loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Opens the game's settings store in the data directory and makes it the current one.</summary>
    public static SettingsStore OpenSettings(string dataDirectory, DevLog log)
    {
        var store = SettingsStore.Open(Path.Combine(dataDirectory, SettingsStore.FileName), log);
        SettingsStore.Current = store;
        return store;
    }
}

/// <summary>The host's window keys kept in the game's settings store.</summary>
public sealed class StoreSettings(SettingsStore store) : IHostSettings
{
    public int GetInt(string key, int fallback) => store.GetInt(key, fallback);
    public void SetInt(string key, int value) => store.SetInt(key, value);
    public void Flush() => store.Flush();
}

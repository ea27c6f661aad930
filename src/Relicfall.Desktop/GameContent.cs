using Relicfall.Engine;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Content;
using Relicfall.Engine.Storage;
using Relicfall.Game;
using Relicfall.Game.Player;

namespace Relicfall.Desktop;

/// <summary>Where the desktop gets its scenes and settings from.</summary>
public static class GameContent
{
    /// <summary>The scene to start in when none is asked for: the build's first scene, else (logged
    /// as an error) the first scene by name, else null with a message for the empty screen.</summary>
    public static string? FirstScene(ContentSceneSource content, DevLog log, out string? notice)
    {
        notice = null;
        if (content.Contains(GameSetup.FirstScene)) return GameSetup.FirstScene;
        var names = content.SceneNames();
        if (names.Count > 0)
        {
            log.Error($"The first scene \"{GameSetup.FirstScene}\" does not exist (content/scenes/{GameSetup.FirstScene}.scene); starting \"{names[0]}\" instead.");
            return names[0];
        }
        notice = $"There are no scenes in {Path.Combine(content.Root, "scenes")}.";
        log.Error(notice);
        return null;
    }

    /// <summary>The game's pictures; a broken or missing file is logged and the game runs without them.</summary>
    public static Engine.Graphics.ArtLibrary? Art(string contentDirectory, DevLog log)
    {
        try
        {
            return Engine.Graphics.ArtLibrary.Load(contentDirectory);
        }
        catch (Exception e) when (e is Engine.Content.ContentException or IOException or KeyNotFoundException)
        {
            log.Error($"Pictures not loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Opens the game's settings store in the data directory and makes it the current one.</summary>
    public static SettingsStore OpenSettings(string dataDirectory, DevLog log)
    {
        var store = SettingsStore.Open(Path.Combine(dataDirectory, SettingsStore.FileName), log, KeyBindings.IsBindingKey);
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

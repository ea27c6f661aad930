using System.Globalization;

namespace Relicfall.Game.State;

/// <summary>Beginning play in a level of the player's choosing, as the level select does: that level
/// becomes the current one, from its start (no checkpoint), with the gun from level 7 on.</summary>
public static class LevelChoice
{
    public static void Begin(int lvl)
    {
        GameManager.SetLevel(lvl);
        GameManager.SetCheckPoint(-1);
        GameManager.SetHasGun0(lvl > 6);
    }

    /// <summary>The level number of a level scene's name ("Level3" → 3), or false for any other scene.</summary>
    public static bool TryLevelOf(string scene, out int lvl)
    {
        lvl = 0;
        const string prefix = "Level";
        if (!scene.StartsWith(prefix, StringComparison.Ordinal) || scene.Length == prefix.Length || scene[prefix.Length] == '0')
            return false;
        return int.TryParse(scene.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out lvl) && lvl > 0;
    }
}

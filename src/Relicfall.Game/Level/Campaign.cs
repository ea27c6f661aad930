using System.Globalization;
using Relicfall.Engine;

namespace Relicfall.Game.Level;

/// <summary>
/// The levels of this build, in the order they are played: Level1, Level2, ... as far as the
/// scenes run without a gap. Everything that leads into a level (new game, Continue, the level
/// select, a level's exit) asks here, so nothing leads to a scene the build does not have.
/// </summary>
public static class Campaign
{
    /// <summary>Where the road goes when the build has no level after the one just finished.</summary>
    public const string MenuScene = "Menu";
    private const int MostLevels = 99;

    public static string SceneOf(int level) => "Level" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level numbers of the campaign, 1 to the last one the build has.</summary>
    public static IReadOnlyList<int> Levels(ISceneSource scenes)
    {
        var levels = new List<int>();
        for (int n = 1; n <= MostLevels && scenes.Contains(SceneOf(n)); n++) levels.Add(n);
        return levels;
    }

    public static bool Has(ISceneSource scenes, int level) =>
        level >= 1 && level <= MostLevels && Last(scenes) >= level;

    /// <summary>The last level of the campaign (0 when the build has none).</summary>
    public static int Last(ISceneSource scenes)
    {
        int n = 0;
        while (n < MostLevels && scenes.Contains(SceneOf(n + 1))) n++;
        return n;
    }

    /// <summary>The scene to play for a level: its own, or the menu when the build ends before it
    /// (the last level's exit of a build whose road goes on in a later one).</summary>
    public static string SceneToPlay(Runtime runtime, int level)
    {
        // A level the build has is played even beyond a gap in the road (its own reload after a
        // death, the exit of a level past the gap); only a missing one leads back to the menu.
        if (Has(runtime.Scenes, level) || (level >= 1 && runtime.Scenes.Contains(SceneOf(level)))) return SceneOf(level);
        runtime.Log.Line($"Level {level} is not in this build; back to the menu");
        return MenuScene;
    }
}

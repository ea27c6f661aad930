using System.Reflection;

namespace Relicfall.LevelGen;

/// <summary>
/// The layout of one level. Each level is a class of its own in Levels/ (Level4.cs holds
/// <c>sealed class Level4 : LevelLayout</c>); the generator finds every layout in this assembly,
/// so adding a level touches no shared file.
/// </summary>
public abstract class LevelLayout
{
    public abstract Level Build();

    /// <summary>Every level of the generator, built, in level order.</summary>
    public static IReadOnlyList<Level> BuildAll()
    {
        var levels = typeof(LevelLayout).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(LevelLayout)) && !t.IsAbstract)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => ((LevelLayout)Activator.CreateInstance(t)!).Build())
            .OrderBy(l => l.Number)
            .ToList();
        var twice = levels.GroupBy(l => l.Number).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new InvalidOperationException($"two layouts build level {twice.Key}");
        return levels;
    }
}

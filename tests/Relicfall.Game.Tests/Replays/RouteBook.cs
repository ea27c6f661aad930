namespace Relicfall.Game.Tests.Replays;

/// <summary>One committed replay (tests/replays/NAME.replay) and the route it is recorded from;
/// the recording keeps going for tailFrames after the last step.</summary>
public sealed record ReplayRoute(string Scene, string Name, Func<LevelRoutes.RouteStep[]> Steps, int TailFrames = 60 * 4);

/// <summary>
/// The routes of one level, in a file of its own (Routes/Level4Routes.cs holds
/// <c>sealed class Level4Routes : RouteBook</c>). The recording tests find every book, so adding a
/// level's routes touches no shared list.
/// </summary>
public abstract class RouteBook
{
    public abstract IEnumerable<ReplayRoute> Routes();

    /// <summary>Every route of every book, by replay name.</summary>
    public static IReadOnlyList<ReplayRoute> All()
    {
        var routes = typeof(RouteBook).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(RouteBook)) && !t.IsAbstract)
            .SelectMany(t => ((RouteBook)Activator.CreateInstance(t)!).Routes())
            .OrderBy(r => r.Name, StringComparer.Ordinal)
            .ToList();
        var twice = routes.GroupBy(r => r.Name).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new InvalidOperationException($"two routes record {twice.Key}.replay");
        return routes;
    }
}

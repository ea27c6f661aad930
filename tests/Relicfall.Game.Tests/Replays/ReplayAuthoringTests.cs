using Relicfall.Engine.Storage;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>
/// Every route recorded afresh must give its committed replay, so a level changed under a route
/// (a platform moved, a gate slower) fails here instead of in a player's hands. After such a
/// change, re-record the replays and look at what moved:
/// <c>RELICFALL_WRITE_REPLAYS=1 dotnet test tests/Relicfall.Game.Tests --filter ReplayAuthoring</c>.
/// </summary>
public class ReplayAuthoringTests
{
    public const string RerecordCommand = "RELICFALL_WRITE_REPLAYS=1 dotnet test tests/Relicfall.Game.Tests --filter ReplayAuthoring";

    public static TheoryData<string> Cases => new(RouteBook.All().Select(r => r.Name));

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_route_records_its_committed_replay(string name)
    {
        var route = RouteBook.All().Single(r => r.Name == name);
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var replay = Record(route.Scene, route.Steps(), route.TailFrames);
        var path = Path.Combine(ReplayFolder(), name + ".replay");
        if (Environment.GetEnvironmentVariable("RELICFALL_WRITE_REPLAYS") == "1")
        {
            replay.Save(path);
            return;
        }
        Assert.True(File.Exists(path), $"{name}.replay is not committed; record it: {RerecordCommand}");
        var made = replay.ToText().Split('\n');
        var committed = File.ReadAllText(path).Split('\n');
        int line = 0;
        while (line < made.Length && line < committed.Length && made[line] == committed[line]) line++;
        Assert.True(line == made.Length && line == committed.Length,
            $"{name}.replay differs from its route at line {line + 1} (committed \"{At(committed, line)}\", recorded \"{At(made, line)}\"): " +
            $"the level changed under the route; re-record: {RerecordCommand}");
    }

    [Fact]
    public void Every_committed_replay_has_the_route_it_was_recorded_from()
    {
        var routes = RouteBook.All().Select(r => r.Name).ToHashSet();
        var orphans = Directory.GetFiles(ReplayFolder(), "*.replay").Select(Path.GetFileNameWithoutExtension)
            .Where(n => !routes.Contains(n!)).ToList();
        Assert.True(orphans.Count == 0, "replays without a route (add one in Replays/Routes): " + string.Join(", ", orphans));
    }

    private static string At(string[] lines, int i) => i < lines.Length ? lines[i] : "(end of file)";
}

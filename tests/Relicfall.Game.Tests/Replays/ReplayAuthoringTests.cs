using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>
/// Plays each route and, when RELICFALL_WRITE_REPLAYS=1, writes it as the committed replay:
/// <c>RELICFALL_WRITE_REPLAYS=1 dotnet test --filter ReplayAuthoring</c>.
/// Without the variable the routes still run, so a level change that breaks a route shows here.
/// </summary>
public class ReplayAuthoringTests
{
    public static TheoryData<string, string> Cases => new()
    {
        { "Level1", "level1_clear" },
        { "Level1", "level1_death" },
        { "Level2", "level2_clear" },
        { "Level3", "level3_clear" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Route_plays_through(string scene, string name)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var (route, tail) = name switch
        {
            "level1_clear" => (Routes.Level1(), 60 * 4),
            "level1_death" => (Routes.Level1Death(), 60 * 6),
            "level2_clear" => (Routes.Level2(), 60 * 4),
            "level3_clear" => (Routes.Level3(), 60 * 4),
            _ => throw new ArgumentException(name),
        };
        var replay = Record(scene, route, tail);
        if (Environment.GetEnvironmentVariable("RELICFALL_WRITE_REPLAYS") == "1")
            replay.Save(Path.Combine(ReplayFolder(), name + ".replay"));
        Assert.True(replay.FrameCount > 0);
    }
}

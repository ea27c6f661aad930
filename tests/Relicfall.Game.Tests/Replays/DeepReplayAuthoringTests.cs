/*
 * Plays the routes of levels 9 and 12 through Record, each against an in-memory store so nothing
 * outlives the case, and saves the result to the replay folder only when the environment variable
 * is exactly "1".
 */
using Relicfall.Engine.Storage;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>
/// Plays each route of the deep levels and, when RELICFALL_WRITE_REPLAYS=1, writes it as the
/// committed replay: <c>RELICFALL_WRITE_REPLAYS=1 dotnet test --filter DeepReplayAuthoring</c>.
/// </summary>
public class DeepReplayAuthoringTests
{
    public static TheoryData<string, string> Cases => new()
    {
        { "Level9", "level9_clear" },
        { "Level9", "level9_death" },
        { "Level12", "level12_clear" },
        { "Level12", "level12_death" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Route_plays_through(string scene, string name)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        // The tail is how many frames run on after the last step: 60 * 13 is 780 frames, 13
        // seconds at 60 a second.
        var (route, tail) = name switch
        {
            "level9_clear" => (DeepRoutes.Level9(), 60 * 4),
            "level9_death" => (DeepRoutes.Level9Death(), 60 * 6),
            "level12_clear" => (DeepRoutes.Level12(), 60 * 13),
            "level12_death" => (DeepRoutes.Level12Death(), 60 * 6),
            _ => throw new ArgumentException(name),
        };
        Relicfall.Game.State.GameManager.SetHasGun0(true);
        // Record throws when a route sticks before its last step, so coming back from it is the
        // real check here.
        var replay = Record(scene, route, tail);
        if (Environment.GetEnvironmentVariable("RELICFALL_WRITE_REPLAYS") == "1")
            replay.Save(Path.Combine(ReplayFolder(), name + ".replay"));
        Assert.True(replay.FrameCount > 0);
    }
}

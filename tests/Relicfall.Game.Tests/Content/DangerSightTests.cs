using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game.Level;
using Xunit.Abstractions;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Content;

/// <summary>
/// A level teaches before it tests: every danger the explorer meets on the way through a level
/// has been on screen a fair moment before he is at it, and no edge he comes up to drops him to a
/// death he has not seen. Played along each level's clear replay, with the shipped scenes.
/// </summary>
public class DangerSightTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var file in Directory.GetFiles(ReplayFolder(), "level*_clear.replay"))
            data.Add(int.Parse(Path.GetFileName(file)["level".Length..^"_clear.replay".Length]));
        return data;
    }

    private static Replay Clear(int level) => Replay.Load(Path.Combine(ReplayFolder(), $"level{level}_clear.replay"));

    private static DangerWatch Watch(Replay replay)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var runner = Start(replay.Scene);
        var watch = new DangerWatch(runner);
        runner.RunReplay(replay, _ => watch.AfterFrame());
        return watch;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_danger_on_the_way_was_on_screen_before_the_explorer_reached_it(int level)
    {
        var replay = Clear(level);
        var watch = Watch(replay);
        output.WriteLine($"Level {level}: {watch.Sightings.Count(s => s.Reached)} dangers reached, {watch.Edges.Count()} deadly edges come up to, {watch.Frames} frames");
        foreach (var s in watch.Sightings.Where(s => s.Reached).OrderBy(s => s.ReachFrame)) output.WriteLine("  " + s);
        foreach (var e in watch.Edges.OrderBy(e => e.Frame)) output.WriteLine("  " + e);
        foreach (var f in watch.LongFalls) output.WriteLine("  " + f);

        var unfair = watch.Unfair.Select(s => s.ToString()).Concat(watch.BlindEdges.Select(e => e.ToString())).ToList();
        Assert.True(watch.Sightings.Any(s => s.Reached) || watch.Edges.Any(), "the run passes no danger at all: the watch sees nothing");
        Assert.Empty(unfair);
    }

    [Fact]
    public void A_camera_that_looks_away_leaves_the_dangers_and_the_drops_unseen()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var replay = Clear(3);
        using var runner = Start(replay.Scene);
        // Aimed far above the explorer, the camera shows none of what he walks into.
        runner.Runtime.FindObjectOfType<CameraFollowAndParallaxing>()!.addedDistanse = new(0f, 40f, 0f);
        var watch = new DangerWatch(runner);
        runner.RunReplay(replay, _ => watch.AfterFrame());
        Assert.Contains(watch.Unfair, s => s.Kind == "walker");
        Assert.Contains(watch.Unfair, s => s.Name.StartsWith("Pit", StringComparison.Ordinal));
        Assert.NotEmpty(watch.BlindEdges);
    }
}

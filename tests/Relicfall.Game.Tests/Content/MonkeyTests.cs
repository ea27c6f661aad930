using System.Globalization;
using Relicfall.Engine.Content;
using Xunit.Abstractions;

namespace Relicfall.Game.Tests.Content;

/// <summary>Runs alone: it weighs the process's memory, which other tests running beside it would move.</summary>
[CollectionDefinition(nameof(MonkeyCollection), DisableParallelization = true)]
public sealed class MonkeyCollection;

/// <summary>
/// Every shipped scene played by the monkey. 20,000 frames each by default (about five and a half
/// minutes of play); set RELICFALL_MONKEY_FRAMES (say 1000000) for the long run.
/// </summary>
[Collection(nameof(MonkeyCollection))]
public class MonkeyTests(ITestOutputHelper output)
{
    /// <summary>Error lines that are part of the design: the explorer's stuck guard says so each time
    /// it pushes him free (jumping into a corner can cause it).</summary>
    private static readonly string[] Expected = ["NoGroundBlock"];

    private static int Frames =>
        int.TryParse(Environment.GetEnvironmentVariable("RELICFALL_MONKEY_FRAMES"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : 20_000;

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in new ContentSceneSource(ContentPaths.FindContentRoot()).SceneNames()) data.Add(name);
        return data;
    }

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var name in new ContentSceneSource(ContentPaths.FindContentRoot()).SceneNames())
            if (Relicfall.Game.State.LevelChoice.TryLevelOf(name, out _)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_restless_player_breaks_nothing(string scene) =>
        Check(scene, new Monkey(scene, seed: scene.GetHashCode(StringComparison.Ordinal) ^ 0x5eed).Play(Frames));

    /// <summary>The wandering run soon leaves a level for the menu and the first levels; this one
    /// brings the player back each time, so the later levels get all of their frames (a quarter of
    /// the wandering run's, to keep the default run short).</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_restless_player_kept_to_one_level_breaks_nothing(string scene)
    {
        var report = new Monkey(scene, seed: scene.GetHashCode(StringComparison.Ordinal) ^ 0x1e7e1, keepToLevel: true).Play(Frames / 4);
        output.WriteLine($"{scene}: {report.FramesInScene} of {report.Frames} frames in the level, brought back {report.Returns} times");
        Assert.True(report.FramesInScene >= report.Frames * 3 / 4, $"only {report.FramesInScene} of {report.Frames} frames in {scene}");
        Check(scene, report);
    }

    private void Check(string scene, Monkey.Report report)
    {
        output.WriteLine($"{scene}: {report.Frames} frames in {report.Elapsed.TotalSeconds:0.0} s, {report.SceneLoads} scene loads, " +
                         $"{report.Restarts} restarts, {report.StillFrames} frames paused, scenes {string.Join(' ', report.ScenesSeen.Order())}, " +
                         $"objects at most {report.MaxObjects} (+{report.MaxObjectsOverLoad} over a fresh load), memory " +
                         string.Join(' ', report.Memory.Select(m => $"{m.Scene}:{m.Bytes / 1024}K")));

        var unexpected = report.Errors.Where(e => !Expected.Any(e.Contains)).Distinct().ToList();
        Assert.True(unexpected.Count == 0, "error lines:\n" + string.Join("\n", unexpected));
        Assert.InRange(report.MaxObjectsOverLoad, 0, 400);

        // Memory at the end against the earliest weighing in the same scene.
        var last = report.Memory[^1];
        var first = report.Memory.First(m => m.Scene == last.Scene);
        if (first != last)
            Assert.True(last.Bytes <= first.Bytes + first.Bytes / 20 + 2 * 1024 * 1024,
                $"managed memory grew from {first.Bytes / 1024} KB at frame {first.Frame} to {last.Bytes / 1024} KB at frame {last.Frame} in {last.Scene}");
    }
}

using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game.Enemies;
using Relicfall.Game.Level;

namespace Relicfall.Game.Tests.Content;

/// <summary>
/// The shipped levels form one road: every exit leads to a level of the build, the level that
/// ends the game is the last one, and until a build has that level the road's last exit leads
/// back to the menu (the next build continues it).
/// </summary>
public class CampaignRoadTests
{
    /// <summary>What a shipped level scene holds of the road: its exits' targets and whether it ends the game.</summary>
    public sealed record LevelWays(int Level, IReadOnlyList<int> ExitTargets, bool EndsTheGame, IReadOnlyList<int> Relics);

    public static IReadOnlyList<LevelWays> ShippedRoad()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var source = GameSetup.OpenContent();
        var road = new List<LevelWays>();
        foreach (int n in Campaign.Levels(source))
        {
            using var runner = new HeadlessRunner(source);
            GameSetup.Prepare(runner.Runtime, source);
            var exits = new List<int>();
            var relics = new List<int>();
            bool ends = false;
            void Walk(GameObject o)
            {
                foreach (var c in o.Components)
                {
                    if (c is ChangeLevel exit) exits.Add(exit.levelID > 0 ? exit.levelID : n + 1);
                    if (c is Boss2) ends = true;
                    if (c is Item { type: >= Item.ItemType.ARTEFACT_0 and <= Item.ItemType.ARTEFACT_7 } item)
                        relics.Add(item.type - Item.ItemType.ARTEFACT_0);
                }
                foreach (var child in o.Transform.Children) Walk(child.GameObject);
            }
            foreach (var root in source.Build(Campaign.SceneOf(n), runner.Runtime)) Walk(root);
            road.Add(new LevelWays(n, exits, ends, relics));
        }
        return road;
    }

    [Fact]
    public void Every_exit_leads_to_a_level_of_the_build_and_the_end_comes_last()
    {
        var road = ShippedRoad();
        Assert.True(road.Count >= 1 && road[0].Level == 1, "the build has no Level1");
        int last = road[^1].Level;
        bool finished = road.Any(l => l.EndsTheGame);
        var faults = new List<string>();
        foreach (var l in road)
        {
            if (l.ExitTargets.Count == 0 && !l.EndsTheGame) faults.Add($"Level{l.Level} has neither an exit nor the closing trigger");
            if (l.EndsTheGame && l.Level != last) faults.Add($"Level{l.Level} ends the game, but Level{l.Level + 1} comes after it");
            foreach (int to in l.ExitTargets)
            {
                // Only the last level of an unfinished road may lead past the build: back to the menu.
                bool inBuild = to >= 1 && to <= last;
                if (!inBuild && (finished || l.Level != last))
                    faults.Add($"Level{l.Level}'s exit leads to Level{to}, which the build does not have");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

/*
 * Builds every template and runs every scene of the shipped content for ten frames. Exceptions are
 * collected as lines of text, so one run names all the broken pieces instead of stopping at the
 * first.
 */
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;

namespace Relicfall.Game.Tests.Content;

public class ShippedContentTests
{
    [Fact]
    public void Every_shipped_scene_and_template_loads_and_runs_a_few_frames()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var source = GameSetup.OpenContent();
        var failures = new List<string>();

        foreach (var name in source.TemplateNames())
        {
            try { source.BuildTemplate(name); }
            catch (Exception e) { failures.Add($"template {name}: {e.Message}"); }
        }
        foreach (var name in source.SceneNames())
        {
            try
            {
                // A fresh runner per scene keeps one scene's objects, or its failure, from
                // affecting the next.
                using var runner = new HeadlessRunner(source);
                GameSetup.Prepare(runner.Runtime, source);
                source.Build(name, runner.Runtime);   // the precise error, if there is one
                runner.Load(name).Step(10);
            }
            catch (Exception e) { failures.Add($"scene {name}: {e.Message}"); }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}

using Relicfall.Engine.Content;
using Relicfall.Engine.Hosting;

namespace Relicfall.Engine.Tests.Content;

/// <summary>
/// THE HOOK: everything the shipped scenes need before they can load — the assemblies of the
/// components they name and the handlers of their special blocks. The engine's own components
/// are always known. When scenes start naming game behaviours, register the game here, e.g.
/// <c>ContentTypes.Register(typeof(Relicfall.Game.Level.GameMaster).Assembly)</c> (this test
/// project then needs a reference to Relicfall.Game), and the terrain handler with
/// <c>ContentDirectives.Register("tiles", ...)</c>.
/// </summary>
public static class ShippedContent
{
    public static void Prepare()
    {
        // The game's behaviours, animation controllers and sounds, as every way of running it has them.
        Relicfall.Game.GameSetup.OpenContent();
        // Silent stand-ins for the music loops: rendering them takes seconds, and the music tests
        // already check that every track renders and loops.
        foreach (var track in new[] { "intro", "boss", "wind", "cave", "end" })
            Engine.Audio.AudioClips.Register(new Engine.Audio.AudioClip(track, 60f));
    }
}

public class ShippedContentTests
{
    [Fact]
    public void Every_shipped_scene_and_template_loads()
    {
        ShippedContent.Prepare();
        var source = ContentSceneSource.FromDefaultRoot();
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
                using var store = Engine.Storage.SettingsStore.UseScoped(Engine.Storage.SettingsStore.InMemory());
                using var runner = new HeadlessRunner(source);
                source.Build(name, runner.Runtime);   // the precise error, if there is one
                runner.Load(name);                    // and the creation hooks on top
            }
            catch (Exception e) { failures.Add($"scene {name}: {e.Message}"); }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}

/*
 * Tests the scene change behind a loading panel. The Rig loads a "Start" scene holding the panel,
 * its loader and, on request, the start page. A test asks for a scene with LoadScene, reports the
 * end of the panel's animation through AnimationEnds, and steps the runner; the load needs that
 * report, so leaving it out keeps "Start" running. Refused loads are read from the captured log.
 */
using Relicfall.Engine;
using Relicfall.Engine.Animation;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game.Level;

namespace Relicfall.Game.Tests.Level;

public class QorScenesManagerTests
{
    /// <summary>A start page with its loader, panel and loading text, beside "Menu" and "Level2".</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the store is in place before
        /// the runner exists; Dispose releases them in the opposite order.
        /// </summary>
        private readonly IDisposable store = SettingsStore.UseScoped(SettingsStore.InMemory());
        public HeadlessRunner Runner { get; }
        public QorScenesManager Loader = null!;
        public GameObject Panel = null!;
        public GameObject LoadingText = null!;
        public string? Scene => Runner.Runtime.SceneName;

        public Rig(bool startShow = true, bool startPage = false)
        {
            var scenes = new CodeSceneSource()
                .Add("Start", b =>
                {
                    Panel = b.Object("LoadingPanel");
                    // The Animator gets no clip here, so tests report the end of the animation
                    // themselves with AnimationEnds.
                    Panel.AddComponent<Animator>();
                    var panel = Panel.AddComponent<QorLoadingPanel>();
                    // The loader's fields are set before it is added to an object, so it already
                    // knows its panel and startShow when it wakes.
                    Loader = new QorScenesManager { loadingPanel = panel, startShow = startShow };
                    b.Object("Loader").AddComponent(Loader);
                    LoadingText = b.Object("LoadingText");
                    LoadingText.SetActive(false);
                    if (startPage) b.Object("Page").AddComponent(new StartPage { loadingText = LoadingText });
                })
                .Add("Menu", b => b.Object("MenuMarker"))
                .Add("Level2", b => b.Object("LevelMarker"))
                .Add("Broken", _ => throw new InvalidOperationException("Broken.scene:3: no template 'nothing'"));
            // At 0.02 s a frame, 100 steps are two seconds.
            Runner = new HeadlessRunner(scenes, frameTime: 0.02f);
            // Builds "Start", which fills Panel, Loader and LoadingText; the first step is left to
            // the test.
            Runner.Load("Start");
        }

        public void AnimationEnds() => Panel.SendMessage("ShowAnimationEnd");

        public void Dispose()
        {
            Runner.Dispose();
            store.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_panel_starts_shown_or_hidden_as_the_loader_says(bool startShow)
    {
        using var rig = new Rig(startShow);
        rig.Runner.Step(1);
        Assert.Equal(startShow, rig.Panel.ActiveSelf);
    }

    [Fact]
    public void The_load_waits_for_the_panel_and_the_last_request_wins()
    {
        using var rig = new Rig(startShow: false);
        rig.Runner.Step(1);
        rig.Loader.LoadScene("Menu");
        rig.Loader.LoadScene("Level2");
        // Five frames without the animation's end must not load anything, however long the request
        // has waited.
        rig.Runner.Step(5);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal("Start", rig.Scene);
        rig.AnimationEnds();
        rig.Runner.Step(1);
        Assert.Equal("Level2", rig.Scene);
    }

    [Fact]
    public void A_panel_ending_before_any_request_asks_for_a_scene_the_game_does_not_have_and_stays()
    {
        using var rig = new Rig();
        using var log = rig.Runner.Log.StartCapture();
        rig.Runner.Step(1);
        // With no LoadScene call before it, the loader asks for "Game0", which the rig does not
        // register. The load is refused, its name goes to the error log and the current scene
        // stays.
        rig.AnimationEnds();
        rig.Runner.Step(1);
        Assert.Equal("Start", rig.Scene);
        Assert.Contains(log.Errors, e => e.Contains("\"Game0\""));
    }

    [Fact]
    public void The_start_page_asks_for_the_menu_once_after_two_seconds()
    {
        using var rig = new Rig(startShow: false, startPage: true);
        // 99 frames are 1.98 s, just short of the two seconds. Two more make 2.02 s, so the check
        // does not hang on how the sum of frame times rounds at 2 s.
        rig.Runner.Step(99);
        Assert.False(rig.LoadingText.ActiveSelf);
        Assert.False(rig.Panel.ActiveSelf);
        rig.Runner.Step(2);
        Assert.True(rig.LoadingText.ActiveSelf);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal("Menu", rig.Loader.sceneToLoad);

        rig.Loader.sceneToLoad = "Level2";      // a second request would write "Menu" again
        // Another two seconds pass, enough for a repeated request to overwrite the marker. The
        // scene stays "Start" because the animation's end is not reported.
        rig.Runner.Step(100);
        Assert.Equal("Level2", rig.Loader.sceneToLoad);
        Assert.Equal("Start", rig.Scene);
    }

    [Theory]
    [InlineData("Level9")]      // not a scene of the build
    [InlineData("Broken")]      // a scene that fails to build
    public void A_refused_load_uncovers_the_scene_and_the_next_request_still_loads(string scene)
    {
        using var rig = new Rig(startShow: false);
        using var log = rig.Runner.Log.StartCapture();
        rig.Runner.Step(1);
        rig.Loader.LoadScene(scene);
        // The failure shows up when the load is tried, after the animation's end; by then the
        // panel covers the scene and has to be hidden again.
        rig.AnimationEnds();
        rig.Runner.Step(2);
        Assert.Equal("Start", rig.Scene);
        Assert.False(rig.Panel.ActiveSelf);
        Assert.Contains(log.Errors, e => e.Contains($"\"{scene}\""));

        rig.Loader.LoadScene("Level2");
        // No step in between: LoadScene itself must show the panel, even after a refused load.
        Assert.True(rig.Panel.ActiveSelf);
        rig.AnimationEnds();
        rig.Runner.Step(1);
        Assert.Equal("Level2", rig.Scene);
    }

    [Fact]
    public void The_log_names_each_scene_load_once()
    {
        using var rig = new Rig(startShow: false);
        using var log = rig.Runner.Log.StartCapture();
        rig.Runner.Step(1);
        for (int i = 0; i < 3; i++) { rig.Loader.LoadScene("Level2"); rig.Runner.Step(1); }   // a held key asks every frame
        rig.AnimationEnds();
        // The extra frames leave room for a second load, which would add another line.
        rig.Runner.Step(3);
        Assert.Equal(["Loading scene Level2"], log.Lines.Where(l => l.StartsWith("Loading scene", StringComparison.Ordinal)));
    }
}

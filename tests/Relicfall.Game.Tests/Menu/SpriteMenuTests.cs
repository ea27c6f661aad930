/*
 * Plays the fading sprite menu headlessly, first from the shipped end scene and then from small
 * scenes built in code. A test scopes an in-memory settings store before it starts a runner,
 * because GameManager's level and switches live there, and the using order disposes the runner
 * before the store. Input arrives either as scripted presses over stepped frames or as a direct
 * OnPointerUp or Exit call. Results are read from the camera's fade state, the scene to load, the
 * stored settings and the log.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Rendering;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Level;
using Relicfall.Game.Menu;
using Relicfall.Game.State;
using static Relicfall.Game.Tests.Menu.MenuScenesTests;

namespace Relicfall.Game.Tests.Menu;

/// <summary>The end screen's sprite menu (cover, back button, music switch), shipped and in code.</summary>
public class SpriteMenuTests
{
    private static MenuCamera Cam(HeadlessRunner r) => r.Runtime.FindObjectOfType<MenuCamera>()!;

    /// <summary>
    /// Projects the named object's position through the main camera to find the screen point, so
    /// the click lands wherever the layout has put the button. Press and release each get their own
    /// step; within one step the game would have no frame in which the button is down.
    /// </summary>
    private static void ClickWorld(HeadlessRunner r, string name)
    {
        var at = Camera.Main(r.Runtime)!.WorldToScreen(Named(r.Runtime, name)!.Transform.Position);
        r.Input.Pointer(at).Press(KeyCode.Mouse0);
        r.Step();
        r.Input.Release(KeyCode.Mouse0);
        r.Step();
    }

    [Fact]
    public void The_end_screen_fades_in_and_its_buttons_sit_one_unit_inside_the_view_edges()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = Run("TheEnd");
        var cam = Cam(r);
        Assert.Equal(MenuCamera.BlackStatus.START, cam.blackStatus);
        Assert.InRange(cam.CoverAlpha, 0.5f, 1f);
        // Stepping for exactly blackStartAnim must be enough: the state is PLAY and the cover's
        // alpha is exactly 0, with no extra frame allowed.
        r.StepSeconds(cam.blackStartAnim);
        Assert.Equal((MenuCamera.BlackStatus.PLAY, 0f), (cam.blackStatus, cam.CoverAlpha));

        var (min, max) = Camera.Main(r.Runtime)!.ViewBounds;
        Assert.Equal(new Vector3(min.X + 1, -7.2f, 0), Named(r.Runtime, "BackButton")!.Transform.Position);
        Assert.Equal(max.X - 1, Named(r.Runtime, "MusicSwitch")!.Transform.Position.X, 4);
    }

    /// <summary>
    /// Every entry but "pointer" is parsed as a KeyCode, so a new key has to be spelled like its
    /// enum member or Enum.Parse throws.
    /// </summary>
    public static TheoryData<string> WaysBack => new() { "pointer", "Escape", "Backspace", "JoystickButton1", "Return", "JoystickButton0" };

    [Theory]
    [MemberData(nameof(WaysBack))]
    public void The_back_button_pointer_or_keys_fade_the_screen_out_then_go_to_the_menu(string how)
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = Run("TheEnd");
        var cam = Cam(r);
        // The opening fade is played out first, so the input arrives in the PLAY state.
        r.StepSeconds(cam.blackStartAnim);
        if (how == "pointer") ClickWorld(r, "BackButton");
        else
        {
            r.Input.Tap(Enum.Parse<KeyCode>(how));
            r.Step();
        }
        // Leaving has two stages. The input only starts the closing fade and stores "menu" in
        // waitAction; the scene manager must not have been asked for the Menu scene yet.
        Assert.Equal((MenuCamera.BlackStatus.END, "menu"), (cam.blackStatus, cam.waitAction));
        Assert.NotEqual("Menu", QorScenesManager.Instance!.sceneToLoad);
        // The 0.05 s on top covers rounding to whole frames. The screen is then fully black and
        // Finished, and the request for the Menu scene is checked one step later.
        r.StepSeconds(cam.blackEndAnim + 0.05f);
        Assert.Equal((MenuCamera.Finished, 1f), (cam.blackStatus, cam.CoverAlpha));
        r.Step();
        Assert.Equal("Menu", QorScenesManager.Instance!.sceneToLoad);
    }

    [Fact]
    public void The_music_switch_flips_the_music_and_shows_its_cross_while_off()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = Run("TheEnd");
        using var log = r.Runtime.Log.StartCapture();
        // The cross is a child of the switch and is hidden by its alpha, not by deactivating it: 0
        // means music on, 1 means music off.
        var cross = Named(r.Runtime, "MusicSwitch/No")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0f, cross.Color.A);
        ClickWorld(r, "MusicSwitch");
        Assert.False(GameManager.CanPlayMusic());
        Assert.False(MusicManager.Instance!.isEnable);
        Assert.Equal(1f, cross.Color.A);
        Assert.Contains("MUSIC", log.Lines);
        ClickWorld(r, "MusicSwitch");
        Assert.True(GameManager.CanPlayMusic());
        Assert.Equal(0f, cross.Color.A);
        Assert.NotEqual(MenuCamera.BlackStatus.END, Cam(r).blackStatus); // the switch doesn't leave
    }

    /// <summary>
    /// Level4 is an empty scene that exists so the stored level 4 has something to load. The runner
    /// comes back with Menu loaded but not stepped, so callers step it themselves before they check
    /// anything.
    /// </summary>
    private static HeadlessRunner Bare(Action<SceneBuilder> build)
    {
        var r = new HeadlessRunner(new CodeSceneSource().Add("Menu", build).Add("Level4", _ => { }));
        r.Load("Menu");
        return r;
    }

    [Theory]
    [InlineData("startGame")]
    [InlineData("exit")]
    [InlineData("stay")]
    public void The_camera_fades_out_then_starts_the_stored_level_or_quits(string action)
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        // The level has to be stored before the fade ends, since "startGame" builds its target
        // from it: 4 gives "Level4".
        GameManager.SetLevel(4);
        MenuCamera? cam = null;
        using var r = Bare(b =>
        {
            var cover = b.Object("Cover");
            cover.AddComponent<SpriteRenderer>();
            cam = b.Object("MainCamera").AddComponent<MenuCamera>();
            cam.black = cover.Transform;
        });
        r.Step();
        cam!.Exit(action);
        // Stops 0.1 s short of the fade's end, where the cover is nearly opaque and nothing may
        // have happened yet. The next 0.2 s ends 0.1 s past it, when the action must have run:
        // "startGame" changes the scene, "exit" asks the app to quit, and "stay", which is
        // neither, does no more than fade.
        r.StepSeconds(cam.blackEndAnim - 0.1f);
        Assert.Equal("Menu", r.Runtime.SceneName);
        Assert.InRange(cam.CoverAlpha, 0.8f, 1f);
        r.StepSeconds(0.2f);
        Assert.Equal(action == "startGame" ? "Level4" : "Menu", r.Runtime.SceneName);
        Assert.Equal(action == "exit", r.Runtime.App.QuitRequested);
    }

    [Fact]
    public void A_button_without_a_level_master_or_camera_says_so_and_its_release_does_nothing()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        // Built here and not through Bare, because Bare loads the scene at once and the log
        // capture has to be running before the load to catch errors raised by it.
        var r = new HeadlessRunner(new CodeSceneSource().Add("Menu", b =>
        {
            var button = b.Object("Button");
            button.AddComponent<MenuButton>().action = "menu";
            button.Transform.Position = new Vector3(3, 2, 5);
        }));
        using var __ = r;
        using var log = r.Runtime.Log.StartCapture();
        r.Load("Menu").Step();
        Assert.Contains("Can't find object by name _GM!", log.Errors);
        Assert.Contains("Can't find object by name MainCamera!", log.Errors);
        var b = r.Runtime.Find("Button")!.GetComponent<MenuButton>()!;
        // With no camera to take the "menu" action the release must return without throwing. The
        // position also stays at (3, 2, 5), so nothing has aligned the button to a view edge.
        b.OnPointerUp(new UiPointerEvent(UiPointerEvent.MouseId, Vector2.Zero));
        Assert.Equal(new Vector3(3, 2, 5), b.Transform.Position);
    }

    [Theory]
    [InlineData(MenuButtonSwitch.ButtonSwichAction.SOUNDS)]
    [InlineData(MenuButtonSwitch.ButtonSwichAction.VIBRATIONS)]
    public void A_switch_shows_its_cross_only_while_its_setting_is_off(MenuButtonSwitch.ButtonSwichAction what)
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        SpriteRenderer? cross = null;
        MenuButtonSwitch? sw = null;
        using var r = Bare(b =>
        {
            var cam = b.Object("MainCamera");
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            var o = b.Object("Switch");
            sw = o.AddComponent<MenuButtonSwitch>();
            sw.buttonSwichAction = what;
            sw.buttonFloat = MenuButtonSwitch.ButtonFloat.RIGHT;
            var no = b.Object("No", parent: o);
            cross = no.AddComponent<SpriteRenderer>();
            sw.noSprite = no.Transform;
        });
        using var log = r.Runtime.Log.StartCapture();
        r.Step();
        // Any value other than SOUNDS reads the vibration setting, so another row in the theory
        // needs its own branch here.
        bool On() => what == MenuButtonSwitch.ButtonSwichAction.SOUNDS ? GameManager.CanPlaySounds() : GameManager.CanRunVibrations();
        // A fresh store counts the setting as on, which is why the cross starts hidden and a
        // single release turns the setting off.
        Assert.True(On());
        Assert.Equal(0f, cross!.Color.A);
        var (_, max) = Camera.Main(r.Runtime)!.ViewBounds;
        // RIGHT replaces only x, with the view's right edge less one unit; y and z keep the zeros
        // the object was created with.
        Assert.Equal(new Vector3(max.X - 1, 0, 0), sw!.Transform.Position);
        sw.OnPointerUp(new UiPointerEvent(UiPointerEvent.MouseId, Vector2.Zero));
        Assert.False(On());
        Assert.Equal(1f, cross.Color.A);
        Assert.Contains(what.ToString(), log.Lines);
    }
}

/*
 * Plays the shipped menu and end screen through whole visits, checking after each input which page
 * is shown and which button is selected. Each test opens a scoped in-memory store, writes any
 * progress it needs and only then runs the scene, since the pages read the store as they start.
 * Tap and Click feed the runner's input, and Shown and Selected read the result. Most tests are
 * one continuous visit, so a stage depends on the page and selection left by the one before.
 * Outside pages are replaced by two small openers, one that fails and one that takes notes.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Level;
using Relicfall.Game.Menu;
using Relicfall.Game.State;
using static Relicfall.Game.Tests.Menu.MenuScenesTests;

namespace Relicfall.Game.Tests.Menu;

/// <summary>The shipped menu and end screen played as on a desktop: keyboard, pad and mouse.</summary>
public class MenuDesktopTests
{
    /// <summary>
    /// Fails the way a system without a program to open pages does, which drives the menu to its
    /// fallback of showing the address.
    /// </summary>
    private sealed class NoBrowser : IUrlOpener
    {
        public void Open(string address) => throw new System.ComponentModel.Win32Exception("xdg-open: not found");
    }

    /// <summary>
    /// Gives null when nothing is selected, so it can be compared or checked without a guard.
    /// </summary>
    private static string? Selected(HeadlessRunner r) => UiSystem.Of(r.Runtime).Selected?.Name;

    /// <summary>
    /// An object that does not exist reads as not shown, just like a hidden one.
    /// </summary>
    private static bool Shown(HeadlessRunner r, string path) => Named(r.Runtime, path) is { ActiveInHierarchy: true };

    /// <summary>
    /// Only hands over the key. The caller has to step the runner before the menu reacts.
    /// </summary>
    private static void Tap(HeadlessRunner r, KeyCode key) => r.Input.Tap(key);

    /// <summary>
    /// Down and up are given separate frames so that the UI sees a full click. The pointer is left
    /// on the button.
    /// </summary>
    private static void Click(HeadlessRunner r, string path)
    {
        var rect = Named(r.Runtime, path)!.GetComponent<UiRect>()!.ScreenRect;
        r.Input.Pointer(rect.Center).Press(KeyCode.Mouse0);
        r.Step();
        r.Input.Release(KeyCode.Mouse0);
        r.Step();
    }

    /// <summary>
    /// Shared by two theories, so that each of these keys has to work alike on the pages they
    /// visit.
    /// </summary>
    public static TheoryData<KeyCode> BackKeys => new() { KeyCode.Escape, KeyCode.Backspace, KeyCodes.PadB };

    [Theory]
    [MemberData(nameof(BackKeys))]
    public void Back_leaves_each_page_for_the_one_it_came_from_with_its_button_selected(KeyCode back)
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = Run("Menu");
        Assert.Equal("NewGame", Selected(r)); // the first shown button, as the menu opens

        // Each entry holds the main page button, the page it opens and the button expected to be
        // selected there.
        foreach (var (opener, page, first) in new[] { ("Levels", "UI/LevelSelect", "Level1"), ("Options", "UI/Settings", "Music") })
        {
            Named(r.Runtime, "UI/Main/" + opener)!.GetComponent<UiButton>()!.Select();
            Tap(r, KeyCode.Return);
            r.Step();
            Assert.True(Shown(r, page));
            Assert.Equal(first, Selected(r));
            Tap(r, back);
            r.Step();
            Assert.False(Shown(r, page));
            Assert.True(Shown(r, "UI/Main"));
            // The selection goes back to the opener, not to the first button of the main page.
            Assert.Equal(opener, Selected(r));
        }

        // The outside-page dialog answers Cancel and gives the selection back.
        Named(r.Runtime, "UI/Main/More")!.GetComponent<UiButton>()!.Select();
        Tap(r, KeyCode.Return);
        r.Step();
        Assert.True(Shown(r, "Dialog"));
        Assert.Equal("Cancel", Selected(r));
        // Back takes the dialog's Cancel side, so the outside page is not opened.
        Tap(r, back);
        r.Step();
        Assert.False(Shown(r, "Dialog"));
        Assert.Equal("More", Selected(r));

        // The help page before a level closes and the level does not start.
        Named(r.Runtime, "UI/Main/NewGame")!.GetComponent<UiButton>()!.Select();
        Tap(r, KeyCode.Return);
        r.StepSeconds(0.7f);
        Tap(r, back);
        // A full second gives a level that had been started by mistake time to show up in the
        // checks below.
        r.StepSeconds(1f);
        Assert.False(Shown(r, "Help"));
        Assert.Equal("NewGame", Selected(r));
        Assert.Equal("Menu", r.Runtime.SceneName);
        // The scene name changes only once a load is done; this catches one that has merely been
        // asked for.
        Assert.NotEqual("Level1", QorScenesManager.Instance!.sceneToLoad);

        // On the main page it asks first; Cancel stays, Quit quits.
        Tap(r, back);
        r.Step();
        Assert.True(Shown(r, "Dialog"));
        Assert.Equal("Quit the game?", Named(r.Runtime, "Dialog/Panel/Message")!.GetComponent<UiText>()!.Text);
        Assert.Equal("Cancel", Selected(r));
        Tap(r, back);
        r.Step();
        Assert.False(Shown(r, "Dialog"));
        Assert.False(r.Runtime.App.QuitRequested);
        // Asks again, this time to accept. The dialog comes up on Cancel, so one step left is
        // needed to reach Ok.
        Tap(r, back);
        r.Step();
        Tap(r, KeyCode.LeftArrow);
        r.Step();
        Assert.Equal("Ok", Selected(r));
        Tap(r, KeyCode.Return);
        r.Step();
        Assert.True(r.Runtime.App.QuitRequested);
    }

    [Fact]
    public void The_pad_and_the_mouse_work_the_menu_from_the_first_press()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = Run("Menu");
        // The menu opens on NewGame, so a single press down, with nothing else done first, has to
        // reach Levels.
        Tap(r, KeyCodes.PadDpadDown);
        r.Step();
        Assert.Equal("Levels", Selected(r));
        Tap(r, KeyCodes.PadA);
        r.Step();
        Assert.True(Shown(r, "UI/LevelSelect"));
        Tap(r, KeyCodes.PadB);
        r.Step();

        // A mouse moved onto a button highlights it; one resting still leaves the keys alone.
        var options = Named(r.Runtime, "UI/Main/Options")!.GetComponent<UiRect>()!.ScreenRect.Center;
        r.Input.Pointer(options);
        r.Step();
        Assert.Equal("Options", Selected(r));
        Tap(r, KeyCode.UpArrow);
        // The pointer is still over Options. The second frame shows that it does not take the
        // selection back from the keys.
        r.Step(2);
        Assert.Equal("Levels", Selected(r));

        Click(r, "UI/Main/Options");
        Assert.True(Shown(r, "UI/Settings"));
        Assert.Equal("Music", Selected(r));
        Click(r, "UI/Settings/Back");
        Assert.True(Shown(r, "UI/Main"));
        // Leaving by the mouse restores the selection as the back keys do.
        Assert.Equal("Options", Selected(r));

        // A click on nothing leaves a button highlighted all the same.
        r.Input.Pointer(new Vector2(5, 5)).Press(KeyCode.Mouse0);
        r.Step();
        r.Input.Release(KeyCode.Mouse0);
        r.Step();
        // Which button it is does not matter here; without one, keys and pad would have nothing to
        // start from.
        Assert.NotNull(Selected(r));
    }

    [Theory]
    [MemberData(nameof(BackKeys))]
    public void How_to_play_shows_the_help_page_to_read_without_touching_the_game_under_way(KeyCode back)
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        // Stands for a game under way at level 3 that can be continued. Both values are read again
        // after the help page has been opened and closed three ways.
        GameManager.SetLevel(3);
        GameManager.SetContinueButtonVisible(true);
        using var r = Run("Menu");
        string Footer() => Named(r.Runtime, "Help/Start")!.GetComponent<UiText>()!.Text;
        // Taken while the page is still hidden, to be compared with the footer that New game shows
        // later.
        string begin = Footer();

        // Keyboard: opened from the entry, keys other than back leave it standing.
        Named(r.Runtime, "UI/Main/Help")!.GetComponent<UiButton>()!.Select();
        Tap(r, KeyCode.Return);
        r.Step();
        Assert.True(Shown(r, "Help"));
        Assert.False(Shown(r, "UI/Main"));
        Assert.Equal("Back", Selected(r));
        Assert.Equal("Escape, Backspace or pad B to go back", Footer());
        r.StepSeconds(0.7f);
        // None of these is a back key, yet any of them would start the level on the page shown by
        // New game.
        foreach (var key in new[] { KeyCode.A, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCodes.PadX })
        {
            r.Input.Press(key); // held across frames, as "any key" on the page to begin reads it
            r.StepSeconds(0.3f);
            r.Input.Release(key);
            r.Step();
        }
        Assert.True(Shown(r, "Help"));
        // The arrows were among those keys, so this also shows that they have not moved the
        // selection away from Back.
        Assert.Equal("Back", Selected(r));
        Tap(r, back);
        r.Step();
        Assert.False(Shown(r, "Help"));
        Assert.True(Shown(r, "UI/Main"));
        Assert.Equal("Help", Selected(r));

        // Pad: A opens, the Back button under A returns.
        Tap(r, KeyCodes.PadA);
        r.Step();
        Assert.True(Shown(r, "Help"));
        // Works because Back is the selected button; A itself is not a back key.
        Tap(r, KeyCodes.PadA);
        r.Step();
        Assert.False(Shown(r, "Help"));
        Assert.Equal("Help", Selected(r));

        // Mouse: the entry and the page's Back button.
        Click(r, "UI/Main/Help");
        Assert.True(Shown(r, "Help"));
        Click(r, "Help/Back");
        Assert.True(Shown(r, "UI/Main"));
        Assert.Equal("Help", Selected(r));

        Assert.Equal("Menu", r.Runtime.SceneName);
        // No level may even be waiting to load, whatever its number.
        Assert.DoesNotMatch("^Level", QorScenesManager.Instance!.sceneToLoad);
        Assert.Equal(3, GameManager.GetLevel());
        Assert.True(GameManager.IsContinueButtonVisible());

        // New game still shows the page to begin from.
        Click(r, "UI/Main/NewGame");
        Assert.True(Shown(r, "Help"));
        // The same page serves both purposes: opened by New game it has no Back button and its
        // first footer again.
        Assert.False(Shown(r, "Help/Back"));
        Assert.Equal(begin, Footer());
        r.StepSeconds(0.7f);
        // Kept down for two frames, so the page can read it as a held key and not just as a tap.
        r.Input.Press(KeyCode.A);
        r.Step(2);
        r.Input.Release(KeyCode.A);
        Assert.Equal("Level1", QorScenesManager.Instance!.sceneToLoad);
        // New game has now replaced the 3 that reading the help page left alone.
        Assert.Equal(1, GameManager.GetLevel());
    }

    [Fact]
    public void Settings_read_ON_or_OFF_beside_each_name()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        // Set before the menu runs, so the two labels start out different and a mixed-up pair
        // would show.
        GameManager.SetCanPlaySounds(false);
        using var r = Run("Menu");
        string State(string name) => Named(r.Runtime, $"UI/Settings/{name}/State")!.GetComponent<UiText>()!.Text;
        Assert.Equal(("ON", "OFF"), (State("Music"), State("Sounds")));
        Click(r, "UI/Main/Options");
        Tap(r, KeyCode.Return); // Music is selected
        r.Step();
        Assert.Equal("OFF", State("Music"));
        Click(r, "UI/Settings/Sounds");
        Assert.Equal("ON", State("Sounds"));
        // The stored setting has to follow the label, not only the text on the page.
        Assert.True(GameManager.CanPlaySounds());
    }

    [Fact]
    public void The_help_page_covers_the_menu_and_lists_the_readme_controls_word_for_word()
    {
        // The readme is looked up one folder above the content root.
        var readme = File.ReadAllLines(Path.Combine(MenuScenesTests.Content().Root, "..", "README.md"));
        int header = Array.FindIndex(readme, l => l.StartsWith("| Action | Keyboard | Gamepad |"));
        // Skips the heading and the dashed line below it, then reads up to the first line that is
        // not part of the table. Only the outer bars are trimmed, so "| a | b | |" gives "a", "b"
        // and an empty third cell.
        var rows = readme.Skip(header + 2).TakeWhile(l => l.StartsWith('|'))
            .Select(l => l.Trim('|').Split('|').Select(c => c.Trim()).ToArray()).ToArray();
        // Without these two checks a missing table could leave no rows, and the loop below would
        // pass with nothing compared.
        Assert.Contains(rows, row => row[0] == "crouch");
        Assert.Contains(rows, row => row[0] == "full screen");

        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = Run("Menu");
        // Full opacity is what keeps the menu behind from showing through.
        Assert.Equal(1f, Named(r.Runtime, "Help/Shade")!.GetComponent<UiImage>()!.Color.A);
        string Text(string name) => Named(r.Runtime, "Help/" + name)!.GetComponent<UiText>()!.Text;
        for (int i = 0; i < rows.Length; i++)
        {
            Assert.Equal(rows[i][0], Text("Action" + i));
            Assert.Equal(rows[i][1], Text("KeyboardKey" + i));
            // An action without a pad button has an empty cell in the readme but a dash on the
            // page.
            Assert.Equal(rows[i][2] == "" ? "-" : rows[i][2], Text("PadKey" + i));
        }
        // One past the last row must not exist, so the page cannot list more controls than the
        // readme.
        Assert.Null(Named(r.Runtime, "Help/Action" + rows.Length));

        // A second runner beside the first, to compare the subtitles of the two scenes. Single
        // also requires that exactly one text there speaks of relics.
        using var start = Run("Start");
        Assert.Equal(Named(r.Runtime, "UI/Subtitle")!.GetComponent<UiText>()!.Text,
            start.Runtime.Objects.Select(o => o.GetComponent<UiText>()?.Text).Single(t => t != null && t.Contains("relics")));
    }

    [Fact]
    public void An_outside_page_the_system_cannot_open_shows_its_address_to_copy()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = Run("Menu");
        // Replaced before the first click, so the page is not opened on the machine running the
        // test.
        r.Runtime.App.Opener = new NoBrowser();
        Click(r, "UI/Main/Community");
        Click(r, "Dialog/Panel/Ok");
        // The opener has thrown by now. The dialog has to stay up or come back, with the address
        // in its message.
        Assert.True(Shown(r, "Dialog"));
        Assert.Contains("https://relicfall.example/community", Named(r.Runtime, "Dialog/Panel/Message")!.GetComponent<UiText>()!.Text);
        Assert.Equal("Cancel", Selected(r));
        Tap(r, KeyCode.Escape);
        r.Step();
        Assert.False(Shown(r, "Dialog"));
        Assert.Equal("Community", Selected(r));
    }

    [Fact]
    public void Back_on_the_rating_prompt_answers_no_and_shows_the_end_screen()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        // Has to be set before the scene runs for the prompt to come up at its start.
        GameManager.SetIsEndGame(true);
        using var r = Run("TheEnd");
        Assert.True(Shown(r, "Rate"));
        Assert.NotNull(Selected(r));
        Tap(r, KeyCode.Escape);
        r.Step();
        Assert.False(Shown(r, "Rate"));
        Assert.True(Shown(r, "UI"));
        // Answering no also counts as having been asked.
        Assert.True(GameManager.StarsPageShowedLvLEnd());
        Assert.NotNull(Selected(r));
        // One Escape must close the prompt only and not also leave the end screen for the menu.
        Assert.NotEqual("Menu", QorScenesManager.Instance!.sceneToLoad);
    }

    /// <summary>
    /// Keeps a list of what was asked for and opens nothing, so a test can show that no page was
    /// requested.
    /// </summary>
    private sealed class NotingBrowser : IUrlOpener
    {
        public readonly List<string> Opened = [];
        public void Open(string address) => Opened.Add(address);
    }

    [Fact]
    public void The_end_screens_rating_prompt_comes_up_on_not_now_so_a_jump_answers_no()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetIsEndGame(true);
        using var r = Run("TheEnd");
        var browser = new NotingBrowser();
        r.Runtime.App.Opener = browser;
        Assert.True(Shown(r, "Rate"));
        Assert.Equal("No", Selected(r));
        // Space is the default jump key, which a player may still be pressing as the level ends.
        // It works the selected button, so that button has to be No.
        Tap(r, KeyCode.Space);
        r.Step();
        Assert.False(Shown(r, "Rate"));
        Assert.Empty(browser.Opened);
        Assert.True(GameManager.StarsPageShowedLvLEnd());
    }

    [Fact]
    public void The_display_page_stores_full_screen_scaling_and_vsync_and_backs_out_two_steps()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = Run("Menu");
        string State(string name) => Named(r.Runtime, $"UI/Display/{name}/State")!.GetComponent<UiText>()!.Text;
        Click(r, "UI/Main/Options");
        Click(r, "UI/Settings/Display");
        Assert.True(Shown(r, "UI/Display"));
        Assert.Equal("FullScreen", Selected(r));
        // The defaults, as the store is still empty.
        Assert.Equal(("OFF", "WHOLE PIXELS", "ON"), (State("FullScreen"), State("Scaling"), State("Vsync")));

        // Full screen is switched by key through the selection, the other two by mouse.
        Tap(r, KeyCode.Return);
        r.Step();
        Click(r, "UI/Display/Scaling");
        Click(r, "UI/Display/Vsync");
        Assert.Equal(("ON", "FILL WINDOW", "OFF"), (State("FullScreen"), State("Scaling"), State("Vsync")));
        // Reads the settings themselves, so the labels cannot be right while the stored values are
        // not.
        Assert.True(DisplaySettings.IsFullScreen() && DisplaySettings.FillsWindow() && !DisplaySettings.HasVsync());

        // F11 in the window writes the same key: the page follows it.
        SettingsStore.Current.SetInt(DisplaySettings.FullScreenKey, 0);
        // A single frame is enough for the page to pick up a value written straight to the store.
        r.Step();
        Assert.Equal("OFF", State("FullScreen"));

        // Each Escape goes up one page and selects the button that led down: first Display, then
        // Options.
        Tap(r, KeyCode.Escape);
        r.Step();
        Assert.True(Shown(r, "UI/Settings"));
        Assert.Equal("Display", Selected(r));
        Tap(r, KeyCode.Escape);
        r.Step();
        Assert.Equal("Options", Selected(r));
    }
}

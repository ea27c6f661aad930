/*
 * Loads the shipped Menu and TheEnd scenes and clicks through them to check what a player would
 * find. Run prepares a runner on content that is opened once and shared, loads a scene and steps
 * two frames; Named then reaches objects by path, hidden ones included. The rating prompt test
 * instead opens content itself and places one template in a scene made in code. Tests set saved
 * values in an in-memory store before the runner starts, because the scenes read them while
 * starting up.
 */
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Content;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Level;
using Relicfall.Game.Menu;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Menu;

/// <summary>The shipped menu and end scenes, built from content and run headless.</summary>
public class MenuScenesTests
{
    /// <summary>
    /// Guards content, so tests running at the same time open it only once.
    /// </summary>
    private static readonly object gate = new();
    private static ContentSceneSource? content;

    /// <summary>The content, with short silent stand-ins for the five music loops (rendering the
    /// real ones takes a while and nothing here listens).</summary>
    internal static ContentSceneSource Content()
    {
        // The field is set before the clips are registered, but the lock is held until both are
        // done, so no other caller gets the content without its silent clips.
        lock (gate)
        {
            if (content != null) return content;
            content = GameSetup.OpenContent();
            foreach (var name in new[] { "intro", "boss", "wind", "cave", "end" })
                content.Sounds.Register(new AudioClip(name, 30f));
            return content;
        }
    }

    /// <summary>
    /// Prepare has to come before Load, so the runtime is set up when the scene starts. The caller
    /// owns the runner and must dispose it.
    /// </summary>
    internal static HeadlessRunner Run(string scene)
    {
        var source = Content();
        var runner = new HeadlessRunner(source);
        GameSetup.Prepare(runner.Runtime, source);
        runner.Load(scene).Step(2);
        return runner;
    }

    /// <summary>
    /// The first part must name an object without a parent and each further part a child of the one
    /// before: "UI/Main/Continue" starts at the root UI. Searching Objects also finds hidden roots
    /// such as Dialog. The result is null as soon as a part is missing.
    /// </summary>
    internal static GameObject? Named(Runtime rt, string path)
    {
        var parts = path.Split('/');
        var obj = rt.Objects.FirstOrDefault(o => o.Transform.Parent == null && o.Name == parts[0]);
        foreach (var p in parts.Skip(1)) obj = obj?.Transform.Find(p)?.GameObject;
        return obj;
    }

    [Fact]
    public void TheMenuBuildsAndANewGameAsksTheLoaderForLevelOne()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var runner = Run("Menu");
        var rt = runner.Runtime;
        var menu = rt.FindObjectOfType<MenuManager>()!;
        Assert.Equal(Dictionaries.Music.INTRO, MusicManager.Instance!.nowPlay);
        // A fresh store has no run under way, so Continue is hidden.
        Assert.False(Named(rt, "UI/Main/Continue")!.ActiveSelf);
        Assert.False(Named(rt, "Dialog")!.ActiveSelf);

        // New game is selected as the menu opens; Return clicks it, the help page shows.
        Assert.Equal("NewGame", UiSystem.Of(rt).Selected?.Name);
        runner.Input.Tap(KeyCode.Return);
        runner.Step();
        Assert.True(menu.helpPage!.GameObject.ActiveSelf);
        Assert.Equal(1, GameManager.GetLevel());

        // Holding Space for 0.6 s passes the help page's half second, after which the loader only
        // holds the name of the level. The scene changes later, once the panel's animation has had
        // its 0.5 s and one more frame has run.
        runner.Input.Press(KeyCode.Space);
        runner.StepSeconds(0.6f);
        Assert.Equal("Level1", QorScenesManager.Instance!.sceneToLoad);
        runner.StepSeconds(0.5f);
        // The panel's animation asked for it: the first level is on.
        runner.Step();
        Assert.Equal("Level1", rt.SceneName);
    }

    [Fact]
    public void TheLevelSelectShowsExactlyTheCampaignsLevelsWithTheirScores()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        // The saved number is one past the last level that can be chosen: with 3, the buttons of
        // levels 1 and 2 are enabled and the rest are not.
        GameManager.SetMaxLevelUnlock(3);
        GameManager.AddLevelScoreTime(1, 75.25f);
        using var runner = Run("Menu");
        var rt = runner.Runtime;
        // Taken from the build's own scenes, so the expectations below follow the campaign when
        // levels are added or removed.
        var levels = Campaign.Levels(rt.Scenes);
        Named(rt, "UI/Main/Levels")!.GetComponent<UiButton>()!.Click();
        runner.Step(2);
        var strip = Named(rt, "UI/LevelSelect/Viewport/Holder/Strip")!;
        // Compares whole sequences, so a missing, extra or misplaced button fails.
        Assert.Equal(levels.Select(Campaign.SceneOf), strip.Transform.Children.Select(c => c.GameObject.Name));
        var buttons = strip.Transform.Children.Select(c => c.GameObject.GetComponent<UiButton>()!).ToArray();
        Assert.Equal(levels.Select(n => n <= 2), buttons.Select(b => b.Interactable));
        Assert.Equal(levels.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            buttons.Select(b => b.GameObject.GetComponentInChildren<UiText>()!.Text));
        Assert.Equal("Level1", UiSystem.Of(rt).Selected?.Name);

        // The score list has a row for each level of the build, and no other.
        var rows = Named(rt, "UI/LevelSelect/Scores")!.Transform.Children.Select(c => c.GameObject)
            .Where(o => o.GetComponent<ScoreItem>() != null).ToList();
        Assert.Equal(levels, rows.Where(r => r.ActiveSelf).Select(r => r.GetComponent<ScoreItem>()!.level));
        // Top down in the campaign's order, every other row on its band.
        float pitch = Named(rt, "UI/LevelSelect/Scores")!.GetComponent<ScoreList>()!.rowHeight;
        // Row i stands at i times the pitch, starting from 0. Here rows includes inactive ones, so
        // a hidden spare row would fail too.
        Assert.Equal(levels.Select((_, i) => pitch * i), rows.Select(r => r.GetComponent<UiRect>()!.AnchoredPosition.Y));
        // The whole list stands clear of the Back button, and the button inside the panel.
        float Top(string path) => Named(rt, path)!.GetComponent<UiRect>()!.ScreenRect.Y;
        // Y grows downwards, so the bottom edge is Y plus the height, and "above" means a smaller
        // number.
        float Bottom(string path) { var rect = Named(rt, path)!.GetComponent<UiRect>()!.ScreenRect; return rect.Y + rect.Height; }
        Assert.True(Bottom($"UI/LevelSelect/Scores/Row{levels[^1]}") + 4 <= Top("UI/LevelSelect/Back"));
        Assert.True(Bottom("UI/LevelSelect/Back") + 2 <= Bottom("UI/LevelSelect/Panel"));
        Assert.Equal(levels.Select((_, i) => i % 2 == 1), rows.Select(r => r.Transform.Find("Band")!.GameObject.ActiveSelf));
        // The 75.25 s saved above are one minute and 15.25 s. The last level has no saved time and
        // shows the empty text.
        Assert.Equal("1:15.25", Named(rt, "UI/LevelSelect/Scores/Row1/Time")!.GetComponent<UiText>()!.Text);
        Assert.Equal(TimeText.Empty, Named(rt, $"UI/LevelSelect/Scores/Row{levels[^1]}/Time")!.GetComponent<UiText>()!.Text);

        // Index 1 is level 2, the highest one enabled here.
        buttons[1].Click();
        Assert.Equal(2, GameManager.GetLevel());
        Assert.True(rt.FindObjectOfType<MenuManager>()!.helpPage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheEndBuildsAsTheGalleryWithItsRatingPromptWaiting()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        // Only relic 2 is owned, so its picture shows and relic 3's does not. The end-of-game flag
        // stays unset, which keeps this visit a plain gallery.
        GameManager.SetHasArtefact(2, true);
        using var runner = Run("TheEnd");
        var rt = runner.Runtime;
        Assert.True(Named(rt, "UI/Title")!.ActiveSelf);
        Assert.False(Named(rt, "UI/TheEnd")!.ActiveSelf);
        Assert.True(Named(rt, "UI/Relics/Relic2")!.ActiveSelf);
        Assert.False(Named(rt, "UI/Relics/Relic3")!.ActiveSelf);
        Assert.False(Named(rt, "Rate")!.ActiveSelf);
    }

    [Fact]
    public void AfterTheLastLevelTheEndShowsTheRunAndAsksForARating()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        // 90000 s is 25 times 3600, which checks that hours run past 24 and do not wrap into days.
        GameManager.Statistic_AddGameTime(90000f);
        GameManager.Statistic_SetBestGameTime(90000f);
        GameManager.SetIsEndGame(true);
        using var runner = Run("TheEnd");
        var rt = runner.Runtime;
        // ActiveSelf is the object's own flag: it is true here although the UI root above it is
        // switched off while the prompt asks.
        Assert.True(Named(rt, "UI/TheEnd")!.ActiveSelf);
        Assert.Equal("25:00:00.00", Named(rt, "UI/Last/Time")!.GetComponent<UiText>()!.Text);
        Assert.True(Named(rt, "Rate")!.ActiveSelf);
        Assert.False(Named(rt, "UI")!.ActiveSelf);
    }
}

/// <summary>
/// Builds the prompt from its template beside a bare canvas, to check that it hides the canvas
/// while asking and gives it back after an answer.
/// </summary>
public class RatePromptTemplateTests
{
    [Fact]
    public void TheLevelNinePromptAsksOnItsFirstVisitInPlaceOfTheLevelsCanvas()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        var source = GameSetup.OpenContent();
        using var runner = new HeadlessRunner(new CodeSceneSource().Add("Level9", rt =>
        {
            var ui = new GameObject("UI");
            ui.AddComponent<Canvas>();
            var prompt = source.BuildTemplate("menu_rate");
            // The canvas belongs to the level and not to the template, so the link is made by hand
            // before the scene runs.
            prompt.GetComponent<RateObject>()!.baseC = ui.GetComponent<Canvas>();
            return [ui, prompt];
        }));
        runner.Load("Level9").Step();
        var rt = runner.Runtime;
        // UI is hidden at this point, so it is looked up in Objects, which lists inactive objects
        // as well.
        Assert.False(rt.Objects.First(o => o.Name == "UI").ActiveSelf);
        var yes = rt.Find("Yes")!.GetComponent<UiButton>()!;
        yes.Click();
        Assert.True(rt.Find("UI")!.ActiveSelf);
        // One Yes sets both flags, the one for level nine and the one for the end.
        Assert.True(GameManager.StarsPageShowedLvL9() && GameManager.StarsPageShowedLvLEnd());
    }
}

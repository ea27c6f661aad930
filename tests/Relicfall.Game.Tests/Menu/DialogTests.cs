/*
 * Checks the confirm panel and the two rating prompts in small scenes built in code. Dialog makes
 * one panel and hands back its running scene. Visit loads a fresh scene for each prompt and
 * optionally answers it, so whether a prompt returns depends on what earlier visits in the same
 * test left behind. Opener stands in for the browser and records the addresses.
 */
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Menu;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Menu;

public class DialogTests
{
    private static IDisposable Store() => SettingsStore.UseScoped(SettingsStore.InMemory());

    /// <summary>
    /// The panel exists only once Load has run the scene lambda, so it is handed out after that.
    /// The caller owns the returned runner and must dispose it.
    /// </summary>
    private static HeadlessRunner Dialog(out ConfirmPanel panel)
    {
        ConfirmPanel? made = null;
        var runner = new HeadlessRunner(new CodeSceneSource().Add("D", b =>
        {
            var go = b.Object("Confirm");
            go.AddComponent<Canvas>();
            made = go.AddComponent<ConfirmPanel>();
            made.messageText = b.Object("Message", parent: go).AddComponent<UiText>();
            made.okText = b.Object("Ok", parent: go).AddComponent<UiText>();
            made.cancelText = b.Object("Cancel", parent: go).AddComponent<UiText>();
        }));
        // The one frame gives the panel its start, after which it is expected to be hidden.
        runner.Load("D").Step();
        panel = made!;
        return runner;
    }

    [Fact]
    public void TheConfirmPanelStartsHiddenAndRunsTheAnswerAfterHiding()
    {
        using var runner = Dialog(out var panel);
        Assert.False(panel.GameObject.ActiveSelf);

        var answers = new List<string>();
        panel.Show("first", "A", "B", () => answers.Add("ok1"), () => answers.Add("cancel1"));
        // Replaces the first request outright: neither "ok1" nor "cancel1" ever reaches the list.
        // The action notes whether the panel is visible and then opens it again, which only lasts
        // if hiding comes before the action.
        panel.Show("second", "Yes", "No", () => { answers.Add("ok2:" + panel.GameObject.ActiveSelf); panel.Show("again", "OK", "Cancel", null, null); }, null);
        Assert.Equal(("second", "Yes", "No"), (panel.messageText!.Text, panel.okText!.Text, panel.cancelText!.Text));
        Assert.True(panel.GameObject.ActiveSelf);

        panel.PressOk();
        Assert.Equal(["ok2:False"], answers);
        Assert.True(panel.GameObject.ActiveSelf);   // the answer opened it again
        Assert.Equal("again", panel.messageText.Text);

        panel.PressOk();      // no action stored: only hides
        Assert.False(panel.GameObject.ActiveSelf);
        panel.Show("x", "OK", "Cancel", null, null);
        panel.PressCancel();
        Assert.False(panel.GameObject.ActiveSelf);
        // Still only "ok2:False": the presses on panels with null actions ran nothing, not even
        // the previous action.
        Assert.Single(answers);
    }

    private sealed class Opener : IUrlOpener
    {
        public List<string> Opened { get; } = new();
        public void Open(string address) => Opened.Add(address);
    }

    /// <summary>Loads a scene with a prompt of the mode; true when the prompt took the base canvas's place.</summary>
    private static bool Visit(RateObject.RateMode mode, string answer, Opener opener)
    {
        // Set inside the scene lambda and read after the load, while the runner is still alive.
        RateObject? rate = null;
        using var runner = new HeadlessRunner(new CodeSceneSource().Add("R", b =>
        {
            var baseC = b.Object("Base");
            var rateC = b.Object("Rate");
            rateC.SetActive(false);
            var obj = b.Object("Prompt");
            rate = obj.AddComponent<RateObject>();
            rate.baseC = baseC.AddComponent<Canvas>();
            rate.rateC = rateC.AddComponent<Canvas>();
            rate.levelMode = mode;
            rate.storeAddress = "https://relicfall.example/rate";
        }));
        runner.Runtime.App.Opener = opener;
        runner.Load("R").Step();
        bool shown = rate!.rateC!.GameObject.ActiveSelf;
        // Exactly one of the two canvases is visible, whichever way the prompt decided.
        Assert.NotEqual(shown, rate.baseC!.GameObject.ActiveSelf);
        if (shown && answer == "yes") rate.YesClick();
        if (shown && answer == "no") rate.NoClick();
        // Either answer must bring the base canvas back and hide the prompt.
        if (shown && answer != "") Assert.Equal((true, false), (rate.baseC.GameObject.ActiveSelf, rate.rateC.GameObject.ActiveSelf));
        return shown;
    }

    [Fact]
    public void TheRatingPromptsShowUntilAnswered()
    {
        // One store spans the whole test, so the visits share settings although each has its own
        // runner.
        using var _ = Store();
        var opener = new Opener();
        var L9 = RateObject.RateMode.LvL9;
        var End = RateObject.RateMode.LvLEnd;

        Assert.False(Visit(End, "", opener));                // no game just finished
        Assert.True(Visit(L9, "", opener));                  // not answered: asked again
        Assert.True(Visit(L9, "no", opener));
        Assert.False(Visit(L9, "", opener));
        // Meets the condition that kept the end prompt hidden in the first check, so it can now
        // appear.
        GameManager.SetIsEndGame(true);
        Assert.True(Visit(End, "no", opener));               // No at level 9 leaves the end prompt
        Assert.False(Visit(End, "", opener));
        Assert.Empty(opener.Opened);
    }

    [Fact]
    public void YesAtLevelNineOpensTheStoreAndEndsBothPrompts()
    {
        using var _ = Store();
        var opener = new Opener();
        Assert.True(Visit(RateObject.RateMode.LvL9, "yes", opener));
        Assert.Equal(["https://relicfall.example/rate"], opener.Opened);
        // With the game marked as finished, the end prompt would otherwise be due; its absence
        // below therefore comes from the Yes at level nine.
        GameManager.SetIsEndGame(true);
        Assert.False(Visit(RateObject.RateMode.LvL9, "", opener));
        Assert.False(Visit(RateObject.RateMode.LvLEnd, "", opener));
    }
}

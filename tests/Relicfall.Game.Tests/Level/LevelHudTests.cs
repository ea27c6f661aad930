/*
 * Plays the game's own levels headless and reads the HUD cards: title, pickup, result and the
 * corner line. Each test first scopes an in-memory settings store, then writes the game state it
 * needs, then runs the scene, since the level reads that state as it starts. Later changes are
 * made directly through GameManager, key taps or messages, followed by a few frames for the HUD to
 * react. The last test compares the HUD's texts with those on the menu and end screens, so the
 * wordings cannot drift apart.
 */
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Level;
using Relicfall.Game.State;
using static Relicfall.Game.Tests.Menu.MenuScenesTests;

namespace Relicfall.Game.Tests.Level;

/// <summary>The level HUD's cards in the shipped levels, read from the UI tree.</summary>
public class LevelHudTests
{
    /// <summary>
    /// Searches the current scene by type, so a HUD fetched before a scene change belongs to the
    /// old scene.
    /// </summary>
    private static LevelHud Hud(HeadlessRunner r) => r.Runtime.FindObjectOfType<LevelHud>()!;

    /// <summary>
    /// Writes the level number, so the caller must already have scoped the store.
    /// </summary>
    private static HeadlessRunner Level1()
    {
        GameManager.SetLevel(1);
        return Run("Level1");
    }

    [Fact]
    public void The_level_opens_with_its_name_and_a_pickup_shows_its_card_for_two_seconds()
    {
        // Declared before the runner and so disposed after it, because using declarations unwind
        // in reverse order.
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = Level1();
        var hud = Hud(r);
        Assert.True(hud.ShowsTitle);
        Assert.Equal("LEVEL 1\nEdge of the Ruins", hud.titleText!.Text);
        Assert.False(hud.ShowsPickup || hud.ShowsResult);
        Assert.False(hud.corner!.ActiveSelf); // "Show timer" is off by default
        r.StepSeconds(LevelHud.CardTime);
        Assert.False(hud.ShowsTitle);

        // Sets the flag with no item touched: the card follows the saved state, and "1 / 8" is the
        // number of relics owned.
        GameManager.SetHasArtefact(5, true);
        r.Step();
        Assert.True(hud.ShowsPickup);
        Assert.Equal("Mask\n1 / 8 relics", hud.pickupText!.Text);
        // Arrives while the mask card is still up and must replace it; the wait below is counted
        // from this card.
        GameManager.SetHasGun0(true);
        r.Step();
        Assert.StartsWith("The gun\n", hud.pickupText.Text);
        r.StepSeconds(LevelHud.CardTime + 0.1f);
        Assert.False(hud.ShowsPickup);
    }

    [Fact]
    public void The_pause_menu_hides_the_cards_and_stops_their_time()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        // Has to come before the level runs, as the corner line is off by default.
        GameManager.SetTimerShown(true);
        using var r = Level1();
        var hud = Hud(r);
        Assert.True(hud.corner!.ActiveInHierarchy);
        // A clock still under ten seconds, with hundredths, beside no relics found.
        Assert.Matches(@"^0 / 8   0:0\d\.\d\d$", hud.cornerText!.Text);
        r.Input.Tap(KeyCode.Escape);
        r.Step();
        Assert.False(hud.cards!.ActiveSelf);
        // Longer than the two seconds a card lasts, so a card that kept counting would be gone by
        // now.
        r.StepSeconds(3f);
        r.Input.Tap(KeyCode.Escape);
        r.Step(2);
        Assert.True(hud.cards.ActiveSelf);
        Assert.True(hud.ShowsTitle); // its two seconds did not run out behind the menu
    }

    [Fact]
    public void The_exit_shows_the_result_card_until_the_next_level_and_Enter_skips_the_wait()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var r = Level1();
        var hud = Hud(r);
        r.StepSeconds(1f);
        var exit = r.Runtime.FindObjectOfType<ChangeLevel>()!;
        var player = r.Runtime.FindWithTag("Player")!;
        // Drops the player straight onto the exit so that the test does not depend on the level's
        // route.
        player.Transform.Position = exit.Transform.Position;
        r.Step(3);
        // The saved level has already moved on to 2 while the scene is still Level1; the result
        // card fills that gap.
        Assert.Equal(2, GameManager.GetLevel());
        Assert.True(hud.ShowsResult);
        Assert.StartsWith("LEVEL 1 CLEAR\ntime ", hud.resultText!.Text);
        Assert.Contains("new best!", hud.resultText.Text); // the first time through
        Assert.Equal("Level1", r.Runtime.SceneName);
        r.Input.Tap(KeyCode.Return);
        r.Step(3);
        Assert.Equal("Level2", r.Runtime.SceneName);
    }

    [Fact]
    public void The_end_of_the_game_says_so_during_its_long_fade_and_Enter_goes_on_to_the_end_scene()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetLevel(12);
        using var r = Run("Level12");
        var hud = Hud(r);
        r.StepSeconds(1f);
        // Sends the ending message directly to the camera object, without playing up to it.
        r.Runtime.FindWithTag("MainCamera")!.SendMessage("SetEndGame");
        r.Step();
        Assert.True(hud.ShowsResult);
        Assert.StartsWith("THE HEART IS STILL\n", hud.resultText!.Text);
        r.StepSeconds(5f);
        Assert.Equal("Level12", r.Runtime.SceneName); // the fade still runs its course untouched
        Assert.True(hud.ShowsResult);
        r.Input.Tap(KeyCode.Return);
        r.Step(3);
        Assert.Equal("TheEnd", r.Runtime.SceneName);
        Assert.Equal(1, GameManager.GetLevelScore(12).finishCount); // settled once, by the end itself
    }

    [Fact]
    public void The_card_texts_name_levels_and_relics_as_the_level_select_and_gallery_do()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        // The menu's runner is closed before the end scene starts; both use the same scoped store.
        using (var menu = Run("Menu"))
        {
            // The level select makes its rows when it first opens.
            Named(menu.Runtime, "UI/Main/Levels")!.GetComponent<UiButton>()!.Click();
            menu.Step(2);
            // Level rows count from 1, while the relic names below count from 0.
            for (int n = 1; n <= LevelHud.LevelTitles.Length; n++)
                Assert.Equal(Named(menu.Runtime, $"UI/LevelSelect/Scores/Row{n}/Name")!.GetComponent<UiText>()!.Text, LevelHud.TitleOf(n));
        }
        using var end = Run("TheEnd");
        for (int i = 0; i < 8; i++)
            Assert.Equal(Named(end.Runtime, $"UI/Relics/Relic{i}/Name")!.GetComponent<UiText>()!.Text, LevelHud.RelicNames[i]);
        // 139.49 s is 2 × 60 + 19.49, hence 2:19.49. The run equals the best time, and the final
        // true adds "new best!".
        Assert.Equal("LEVEL 3 CLEAR\ntime 2:19.49   new best!\nbest 2:19.49\ndeaths 4   relics 2 / 8\nEnter / pad A: go on",
            LevelHud.ResultText(3, 139.49f, 4, 2, 139.49f, true));
        // 1865.25 s is 31 × 60 + 5.25; the seconds are padded to two digits, giving 31:05.25.
        Assert.Equal("THE HEART IS STILL\nthe mountain lets you go\nrun 31:05.25   deaths 12\nrelics 8 / 8\nEnter / pad A: go on",
            LevelHud.EndText(1865.25f, 12, 8));
    }
}

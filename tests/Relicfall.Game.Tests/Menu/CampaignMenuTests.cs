/*
 * Checks that the menu offers and starts only levels the build contains. Each test writes the
 * level into a scoped in-memory store before loading a MenuFixture, then looks at the continue
 * button, or at the scene, saved level and error log after trying to start.
 */
using Relicfall.Engine.Storage;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Menu;

/// <summary>The menu leads only into levels of the build (the fixture's build has Level1 to Level8).</summary>
public class CampaignMenuTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(MenuFixture.Levels, true)]
    [InlineData(MenuFixture.Levels + 1, false)]   // a road finished as far as this build goes
    public void Continue_shows_only_for_a_level_of_the_build(int level, bool shown)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        // The button's own flag is on in each case, so the level number alone decides whether it
        // shows.
        GameManager.SetContinueButtonVisible(true);
        GameManager.SetLevel(level);
        using var f = new MenuFixture().Load();
        Assert.Equal(shown, f.Menu.continueButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(MenuFixture.Levels + 1)]
    public void A_level_outside_the_build_is_refused_and_the_menu_stays(int level)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetLevel(2);
        using (var f = new MenuFixture().Load())
        {
            f.Menu.StartGameInLevel(level);
            f.Step(3);
            // The saved level is still 2, so a refused start doesn't overwrite the player's
            // progress.
            Assert.Equal(("Menu", 2), (f.Runtime.SceneName, GameManager.GetLevel()));
            Assert.False(f.Menu.helpPage!.GameObject.ActiveSelf);
            Assert.Contains(f.Log.Errors, e => e.Contains($"Level {level} is not in this build"));
        }
        if (level < 1) return;   // the store never reads a level below 1
        // Second route to the same refusal: the level comes from the store through PlayGame
        // instead of as an argument.
        GameManager.SetLevel(level);
        using (var f = new MenuFixture().Load())
        {
            f.Menu.PlayGame();
            f.Step(3);
            Assert.Equal("Menu", f.Runtime.SceneName);
            Assert.Contains(f.Log.Errors, e => e.Contains($"Level {level} is not in this build"));
        }
    }
}

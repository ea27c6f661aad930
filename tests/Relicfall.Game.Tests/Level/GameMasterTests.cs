/*
 * Runs the level master through level start, pausing, resuming, the fire button, reloading and
 * leaving, in a level built by LevelRig. Tests act by key taps or by calling the master as a
 * button would, then step frames and look at time scale, menu objects, selection and scores. Saved
 * state has to be written after the rig is constructed, which swaps in the settings store, and
 * before Load, where the level start reads it. AssertPaused and AssertPlaying describe the two
 * states that most of the menu tests move between.
 */
using Relicfall.Engine.Input;
using Relicfall.Game.Level;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Level;

public class GameMasterTests
{
    /// <summary>
    /// The gun flag is written between construction and Load: earlier it would miss the rig's own
    /// store, later the level start would already have looked at it.
    /// </summary>
    private static LevelRig Started(LevelRig.Options? o = null, bool gun = false)
    {
        var rig = new LevelRig(o);
        GameManager.SetHasGun0(gun);
        rig.Load().Step(1);
        return rig;
    }

    /// <summary>
    /// Paused here means the main page of the menu: the exit page is hidden and "ResumeGame" is
    /// selected. The exit confirmation page therefore fails this check although time is stopped
    /// there too.
    /// </summary>
    private static void AssertPaused(LevelRig rig)
    {
        Assert.Equal(0f, rig.Runtime.Time.TimeScale);
        Assert.True(rig.Master.IsPause);
        Assert.False(rig.Controls.ActiveSelf);
        Assert.True(rig.PauseMenu.ActiveSelf);
        Assert.True(rig.PauseBase.ActiveSelf);
        Assert.False(rig.PauseExit.ActiveSelf);
        Assert.Equal("ResumeGame", rig.Ui.Selected?.Name);
    }

    /// <summary>
    /// The two menu pages are not checked, since their hidden parent hides them whatever their own
    /// flags say.
    /// </summary>
    private static void AssertPlaying(LevelRig rig)
    {
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
        Assert.False(rig.Master.IsPause);
        Assert.True(rig.Controls.ActiveSelf);
        Assert.False(rig.PauseMenu.ActiveSelf);
    }

    [Fact]
    public void Level_start_sets_time_running_asks_for_the_music_and_counts_a_play()
    {
        using var rig = new LevelRig();
        rig.Runtime.Time.TimeScale = 0f;     // left paused by the previous scene's menu
        rig.Load().Step(1);
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
        Assert.Equal([Dictionaries.Music.CAVE], rig.Music.Requests);
        Assert.Equal(1, GameManager.GetLevelScore(1).playCount);
        // Ten more frames must not count another play, and they supply the 0.2 s that the timer
        // check expects.
        rig.Step(10);
        Assert.Equal(1, GameManager.GetLevelScore(1).playCount);
        // The first frame ran at the old time scale of 0 and counts nothing.
        Assert.Equal(10 * 0.02f, rig.Master.GetLevelPlayTime(), 4);
    }

    [Fact]
    public void Escape_backs_out_one_step_at_a_time()
    {
        using var rig = Started();
        rig.Runner.Input.Tap(KeyCode.Escape);
        rig.Step(1);
        AssertPaused(rig);

        // The exit button's wiring shows the confirmation page; Escape goes back to the main page.
        rig.PauseBase.SetActive(false);
        rig.PauseExit.SetActive(true);
        // Moves the selection to "NoExit", the button on the page just shown.
        rig.Master.ExitClick();
        Assert.Equal("NoExit", rig.Ui.Selected?.Name);
        rig.Runner.Input.Tap(KeyCode.Escape);
        rig.Step(1);
        AssertPaused(rig);

        rig.Runner.Input.Tap(KeyCode.Escape);
        rig.Step(1);
        AssertPlaying(rig);
    }

    [Theory]
    [InlineData(KeyCode.Backspace)]
    [InlineData(KeyCode.JoystickButton1)]
    public void Backspace_and_pad_B_back_out_of_the_pause_menu_but_never_open_it(KeyCode back)
    {
        using var rig = Started();
        // During play this tap must do nothing, which is the "never open it" half of the rule.
        rig.Runner.Input.Tap(back);
        rig.Step(1);
        AssertPlaying(rig);
        rig.Runner.Input.Tap(KeyCode.Escape);
        rig.Step(1);
        rig.PauseBase.SetActive(false);
        rig.PauseExit.SetActive(true);
        rig.Master.ExitClick();
        rig.Runner.Input.Tap(back);
        rig.Step(1);
        AssertPaused(rig);
        Assert.True(rig.PauseBase.ActiveSelf);
        // The first tap went from the exit page to the main page with the game still paused; this
        // second one closes the menu.
        rig.Runner.Input.Tap(back);
        rig.Step(1);
        AssertPlaying(rig);
    }

    [Fact]
    public void The_key_press_that_resumes_the_game_is_not_also_a_jump()
    {
        using var rig = Started();
        rig.Step(20);                        // standing on the floor
        rig.Runner.Input.Tap(KeyCode.Escape);
        rig.Step(1);
        // The tap is consumed by a frame that runs while paused. The three frames after ResumeGame
        // then give a leftover jump the chance to lift the player off y = 0.
        rig.Runner.Input.Tap(KeyCode.Space); // clicks the selected "ResumeGame"...
        rig.Step(1);
        rig.Master.ResumeGame();             // ...as the button's binding does
        rig.Step(3);
        AssertPlaying(rig);
        Assert.InRange(rig.Player.Transform.Position.Y, -0.1f, 0.1f);
    }

    [Theory]
    [InlineData(KeyCode.JoystickButton10)]
    [InlineData(KeyCode.JoystickButton11)]
    public void A_held_gamepad_pause_button_only_opens_the_menu(KeyCode button)
    {
        using var rig = Started();
        // Press keeps the button down across frames, unlike Tap. Checking after each of five
        // frames would catch a menu that toggles while the button is held.
        rig.Runner.Input.Press(button);
        for (int i = 0; i < 5; i++)
        {
            rig.Step(1);
            AssertPaused(rig);
        }
        rig.Master.ResumeGame();      // the resume button while the pad button is still held
        // With the button still down, one frame is enough to open the menu again, so the resume
        // does not last.
        rig.Step(1);
        AssertPaused(rig);
        rig.Runner.Input.Release(button);
        // Letting go neither closes the menu nor resumes; that takes the ResumeGame call below.
        rig.Step(3);
        AssertPaused(rig);
        rig.Master.ResumeGame();
        rig.Step(1);
        AssertPlaying(rig);
    }

    [Fact]
    public void Going_to_the_background_opens_the_menu_and_coming_back_leaves_it_open()
    {
        using var rig = Started();
        rig.Runtime.NotifyApplicationPause(true);
        // Checked without a step, because the notification itself has to open the menu.
        AssertPaused(rig);
        rig.Runtime.NotifyApplicationPause(false);
        rig.Step(3);
        AssertPaused(rig);
        float timer = rig.Master.GetLevelPlayTime();
        rig.Step(10);
        // Compared exactly: at time scale 0 ten frames must add nothing at all to the level time.
        Assert.Equal(timer, rig.Master.GetLevelPlayTime());
    }

    [Theory]
    [InlineData(true, true, true)]       // owned at start: never looked up, left as the scene has it
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]     // not owned: hidden
    public void The_fire_button_at_level_start(bool gun, bool activeInScene, bool shown)
    {
        using var rig = Started(new LevelRig.Options { ButtFireActive = activeInScene }, gun);
        Assert.Equal(shown, rig.ButtFire.ActiveSelf);
        // Asking again after the start must not change the outcome, including the owned gun whose
        // button the scene left hidden.
        rig.Master.CheckGunVisible();
        Assert.Equal(shown, rig.ButtFire.ActiveSelf);
    }

    [Fact]
    public void The_gun_picked_up_during_the_level_brings_the_hidden_fire_button_back()
    {
        using var rig = Started(new LevelRig.Options { Items = { (Item.ItemType.GUN_0, 5) } });
        Assert.False(rig.ButtFire.ActiveSelf);
        // The gun lies at x = 5 and the player starts at 0, so nothing is collected before this
        // move.
        rig.MoveTo(5).Step(2);
        Assert.True(GameManager.HasGan0());
        Assert.True(rig.ButtFire.ActiveSelf);
    }

    [Fact]
    public void The_pause_menu_freezes_the_closing_fade_and_the_reload_waits_for_resume()
    {
        using var rig = Started();
        // A hit of 999 is far above the starting health and kills the player, which starts the
        // closing fade.
        rig.Player.SendMessage("Pein", 999);
        rig.Runner.StepSeconds(1f);
        Assert.Equal(CameraFollowAndParallaxing.BlackStatus.END, rig.Camera.Status);
        // The builds so far are the baseline; a reload shows up as one more.
        int builds = rig.Builds;
        rig.Master.PauseGame();
        float alpha = rig.Cover.Color.A;
        rig.Runner.StepSeconds(10f);
        Assert.Equal(builds, rig.Builds);
        Assert.InRange(rig.Cover.Color.A, alpha - 0.1f, alpha + 0.1f);     // only the flicker moves
        rig.Master.ResumeGame();
        // One second of fade ran before the pause. The reload must not have come after 1.9 s more
        // but must have by 2.1 s, so it falls between 2.9 and 3.1 s of running time, with the 10
        // paused seconds left out.
        rig.Runner.StepSeconds(1.9f);
        Assert.Equal(builds, rig.Builds);
        rig.Runner.StepSeconds(0.2f);
        Assert.Equal(builds + 1, rig.Builds);
    }

    [Fact]
    public void LastCheckpoint_reloads_the_level_running_with_no_death_and_one_more_play()
    {
        using var rig = Started(new LevelRig.Options { CheckPoints = { new LevelRig.CheckPoint { Id = 3, X = 12 } } });
        // Set after the first load, so that the reload is what puts the player at checkpoint 3.
        GameManager.SetCheckPoint(3);
        // Leaves the time scale at 0, so the later check for 1 shows that the reload set time
        // running again.
        rig.Master.PauseGame();
        rig.Master.LastCheckpoint();
        rig.Step(2);
        Assert.Equal(2, rig.Builds);
        Assert.Equal("Level1", rig.Scene);
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
        Assert.Equal(0, GameManager.Statistic_GetDieCount());
        Assert.Equal(0, GameManager.GetLevelScore(1).dies);
        Assert.Equal(2, GameManager.GetLevelScore(1).playCount);
        Assert.Equal(0f, GameManager.Statistic_GetGameTime());
        // rig.Player now refers to the object made by the second build, placed at the checkpoint's
        // x of 12.
        Assert.Equal(12f, rig.Player.Transform.Position.X, 3);
    }

    [Fact]
    public void ExitGame_goes_through_the_loading_panel_when_the_scene_has_a_loader()
    {
        using var rig = Started(new LevelRig.Options { Loader = true });
        var panel = rig.Loader!.loadingPanel!.GameObject;
        rig.Master.PauseGame();
        rig.Master.ExitGame();
        // Five frames pass without a scene change: the loader waits for the panel's message,
        // however long that takes.
        rig.Step(5);
        Assert.Equal("Level1", rig.Scene);
        Assert.True(panel.ActiveSelf);
        panel.SendMessage("ShowAnimationEnd");     // the panel's show animation has ended
        rig.Step(1);
        Assert.Equal("Menu", rig.Scene);
    }

    [Fact]
    public void ExitGame_without_a_loader_leaves_at_once()
    {
        // Default options build no loader, so a single frame is enough to reach the menu.
        using var rig = Started();
        rig.Master.PauseGame();
        rig.Master.ExitGame();
        rig.Step(1);
        Assert.Equal("Menu", rig.Scene);
    }
}

/*
 * Exercises the main menu: its state on opening, starting and continuing runs, the settings
 * toggles, selection by pad, and links to outside pages. Each test puts a fresh in-memory settings
 * store in scope, sets saved values through GameManager, and only then loads a MenuFixture,
 * because the menu reads those values as it starts. It then calls the menu's methods and checks
 * GameManager, the scene or the menu's objects. The store is declared before the fixture, so the
 * fixture is disposed first, while the store is still in scope.
 */
using System.Numerics;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Game.Level;
using Relicfall.Game.State;
using Music = Relicfall.Game.Level.Dictionaries.Music;

namespace Relicfall.Game.Tests.Menu;

public class MenuManagerTests
{
    /// <summary>
    /// Each call makes a new store, so values saved by one test do not reach the next. The caller
    /// must hold the result in a using, since disposing it ends the scope.
    /// </summary>
    private static IDisposable Store() => SettingsStore.UseScoped(SettingsStore.InMemory());

    [Fact]
    public void StartingTheMenuSetsTimeRequestsMusicAndDrawsMarkersAndRelics()
    {
        using var _ = Store();
        GameManager.SetCanPlayMusic(false);
        GameManager.SetControlVisible(false);
        GameManager.SetHasArtefact(0, true);
        GameManager.SetHasArtefact(5, true);
        using var f = new MenuFixture();
        // Stopped before loading, so the value of 1 checked below must come from the menu's own
        // start.
        f.Runtime.Time.TimeScale = 0f;
        f.Load();

        Assert.Equal(1f, f.Runtime.Time.TimeScale);
        Assert.Equal(Music.INTRO, MusicManager.Instance!.nowPlay);
        Assert.False(MusicManager.Instance.isEnable);   // silenced by the check that follows the request
        Assert.Equal(0, Engine.Audio.AudioSystem.Of(f.Runtime).PlayingCount);
        // A cross-out at scale one means the setting is off, at zero that it is on. Music and
        // control were switched off above, while sound and vibration keep their default of on.
        Assert.Equal((Vector3.One, Vector3.Zero, Vector3.Zero, Vector3.One),
            (f.Menu.musicNegative!.LocalScale, f.Menu.soundNegative!.LocalScale, f.Menu.vibrationNegative!.LocalScale, f.Menu.controlNegative!.LocalScale));
        for (int i = 0; i < 8; i++)
        {
            // Relics 0 and 5 were granted above. An owned one shows its icon at 120 and shrinks
            // its block to zero; the others do the reverse.
            bool owned = i is 0 or 5;
            Assert.Equal(owned ? new Vector3(120, 120, 1) : Vector3.Zero, f.Get("Icon" + i).Transform.LocalScale);
            Assert.Equal(owned ? Vector3.Zero : Vector3.One, f.Get("Block" + i).Transform.LocalScale);
        }
        Assert.False(f.Menu.isFirstLoad);
    }

    /// <summary>
    /// The fixture builds the button without hiding it, so the false case shows that the menu
    /// itself switches it off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ContinueShowsOnlyWhileAGameIsUnderWay(bool flag)
    {
        using var _ = Store();
        GameManager.SetContinueButtonVisible(flag);
        using var f = new MenuFixture().Load();
        Assert.Equal(flag, f.Menu.continueButton!.ActiveSelf);
    }

    [Fact]
    public void NewGameResetsTheRunAndTheHelpPageStartsLevelOneOnlyAfterHalfASecond()
    {
        // Each value starts away from what a new run gives, so the checks can tell what is reset
        // from what is kept. Level 5 becomes 1 and checkpoint 502 becomes -1, while unlock 6,
        // relic 2, the best time and the level score stay.
        using var _ = Store();
        GameManager.SetLevel(5);
        GameManager.SetMaxLevelUnlock(6);
        GameManager.SetCheckPoint(502);
        GameManager.SetHasGun0(true);
        GameManager.SetIsEndGame(true);
        GameManager.SetHasArtefact(2, true);
        // Feeds both the run's time and the all-time total: after NewGame the first reads 0 and
        // the second still 100.
        GameManager.Statistic_AddGameTime(100f);
        GameManager.Statistic_AddDieCount();
        GameManager.Statistic_SetBestGameTime(900f);
        GameManager.AddLevelScoreTime(2, 40f);
        using var f = new MenuFixture().Load();

        f.Menu.NewGame();
        Assert.Equal((1, -1, false, true, false), (GameManager.GetLevel(), GameManager.GetCheckPoint(), GameManager.HasGan0(), GameManager.IsContinueButtonVisible(), GameManager.IsEndGame()));
        Assert.Equal((0f, 0), (GameManager.Statistic_GetGameTime(), GameManager.Statistic_GetDieCount()));
        Assert.Equal((6, true, 900f, 40f, 100f), (GameManager.GetMaxLevelUnlock(), GameManager.HasArtefact(2), GameManager.Statistic_GetBestGameTime(), GameManager.GetLevelScore(2).time, GameManager.Statistic_GetAllGameTime()));
        Assert.True(f.Menu.helpPage!.GameObject.ActiveSelf);

        // The key stays down from here on, so only elapsed time can hold the level back. Four
        // frames make 0.4 s, short of the half second; two more make 0.6 s and leave a frame for
        // the load.
        f.Input.Press(KeyCode.Space);
        f.Step(4);   // 0.4 s of help page with the key down
        Assert.Equal("Menu", f.Runtime.SceneName);
        f.Step(2);
        Assert.Equal("Level1", f.Runtime.SceneName);
    }

    /// <summary>
    /// Levels 6 and 7 stand on either side of the point where the gun is owned; level 1 is the low
    /// end.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(1, false)]
    public void StartingInALevelOwnsTheGunFromLevelSevenAndLeavesTheStatistics(int level, bool gun)
    {
        using var _ = Store();
        // Saved as the opposite of the expected value, so the call must write it in each case.
        GameManager.SetHasGun0(!gun);
        GameManager.Statistic_AddGameTime(50f);
        GameManager.Statistic_AddDieCount();
        using var f = new MenuFixture().Load();
        f.Menu.StartGameInLevel(level);
        Assert.Equal((level, -1, gun), (GameManager.GetLevel(), GameManager.GetCheckPoint(), GameManager.HasGan0()));
        // Unlike NewGame, this start keeps the run's time and death count.
        Assert.Equal((50f, 1), (GameManager.Statistic_GetGameTime(), GameManager.Statistic_GetDieCount()));
        Assert.True(f.Menu.helpPage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void PlayContinueAndTheGalleryLoadTheirScenes()
    {
        using var _ = Store();
        GameManager.SetLevel(3);
        // Each action leaves the menu, so each gets its own fixture, disposed before the next is
        // made. The store is shared, so level 3 set above decides which scene Continue loads.
        using (var f = new MenuFixture().Load())
        {
            f.Menu.ContinueGame();
            // The load is checked after one frame; the quit request further down is checked with
            // no frame in between.
            f.Step();
            Assert.Equal("Level3", f.Runtime.SceneName);
        }
        using (var f = new MenuFixture().Load())
        {
            f.Menu.ShowArtefacts();
            f.Step();
            Assert.Equal("TheEnd", f.Runtime.SceneName);
        }
        using (var f = new MenuFixture().Load())
        {
            f.Menu.ExitGame();
            Assert.True(f.Runtime.App.QuitRequested);
        }
    }

    [Fact]
    public void EachToggleFlipsItsSettingAndItsCrossOut()
    {
        using var _ = Store();
        using var f = new MenuFixture().Load();
        // Pairs each menu method with the setting and marker it must change. Setting and marker
        // are delegates, so they are read after each flip and not when the table is made.
        var toggles = new (Action Flip, Func<bool> Setting, Func<Vector3> Marker)[]
        {
            (f.Menu.MusicOnOff, GameManager.CanPlayMusic, () => f.Menu.musicNegative!.LocalScale),
            (f.Menu.SoundOnOff, GameManager.CanPlaySounds, () => f.Menu.soundNegative!.LocalScale),
            (f.Menu.VibrationOnOff, GameManager.CanRunVibrations, () => f.Menu.vibrationNegative!.LocalScale),
            (f.Menu.ControlVisibleOnOff, GameManager.IsControlVisible, () => f.Menu.controlNegative!.LocalScale),
        };
        // A fresh store has these settings on, so the first flip gives false with a visible cross
        // and the second restores both.
        foreach (var (flip, setting, marker) in toggles)
        {
            flip();
            Assert.Equal((false, Vector3.One), (setting(), marker()));
            flip();
            Assert.Equal((true, Vector3.Zero), (setting(), marker()));
        }
        // Only the music toggle tells the player at once.
        f.Menu.MusicOnOff();
        // Two flips in the loop left music on, so this third one turns it off, and the player
        // follows without a frame passing.
        Assert.False(MusicManager.Instance!.isEnable);
    }

    [Fact]
    public void NavigatingWithNothingSelectedSelectsTheLastActiveCandidate()
    {
        using var _ = Store();
        GameManager.SetContinueButtonVisible(false);
        using var f = new MenuFixture().Load();
        // Continue is hidden and the dialog's Cancel too, so New game is the last active one:
        // selected as the menu opens, and again when navigation finds nothing selected.
        Assert.Equal("NewGame", f.Ui.Selected?.Name);
        f.Ui.Select(null);

        f.Input.Axis(GamepadAxis.LeftY, -1f);
        f.Step();
        Assert.Equal("NewGame", f.Ui.Selected?.Name);
        // One line comes from the menu opening and one from this navigation.
        Assert.Equal(2, f.Log.Lines.Count(l => l == "new selection"));

        // The stick is still held, but something is selected now, so three more frames add no
        // line.
        f.Step(3);
        Assert.Equal(2, f.Log.Lines.Count(l => l == "new selection"));
    }

    /// <summary>
    /// The first column is a method name called through SendMessage, so renaming a method means
    /// changing it here. The first two messages end with the address texts set in the fixture; the
    /// third has wording of its own.
    /// </summary>
    [Theory]
    [InlineData("IWantMore", "You will be redirected to the page \nrelicfall.example", "https://relicfall.example/more")]
    [InlineData("OpenFacebook", "You will be redirected to the page \nrelicfall.example/facebook", "https://relicfall.example/facebook")]
    [InlineData("OpenGooglePlus", "You will be redirected to the page \n google plus fan gage", "https://relicfall.example/plus")]
    public void OutsidePagesOpenOnlyAfterOk(string link, string message, string address)
    {
        using var _ = Store();
        using var f = new MenuFixture().Load();
        var panel = f.Menu.confirmPanel!;
        f.Menu.GameObject.SendMessage(link);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal((message, "OK", "Cancel"), (panel.messageText!.Text, panel.okText!.Text, panel.cancelText!.Text));
        Assert.Equal("Cancel", f.Ui.Selected?.Name);   // the dialog's button, for keyboard and pad

        panel.PressCancel();
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Empty(f.Opener.Opened);
        Assert.Equal("NewGame", f.Ui.Selected?.Name);   // Continue is hidden on a fresh store

        // Asking again after Cancel shows that the dialog can be reused. The list must then hold
        // exactly one address, the one confirmed with OK.
        f.Menu.GameObject.SendMessage(link);
        panel.PressOk();
        Assert.Equal([address], f.Opener.Opened);
    }
}

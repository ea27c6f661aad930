using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.UI;
using Relicfall.Game.Level;
using Relicfall.Game.State;

namespace Relicfall.Game.Menu;

/// <summary>
/// The main menu ("Menu"): starts the menu music, shows the settings toggles and the relics owned,
/// and holds what the menu's buttons are bound to: new game, continue, a chosen level, the
/// toggles, the relic gallery, the outside pages behind a confirmation, sharing and quitting.
/// A button is selected from the start, and a chosen level starts from its help page; the main
/// page's "How to play" shows the same page just to read. Escape, Backspace and pad B go back one
/// step: out of the dialog, the help page or a page, and on the main page they ask before quitting.
/// </summary>
public sealed partial class MenuManager : Behaviour
{
    private const float HelpPageDelay = 0.5f;
    private const string RedirectText = "You will be redirected to the page \n";
    private const string CantOpenText = "This system has no way to open the page.\nCopy its address:\n";
    private static readonly Vector3 IconScale = new(120f, 120f, 1f);

    public GameObject? adsManager;
    public Transform? cam;
    public Transform? musicNegative;
    public Transform? soundNegative;
    public GameObject? vibrationButt;
    public Transform? vibrationNegative;
    public GameObject? controlButt;
    public Transform? controlNegative;
    public Transform? timerNegative;

    // The Display page (desktop): its switches' state labels, read again while it shows, since
    // F11 switches full screen from anywhere.
    public GameObject? displayPage;
    public UiText? fullScreenState;
    public UiText? scalingState;
    public UiText? vsyncState;
    public Transform? artefact0Icon;
    public Transform? artefact0Block;
    public Transform? artefact1Icon;
    public Transform? artefact1Block;
    public Transform? artefact2Icon;
    public Transform? artefact2Block;
    public Transform? artefact3Icon;
    public Transform? artefact3Block;
    public Transform? artefact4Icon;
    public Transform? artefact4Block;
    public Transform? artefact5Icon;
    public Transform? artefact5Block;
    public Transform? artefact6Icon;
    public Transform? artefact6Block;
    public Transform? artefact7Icon;
    public Transform? artefact7Block;
    public Transform? helpPage;
    public Transform? helpPCPage;

    // The help page opened to read from the main page: its footer says how to go back instead of
    // how to begin, its Back button shows, and the main page hides under it so no key reaches a
    // button there.
    public UiText? helpFooter;
    public GameObject? helpBack;
    public GameObject? mainPage;
    public GameObject? helpButton;
    public string helpReadFooter = "Escape, Backspace or pad B to go back";
    [NotCloned] private string? helpBeginFooter;
    private bool helpToRead;
    public Dictionaries.Music musicInit = Dictionaries.Music.INTRO;
    public SharePicture? shareImage;
    public bool isFirstLoad = true;
    public UiButton?[] buttonsToActive = [];
    public ConfirmPanel? confirmPanel;
    public float helpPageTimer;
    public bool shareIsProcessing;

    /// <summary>Shown only while a game is under way (the store's continue flag).</summary>
    public GameObject? continueButton;

    // The outside pages and the addresses their messages show; set in content.
    public string moreAddress = "";
    public string moreAddressText = "";
    public string facebookAddress = "";
    public string facebookAddressText = "";
    public string googlePlusAddress = "";

    /// <summary>The question Escape asks on the main page.</summary>
    public string quitQuestion = "Quit the game?";

    // What was selected when the dialog opened: an answer goes back to it.
    private GameObject? dialogOpener;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        var music = Find("MusicManager");
        music?.SendMessage("PlayMusic", musicInit);
        adsManager = Find("_AdsManager");
        ShowMarker(musicNegative, GameManager.CanPlayMusic());
        ShowMarker(soundNegative, GameManager.CanPlaySounds());
        ShowMarker(vibrationNegative, GameManager.CanRunVibrations());
        ShowMarker(controlNegative, GameManager.IsControlVisible());
        ShowMarker(timerNegative, GameManager.IsTimerShown());
        ShowDisplay();
        Transform?[] icons = [artefact0Icon, artefact1Icon, artefact2Icon, artefact3Icon, artefact4Icon, artefact5Icon, artefact6Icon, artefact7Icon];
        Transform?[] blocks = [artefact0Block, artefact1Block, artefact2Block, artefact3Block, artefact4Block, artefact5Block, artefact6Block, artefact7Block];
        for (int i = 0; i < icons.Length; i++)
        {
            bool owned = GameManager.HasArtefact(i);
            if (blocks[i] != null) blocks[i]!.LocalScale = owned ? Vector3.Zero : Vector3.One;
            if (icons[i] != null) icons[i]!.LocalScale = owned ? IconScale : Vector3.Zero;
        }
        music?.SendMessage("CheckCanPlayMusic");
        // Continue leads only into a level of this build (a finished road may point past its end).
        continueButton?.SetActive(GameManager.IsContinueButtonVisible() && Campaign.Has(Runtime!.Scenes, GameManager.GetLevel()));
        SetActiveButton(true);
    }

    protected override void OnFrame()
    {
        if (isFirstLoad) isFirstLoad = false;
        var input = Runtime!.Input;
        if (UiSystem.Of(Runtime).KeysTaken) return; // the keys page waits for a key to bind
        if (MenuPage.BackPressed(input))
        {
            Back();
            return;
        }
        // Navigating, or a click on nothing, finds a button selected again.
        if (displayPage is { ActiveInHierarchy: true }) ShowDisplay();
        if (input.GetAxis("Horizontal") != 0f || input.GetAxis("Vertical") != 0f
            || UiSystem.Of(Runtime).Selected is not { ActiveInHierarchy: true })
            SetActiveButton(false);

        if (!helpToRead && (IsShowing(helpPage) || IsShowing(helpPCPage)))
        {
            helpPageTimer += Time.DeltaTime;
            // While the key stays down this asks again every frame; the loader keeps the last name.
            // The back keys leave the page instead of starting.
            if (helpPageTimer > HelpPageDelay && input.AnyKey && !MenuPage.BackHeld(input)) PlayGame();
        }
    }

    /// <summary>One step back: the dialog answers Cancel, the help page closes, a page returns to
    /// the one it came from, and the main page asks before quitting.</summary>
    public void Back()
    {
        if (confirmPanel != null && confirmPanel.GameObject.ActiveInHierarchy)
        {
            confirmPanel.PressCancel();
            return;
        }
        if (helpToRead)
        {
            CloseHelp();
            return;
        }
        if (IsShowing(helpPage) || IsShowing(helpPCPage))
        {
            helpPage?.GameObject.SetActive(false);
            helpPCPage?.GameObject.SetActive(false);
            helpPageTimer = 0f;
            SetActiveButton(false);
            return;
        }
        var page = Runtime!.FindObjectOfType<MenuPage>();
        if (page != null && page.backTo != null)
        {
            page.Back();
            return;
        }
        AskQuit();
    }

    public void AskQuit() => AskConfirm(quitQuestion, "Quit", "Cancel", ExitGame);

    // Shows the dialog with Cancel selected; either answer returns the selection to where it was.
    private void AskConfirm(string message, string ok, string cancel, Action? onOk)
    {
        if (confirmPanel == null) return;
        var ui = UiSystem.Of(Runtime!);
        dialogOpener = ui.Selected;
        confirmPanel.Show(message, ok, cancel, () => { RestoreSelection(); onOk?.Invoke(); }, RestoreSelection);
        SetActiveButton(true);
    }

    private void RestoreSelection()
    {
        var ui = UiSystem.Of(Runtime!);
        if (dialogOpener is { IsDestroyed: false, ActiveInHierarchy: true }) ui.Select(dialogOpener);
        else SetActiveButton(true);
        dialogOpener = null;
    }

    /// <summary>Opens an outside page; when the system can't, the dialog shows the address to copy.</summary>
    private void OpenOutside(string address)
    {
        if (Runtime!.App.OpenUrl(address)) return;
        AskConfirm(CantOpenText + address, "OK", "Close", null);
    }

    private static bool IsShowing(Transform? page) => page != null && !page.GameObject.IsDestroyed && page.GameObject.ActiveSelf;

    public void SetActiveButton(bool deselect)
    {
        var ui = UiSystem.Of(Runtime!);
        if (deselect) ui.Select(null);
        // A selection on a hidden page is as good as none: navigation couldn't start from it.
        var now = ui.Selected;
        if (now != null && now.ActiveInHierarchy) return;
        Log.Line("new selection");
        for (int i = 0; i < buttonsToActive.Length; i++)
        {
            var b = buttonsToActive[i];
            if (b == null || !b.IsAttached || b.GameObject.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            ui.Select(b.GameObject);
        }
    }

    public void ClearMenuSelection() => UiSystem.Of(Runtime!).Select(null);

    public void PlayGame()
    {
        int level = GameManager.GetLevel();
        if (!Campaign.Has(Runtime!.Scenes, level))
        {
            Log.Error($"Level {level} is not in this build.");
            return;
        }
        QorScenesManager.Load(Runtime!, Campaign.SceneOf(level));
    }

    public void ContinueGame() => PlayGame();

    public void NewGame()
    {
        GameManager.SetLevel(1);
        GameManager.SetCheckPoint(-1);
        GameManager.SetHasGun0(false);
        GameManager.SetContinueButtonVisible(true);
        GameManager.Statistic_ResetGameTime();
        GameManager.Statistic_ResetDieCount();
        GameManager.SetIsEndGame(false);
        helpPage?.GameObject.SetActive(true);
    }

    public void StartGameInLevel(int lvl)
    {
        if (!Campaign.Has(Runtime!.Scenes, lvl))
        {
            Log.Error($"Level {lvl} is not in this build.");
            return;
        }
        LevelChoice.Begin(lvl);
        helpPage?.GameObject.SetActive(true);
    }

    /// <summary>The help page to read: no game is begun or reset, and back returns to the entry.</summary>
    public void ShowHelp()
    {
        if (helpPage == null) return;
        helpToRead = true;
        if (helpFooter != null)
        {
            helpBeginFooter ??= helpFooter.Text;
            helpFooter.Text = helpReadFooter;
        }
        mainPage?.SetActive(false);
        helpPage.GameObject.SetActive(true);
        helpBack?.SetActive(true);
        if (helpBack != null) UiSystem.Of(Runtime!).Select(helpBack);
    }

    public void CloseHelp()
    {
        if (!helpToRead) return;
        helpToRead = false;
        helpBack?.SetActive(false);
        if (helpFooter != null && helpBeginFooter != null) helpFooter.Text = helpBeginFooter;
        helpPage?.GameObject.SetActive(false);
        mainPage?.SetActive(true);
        var ui = UiSystem.Of(Runtime!);
        if (helpButton is { IsDestroyed: false, ActiveInHierarchy: true }) ui.Select(helpButton);
        else SetActiveButton(true);
    }

    public void ExitGame() => Runtime!.App.Quit();

    public void MusicOnOff()
    {
        GameManager.SetCanPlayMusic(!GameManager.CanPlayMusic());
        ShowMarker(musicNegative, GameManager.CanPlayMusic());
        Find("MusicManager")?.SendMessage("CheckCanPlayMusic");
    }

    public void SoundOnOff()
    {
        GameManager.SetCanPlaySounds(!GameManager.CanPlaySounds());
        ShowMarker(soundNegative, GameManager.CanPlaySounds());
    }

    public void VibrationOnOff()
    {
        GameManager.SetCanRunVibrations(!GameManager.CanRunVibrations());
        ShowMarker(vibrationNegative, GameManager.CanRunVibrations());
    }

    public void FullScreenOnOff()
    {
        DisplaySettings.SetFullScreen(!DisplaySettings.IsFullScreen());
        ShowDisplay();
    }

    public void ScalingSwitch()
    {
        DisplaySettings.SetFillsWindow(!DisplaySettings.FillsWindow());
        ShowDisplay();
    }

    public void VsyncOnOff()
    {
        DisplaySettings.SetVsync(!DisplaySettings.HasVsync());
        ShowDisplay();
    }

    private void ShowDisplay()
    {
        if (fullScreenState != null) fullScreenState.Text = DisplaySettings.IsFullScreen() ? "ON" : "OFF";
        if (scalingState != null) scalingState.Text = DisplaySettings.FillsWindow() ? "FILL WINDOW" : "WHOLE PIXELS";
        if (vsyncState != null) vsyncState.Text = DisplaySettings.HasVsync() ? "ON" : "OFF";
    }

    /// <summary>The level's corner timer and relic count.</summary>
    public void TimerOnOff()
    {
        GameManager.SetTimerShown(!GameManager.IsTimerShown());
        ShowMarker(timerNegative, GameManager.IsTimerShown());
    }

    public void ControlVisibleOnOff()
    {
        GameManager.SetControlVisible(!GameManager.IsControlVisible());
        ShowMarker(controlNegative, GameManager.IsControlVisible());
    }

    // The off marker shows while its setting is off, and the switch's "State" label reads ON or OFF.
    private static void ShowMarker(Transform? marker, bool settingOn)
    {
        if (marker == null) return;
        marker.LocalScale = settingOn ? Vector3.Zero : Vector3.One;
        var label = marker.Parent?.Find("State")?.GameObject.GetComponent<UiText>();
        if (label != null) label.Text = settingOn ? "ON" : "OFF";
    }

    public void ShowArtefacts() => QorScenesManager.Load(Runtime!, "TheEnd");

    public void IWantMore() =>
        AskConfirm(RedirectText + moreAddressText, "OK", "Cancel", () => OpenOutside(moreAddress));

    public void OpenFacebook() =>
        AskConfirm(RedirectText + facebookAddressText, "OK", "Cancel", () => OpenOutside(facebookAddress));

    public void OpenGooglePlus() =>
        AskConfirm("You will be redirected to the page \n google plus fan gage", "OK", "Cancel", () => OpenOutside(googlePlusAddress));
}

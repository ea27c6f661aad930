using System.Collections;
using System.Globalization;
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Platform;
using Relicfall.Engine.UI;
using Relicfall.Game.Level;
using Relicfall.Game.State;

namespace Relicfall.Game.Menu;

/// <summary>
/// The main menu ("Menu"): starts the menu music, shows the settings toggles and the relics owned,
/// and holds what the menu's buttons are bound to: new game, continue, a chosen level, the
/// toggles, the relic gallery, the outside pages behind a confirmation, sharing and quitting.
/// Keyboard and pad always find a button selected, and a chosen level starts from its help page.
/// </summary>
public sealed class MenuManager : Behaviour
{
    private const float HelpPageDelay = 0.5f;
    private const string RedirectText = "You will be redirected to the page \n";
    private static readonly Vector3 IconScale = new(120f, 120f, 1f);

    public GameObject? adsManager;
    public Transform? cam;
    public Transform? musicNegative;
    public Transform? soundNegative;
    public GameObject? vibrationButt;
    public Transform? vibrationNegative;
    public GameObject? controlButt;
    public Transform? controlNegative;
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
    }

    protected override void OnFrame()
    {
        if (isFirstLoad) isFirstLoad = false;
        var input = Runtime!.Input;
        if (input.GetAxis("Horizontal") != 0f || input.GetAxis("Vertical") != 0f) SetActiveButton(false);

        if (IsShowing(helpPage) || IsShowing(helpPCPage))
        {
            helpPageTimer += Time.DeltaTime;
            // While the key stays down this asks again every frame; the loader keeps the last name.
            if (helpPageTimer > HelpPageDelay && input.AnyKey) PlayGame();
        }
    }

    private static bool IsShowing(Transform? page) => page != null && !page.GameObject.IsDestroyed && page.GameObject.ActiveSelf;

    private void SetActiveButton(bool deselect)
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
        GameManager.SetLevel(lvl);
        GameManager.SetCheckPoint(-1);
        GameManager.SetHasGun0(lvl > 6);
        helpPage?.GameObject.SetActive(true);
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

    public void ControlVisibleOnOff()
    {
        GameManager.SetControlVisible(!GameManager.IsControlVisible());
        ShowMarker(controlNegative, GameManager.IsControlVisible());
    }

    // The cross-out shows while its setting is off.
    private static void ShowMarker(Transform? marker, bool settingOn)
    {
        if (marker != null) marker.LocalScale = settingOn ? Vector3.Zero : Vector3.One;
    }

    public void ShowArtefacts() => QorScenesManager.Load(Runtime!, "TheEnd");

    public void IWantMore()
    {
        confirmPanel?.Show(RedirectText + moreAddressText, "OK", "Cancel",
            () => { Runtime!.App.OpenUrl(moreAddress); SetActiveButton(false); },
            () => SetActiveButton(false));
        SetActiveButton(false);
    }

    public void OpenFacebook()
    {
        confirmPanel?.Show(RedirectText + facebookAddressText, "OK", "Cancel",
            () => { Runtime!.App.OpenUrl(facebookAddress); SetActiveButton(true); },
            () => SetActiveButton(true));
        SetActiveButton(false);
    }

    public void OpenGooglePlus()
    {
        confirmPanel?.Show("You will be redirected to the page \n google plus fan gage", "OK", "Cancel",
            () => { Runtime!.App.OpenUrl(googlePlusAddress); SetActiveButton(true); },
            () => SetActiveButton(true));
        SetActiveButton(false);
    }

    public void Share()
    {
        if (!shareIsProcessing) StartRoutine(ShareScreenshot());
    }

    /// <summary>
    /// At the end of this frame writes the share picture as a PNG named from the local date and
    /// time into the data directory and hands it to the system's send action. A failure is logged
    /// and Share works again.
    /// </summary>
    public IEnumerator ShareScreenshot()
    {
        shareIsProcessing = true;
        yield return WaitForEndOfFrame.Instance;
        try
        {
            var picture = shareImage ?? throw new InvalidOperationException("the menu has no share picture");
            byte[] png = picture.Pixels(Runtime?.Content?.Root).EncodePng();
            var app = Runtime!.App;
            string path = SharePath(app.DataDirectory, DateTime.Now);
            Directory.CreateDirectory(app.DataDirectory);
            File.WriteAllBytes(path, png);
            if (!app.IsEditor) SendPicture(ActivityBridge.Of(Runtime).Bridge, app.Identity.HostActivityClass, path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Share failed: {e.Message}");
        }
        finally
        {
            shareIsProcessing = false;
        }
    }

    /// <summary>The picture's file: the local date and time as yyyy-MM-dd-HHmmss.png, in the data directory.</summary>
    public static string SharePath(string dataDirectory, DateTime localTime)
    {
        string name = localTime.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture) + ".png";
        string dir = Path.GetFullPath(dataDirectory);
        string path = Path.GetFullPath(Path.Combine(dir, name));
        if (Path.GetDirectoryName(path) != Path.TrimEndingDirectorySeparator(dir))
            throw new InvalidOperationException($"share file name '{name}' leaves the data directory");
        return path;
    }

    private static void SendPicture(IActivityBridge bridge, string hostActivityClass, string path)
    {
        const string intentClass = "android.content.Intent";
        var intent = bridge.New(intentClass);
        bridge.Call(intent, "setAction", bridge.GetStatic(intentClass, "ACTION_SEND"));
        var address = bridge.CallStatic("android.net.Uri", "parse", "file://" + path);
        bridge.Call(intent, "putExtra", bridge.GetStatic(intentClass, "EXTRA_STREAM"), address);
        bridge.Call(intent, "putExtra", bridge.GetStatic(intentClass, "EXTRA_TEXT"), "testo");
        bridge.Call(intent, "putExtra", bridge.GetStatic(intentClass, "EXTRA_SUBJECT"), "SUBJECT");
        bridge.Call(intent, "setType", "image/jpeg");
        var activity = bridge.GetStatic(hostActivityClass, "currentActivity") as BridgeObject
            ?? throw new ActivityBridgeException("the host activity has no current activity");
        bridge.Call(activity, "startActivity", intent);
    }
}

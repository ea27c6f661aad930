using System.Globalization;
using Relicfall.Engine;
using Relicfall.Engine.Input;
using Relicfall.Engine.UI;
using Relicfall.Game.Menu;
using Relicfall.Game.Player;
using Relicfall.Game.State;

namespace Relicfall.Game.Level;

/// <summary>
/// The light HUD of a level: the level's number and name as it opens, a card for each relic and
/// the gun picked up ("n / 8 relics"), the result card while the closing fade runs after the exit
/// or at the end of the game (Enter or pad A skip the rest of the fade), and on request ("Show
/// timer") the relic count and the level's time in a corner. Everything hides while the pause menu
/// shows. Pickups and the exit are read from the store as they happen, so the pickups and the exit
/// need not know the HUD.
/// </summary>
public sealed class LevelHud : Behaviour
{
    public const float CardTime = 2f;

    /// <summary>The campaign's names, as the level select lists them.</summary>
    public static readonly string[] LevelTitles =
    [
        "Edge of the Ruins", "The Gatehouse", "The Armory", "Falling Halls", "Lift Works", "Rockslide",
        "Skull Crypt", "Underground River", "Deep Mines", "Lava Forge", "The Long Climb", "Heart of the Mountain",
    ];

    /// <summary>The relics' names, as the gallery shows them.</summary>
    public static readonly string[] RelicNames = ["Chalice", "Crown", "Amulet", "Ring", "Idol", "Mask", "Sun Disc", "Scarab"];

    public GameObject? cards;
    public GameObject? titleCard;
    public UiText? titleText;
    public GameObject? pickupCard;
    public UiText? pickupText;
    public GameObject? resultCard;
    public UiText? resultText;
    public GameObject? corner;
    public UiText? cornerText;

    [NotCloned] private GameMaster? master;
    [NotCloned] private CameraFollowAndParallaxing? cam;
    [NotCloned] private readonly bool[] hadRelic = new bool[8];
    private int level;
    private bool hadGun;
    private float previousBest;
    private float titleTimer, pickupTimer;
    private bool finished;
    private int shownCount = -1;
    private long shownHundredths = -1;

    public bool ShowsTitle => titleCard is { ActiveSelf: true };
    public bool ShowsPickup => pickupCard is { ActiveSelf: true };
    public bool ShowsResult => resultCard is { ActiveSelf: true };

    public static string TitleOf(int level) =>
        level >= 1 && level <= LevelTitles.Length ? LevelTitles[level - 1] : "";

    protected override void OnStart()
    {
        master = FindObjectOfType<GameMaster>();
        cam = FindObjectOfType<CameraFollowAndParallaxing>();
        level = GameManager.GetLevel();
        for (int i = 0; i < hadRelic.Length; i++) hadRelic[i] = GameManager.HasArtefact(i);
        hadGun = GameManager.HasGan0();
        previousBest = GameManager.GetLevelScore(level).time;
        pickupCard?.SetActive(false);
        resultCard?.SetActive(false);
        SetText(titleText, "LEVEL " + level.ToString(CultureInfo.InvariantCulture) + "\n" + TitleOf(level));
        titleCard?.SetActive(true);
        titleTimer = CardTime;
        corner?.SetActive(GameManager.IsTimerShown());
    }

    protected override void OnFrame()
    {
        // Hidden behind the pause menu, and its timers stand still with the game.
        bool paused = master != null && master.IsPause;
        if (cards != null && cards.ActiveSelf == paused) cards.SetActive(!paused);
        if (paused) return;

        float dt = Time.DeltaTime;
        if (titleTimer > 0 && (titleTimer -= dt) <= 0) titleCard?.SetActive(false);
        if (pickupTimer > 0 && (pickupTimer -= dt) <= 0) pickupCard?.SetActive(false);
        WatchPickups();
        WatchExit();
        UpdateCorner();
    }

    private void WatchPickups()
    {
        for (int i = 0; i < hadRelic.Length; i++)
        {
            if (hadRelic[i] || !GameManager.HasArtefact(i)) continue;
            hadRelic[i] = true;
            ShowPickup(RelicNames[i] + "\n" + RelicCount().ToString(CultureInfo.InvariantCulture) + " / 8 relics");
        }
        if (!hadGun && GameManager.HasGan0())
        {
            hadGun = true;
            ShowPickup("The gun\nshoot with " + GunKeys(KeyBindings.Current(Log)));
        }
    }

    /// <summary>The shoot keys in use: "Control or pad Y" while they are the defaults.</summary>
    public static string GunKeys(KeyBindings b)
    {
        bool keyboardAsShipped = b.Get(PlayerAction.Shoot, BindingDevice.Keyboard, 0) == KeyCode.LeftControl
                                 && b.Get(PlayerAction.Shoot, BindingDevice.Keyboard, 1) == KeyCode.RightControl;
        string keys = keyboardAsShipped ? "Control" : b.Describe(PlayerAction.Shoot, BindingDevice.Keyboard);
        return keys + " or pad " + b.Describe(PlayerAction.Shoot, BindingDevice.Pad);
    }

    private void ShowPickup(string text)
    {
        SetText(pickupText, text);
        pickupCard?.SetActive(true);
        pickupTimer = CardTime;
    }

    private void WatchExit()
    {
        if (finished)
        {
            var input = Runtime!.Input;
            if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCodes.PadA)) cam?.SkipClosingFade();
            return;
        }
        // The last level has no exit: the end of the game is the camera's long fade, which would
        // otherwise pass in silence for twelve seconds, so it gets its own card.
        if (cam != null && cam.Status == CameraFollowAndParallaxing.BlackStatus.END_GAME)
        {
            ShowResult(EndText(GameManager.Statistic_GetGameTime(), GameManager.Statistic_GetDieCount(), RelicCount()));
            return;
        }
        // An exit moves the stored level on (it has recorded the level's time just before).
        if (GameManager.GetLevel() == level) return;
        var score = GameManager.GetLevelScore(level);
        float run = master?.GetLevelPlayTime() ?? 0f;
        bool best = run > 0 && (previousBest == 0f || run < previousBest);
        ShowResult(ResultText(level, run, score.dies, RelicCount(), score.time, best));
    }

    private void ShowResult(string text)
    {
        finished = true;
        titleCard?.SetActive(false);
        pickupCard?.SetActive(false);
        SetText(resultText, text);
        resultCard?.SetActive(true);
    }

    // The cards' texts are written in one go (one string, no pieces), as they appear in play.
    public static string EndText(float runTime, int deaths, int relics) => string.Create(CultureInfo.InvariantCulture,
        $"THE HEART IS STILL\nthe mountain lets you go\nrun {new TimeText.Shown(runTime)}   deaths {deaths}\nrelics {relics} / 8\nEnter / pad A: go on");

    public static string ResultText(int level, float time, int deaths, int relics, float best, bool newBest) => best > 0
        ? string.Create(CultureInfo.InvariantCulture,
            $"LEVEL {level} CLEAR\ntime {new TimeText.Shown(time)}{(newBest ? "   new best!" : "")}\nbest {new TimeText.Shown(best)}\ndeaths {deaths}   relics {relics} / 8\nEnter / pad A: go on")
        : string.Create(CultureInfo.InvariantCulture,
            $"LEVEL {level} CLEAR\ntime {new TimeText.Shown(time)}{(newBest ? "   new best!" : "")}\nbest {TimeText.Empty}\ndeaths {deaths}   relics {relics} / 8\nEnter / pad A: go on");

    private void UpdateCorner()
    {
        if (corner == null || !corner.ActiveSelf || cornerText == null) return;
        int count = RelicCount();
        float t = master?.GetLevelPlayTime() ?? 0f;
        long hundredths = (long)(t * 100f);
        // Written only when it reads differently: the text is built as seldom as the display changes.
        if (count == shownCount && hundredths == shownHundredths) return;
        shownCount = count;
        shownHundredths = hundredths;
        cornerText.Text = string.Create(CultureInfo.InvariantCulture, $"{count} / 8   {new TimeText.Shown(t)}");
    }

    private static int RelicCount()
    {
        int n = 0;
        for (int i = 0; i < 8; i++) if (GameManager.HasArtefact(i)) n++;
        return n;
    }

    private static void SetText(UiText? label, string text)
    {
        if (label != null) label.Text = text;
    }
}

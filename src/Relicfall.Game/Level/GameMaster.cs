using Relicfall.Engine;
using Relicfall.Engine.Input;
using Relicfall.Engine.UI;
using Relicfall.Game.Menu;
using Relicfall.Game.Player;
using Relicfall.Game.State;

namespace Relicfall.Game.Level;

/// <summary>
/// The level master on "_GM": starts the level (checkpoint, music, fire button, play count),
/// runs the pause menu, counts the scene's play time and turns a death into the statistics and
/// the camera's restart.
/// </summary>
public sealed class GameMaster : Behaviour
{
    public GameObject? camera;
    public Dictionaries.Music musicInit;
    public GameObject? uiControl;
    public GameObject? uiPauseMenu;
    public GameObject? uiPauseMenuBase;
    public GameObject? uiPauseMenuExit;
    public GameObject? uiPauseMenuKeys;
    private GameObject? ButtFire;
    private float timer;

    // Open state of the pause menu: Escape closes it again from its main page.
    private bool isPause;

    public bool IsPause => isPause;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        foreach (var cp in FindAllWithTag(Tags.CheckPoint))
            cp.GetComponent<CheckPointArea>()?.LoadCheckPoint();
        Find("MusicManager")?.SendMessage("PlayMusic", musicInit);
        CheckGunVisible();
        GameManager.AddLevelScorePlay(GameManager.GetLevel());
    }

    public void CheckGunVisible()
    {
        if (GameManager.HasGan0())
        {
            ButtFire?.SetActive(true);
            return;
        }
        ButtFire = Find("ButtFire");
        ButtFire?.SetActive(false);
    }

    public float GetLevelPlayTime() => timer;

    protected override void OnFrame()
    {
        timer += Time.DeltaTime;
        // The controls page waits for a key to bind: that key is its, not the menu's.
        if (UiSystem.Of(Runtime!).KeysTaken) return;
        var input = Runtime!.Input;
        var keys = KeyBindings.Current(Log);
        // Escape backs out of the menu even when the pause menu has been given another key, and
        // Backspace and pad B do as they do in every other menu.
        bool backKey = input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.Backspace) || input.GetKeyDown(KeyCodes.PadB);
        if (keys.Pressed(input, PlayerAction.Pause, BindingDevice.Keyboard) || (isPause && backKey))
        {
            // The pause key backs out one step: play → menu, confirmation or controls page → main
            // page, main page → play.
            if (isPause && KeysShown) uiPauseMenuKeys!.GetComponent<MenuPage>()?.Back();
            else if (!isPause || (uiPauseMenuExit != null && uiPauseMenuExit.ActiveSelf)) PauseGame();
            else ResumeGame();
        }
        else if (keys.Held(input, PlayerAction.Pause, BindingDevice.Pad))
        {
            PauseGame();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PauseGame();
    }

    private bool KeysShown => uiPauseMenuKeys is { IsDestroyed: false, ActiveInHierarchy: true };

    public void PauseGame()
    {
        Time.TimeScale = 0f;
        isPause = true;
        uiControl?.SetActive(false);
        uiPauseMenu?.SetActive(true);
        // Paused again on the controls page (a pad's pause button held there, the window's focus
        // lost): the page stays until backed out of.
        if (KeysShown) return;
        uiPauseMenuBase?.SetActive(true);
        uiPauseMenuExit?.SetActive(false);
        uiPauseMenuKeys?.SetActive(false);
        PauseClick();
    }

    public void PauseClick() => SelectByName("ResumeGame");

    public void ExitClick() => SelectByName("NoExit");

    private void SelectByName(string name)
    {
        var button = Find(name);
        if (button != null) UiSystem.Of(Runtime!).Select(button);
    }

    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        isPause = false;
        uiControl?.SetActive(true);
        uiPauseMenu?.SetActive(false);
        // Space and pad A both click "Resume" and jump: the press that resumed is not a jump. A run
        // the player still holds Shift for goes on.
        FindWithTag(Tags.Player)?.SendMessage("ReleaseKey", "Jump");
    }

    public void ExitGame() => QorScenesManager.Load(Runtime!, "Menu");

    public void LastCheckpoint() => QorScenesManager.Load(Runtime!, "Level" + GameManager.GetLevel());

    public void Die()
    {
        GameManager.Statistic_AddDieCount();
        GameManager.AddLevelScoreDies(GameManager.GetLevel());
        camera?.SendMessage("SetFolow", false);
    }
}

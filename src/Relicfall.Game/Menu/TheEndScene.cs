using System.Globalization;
using Relicfall.Engine;
using Relicfall.Engine.Input;
using Relicfall.Engine.UI;
using Relicfall.Game.State;

namespace Relicfall.Game.Menu;

/// <summary>
/// The end screen and relic gallery ("TheEnd"): the relics owned, the best run and, right after a
/// finished game only, the run just completed. Escape, Backspace and pad B answer the rating
/// prompt "no" or else go back to the menu, as the sprite button and the submit keys do.
/// </summary>
public sealed class TheEndScene : Behaviour
{
    public GameObject? artefact0;
    public GameObject? artefact1;
    public GameObject? artefact2;
    public GameObject? artefact3;
    public GameObject? artefact4;
    public GameObject? artefact5;
    public GameObject? artefact6;
    public GameObject? artefact7;
    public GameObject? titleText;
    public GameObject? theEndText;
    public GameObject? bestPanel;
    public GameObject? bestTime;
    public GameObject? bestDies;
    public GameObject? lastPanel;
    public GameObject? lastTime;
    public GameObject? lastDies;
    public GameObject? pausePanel;

    [NotCloned] private RateObject? prompt;

    protected override void OnStart()
    {
        GameObject?[] relics = [artefact0, artefact1, artefact2, artefact3, artefact4, artefact5, artefact6, artefact7];
        for (int i = 0; i < relics.Length; i++) relics[i]?.SetActive(GameManager.HasArtefact(i));

        float best = GameManager.Statistic_GetBestGameTime();
        if (best != 0f)
        {
            SetText(bestTime, GetTimeString(best));
            SetText(bestDies, GameManager.Statistic_GetBestDieCount().ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            SetText(bestTime, TimeText.Empty);
            SetText(bestDies, "--");
        }

        if (GameManager.IsEndGame())
        {
            titleText?.SetActive(false);
            theEndText?.SetActive(true);
            lastPanel?.SetActive(true);
            SetText(lastTime, GetTimeString(GameManager.Statistic_GetGameTime()));
            SetText(lastDies, GameManager.Statistic_GetDieCount().ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            titleText?.SetActive(true);
            theEndText?.SetActive(false);
            lastPanel?.SetActive(false);
        }
        GameManager.SetIsEndGame(false);
        // Reached from a paused level too: the cover's fades run on the frame time.
        Time.TimeScale = 1f;
        prompt = Runtime!.FindObjectOfType<RateObject>();
        SelectFirstShown();
    }

    protected override void OnFrame()
    {
        var ui = UiSystem.Of(Runtime!);
        bool asking = prompt is { rateC: { } rate } && rate.GameObject.ActiveInHierarchy;
        // The rating prompt's buttons: whatever it shows, one is highlighted.
        if (asking && ui.Selected is not { ActiveInHierarchy: true }) SelectFirstShown();
        var input = Runtime!.Input;
        if (MenuPage.BackPressed(input))
        {
            if (asking) prompt!.NoClick();
            else BackToMenu();
        }
        // With no button of the screen selected, the submit keys take the sprite button's way back.
        else if (!asking && ui.Selected == null
                 && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space) || input.GetKeyDown(KeyCodes.PadA)))
            BackToMenu();
    }

    /// <summary>Leaves for the main menu the way the sprite button does (through "_GM", the
    /// cover's fade first), or at once through the loader when the screen has no sprite menu.</summary>
    public void BackToMenu()
    {
        var gm = Find("_GM");
        if (gm != null && gm.GetComponent<MenuActions>() != null) gm.SendMessage("SetAction", "menu");
        else Level.QorScenesManager.Load(Runtime!, "Menu");
    }

    private void SelectFirstShown()
    {
        var ui = UiSystem.Of(Runtime!);
        ui.Select(ui.FirstSelectable()?.GameObject);
    }

    /// <summary>A run's time as every screen writes it (<see cref="TimeText"/>).</summary>
    public static string GetTimeString(float secs) => TimeText.Format(secs);

    private static void SetText(GameObject? obj, string text)
    {
        var label = obj?.GetComponent<UiText>();
        if (label != null) label.Text = text;
    }
}

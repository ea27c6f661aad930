using System.Globalization;
using Relicfall.Engine;
using Relicfall.Engine.UI;
using Relicfall.Game.State;

namespace Relicfall.Game.Menu;

/// <summary>
/// The end screen and relic gallery ("TheEnd"): the relics owned, the best run and, right after a
/// finished game only, the run just completed. Its first button is selected from the start;
/// Escape, Backspace and pad B answer the rating prompt "no" or else go back to the menu.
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
        SelectFirstShown();
    }

    protected override void OnFrame()
    {
        var ui = UiSystem.Of(Runtime!);
        // The rating prompt replaces the screen: whatever it shows, something is highlighted.
        if (ui.Selected is not { ActiveInHierarchy: true }) SelectFirstShown();
        if (!MenuPage.BackPressed(Runtime!.Input)) return;
        var prompt = Runtime.FindObjectOfType<RateObject>();
        if (prompt is { rateC: { } rate } && rate.GameObject.ActiveInHierarchy) prompt.NoClick();
        else BackToMenu();
    }

    /// <summary>Leaves for the main menu through the loading panel.</summary>
    public void BackToMenu() => Level.QorScenesManager.Load(Runtime!, "Menu");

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

using System.Globalization;
using Relicfall.Engine;
using Relicfall.Engine.UI;
using Relicfall.Game.State;

namespace Relicfall.Game.Menu;

/// <summary>
/// The end screen and relic gallery ("TheEnd"): the relics owned, the best run and, right after a
/// finished game only, the run just completed.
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
            SetText(bestTime, "-- : -- : --");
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
    }

    /// <summary>Hours : minutes : seconds, two digits at least each. The hours count the whole run,
    /// days included: a 25-hour run reads 25 : 00 : 00.</summary>
    public static string GetTimeString(float secs)
    {
        // Out of the time span's reach (not a number, or thousands of years): shown as nothing played.
        double ms = float.IsFinite(secs) ? Math.Round((double)secs * 1000.0, MidpointRounding.AwayFromZero) : 0;
        if (Math.Abs(ms) >= TimeSpan.MaxValue.TotalMilliseconds) ms = 0;
        var t = TimeSpan.FromMilliseconds(ms);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2} : {1:D2} : {2:D2}", (long)t.TotalHours, t.Minutes, t.Seconds);
    }

    private static void SetText(GameObject? obj, string text)
    {
        var label = obj?.GetComponent<UiText>();
        if (label != null) label.Text = text;
    }
}

/*
 * Fills one score row a single time, at start: it looks up the saved score of its level and writes
 * each figure into whichever text is assigned. ScoreList sets the level on each copied row
 * beforehand, so a level changed after the start does not refresh the texts.
 */
using System.Globalization;
using Relicfall.Engine;
using Relicfall.Engine.UI;
using Relicfall.Game.State;

namespace Relicfall.Game.Menu;

/// <summary>One row of the level-select score list: best time, deaths, finishes and starts of a level.</summary>
public sealed class ScoreItem : Behaviour
{
    public int level;
    public UiText? levelText;
    public UiText? timeText;
    public UiText? diesText;
    public UiText? finishText;
    public UiText? startText;

    protected override void OnStart()
    {
        var score = GameManager.GetLevelScore(level);
        Log.Line(score.time.ToString(CultureInfo.InvariantCulture));
        if (levelText != null) levelText.Text = score.lvl.ToString(CultureInfo.InvariantCulture);
        if (timeText != null) timeText.Text = GetTimeString(score.time);
        if (diesText != null) diesText.Text = CountText(score.dies);
        if (finishText != null) finishText.Text = CountText(score.finishCount);
        if (startText != null) startText.Text = CountText(score.playCount);
    }

    private static string CountText(int n) => n == 0 ? "--" : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Exactly zero stands for no time yet and reads "--:--.--", where TimeText.Format(0) would
    /// give "0:00.00".
    /// </summary>
    private static string GetTimeString(float time) => time == 0f ? TimeText.Empty : TimeText.Format(time);
}

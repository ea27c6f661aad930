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

    // 75.25 s reads 1:15:02 (minutes:seconds:tenths), an hour and more 1:02:05:05.
    private static string GetTimeString(float time)
    {
        if (time == 0f) return "--:--:--";
        int h = (int)(time / 3600f);
        int m = (int)(time % 3600f / 60f);
        int s = (int)(time % 60f);
        int t = (int)(time % 1f * 10f);
        var text = new System.Text.StringBuilder();
        if (h >= 1) text.Append(h).Append(':');
        if (h >= 1 && m <= 9) text.Append('0');
        text.Append(m).Append(':');
        if (s <= 9) text.Append('0');
        text.Append(s).Append(':');
        if (t <= 9) text.Append('0');
        text.Append(t);
        return text.ToString();
    }
}

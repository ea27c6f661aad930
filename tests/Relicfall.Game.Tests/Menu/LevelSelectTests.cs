/*
 * Checks level buttons and score rows in small scenes built in code, without the shipped menu.
 * Strip lays out buttons that share one movable content rectangle, and Rows builds a full and a
 * partial score row for level 5. Progress and statistics are written to a scoped in-memory store
 * before the scene loads, because the components take their state from there. The tests then read
 * the components' visible results: whether a button can be used, where the strip stands and what
 * the labels say.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Menu;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Menu;

public class LevelSelectTests
{
    /// <summary>
    /// Used for both the layout and the expected positions, so the two stay in step.
    /// </summary>
    private const float Spacing = 80f;
    /// <summary>
    /// The strip's resting position, which selecting level 3 is expected to restore.
    /// </summary>
    private static readonly Vector2 Start = new(120f, 6f);

    /// <summary>
    /// Must be opened before GameManager or the statistics are written, and disposed by the caller.
    /// </summary>
    private static IDisposable Store() => SettingsStore.UseScoped(SettingsStore.InMemory());

    /// <summary>A strip of buttons for the given levels, button n at x = 40 + (n - 1) × 80.</summary>
    private static HeadlessRunner Strip(params int[] levels)
    {
        var runner = new HeadlessRunner(new CodeSceneSource().Add("Select", b =>
        {
            var canvas = b.Object("Canvas");
            canvas.AddComponent<Canvas>();
            var strip = b.Object("Strip", parent: canvas);
            var content = strip.AddComponent<UiRect>();
            content.SetAnchors(Vector2.Zero);
            content.Pivot = Vector2.Zero;
            content.AnchoredPosition = Start;
            content.Size = new Vector2(2000, 40);
            foreach (int n in levels)
            {
                var go = b.Object("Level" + n, parent: strip);
                var r = go.AddComponent<UiRect>();
                r.SetAnchors(Vector2.Zero);
                // Level 4, for example, sits at 40 + 3 × 80 = 280, whichever other levels are in
                // the strip.
                r.AnchoredPosition = new Vector2(40 + (n - 1) * Spacing, 20);
                r.Size = new Vector2(40, 30);
                go.AddComponent<UiImage>();
                go.AddComponent<UiButton>();
                var lb = go.AddComponent<LevelButton>();
                lb.level = n;
                // Each button gets the shared strip, which is the object it moves when it is
                // selected.
                lb.content = content;
            }
        }));
        // One frame is run so that the buttons have settled their state before the caller looks at
        // them.
        runner.Load("Select").Step();
        return runner;
    }

    /// <summary>
    /// The cases fit one rule: a level is playable when it is below the unlock number. With 3
    /// unlocked, level 2 is open and level 3 is not; -1 is open even at the lowest unlock.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(13, 12, true)]
    [InlineData(1, -1, true)]
    public void ALevelIsPlayableOnceReached(int maxUnlock, int level, bool playable)
    {
        using var _ = Store();
        GameManager.SetMaxLevelUnlock(maxUnlock);
        using var runner = Strip(level);
        Assert.Equal(playable, runner.Object("Level" + level).GetComponent<UiButton>()!.Interactable);
    }

    [Fact]
    public void SelectingByKeyboardSlidesTheStripAndAPointerDoesNot()
    {
        using var _ = Store();
        // Above the highest level in the strip, so that no button is locked.
        GameManager.SetMaxLevelUnlock(30);
        using var runner = Strip(3, 4, 12, 17, 20);
        var ui = UiSystem.Of(runner.Runtime);
        var content = runner.Object("Strip").GetComponent<UiRect>()!;
        // Matches none of the expected positions, so the first selection has to move the strip to
        // pass.
        content.AnchoredPosition = new Vector2(-50, 9);

        // Level 4 at x 280 gives 400 - 280 = 120, and level 12 at x 920 gives -520, both with y 0.
        // The order matters for the last ones: level 17 follows a y of 0, while level 20 follows
        // level 3 and so has the y of Start.
        var expected = new (int Level, Vector2 Strip)[]
        {
            (3, Start),
            (4, new Vector2(400 - (40 + 3 * Spacing), 0)),
            (12, new Vector2(400 - (40 + 11 * Spacing), 0)),
            (17, new Vector2(-3736, 0)),
            (3, Start),
            (20, new Vector2(-3736, Start.Y)),
        };
        foreach (var (level, strip) in expected)
        {
            // No pointer button goes down here, so the selection counts as one made by keys.
            ui.Select(runner.Object("Level" + level));
            Assert.Equal(strip, content.AnchoredPosition);
        }

        // A tap selects through the pointer press of this frame: the strip stays put.
        content.AnchoredPosition = new Vector2(0, 9);
        // Read after the strip was moved, so the pointer lands where the button is now.
        var at = runner.Object("Level4").GetComponent<UiRect>()!.ScreenRect.Center;
        runner.Input.Pointer(at).Press(KeyCode.Mouse0);
        // The button is not released: the press alone is enough to select.
        runner.Step();
        Assert.Equal("Level4", ui.Selected?.Name);
        Assert.Equal(new Vector2(0, 9), content.AnchoredPosition);
    }

    /// <summary>
    /// Zero reads as dashes in each column. Hours appear only once reached: 75.25 seconds is
    /// 1:15.25, while 3725.5 is one hour, two minutes and 5.5 seconds, so 1:02:05.50.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0, 0, "--:--.--", "--", "--", "--")]
    [InlineData(75.25f, 3, 2, 9, "1:15.25", "3", "2", "9")]
    [InlineData(9f, 0, 1, 1, "0:09.00", "--", "1", "1")]
    [InlineData(3725.5f, 12, 0, 4, "1:02:05.50", "12", "--", "4")]
    [InlineData(36000f, 1, 1, 1, "10:00:00.00", "1", "1", "1")]
    public void AScoreRowShowsTheLevelsRecord(float time, int dies, int finishes, int starts, string timeText, string diesText, string finishText, string startText)
    {
        using var _ = Store();
        var store = SettingsStore.Current;
        // The suffix 5 has to match the level that Rows gives both score items.
        store.SetFloat("STATISTIC_LEVEL_TIME_PREFS_5", time);
        store.SetInt("STATISTIC_LEVEL_DIES_PREFS_5", dies);
        store.SetInt("STATISTIC_LEVEL_FINISH_PREFS_5", finishes);
        store.SetInt("STATISTIC_LEVEL_PLAY_PREFS_5", starts);
        var (full, partial, log) = Rows();
        Assert.Equal(("5", timeText, diesText, finishText, startText),
            (full.levelText!.Text, full.timeText!.Text, full.diesText!.Text, full.finishText!.Text, full.startText!.Text));
        Assert.Equal((timeText, diesText), (partial.timeText!.Text, partial.diesText!.Text));
        // The log carries the raw seconds; the invariant culture keeps the decimal point the same
        // on any machine.
        Assert.Contains(time.ToString(System.Globalization.CultureInfo.InvariantCulture), log);
    }

    /// <summary>
    /// The runner and the log capture are disposed on return, so the lines are copied to a list
    /// first. The labels are read afterwards from the returned components.
    /// </summary>
    private static (ScoreItem Full, ScoreItem Partial, List<string> Log) Rows()
    {
        ScoreItem? full = null, partial = null;
        using var runner = new HeadlessRunner(new CodeSceneSource().Add("Scores", b =>
        {
            ScoreItem Row(string name, bool all)
            {
                var row = b.Object(name).AddComponent<ScoreItem>();
                row.level = 5;
                UiText Label(string n) => b.Object(name + n, parent: row.GameObject).AddComponent<UiText>();
                row.levelText = Label("Level");
                row.timeText = Label("Time");
                row.diesText = Label("Dies");
                // The partial row keeps these two fields unset, so it shows that a score item
                // works without them.
                if (all) { row.finishText = Label("Finish"); row.startText = Label("Start"); }
                return row;
            }
            full = Row("Full", true);
            partial = Row("Partial", false);
        }));
        // Has to start before the load, as the rows write their line while the scene starts.
        using var log = runner.Log.StartCapture();
        runner.Load("Scores").Step();
        return (full!, partial!, log.Lines.ToList());
    }
}

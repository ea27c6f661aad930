/*
 * Checks how TheEndScene formats times and which panels, relics and labels its gallery shows for
 * the stored statistics. The Screen helper builds the scene in code and wires plain objects into
 * the component's fields. Tests fill GameManager's in-memory settings first and call Visit
 * afterwards, because loading and stepping the scene is what turns them into texts and active
 * flags. The end-game flag picks the view: set, it shows the caption and the last run; clear, it
 * shows the title.
 */
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Menu;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Menu;

public class TheEndSceneTests
{
    /// <summary>
    /// Hours appear only once there are any, and the minutes then take two digits: 3725.5 s is 1 h,
    /// 2 min and 5.5 s, so 1:02:05.50, while 139.49 s stays 2:19.49. Rounding comes before
    /// splitting so that it can carry: 59.9996 s becomes 60000 ms and reads 1:00.00, not 0:59.99.
    /// NaN and negative times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(139.49f, "2:19.49")]
    [InlineData(3725.5f, "1:02:05.50")]
    [InlineData(3903f, "1:05:03.00")]
    [InlineData(59.9996f, "1:00.00")]   // to the nearest millisecond first
    [InlineData(59.994f, "0:59.99")]    // then cut to hundredths
    [InlineData(90000f, "25:00:00.00")] // whole days count as hours
    [InlineData(float.NaN, "0:00.00")]
    [InlineData(-5f, "0:00.00")]
    public void TimesReadMinutesSecondsAndHundredths(float secs, string text) =>
        Assert.Equal(text, TheEndScene.GetTimeString(secs));

    private sealed class Screen : IDisposable
    {
        public Screen()
        {
            Runner = new HeadlessRunner(new CodeSceneSource().Add("TheEnd", b =>
            {
                // End is assigned while the scene is being built, so it is null until Visit has
                // loaded the scene.
                End = b.Object("End").AddComponent<TheEndScene>();
                GameObject O(string name) => b.Object(name);
                // Labels need a UiText because Text reads it without a null check; the other
                // objects are only switched on and off.
                GameObject Label(string name) { var o = O(name); o.AddComponent<UiText>(); return o; }
                End.artefact0 = O("A0"); End.artefact1 = O("A1"); End.artefact2 = O("A2"); End.artefact3 = O("A3");
                End.artefact4 = O("A4"); End.artefact5 = O("A5"); End.artefact6 = O("A6"); End.artefact7 = O("A7");
                End.titleText = O("Title");
                End.theEndText = O("TheEndCaption");
                End.lastPanel = O("Last");
                End.bestTime = Label("BestTime"); End.bestDies = Label("BestDies");
                End.lastTime = Label("LastTime"); End.lastDies = Label("LastDies");
            }));
        }

        public HeadlessRunner Runner { get; }
        public TheEndScene End { get; private set; } = null!;

        /// <summary>
        /// May be called again on the same runner, which reloads the scene while the settings stay
        /// as the previous visit left them.
        /// </summary>
        public Screen Visit() { Runner.Load("TheEnd").Step(); return this; }

        public string Text(GameObject? o) => o!.GetComponent<UiText>()!.Text;

        public (bool Title, bool Caption, bool Last) Shown => (End.titleText!.ActiveSelf, End.theEndText!.ActiveSelf, End.lastPanel!.ActiveSelf);

        public void Dispose() => Runner.Dispose();
    }

    [Fact]
    public void FromTheMenuWithNoFinishedGameTheGalleryShowsTheTitleOnly()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.Statistic_SetBestDieCount(4);   // a count without a best time still reads --
        using var s = new Screen().Visit();
        Assert.Equal((true, false, false), s.Shown);
        Assert.Equal(("--:--.--", "--"), (s.Text(s.End.bestTime), s.Text(s.End.bestDies)));
        Assert.All(new[] { s.End.artefact0, s.End.artefact3, s.End.artefact7 }, a => Assert.False(a!.ActiveSelf));
    }

    [Fact]
    public void RightAfterAFinishedGameTheRunShowsOnceBesideTheBest()
    {
        using var _ = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetHasArtefact(1, true);
        GameManager.SetHasArtefact(6, true);
        // The last run's figures come from these running totals, 3903 s and twelve single deaths;
        // the best figures are stored separately below.
        GameManager.Statistic_AddGameTime(3903f);
        for (int i = 0; i < 12; i++) GameManager.Statistic_AddDieCount();
        GameManager.Statistic_SetBestGameTime(3903f);
        GameManager.Statistic_SetBestDieCount(12);
        GameManager.SetIsEndGame(true);
        using var s = new Screen().Visit();

        Assert.Equal((false, true, true), s.Shown);
        Assert.Equal(("1:05:03.00", "12", "1:05:03.00", "12"),
            (s.Text(s.End.bestTime), s.Text(s.End.bestDies), s.Text(s.End.lastTime), s.Text(s.End.lastDies)));
        // The array follows the artefact numbers, so the flags set for 1 and 6 must show up at
        // exactly those two indexes.
        GameObject?[] relics = [s.End.artefact0, s.End.artefact1, s.End.artefact2, s.End.artefact3, s.End.artefact4, s.End.artefact5, s.End.artefact6, s.End.artefact7];
        Assert.Equal([false, true, false, false, false, false, true, false], relics.Select(r => r!.ActiveSelf));
        // The visit itself clears the flag, so the second visit below falls back to the title
        // although the statistics are still stored.
        Assert.False(GameManager.IsEndGame());

        s.Visit();
        Assert.Equal((true, false, false), s.Shown);
    }
}

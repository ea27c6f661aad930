/*
 * Checks separate pieces of the desktop host: text measuring, pitch conversion, screenshot alpha,
 * the choice of first scene, music rendered ahead and the default for the touch buttons. Tests
 * that need content on disk write it to a temporary folder with a fresh GUID in its name, which
 * Dispose deletes; xUnit makes a new instance for each test, so no two share a folder. Two pieces
 * of state reach beyond an instance: the MusicPrerender.Prepare hook, guarded by a test collection
 * and cleared in Dispose, and the current settings store, replaced by a scoped one in memory.
 */
using Relicfall.Engine.Audio;
using Relicfall.Engine.Audio.Synth;
using Relicfall.Engine.Content;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Graphics;
using Relicfall.Engine.UI;
using Relicfall.Game;

namespace Relicfall.Desktop.Tests;

public class HostPartsTests
{
    /// <summary>
    /// The real font from the content folder, loaded once for the class, so the measurements below
    /// follow the glyphs in that file.
    /// </summary>
    private static readonly PixelFont Font = PixelFont.Load(Path.Combine(Engine.Content.ContentPaths.FindContentRoot(), "font", "pixel.font"));

    /// <summary>
    /// The scale steps up only when a whole further multiple is reached: 17 still draws at 1, 18 at
    /// 2 and 27 at 3. Zero and negative sizes give 1, so text never vanishes.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(17, 1)]
    [InlineData(18, 2)]
    [InlineData(27, 3)]
    [InlineData(-4, 1)]
    public void FontSizesDrawAtWholeScales(int fontSize, int scale) =>
        Assert.Equal(scale, new PixelFontMeasurer(Font).ScaleFor(fontSize));

    [Theory]
    [InlineData("")]
    [InlineData("A")]
    [InlineData("Play")]
    [InlineData("Options \u2192")]
    [InlineData("wide WWW mmm")]
    public void MeasuresLinesAsTheFontDrawsThem(string text)
    {
        var m = new PixelFontMeasurer(Font);
        Assert.Equal(Font.MeasureString(text).Width, m.LineWidth(text, 1));
        Assert.Equal(Font.MeasureString(text).Width * 3, m.LineWidth(text, 3));
        Assert.Equal(Font.LineHeight * 2, m.LineHeight(2));
    }

    [Fact]
    public void WrappedLinesFitTheirWidthInTheRealFont()
    {
        var m = new PixelFontMeasurer(Font);
        const string text = "A lone explorer climbs down through a ruined mountain fortress";
        int lines = 0;
        // Start and Length index into the original text, so each line can be measured again by
        // itself and compared with the width the layout reported. The lower bound of 1 rules out
        // empty lines.
        foreach (var line in TextLayout.Lines(text, m, 1, 100))
        {
            Assert.InRange(line.Width, 1, 100);
            Assert.Equal(Font.MeasureString(text.AsSpan(line.Start, line.Length)).Width, line.Width);
            lines++;
        }
        // Without this the loop would also pass on no lines at all, or on a text that was never
        // wrapped.
        Assert.True(lines > 1);
    }

    /// <summary>
    /// An octave is a doubling, so the result is the base-2 logarithm of the rate: 2 gives 1 and
    /// 0.5 gives -1. A rate of 3 would give about 1.58 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(3f, 1f)]       // past an octave: clamped
    [InlineData(0f, 0f)]       // not a rate: normal pitch
    [InlineData(float.NaN, 0f)]
    public void PitchRatesBecomeOctaves(float rate, float octaves) =>
        Assert.Equal(octaves, DesktopAudio.ToOctaves(rate), 4);

    [Fact]
    public void ScreenshotsAreOpaque()
    {
        // Two RGBA pixels: only the fourth byte of each may change, and the array is altered in
        // place.
        byte[] rgba = [10, 20, 30, 0, 40, 50, 60, 128];
        Screenshot.Opaque(rgba);
        Assert.Equal([10, 20, 30, 255, 40, 50, 60, 255], rgba);
    }
}

public sealed class FirstSceneTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "relicfall-first-" + Guid.NewGuid().ToString("N"));
    private readonly DevLog log = new() { EchoToStandardError = false };
    private readonly DevLog.Capture seen;

    public FirstSceneTests()
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "layers.txt"), "");
        // Capturing starts before the test body runs, so the entries hold whatever FirstScene
        // logs.
        seen = log.StartCapture();
    }

    /// <summary>
    /// The scenes folder is made only here, so the test that never calls this runs without one.
    /// </summary>
    private void Scene(string name)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", name + ".scene"), $"scene {name}\n");
    }

    [Fact]
    public void StartsOnTheStartPageWhenItExists()
    {
        // Menu sorts before Start, so getting the start page shows it was picked by its name and
        // not by order.
        Scene("Menu");
        Scene(GameSetup.FirstScene);
        Assert.Equal(GameSetup.FirstScene, GameContent.FirstScene(new ContentSceneSource(root), log, out var notice));
        Assert.Null(notice);
        Assert.Empty(seen.Entries);
    }

    [Fact]
    public void WithoutTheStartPageFallsBackToTheFirstSceneByNameAndSaysSo()
    {
        // Written in reverse order of name, so the expected Menu can't come from the order of
        // creation.
        Scene("Sandbox");
        Scene("Menu");
        Assert.Equal("Menu", GameContent.FirstScene(new ContentSceneSource(root), log, out var notice));
        // The fallback is only logged; the notice is filled when there is no scene to show.
        Assert.Null(notice);
        var line = Assert.Single(seen.Entries);
        Assert.Contains("\"Start\" does not exist", line.Text);
    }

    [Fact]
    public void WithNoScenesAtAllGivesAMessageForTheScreen()
    {
        Assert.Null(GameContent.FirstScene(new ContentSceneSource(root), log, out var notice));
        Assert.NotNull(notice);
        Assert.Contains("no scenes", notice);
        Assert.Single(seen.Entries);
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(root, recursive: true);
    }
}

/// <summary>
/// Start puts its own loader in place of the one it finds in AudioClips, so each test sets
/// sounds.Loader first, calls Start, and then reads sounds.Loader again to get the wrapped one.
/// Sharing a collection makes xUnit run these tests one after another, with the other classes that
/// join it.
/// </summary>
[Collection(HookCollection)]
public sealed class MusicPrerenderTests : IDisposable
{
    /// <summary>Tests that set or clear the process-wide <c>MusicPrerender.Prepare</c> hook run one at a time.</summary>
    public const string HookCollection = "music prerender hook";

    private readonly string root = Path.Combine(Path.GetTempPath(), "relicfall-music-" + Guid.NewGuid().ToString("N"));
    private readonly AudioClips sounds = new();

    [Fact]
    public void TracksAreRenderedOnceAheadAndOtherSoundsPassThrough()
    {
        Directory.CreateDirectory(Path.Combine(root, "music"));
        // Even an empty track file counts as a track, hence the 1 from Start.
        File.WriteAllText(Path.Combine(root, "music", "cave.track"), "");
        int caveRenders = 0;
        sounds.Loader = name =>
        {
            if (name == "cave") Interlocked.Increment(ref caveRenders);
            return new AudioClip(name, new short[10], 22050);
        };
        using var log = new DevLog { EchoToStandardError = false };
        Assert.Equal(1, MusicPrerender.Start(sounds, root, log));
        var loader = sounds.Loader!;
        var first = loader("cave");
        Assert.Same(first, loader("cave"));
        Assert.Equal(1, caveRenders);
        // "step" has no track file, so the request falls through to the test's own loader.
        Assert.Equal("step", loader("step")!.Name);
    }

    [Fact]
    public async Task ATrackNotYetRenderedIsHandedOutAtItsLengthAndRendersOnlyWhenAskedFor()
    {
        Directory.CreateDirectory(Path.Combine(root, "music"));
        // The notes last 1 + 2 + 2 = 5 beats, which fill up to two bars of four: 8 beats at half a
        // second each make the 4 seconds expected below.
        File.WriteAllText(Path.Combine(root, "music", "wind.track"),
            "tempo = 120\n[channel pad]\nwave = sine\nrelease = 0.1\nnotes = C4 1 E4 2 r 2\n");
        int renders = 0;
        sounds.Loader = name =>
        {
            Interlocked.Increment(ref renders);
            return new AudioClip(name, new short[MusicSynth.SampleRate * 4], MusicSynth.SampleRate);
        };
        using var log = new DevLog { EchoToStandardError = false };
        MusicPrerender.Start(sounds, root, log);
        var clip = sounds.Loader!("wind")!;

        Assert.Same(clip, sounds.Loader!("wind"));
        Assert.Null(clip.Samples);
        Assert.Equal(4f, clip.Length);          // two bars at 120 beats a minute
        var track = Assert.IsType<MusicPrerender.Track>(clip.Payload);
        // Neither Start nor the two loader calls may have rendered anything; the length is known
        // from the track file alone.
        Assert.Equal(0, Volatile.Read(ref renders));

        // The track is asked for twice, here and by Render, and the count of 1 shows both share
        // one rendering. The count is read only after the await, when the rendering is done.
        MusicPrerender.RenderRest();
        var rendered = await track.Render();
        Assert.Same(rendered, track.Finished());
        Assert.Equal(1, renders);
    }

    [Fact]
    public async Task ARenderedTrackIsMadeReadyOnItsOwnThreadAndLetsGoOfItsSamples()
    {
        Directory.CreateDirectory(Path.Combine(root, "music"));
        File.WriteAllText(Path.Combine(root, "music", "cave.track"), "tempo = 120\n[channel pad]\nwave = sine\nnotes = C4 4\n");
        sounds.Loader = name => new AudioClip(name, new short[MusicSynth.SampleRate * 2], MusicSynth.SampleRate);
        int preparedOn = -1;
        // What the hook returns ends up as the clip's BackendData, and the samples are dropped
        // afterwards, so a hook must take all it needs from them before it returns.
        MusicPrerender.Prepare = clip =>
        {
            preparedOn = Environment.CurrentManagedThreadId;
            return clip.Samples!.Length;
        };
        using var log = new DevLog { EchoToStandardError = false };
        MusicPrerender.Start(sounds, root, log);
        var track = Assert.IsType<MusicPrerender.Track>(sounds.Loader!("cave")!.Payload);

        var rendered = (await track.Render())!;
        Assert.Null(rendered.Samples);
        Assert.Equal(MusicSynth.SampleRate * 2, rendered.BackendData);
        // The length survives although the samples it was once counted from are gone.
        Assert.Equal(2f, rendered.Length);
        // The starting value of -1 would pass here too; it is the BackendData check above that
        // proves the hook ran.
        Assert.NotEqual(Environment.CurrentManagedThreadId, preparedOn);
    }

    public void Dispose()
    {
        // The hook is static and would outlive this instance, so a later test would have its clips
        // prepared by this one's closure.
        MusicPrerender.Prepare = null;
        Directory.Delete(root, recursive: true);
    }
}

public class DesktopDefaultsTests
{
    [Fact]
    public void A_first_run_hides_the_touch_buttons_a_later_choice_stays_and_a_real_touch_shows_them()
    {
        // Must come before Current is read: until disposal the in-memory store stands in, and the
        // user's own settings stay untouched.
        using var _ = Relicfall.Engine.Storage.SettingsStore.UseScoped(Relicfall.Engine.Storage.SettingsStore.InMemory());
        var store = Relicfall.Engine.Storage.SettingsStore.Current;
        var log = new Relicfall.Engine.Diagnostics.DevLog { EchoToStandardError = false };
        Assert.True(Relicfall.Game.State.GameManager.IsControlVisible()); // the store's rule: unwritten reads as on
        Relicfall.Desktop.DesktopDefaults.FirstRun(log);
        // Hidden is stored as -1 and shown as 1, which leaves an unwritten setting distinguishable
        // from both.
        Assert.Equal(-1, store.GetInt("CONTROL_VISIBLE_PREFS"));
        Assert.False(Relicfall.Game.State.GameManager.IsControlVisible());

        Relicfall.Desktop.DesktopDefaults.Touched(realTouchScreen: false, touches: 1); // the mouse standing in
        Assert.False(Relicfall.Game.State.GameManager.IsControlVisible());
        Relicfall.Desktop.DesktopDefaults.Touched(realTouchScreen: true, touches: 1);
        Assert.Equal(1, store.GetInt("CONTROL_VISIBLE_PREFS"));

        Relicfall.Game.State.GameManager.SetControlVisible(false); // the player's choice outlives restarts
        Relicfall.Desktop.DesktopDefaults.FirstRun(log);
        // Only a shown state can prove the point: FirstRun hides the buttons when nothing is
        // stored, so their staying visible means it left the written choice alone.
        Relicfall.Game.State.GameManager.SetControlVisible(true);
        Relicfall.Desktop.DesktopDefaults.FirstRun(log);
        Assert.True(Relicfall.Game.State.GameManager.IsControlVisible());
    }
}

/*
 * Follows a share from the menu button to the platform: a PNG is written to the data directory at
 * the end of the frame, then passed to the installed activity bridge. Most tests get a loaded menu
 * with a tiny picture and a recording bridge from Menu, call Share, step one frame and look at the
 * files listed by Shared. The rest cover the desktop bridge, which opens the file locally, the
 * file's name and the picture made from a sprite.
 */
using System.Text.RegularExpressions;
using Relicfall.Engine.Graphics;
using Relicfall.Engine.Platform;
using Relicfall.Engine.Storage;
using Relicfall.Game.Menu;
using Kind = Relicfall.Engine.Platform.BridgeCall.CallKind;

namespace Relicfall.Game.Tests.Menu;

public partial class ShareTests
{
    private const string Intent = "android.content.Intent";

    /// <summary>
    /// Checks only the shape, since the test does not control the clock: 2026-03-07-091502.png
    /// matches.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}-\d{6}\.png$")]
    private static partial Regex FileName();

    private static IDisposable Store() => SettingsStore.UseScoped(SettingsStore.InMemory());

    /// <summary>
    /// Picture and bridge are set after Load, because the menu object exists only then. The caller
    /// disposes the fixture.
    /// </summary>
    private static MenuFixture Menu(out RecordingActivityBridge bridge, bool isEditor = false)
    {
        var f = new MenuFixture(isEditor).Load();
        f.Menu.shareImage = SharePicture.Of(new PixelImage(3, 2, Rgba.Pack(214, 154, 45)));
        bridge = new RecordingActivityBridge();
        ActivityBridge.Of(f.Runtime).Bridge = bridge;
        return f;
    }

    /// <summary>
    /// The directory may not exist before the first write, which counts as no files.
    /// </summary>
    private static string[] Shared(MenuFixture f) =>
        Directory.Exists(f.DataDirectory) ? Directory.GetFiles(f.DataDirectory, "*.png") : [];

    [Fact]
    public void SharingWritesThePictureAtTheEndOfTheFrameAndSendsItInOrder()
    {
        using var _ = Store();
        using var f = Menu(out var bridge);
        f.Menu.Share();
        f.Menu.Share();   // the same frame: still one routine
        Assert.True(f.Menu.shareIsProcessing);
        // Share only starts the routine; the file appears once the frame has run.
        Assert.Empty(Shared(f));
        f.Step();

        Assert.False(f.Menu.shareIsProcessing);
        var file = Assert.Single(Shared(f));
        Assert.Matches(FileName(), Path.GetFileName(file));
        var png = File.ReadAllBytes(file);
        // Encodes an equal picture again and compares all bytes, so a cut-off file or changed
        // pixels would fail.
        Assert.Equal(SharePicture.Of(new PixelImage(3, 2, Rgba.Pack(214, 154, 45))).Pixels().EncodePng(), png);

        var host = GameSetup.Identity.HostActivityClass;
        // The sequence is checked exactly: each constant is read just before the call that uses
        // it, and the activity is fetched only when the intent is complete.
        var expected = new (Kind, string, string)[]
        {
            (Kind.New, Intent, "<init>"),
            (Kind.GetStatic, Intent, "ACTION_SEND"), (Kind.Call, Intent, "setAction"),
            (Kind.CallStatic, "android.net.Uri", "parse"),
            (Kind.GetStatic, Intent, "EXTRA_STREAM"), (Kind.Call, Intent, "putExtra"),
            (Kind.GetStatic, Intent, "EXTRA_TEXT"), (Kind.Call, Intent, "putExtra"),
            (Kind.GetStatic, Intent, "EXTRA_SUBJECT"), (Kind.Call, Intent, "putExtra"),
            (Kind.Call, Intent, "setType"),
            (Kind.GetStatic, host, "currentActivity"), (Kind.Call, host, "startActivity"),
        };
        Assert.Equal(expected, bridge.Calls.Select(c => (c.Kind, c.ClassName, c.Member)));
        // Leaves only the calls: index 0 is setAction, 1 parse, 2 to 4 the three putExtra, 5
        // setType and 6 startActivity.
        var args = bridge.Calls.Where(c => c.Kind is Kind.Call or Kind.CallStatic).Select(c => c.Args).ToArray();
        Assert.Equal(["file://" + file], args[1]);
        // Only the key is compared, because the second argument is the object returned by parse.
        // The recorder answers a static read with the class name, a dot and the member name.
        Assert.Equal(Intent + ".EXTRA_STREAM", args[2][0]);
        Assert.Equal([Intent + ".EXTRA_TEXT", "testo"], args[3]);
        Assert.Equal([Intent + ".EXTRA_SUBJECT", "SUBJECT"], args[4]);
        Assert.Equal(["image/jpeg"], args[5]);
    }

    /// <summary>
    /// The bridge is installed here as well, so its empty call list shows that the menu itself
    /// stops before sending.
    /// </summary>
    [Fact]
    public void InTheEditorTheFileIsWrittenAndNothingIsSent()
    {
        using var _ = Store();
        using var f = Menu(out var bridge, isEditor: true);
        f.Menu.Share();
        f.Step();
        Assert.Single(Shared(f));
        Assert.Empty(bridge.Calls);
        Assert.False(f.Menu.shareIsProcessing);
    }

    /// <summary>
    /// The faults hit different steps: making the picture, writing the file and talking to the
    /// bridge.
    /// </summary>
    [Theory]
    [InlineData("bridge")]
    [InlineData("write")]
    [InlineData("picture")]
    public void AFailedShareIsLoggedAndShareWorksAgain(string fault)
    {
        using var _ = Store();
        using var f = Menu(out var bridge);
        if (fault == "bridge") bridge.FailOn = c => c.Member == "setType";
        // A file standing at the directory's path keeps the folder from being created. It is
        // deleted before the second attempt, which needs that path.
        if (fault == "write") File.WriteAllText(f.DataDirectory, "a file where the folder should be");
        if (fault == "picture") f.Menu.shareImage = new SharePicture { sprite = "props/no_such_relic", scale = 2 };
        f.Menu.Share();
        f.Step();

        // The flag has to clear after a failure too; left set, it would block the next Share, as a
        // call made during a running share starts nothing.
        Assert.False(f.Menu.shareIsProcessing);
        Assert.Contains(f.Log.Errors, e => e.StartsWith("Share failed: ", StringComparison.Ordinal));
        if (fault == "write") File.Delete(f.DataDirectory);
        bridge.FailOn = null;
        f.Menu.shareImage = SharePicture.Of(new PixelImage(2, 2, Rgba.Pack(1, 2, 3)));
        f.Menu.Share();
        f.Step();
        Assert.Single(Shared(f));
    }

    [Fact]
    public void TheDesktopBridgeRecordsTheIntentAndOpensOnlyFilesOfTheDataDirectory()
    {
        using var _ = Store();
        using var f = new MenuFixture().Load();
        f.Menu.shareImage = SharePicture.Of(new PixelImage(2, 2, Rgba.Pack(9, 9, 9)));
        var opener = new RecordingFileOpener();
        var desktop = new DesktopActivityBridge(f.DataDirectory, opener, GameSetup.Identity.HostActivityClass);
        ActivityBridge.Of(f.Runtime).Bridge = desktop;
        f.Menu.Share();
        f.Step();

        var file = Assert.Single(Shared(f));
        Assert.Equal([file], opener.Opened);
        var intent = Assert.Single(desktop.StartedIntents);
        Assert.Equal((DesktopActivityBridge.ActionSend, "image/jpeg"), (intent.Action, intent.Type));
        // Extras keep the order in which they were put, so index 1 is the text and 2 the subject.
        Assert.Equal([DesktopActivityBridge.ExtraStream, DesktopActivityBridge.ExtraText, DesktopActivityBridge.ExtraSubject], intent.Extras.Select(e => e.Key));
        Assert.Equal(("testo", "SUBJECT"), (intent.Extras[1].Value, intent.Extras[2].Value));

        // Anything outside the data directory, or unknown, is refused and opens nothing.
        foreach (var address in new[] { "file:///etc/passwd", "file://" + Path.Combine(f.DataDirectory, "..", "x.png"), "https://relicfall.example/x.png" })
        {
            // Repeats by hand the calls that Share makes, with another address. The second address
            // begins with the data directory but leaves it through "..". Parsing accepts all
            // three; the refusal comes at startActivity.
            var i = desktop.New(DesktopActivityBridge.IntentClass);
            desktop.Call(i, "setAction", DesktopActivityBridge.ActionSend);
            desktop.Call(i, "putExtra", DesktopActivityBridge.ExtraStream, desktop.CallStatic(DesktopActivityBridge.UriClass, "parse", address));
            var activity = (BridgeObject)desktop.GetStatic(GameSetup.Identity.HostActivityClass, "currentActivity")!;
            Assert.Throws<ActivityBridgeException>(() => desktop.Call(activity, "startActivity", i));
        }
        Assert.Throws<ActivityBridgeException>(() => desktop.GetStatic("java.lang.Runtime", "runtime"));
        Assert.Throws<ActivityBridgeException>(() => desktop.CallStatic("java.lang.Runtime", "exec", "rm"));
        // Still the one file from the share above, so no refused address reached the opener.
        Assert.Single(opener.Opened);
    }

    /// <summary>
    /// Parts are padded with zeros on a 24-hour clock: 9:15:02 gives 091502. A separator at the end
    /// of the directory makes no difference to the result.
    /// </summary>
    [Fact]
    public void TheShareFileIsNamedFromTheLocalTimeInsideTheDataDirectory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "relicfall-data");
        Assert.Equal(Path.Combine(dir, "2026-03-07-091502.png"), MenuManager.SharePath(dir, new DateTime(2026, 3, 7, 9, 15, 2)));
        Assert.Equal(Path.Combine(dir, "2026-12-31-235959.png"), MenuManager.SharePath(dir + Path.DirectorySeparatorChar, new DateTime(2026, 12, 31, 23, 59, 59)));
    }

    [Fact]
    public void TheConfiguredPictureIsMadeFromASpriteOfTheContent()
    {
        var picture = new SharePicture { sprite = "props/relic_3", scale = 4, padding = 2, caption = "RELICFALL" };
        var image = picture.Pixels();
        // At scale 4, 16 sprite pixels become 64, and padding can only add to that. The width
        // stays a multiple of 4 because each sprite pixel is drawn four wide.
        Assert.True(image.Width >= 16 * 4 && image.Height >= 16 * 4);
        Assert.Equal(0, image.Width % 4);
        // This name lacks the folder part that "props/relic_3" has, and is rejected as malformed.
        Assert.Throws<FormatException>(() => new SharePicture { sprite = "relic" }.Pixels());
    }

    /// <summary>
    /// Notes each path and launches nothing, so the test can count what would have been opened.
    /// </summary>
    private sealed class RecordingFileOpener : IFileOpener
    {
        public List<string> Opened { get; } = new();
        public void Open(string path) => Opened.Add(path);
    }
}

/*
 * Checks the services a runtime offers through App: opening addresses, asking to quit and
 * reporting whether it runs in the editor. The tests swap the system's url handler for a recorder
 * passed in RuntimeOptions, or use a HeadlessRunner, whose own recorder takes both addresses and
 * files, so no browser or other program is started.
 */
namespace Relicfall.Engine.Tests.Core;

public class AppServicesTests
{
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened = new();
        public void Open(string address) => Opened.Add(address);
    }

    [Theory]
    [InlineData("https://relicfall.example/news", true)]
    [InlineData("http://relicfall.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("relicfall.example", false)]
    [InlineData("https://x.example/\"; rm -rf ~; \"", true)]   // handed over as one argument, never to a shell
    [InlineData("", false)]
    public void Only_web_addresses_reach_the_system_handler(string address, bool opened)
    {
        var opener = new RecordingOpener();
        var log = new Relicfall.Engine.Diagnostics.DevLog { EchoToStandardError = false };
        using var capture = log.StartCapture();
        var rt = new Runtime(new RuntimeOptions { UrlOpener = opener, Log = log });
        // OpenUrl's result, the opener's count and the error count must agree: a refused address
        // returns false, does not reach the opener and logs exactly one error, while an accepted
        // one logs none.
        Assert.Equal(opened, rt.App.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        Assert.Equal(opened ? 0 : 1, capture.Errors.Count());
    }

    [Fact]
    public void Quit_is_a_request_the_host_carries_out()
    {
        var rt = new Runtime();
        Assert.False(rt.App.QuitRequested);
        rt.App.Quit();
        Assert.True(rt.App.QuitRequested);
        Assert.False(rt.App.IsEditor);
        Assert.True(new Runtime(new RuntimeOptions { IsEditor = true }).App.IsEditor);
    }

    [Fact]
    public void A_run_without_a_window_notes_what_it_would_open_and_starts_nothing()
    {
        using var runner = new Relicfall.Engine.Hosting.HeadlessRunner(new CodeSceneSource());
        Assert.True(runner.Runtime.App.OpenUrl("https://relicfall.example/rate"));
        var share = Path.Combine(runner.Runtime.App.DataDirectory, "shot.png");
        runner.Runtime.App.FileOpener.Open(share);
        // Addresses and files land in one list in call order, and the path is noted although the
        // test creates no shot.png.
        Assert.Equal(new[] { "https://relicfall.example/rate", share }, runner.Opened.Opened);
        Assert.IsType<Relicfall.Engine.Platform.DesktopActivityBridge>(Relicfall.Engine.Platform.ActivityBridge.Of(runner.Runtime).Bridge);
    }
}

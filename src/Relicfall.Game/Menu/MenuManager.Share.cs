using System.Collections;
using System.Globalization;
using Relicfall.Engine;
using Relicfall.Engine.Platform;

namespace Relicfall.Game.Menu;

// Sharing a picture of the game through the system's send action.
public sealed partial class MenuManager
{
    public void Share()
    {
        if (!shareIsProcessing) StartRoutine(ShareScreenshot());
    }

    /// <summary>
    /// At the end of this frame writes the share picture as a PNG named from the local date and
    /// time into the data directory and hands it to the system's send action. A failure is logged
    /// and Share works again.
    /// </summary>
    public IEnumerator ShareScreenshot()
    {
        shareIsProcessing = true;
        yield return WaitForEndOfFrame.Instance;
        try
        {
            var picture = shareImage ?? throw new InvalidOperationException("the menu has no share picture");
            byte[] png = picture.Pixels(Runtime?.Content?.Root).EncodePng();
            var app = Runtime!.App;
            string path = SharePath(app.DataDirectory, DateTime.Now);
            Directory.CreateDirectory(app.DataDirectory);
            File.WriteAllBytes(path, png);
            if (!app.IsEditor) SendPicture(ActivityBridge.Of(Runtime).Bridge, app.Identity.HostActivityClass, path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Share failed: {e.Message}");
        }
        finally
        {
            shareIsProcessing = false;
        }
    }

    /// <summary>The picture's file: the local date and time as yyyy-MM-dd-HHmmss.png, in the data directory.</summary>
    public static string SharePath(string dataDirectory, DateTime localTime)
    {
        string name = localTime.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture) + ".png";
        string dir = Path.GetFullPath(dataDirectory);
        string path = Path.GetFullPath(Path.Combine(dir, name));
        if (Path.GetDirectoryName(path) != Path.TrimEndingDirectorySeparator(dir))
            throw new InvalidOperationException($"share file name '{name}' leaves the data directory");
        return path;
    }

    private static void SendPicture(IActivityBridge bridge, string hostActivityClass, string path)
    {
        const string intentClass = "android.content.Intent";
        var intent = bridge.New(intentClass);
        bridge.Call(intent, "setAction", bridge.GetStatic(intentClass, "ACTION_SEND"));
        var address = bridge.CallStatic("android.net.Uri", "parse", "file://" + path);
        bridge.Call(intent, "putExtra", bridge.GetStatic(intentClass, "EXTRA_STREAM"), address);
        bridge.Call(intent, "putExtra", bridge.GetStatic(intentClass, "EXTRA_TEXT"), "testo");
        bridge.Call(intent, "putExtra", bridge.GetStatic(intentClass, "EXTRA_SUBJECT"), "SUBJECT");
        bridge.Call(intent, "setType", "image/jpeg");
        var activity = bridge.GetStatic(hostActivityClass, "currentActivity") as BridgeObject
            ?? throw new ActivityBridgeException("the host activity has no current activity");
        bridge.Call(activity, "startActivity", intent);
    }
}

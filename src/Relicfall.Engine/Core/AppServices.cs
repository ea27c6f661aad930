using System.Diagnostics;

namespace Relicfall.Engine;

/// <summary>Opens an address with the system's handler. The desktop uses the platform's opener;
/// tests record the calls.</summary>
public interface IUrlOpener
{
    void Open(string address);
}

/// <summary>Starts the platform's opener with the address as a single argument, never through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string address)
    {
        var psi = OperatingSystem.IsWindows()
            ? new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", address } }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { address } };
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = psi.RedirectStandardError = false;
        using var _ = Process.Start(psi);
    }
}

/// <summary>The application: quit, outside addresses, the data directory, the developer flag.</summary>
public sealed class AppServices
{
    private readonly Runtime runtime;

    internal AppServices(Runtime runtime, AppIdentity identity, string dataDirectory, bool isEditor, IUrlOpener opener, Platform.IFileOpener fileOpener)
    {
        this.runtime = runtime;
        Identity = identity;
        DataDirectory = dataDirectory;
        IsEditor = isEditor;
        Opener = opener;
        FileOpener = fileOpener;
    }

    /// <summary>Who the game is to the system, as the host gave it.</summary>
    public AppIdentity Identity { get; }

    public string DataDirectory { get; }

    /// <summary>"Runs inside the editor": false in the game, true under the developer option.</summary>
    public bool IsEditor { get; }

    public IUrlOpener Opener { get; set; }

    /// <summary>Where the desktop activity bridge hands files it shares.</summary>
    public Platform.IFileOpener FileOpener { get; }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Opens an http or https address with the system's handler. Anything else is refused
    /// with an error line, so content can't make the game run a program.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            runtime.Log.Error($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            Opener.Open(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Couldn't open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }
}

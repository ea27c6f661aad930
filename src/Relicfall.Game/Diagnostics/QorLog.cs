using System.Globalization;
using System.Text;
using Relicfall.Engine;
using Relicfall.Engine.UI;

namespace Relicfall.Game.Diagnostics;

/// <summary>
/// The on-screen log: any code adds free lines (newest on top) or keyed values through the static
/// <see cref="Log(string)"/> operations, and the one live instance draws them with the
/// immediate-mode GUI behind its page button ("L0" hidden, "L1" shown). It lives for the whole run:
/// the first one made survives scene loads and later copies remove themselves. Nothing is drawn
/// until the developer view is on (F3 or --debug).
/// </summary>
public sealed class QorLog : Behaviour
{
    private static readonly object gate = new();
    // One live log per thread that runs a game: runtimes side by side (tests, the start-up warm-up)
    // never see each other's.
    [ThreadStatic] private static QorLog? i;
    private static string logs = "";
    private static OrderedDictionary<string, string> nLogs = new();

    public bool isEnabled = true;
    public int fontSize = 5;
    public int page;
    public int maxPage = 2;
    public bool inverseColor;

    [NotCloned] private readonly GuiStyle textStyle = new() { Alignment = TextAlign.UpperLeft };
    [NotCloned] private readonly StringBuilder text = new();

    /// <summary>The live instance, or null.</summary>
    public static QorLog? Instance
    {
        get
        {
            var live = i;
            return live != null && live.IsAttached && !live.GameObject.IsDestroyed ? live : null;
        }
    }

    public static new void Log(object? log) => Log(log?.ToString() ?? "");

    public static new void Log(string? log)
    {
        lock (gate) logs = (log ?? "") + "\n" + logs;
    }

    public static new void Log(string key, object? log) => Log(key, log?.ToString() ?? "");

    public static new void Log(string key, string? log)
    {
        lock (gate) nLogs[key] = log ?? "";
    }

    /// <summary>Empties the free lines and the keyed values (the overlay's "Reset" button).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            logs = "";
            nLogs = new OrderedDictionary<string, string>();
        }
    }

    /// <summary>What the overlay shows: the keyed values in the order first added, then the lines.</summary>
    public static string Text()
    {
        lock (gate)
        {
            var sb = new StringBuilder();
            foreach (var (key, value) in nLogs) sb.Append(key).Append(" = ").Append(value).Append('\n');
            return sb.Append(logs).ToString();
        }
    }

    /// <summary>The label's text size for a screen height: fontSize two-hundredths of it, whole.</summary>
    public int TextSize(float screenHeight) => (int)screenHeight * fontSize / 200;

    protected override void OnCreate()
    {
        var live = Instance;
        // A survivor of another runtime (an earlier run in the same process) is no survivor here.
        if (live != null && live != this && live.Runtime == Runtime)
        {
            DestroyImmediate(GameObject);
            return;
        }
        i = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnGui()
    {
        if (!isEnabled || !DebugView.Of(Runtime!).Shown) return;
        var gui = Gui.Of(Runtime!);
        float w = gui.ScreenWidth, h = gui.ScreenHeight;
        if (gui.Button(new ScreenRect(w - 30, 0, 30, 30), "L" + page.ToString(CultureInfo.InvariantCulture)))
        {
            page++;
            if (page >= maxPage)
            {
                page = 0;
                return;
            }
        }
        if (page != 1) return;
        if (gui.Button(new ScreenRect(0, 0, 80, 30), "Reset")) Reset();
        if (gui.Button(new ScreenRect(80, 0, 120, 30), "Inverse color")) inverseColor = !inverseColor;
        textStyle.FontSize = TextSize(h);
        textStyle.TextColor = inverseColor ? Color.Black : Color.White;
        gui.Label(new ScreenRect(2, 34, w, h), Text(), textStyle);
    }
}

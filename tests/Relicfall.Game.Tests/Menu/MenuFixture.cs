/*
 * Runs the main menu inside a runtime of its own, with scripted input and a recorder in place of a
 * real page opener. The constructor registers the scenes and wires input and log capture, and Load
 * then brings up "Menu", whose objects Build creates and connects by hand. Tests act through Menu,
 * Ui and Input and move time on with Step. Dispose ends the log capture and the runtime, then
 * removes the data directory.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Input;
using Relicfall.Engine.UI;
using Relicfall.Game.Menu;
using Relicfall.Game.Tests.Level;

namespace Relicfall.Game.Tests.Menu;

/// <summary>Records the addresses the game asks to open.</summary>
public sealed class RecordingOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string address) => Opened.Add(address);
}

/// <summary>
/// A small main menu built in code: the music player, the menu with its markers, relic slots,
/// help page and confirmation dialog, a canvas with a few buttons, and empty level scenes to go
/// to. Runs in its own data directory (the share picture lands there) at 0.1 s a frame.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public const float Frame = 0.1f;
    /// <summary>The build's campaign in this fixture: Level1 to Level8.</summary>
    public const int Levels = 8;
    /// <summary>
    /// The GUID gives each fixture its own directory, so a picture written by one test is not
    /// counted by another. Only the path is made here.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "relicfall-menu-" + Guid.NewGuid().ToString("N"));

    public MenuFixture(bool isEditor = false, Action<SceneBuilder, MenuManager>? extra = null)
    {
        var scenes = new CodeSceneSource()
            .Add("Menu", b => Build(b, extra))
            .Add("TheEnd", _ => { });
        // The level scenes are empty: a test needs only a load that succeeds and a SceneName to
        // read.
        for (int n = 1; n <= Levels; n++) scenes.Add("Level" + n, _ => { });
        // Input, Opener and dataDirectory come from initialisers, which C# runs before the
        // constructor body, so they are ready to hand over here.
        Runtime = new Runtime(new RuntimeOptions
        {
            Scenes = scenes, Log = new DevLog { EchoToStandardError = false }, DataDirectory = dataDirectory,
            IsEditor = isEditor, UrlOpener = Opener, ThrowOnHookError = true, Identity = GameSetup.Identity,
        });
        Runtime.Input.Backend = Input;
        // Capture starts before a scene loads, so lines logged while the menu opens are counted
        // too.
        Log = Runtime.Log.StartCapture();
    }

    public Runtime Runtime { get; }
    public ScriptedInput Input { get; } = new();
    public RecordingOpener Opener { get; } = new();
    public DevLog.Capture Log { get; }
    public string DataDirectory => dataDirectory;
    /// <summary>
    /// Looked up afresh at each access, so use it only while the menu scene is loaded; the level
    /// scenes hold no MenuManager.
    /// </summary>
    public MenuManager Menu => Runtime.FindObjectOfType<MenuManager>()!;
    public UiSystem Ui => UiSystem.Of(Runtime);

    /// <summary>
    /// Loads the menu and runs one frame, so its start-up work is done on return. A refused load
    /// fails the test here.
    /// </summary>
    public MenuFixture Load()
    {
        Assert.True(Runtime.LoadSceneNow("Menu"));
        return Step();
    }

    /// <summary>
    /// Advances by whole frames of 0.1 s, so Step(4) is 0.4 s of game time.
    /// </summary>
    public MenuFixture Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Frame);
        return this;
    }

    public GameObject Get(string name) => Runtime.Find(name) ?? throw new InvalidOperationException($"no active '{name}'");

    private static void Build(SceneBuilder b, Action<SceneBuilder, MenuManager>? extra)
    {
        MusicFixture.Player(b);
        var menuObj = b.Object("Menu");
        var menu = menuObj.AddComponent<MenuManager>();
        Transform Marker(string name) => b.Object(name, parent: menuObj).Transform;
        menu.musicNegative = Marker("MusicX");
        menu.soundNegative = Marker("SoundX");
        menu.vibrationNegative = Marker("VibrationX");
        menu.controlNegative = Marker("ControlX");
        // The index is the relic number: pairs[3] holds Icon3 and Block3 and goes to artefact3.
        var pairs = new (Transform Icon, Transform Block)[8];
        for (int i = 0; i < 8; i++) pairs[i] = (Marker("Icon" + i), Marker("Block" + i));
        (menu.artefact0Icon, menu.artefact0Block) = pairs[0];
        (menu.artefact1Icon, menu.artefact1Block) = pairs[1];
        (menu.artefact2Icon, menu.artefact2Block) = pairs[2];
        (menu.artefact3Icon, menu.artefact3Block) = pairs[3];
        (menu.artefact4Icon, menu.artefact4Block) = pairs[4];
        (menu.artefact5Icon, menu.artefact5Block) = pairs[5];
        (menu.artefact6Icon, menu.artefact6Block) = pairs[6];
        (menu.artefact7Icon, menu.artefact7Block) = pairs[7];
        var help = b.Object("Help");
        // Help starts hidden, so a test that finds it active knows the menu showed it.
        help.SetActive(false);
        menu.helpPage = help.Transform;
        menu.moreAddress = "https://relicfall.example/more";
        menu.moreAddressText = "relicfall.example";
        menu.facebookAddress = "https://relicfall.example/facebook";
        menu.facebookAddressText = "relicfall.example/facebook";
        menu.googlePlusAddress = "https://relicfall.example/plus";

        var canvas = b.Object("Canvas");
        canvas.AddComponent<Canvas>();
        // Buttons share x and size and differ in y. On the canvas they stand 20 apart and are 12
        // high, so they do not overlap.
        UiButton Button(string name, float y, GameObject parent)
        {
            var go = b.Object(name, parent: parent);
            var r = go.AddComponent<UiRect>();
            r.SetAnchors(Vector2.Zero);
            r.AnchoredPosition = new Vector2(100, y);
            r.Size = new Vector2(60, 12);
            go.AddComponent<UiImage>();
            return go.AddComponent<UiButton>();
        }
        var newGame = Button("NewGame", 40, canvas);
        var cont = Button("Continue", 20, canvas);
        Button("Quit", 60, canvas);
        menu.continueButton = cont.GameObject;

        var dialog = b.Object("Dialog");
        dialog.AddComponent<Canvas>().SortOrder = 5;
        var panel = dialog.AddComponent<ConfirmPanel>();
        UiText Label(string name)
        {
            var t = b.Object(name, parent: dialog).AddComponent<UiText>();
            return t;
        }
        panel.messageText = Label("Message");
        panel.okText = Label("OkText");
        panel.cancelText = Label("CancelText");
        var cancel = Button("Cancel", 120, dialog);
        menu.confirmPanel = panel;
        // Order matters: the menu selects the last active entry. Cancel wins while the dialog is
        // open, then Continue if it is shown, then New game.
        menu.buttonsToActive = [newGame, cont, cancel];
        // Runs last, when the menu's references are set, so a test can replace them or add to the
        // scene.
        extra?.Invoke(b, menu);
    }

    /// <summary>
    /// The directory goes after the runtime has been disposed. Tests that write nothing may leave
    /// no directory, so only that exception is swallowed; another failure to delete still surfaces.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        Runtime.Dispose();
        try { Directory.Delete(dataDirectory, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}

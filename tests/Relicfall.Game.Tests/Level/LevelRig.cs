/*
 * Gives tests a small code-built level with a headless runner and handles to its parts. The
 * constructor swaps in an in-memory settings store and registers the scenes but loads nothing, so
 * a test can set GameManager state before it calls Load. Build runs at each load or reload of a
 * level, lays the scene out from the options and points the properties at the new objects. Tests
 * then move the player and step frames, and Dispose gives the store back.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Animation;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Level;
using Relicfall.Game.Player;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Level;

/// <summary>Writes every "SetTurnOn" it gets into the rig's journal, as "name:True".</summary>
public sealed class SwitchProbe : Behaviour
{
    /// <summary>
    /// Shared with the rig, whose list is not cleared by Build, so entries from before and after a
    /// reload stand in one sequence. With no journal the message is dropped.
    /// </summary>
    public List<string>? Journal;
    public void SetTurnOn(bool on) => Journal?.Add($"{GameObject.Name}:{on}");
}

/// <summary>Stands in for the music player: remembers the tracks asked for.</summary>
public sealed class MusicProbe : Behaviour
{
    /// <summary>
    /// Belongs to this probe, and each build makes a new one, so after a reload the rig's Music
    /// starts with an empty list.
    /// </summary>
    public readonly List<Dictionaries.Music> Requests = new();
    public void PlayMusic(Dictionaries.Music m) => Requests.Add(m);
}

/// <summary>
/// A level built in code, registered as "Level1".."LevelN" (the same layout for each), with "Menu"
/// and "TheEnd" beside it: a long floor at y = 0, the explorer at x = 0, "_GM" with the level
/// master, "MainCamera" with the camera rig and its black cover, the on-screen controls with
/// "ButtFire", the pause menu, "MusicManager", and whatever checkpoints, death zone, exit and pickups
/// the options ask for, all standing on the floor at the x given. One physics step per frame.
/// The properties always point at the scene built last, so they follow reloads.
/// </summary>
public sealed class LevelRig : IDisposable
{
    /// <summary>
    /// Used by Build when the runtime has no layer of that name yet.
    /// </summary>
    public const int PlayerLayer = 8, EnemyLayer = 11;
    private readonly IDisposable store;
    private readonly Options options;

    public sealed class CheckPoint
    {
        public int Id;
        public float X;
        public bool TurnLeft;
        /// <summary>
        /// Names of root objects, resolved while the scene is built. They must exist by then, for
        /// example through Options.Switches, or the build throws.
        /// </summary>
        public string[] TurnOn = [], TurnOff = [], Destroy = [];
    }

    public sealed class Options
    {
        public int LevelCount = 3;
        public List<CheckPoint> CheckPoints = new();
        /// <summary>
        /// Null leaves the zone out, which keeps 0 usable as a position; ExitX works the same way.
        /// </summary>
        public float? DieZoneX;
        public float? ExitX;
        /// <summary>
        /// Passed unchanged to the exit's levelID.
        /// </summary>
        public int ExitLevelId = -1;
        public List<(Item.ItemType Type, float X)> Items = new();
        public bool Loader;
        public bool ButtFireActive = true;
        public string[] Switches = [];      // objects answering "SetTurnOn" into the journal
    }

    public HeadlessRunner Runner { get; }
    public Runtime Runtime => Runner.Runtime;
    public List<string> Journal { get; } = new();
    /// <summary>
    /// Counts level builds, the first load included, so one reload gives 2. "Menu" and "TheEnd" do
    /// not raise it.
    /// </summary>
    public int Builds { get; private set; }

    /// <summary>
    /// Null until the first Load; reading any of the scene handles before that fails.
    /// </summary>
    public GameObject Player { get; private set; } = null!;
    public PlatformerCharacter2D Motor { get; private set; } = null!;
    public GameMaster Master { get; private set; } = null!;
    public CameraFollowAndParallaxing Camera { get; private set; } = null!;
    public UiImage Cover { get; private set; } = null!;
    public GameObject Controls { get; private set; } = null!;
    public GameObject ButtFire { get; private set; } = null!;
    public GameObject PauseMenu { get; private set; } = null!;
    public GameObject PauseBase { get; private set; } = null!;
    public GameObject PauseExit { get; private set; } = null!;
    public MusicProbe Music { get; private set; } = null!;
    public QorScenesManager? Loader { get; private set; }
    public List<GameObject> CheckPointObjects { get; } = new();
    public GameObject? Exit { get; private set; }

    public UiSystem Ui => UiSystem.Of(Runtime);

    public LevelRig(Options? o = null)
    {
        options = o ?? new Options();
        // From here on GameManager state goes to the scoped store, so set it after constructing
        // the rig.
        store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var scenes = new CodeSceneSource();
        // The same delegate serves each level name; Scene tells which one is loaded.
        for (int i = 1; i <= options.LevelCount; i++) scenes.Add("Level" + i, Build);
        scenes.Add("Menu", b => b.Object("MenuMarker"));
        scenes.Add("TheEnd", b => b.Object("EndMarker"));
        // At 0.02 s a frame, one second is 50 frames.
        Runner = new HeadlessRunner(scenes, frameTime: 0.02f);
    }

    /// <summary>Loads the current level's scene, as the menu would.</summary>
    public LevelRig Load()
    {
        // The level number is read at this moment, so a SetLevel made before the call decides
        // which scene loads.
        Runner.Load("Level" + GameManager.GetLevel());
        return this;
    }

    public LevelRig Step(int frames = 1) { Runner.Step(frames); return this; }

    /// <summary>Puts the explorer on the floor at x, at rest.</summary>
    public LevelRig MoveTo(float x)
    {
        Player.Transform.Position = new Vector3(x, 0.02f, 0);
        // Without this, speed from an earlier fall or run would carry the player away from x in
        // the next frames.
        Player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        return this;
    }

    public string? Scene => Runtime.SceneName;

    private void Build(SceneBuilder b)
    {
        Builds++;
        CheckPointObjects.Clear();
        var layers = b.Runtime.Layers;
        // The layer table belongs to the runtime, which outlives a reload, so a second build must
        // not define the names again.
        if (layers.NumberOf("Player") < 0) layers.Define(PlayerLayer, "Player");
        if (layers.NumberOf("Enemy") < 0) layers.Define(EnemyLayer, "Enemy");

        // Centre 100 and width 400 cover x from -100 to 300; centre -0.5 and height 1 put the
        // surface at y = 0.
        var floor = b.Object("Floor", new Vector3(100, -0.5f, 0));
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(400, 1);

        var gm = b.Object("_GM");
        // The player is handed the "_GM" object now; its GameMaster component follows once the UI
        // it refers to exists.
        BuildPlayer(b, gm);

        var camObj = b.Object("MainCamera", new Vector3(0, 0, -10));
        camObj.Tag = "MainCamera";
        camObj.AddComponent<Relicfall.Engine.Rendering.Camera>();
        var coverCanvas = b.Object("CoverCanvas");
        coverCanvas.AddComponent<Canvas>().SortOrder = 10;
        var black = b.Object("Black", Vector3.Zero, coverCanvas);
        Cover = black.AddComponent<UiImage>();
        Cover.Color = Color.White;
        // Needs Player and the cover, so both are built above.
        Camera = new CameraFollowAndParallaxing { target = Player, black = black };
        camObj.AddComponent(Camera);

        var ui = b.Object("UI");
        ui.AddComponent<Canvas>();
        Controls = b.Object("Controls", Vector3.Zero, ui);
        ButtFire = Button(b, "ButtFire", Controls);
        ButtFire.SetActive(options.ButtFireActive);
        PauseMenu = b.Object("PauseMenu", Vector3.Zero, ui);
        PauseBase = b.Object("PauseBase", Vector3.Zero, PauseMenu);
        Button(b, "ResumeGame", PauseBase);
        PauseExit = b.Object("PauseExit", Vector3.Zero, PauseMenu);
        Button(b, "NoExit", PauseExit);
        // Hidden on its own as well as through its parent, so showing the pause menu brings up the
        // base page alone.
        PauseExit.SetActive(false);
        PauseMenu.SetActive(false);

        // The references are filled in before the component is attached, so it has them from its
        // first callback on.
        Master = new GameMaster
        {
            camera = camObj,
            musicInit = Dictionaries.Music.CAVE,
            uiControl = Controls,
            uiPauseMenu = PauseMenu,
            uiPauseMenuBase = PauseBase,
            uiPauseMenuExit = PauseExit,
        };
        gm.AddComponent(Master);

        Music = b.Object("MusicManager").AddComponent<MusicProbe>();

        Loader = null;
        if (options.Loader)
        {
            var panelObj = b.Object("LoadingPanel", Vector3.Zero, ui);
            panelObj.AddComponent<Animator>();
            var panel = panelObj.AddComponent<QorLoadingPanel>();
            Loader = new QorScenesManager { loadingPanel = panel };
            b.Object("Loader").AddComponent(Loader);
        }

        // Must come before the checkpoints, which look these objects up by name among the roots
        // built so far.
        foreach (var name in options.Switches)
            b.Object(name).AddComponent(new SwitchProbe { Journal = Journal });

        foreach (var cp in options.CheckPoints)
        {
            var go = Area(b, "CheckPoint" + cp.Id, cp.X, new Vector2(1, 2));
            go.Tag = "CheckPoint";
            go.AddComponent(new CheckPointArea
            {
                id = cp.Id,
                turnLeft = cp.TurnLeft,
                objectsTurnOn = cp.TurnOn.Select(n => Named(b, n)).ToArray(),
                objectsTurnOff = cp.TurnOff.Select(n => Named(b, n)).ToArray(),
                objectsDestroy = cp.Destroy.Select(n => Named(b, n)).ToArray(),
            });
            CheckPointObjects.Add(go);
        }

        if (options.DieZoneX is { } dx) Area(b, "DieZone", dx, new Vector2(1, 2)).AddComponent<DieArea>();

        Exit = null;
        if (options.ExitX is { } ex)
        {
            // Centre 1 and height 2 span y from 0 to 2, so a standing player cannot miss the area.
            Exit = Area(b, "Exit", ex, new Vector2(1, 2));
            Exit.AddComponent(new ChangeLevel { levelID = options.ExitLevelId });
        }

        // A 0.5 square at y = 1 spans 0.75 to 1.25. The name comes from the type, so two items of
        // one type share a name and a lookup cannot tell them apart.
        foreach (var (type, x) in options.Items)
            Area(b, "Item" + type, x, new Vector2(0.5f, 0.5f)).AddComponent(new Item { type = type });
    }

    /// <summary>
    /// Throws on an unknown name, so a misspelt switch fails at build time and the result is not
    /// null despite its type.
    /// </summary>
    private static GameObject? Named(SceneBuilder b, string name) =>
        b.Roots.FirstOrDefault(r => r.Name == name) ?? throw new InvalidOperationException($"No root object '{name}' built before the checkpoint.");

    /// <summary>
    /// A bare button with no click binding, which is why tests call the master's methods
    /// themselves.
    /// </summary>
    private static GameObject Button(SceneBuilder b, string name, GameObject parent)
    {
        var go = b.Object(name, Vector3.Zero, parent);
        go.AddComponent<UiButton>();
        return go;
    }

    /// <summary>
    /// A trigger box centred at y = 1; the caller adds the behaviour that gives it meaning.
    /// </summary>
    private static GameObject Area(SceneBuilder b, string name, float x, Vector2 size)
    {
        var go = b.Object(name, new Vector3(x, 1, 0));
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    private void BuildPlayer(SceneBuilder b, GameObject gm)
    {
        Motor = Relicfall.Game.Tests.Player.CharacterRig.BuildExplorer(b, new Vector3(0, 0.02f, 0), gm);
        Player = Motor.GameObject;
    }

    public void Dispose()
    {
        // The runner goes first, so its scene is torn down while the scoped store is still in
        // force.
        Runner.Dispose();
        store.Dispose();
    }
}

using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using EngineTouch = Relicfall.Engine.Input.Touch;

namespace Relicfall.Game.Tests.Content;

/// <summary>
/// Plays a shipped scene headless with seeded random input, the way a restless player would:
/// spells of walking, running or standing, jumps, shots, crouches, every pad button and stick,
/// clicks and taps on random points of the screen, the pause key, and the window losing focus.
/// It keeps what a long run should keep steady: the error lines, the number of objects, and the
/// managed memory left after a full collection.
/// </summary>
public sealed class Monkey
{
    public sealed record Sample(int Frame, string Scene, long Bytes);

    public sealed class Report
    {
        public int Frames;
        public int Restarts;
        public int SceneLoads;
        public int MaxObjects;
        public int MaxObjectsOverLoad;
        public int StillFrames;     // time stood still (the pause menu)
        public int FramesInScene;   // frames played in the scene the run began in
        public int Returns;         // times a level run was brought back to its level
        public readonly List<string> Errors = new();
        public readonly List<Sample> Memory = new();
        public readonly HashSet<string> ScenesSeen = new(StringComparer.Ordinal);
        public TimeSpan Elapsed;
    }

    private static readonly KeyCode[] Keys =
    [
        KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow,
        KeyCode.A, KeyCode.D, KeyCode.W, KeyCode.S, KeyCode.G,
        KeyCode.Space, KeyCode.LeftShift, KeyCode.RightShift, KeyCode.LeftControl, KeyCode.RightControl,
        KeyCode.Return, KeyCode.Tab, KeyCode.Backspace, KeyCode.Alpha1,
    ];

    private static readonly GamepadAxis[] Axes =
    [
        GamepadAxis.LeftX, GamepadAxis.LeftY, GamepadAxis.RightX, GamepadAxis.RightY,
        GamepadAxis.DpadX, GamepadAxis.DpadY, GamepadAxis.LeftTrigger, GamepadAxis.RightTrigger,
    ];

    private const int PadButtons = 20;
    private const float FrameTime = 1f / 60f;

    private readonly string scene;
    private readonly Random random;
    private readonly bool[] held = new bool[KeyCodes.Count];
    private readonly List<KeyCode> holding = new();
    private HeadlessRunner runner = null!;
    private DevLog log = null!;

    // The spell the player is in, and the pieces of input under way.
    private int spellLeft;
    private int clickLeft = -1;
    private Vector2 clickAt;
    private int pausedLeft = -1;
    private int unfocusedLeft = -1;

    // Kept to its level: whatever leads away from it (the pause menu's exit, the next level, the
    // end screen), the player begins the level again from the level select.
    private readonly bool keepToLevel;

    public Monkey(string scene, int seed, bool keepToLevel = false)
    {
        this.scene = scene;
        random = new Random(seed);
        this.keepToLevel = keepToLevel && Relicfall.Game.State.LevelChoice.TryLevelOf(scene, out _);
    }

    public Report Play(int frames)
    {
        var report = new Report();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        Start(report);
        string? lastScene = null;
        int baseline = 0;
        int tenth = Math.Max(1, frames / 10);
        for (int f = 0; f < frames; f++)
        {
            if (runner.Runtime.App.QuitRequested)
            {
                // The menu's quit: the player starts the game again.
                report.Restarts++;
                Stop();
                Start(report);
                lastScene = null;
            }
            Drive();
            runner.Step();
            report.Frames++;

            var rt = runner.Runtime;
            if (rt.Time.TimeScale == 0f) report.StillFrames++;
            if (rt.SceneName == scene) report.FramesInScene++;
            else if (keepToLevel && rt.SceneName != null && rt.PendingScene == null)
            {
                report.Returns++;
                Relicfall.Game.State.LevelChoice.TryLevelOf(scene, out int lvl);
                Relicfall.Game.State.LevelChoice.Begin(lvl);
                rt.LoadScene(scene);
            }
            int count = rt.Objects.Count;
            if (rt.SceneName != lastScene || f % 600 == 0 && count < baseline)
            {
                if (rt.SceneName != lastScene) report.SceneLoads++;
                lastScene = rt.SceneName;
                baseline = count;
                if (lastScene != null) report.ScenesSeen.Add(lastScene);
            }
            report.MaxObjects = Math.Max(report.MaxObjects, count);
            report.MaxObjectsOverLoad = Math.Max(report.MaxObjectsOverLoad, count - baseline);
            if ((f + 1) % tenth == 0)
                report.Memory.Add(new Sample(f + 1, rt.SceneName ?? "none", GC.GetTotalMemory(forceFullCollection: true)));
        }
        Stop();
        report.Elapsed = clock.Elapsed;
        return report;
    }

    private void Start(Report report)
    {
        log = new DevLog { EchoToStandardError = false };
        // Only the error lines are kept, and each once: keeping every line would itself look like a leak.
        var errors = report.Errors;
        log.LineWritten += e =>
        {
            if (e.Level == DevLog.Level.Error && errors.Count < 100 && !errors.Contains(e.Text)) errors.Add(e.Text);
        };
        // Hook failures are thrown, not logged: the first one ends the run with its stack.
        runner = ShippedGame.Runner(FrameTime, log);
        // The menu's outside pages and sharing are noted, not opened: no browser starts under a test.
        runner.Runtime.App.Opener = Addresses;
        var app = runner.Runtime.App;
        Engine.Platform.ActivityBridge.Of(runner.Runtime).Bridge =
            new Engine.Platform.DesktopActivityBridge(app.DataDirectory, Addresses, app.Identity.HostActivityClass);
        // A level is begun as the level select begins it, so its deaths restart it.
        if (Relicfall.Game.State.LevelChoice.TryLevelOf(scene, out int lvl)) Relicfall.Game.State.LevelChoice.Begin(lvl);
        runner.Load(scene);
        Array.Clear(held);
        holding.Clear();
        clickLeft = pausedLeft = unfocusedLeft = -1;
    }

    /// <summary>The addresses the game asked to open.</summary>
    public NotedAddresses Addresses { get; } = new();

    public sealed class NotedAddresses : IUrlOpener, Engine.Platform.IFileOpener
    {
        public readonly List<string> Opened = new();
        public void Open(string address) { if (Opened.Count < 100) Opened.Add(address); }
    }

    private void Stop()
    {
        runner.Dispose();
        log.Dispose();
    }

    private bool Chance(double p) => random.NextDouble() < p;

    private void Drive()
    {
        var input = runner.Input;
        var rt = runner.Runtime;

        if (unfocusedLeft >= 0)
        {
            if (unfocusedLeft-- == 0) rt.NotifyApplicationPause(false);
            return;     // without focus every device reads as let go
        }
        if (Chance(0.0004))
        {
            // Focus lost: the desktop lets go of everything and tells the game.
            input.Do(s => s.ReleaseAll());
            Array.Clear(held);
            holding.Clear();
            clickLeft = -1;
            rt.NotifyApplicationPause(true);
            unfocusedLeft = random.Next(5, 120);
            return;
        }
        if (pausedLeft >= 0)
        {
            if (pausedLeft-- == 0) rt.NotifyApplicationPause(false);
        }
        else if (Chance(0.0004))
        {
            rt.NotifyApplicationPause(true);
            pausedLeft = random.Next(5, 120);
        }

        if (--spellLeft <= 0) NewSpell();

        // Odd keys and buttons come and go.
        if (Chance(0.04)) Toggle(Keys[random.Next(Keys.Length)]);
        if (Chance(0.02))
        {
            // Start and Back open the pause menu: they come as rarely as Escape.
            var button = KeyCode.JoystickButton0 + random.Next(PadButtons);
            if (button is not (KeyCodes.PadStart or KeyCodes.PadBack)) Toggle(button);
        }
        if (Chance(0.0003)) Tap(random.Next(3) switch { 0 => KeyCode.Escape, 1 => KeyCodes.PadStart, _ => KeyCodes.PadBack });
        // Paused, a player soon carries on.
        if (rt.Time.TimeScale == 0f && Chance(0.01)) Tap(KeyCode.Escape);
        if (Chance(0.03)) Tap(KeyCode.Space);
        if (Chance(0.01)) input.Axis(Axes[random.Next(Axes.Length)], random.Next(3) - 1 + (float)(random.NextDouble() * 0.4 - 0.2));
        // A key let go of now and then, so nothing stays down for ever.
        if (holding.Count > 0 && Chance(0.02)) Set(holding[random.Next(holding.Count)], false);

        Pointer(input);
    }

    private void NewSpell()
    {
        spellLeft = random.Next(30, 300);
        Set(KeyCode.RightArrow, false);
        Set(KeyCode.LeftArrow, false);
        Set(KeyCode.LeftShift, false);
        switch (random.Next(6))
        {
            case 0: case 1: Set(KeyCode.RightArrow, true); break;                  // on through the level
            case 2: Set(KeyCode.RightArrow, true); Set(KeyCode.LeftShift, true); break;
            case 3: Set(KeyCode.LeftArrow, true); break;
            case 4: runner.Input.Axis(GamepadAxis.LeftX, random.Next(2) == 0 ? 1f : -1f); break;
            default: runner.Input.Axis(GamepadAxis.LeftX, 0f); break;                // stands about
        }
    }

    private void Pointer(ScriptedInput input)
    {
        if (clickLeft > 0)
        {
            clickLeft--;
            input.Touches(new EngineTouch(0, clickAt, Engine.Input.TouchPhase.Stationary));
            return;
        }
        if (clickLeft == 0)
        {
            clickLeft = -1;
            input.Release(KeyCode.Mouse0).Touches(new EngineTouch(0, clickAt, Engine.Input.TouchPhase.Ended));
            return;
        }
        if (Chance(0.008))
        {
            // The mouse stands in for a finger, as on the desktop without a touch screen.
            clickAt = new Vector2(random.Next(480), random.Next(270));
            clickLeft = random.Next(0, 12);
            input.Pointer(clickAt).Press(KeyCode.Mouse0).Touches(new EngineTouch(0, clickAt, Engine.Input.TouchPhase.Began));
        }
        else if (clickLeft < 0 && runner.Runtime.Input.TouchCount > 0)
        {
            input.Touches();
        }
    }

    private void Tap(KeyCode key)
    {
        if (held[(int)key]) return;
        runner.Input.Tap(key);
    }

    private void Toggle(KeyCode key) => Set(key, !held[(int)key]);

    private void Set(KeyCode key, bool down)
    {
        if (held[(int)key] == down) return;
        held[(int)key] = down;
        if (down)
        {
            runner.Input.Press(key);
            holding.Add(key);
        }
        else
        {
            runner.Input.Release(key);
            holding.Remove(key);
        }
    }
}

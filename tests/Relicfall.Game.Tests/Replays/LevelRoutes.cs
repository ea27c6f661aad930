using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Content;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Physics;
using Relicfall.Game.Enemies;
using Relicfall.Game.Player;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Replays;

/// <summary>
/// The input that plays each level, written as a route of steps ("hold right until x 19.5, jump,
/// ...") that watch the explorer and press keys. Recorded through the engine's recorder, a route
/// becomes the committed replay under tests/replays; the replay itself holds only the key changes
/// per frame, so it plays back blind and must repeat the run exactly.
/// </summary>
public static class LevelRoutes
{
    public const int Seed = 7;
    public const float FrameTime = 1f / 60f;

    /// <summary>The keys routes press, by what they do.</summary>
    public const KeyCode Right = KeyCode.RightArrow, Left = KeyCode.LeftArrow, Run = KeyCode.LeftShift,
        Down = KeyCode.DownArrow, Jump = KeyCode.Space, Fire = KeyCode.LeftControl;

    /// <summary>One step of a route: called every frame until it says it is done.</summary>
    public delegate bool RouteStep(RouteContext c);

    public sealed class RouteContext(HeadlessRunner runner)
    {
        public HeadlessRunner Runner { get; } = runner;
        public ScriptedInput Input => Runner.Input;
        public GameObject? Player => Runner.Runtime.FindWithTag("Player") ?? Runner.Runtime.FindWithTag("PlayerDie");
        public Vector3 Position => Player?.Transform.Position ?? Vector3.Zero;
        public bool Grounded => Player?.GetComponent<PlatformerCharacter2D>()?.Grounded ?? false;
        public int Waited { get; set; }
    }

    public static RouteStep Press(KeyCode k) => c => { c.Input.Press(k); return true; };
    public static RouteStep Release(KeyCode k) => c => { c.Input.Release(k); return true; };
    public static RouteStep Tap(KeyCode k) => c => { c.Input.Tap(k); return true; };
    public static RouteStep UntilX(float x) => c => c.Position.X >= x;
    public static RouteStep UntilXBelow(float x) => c => c.Position.X <= x;
    public static RouteStep UntilGrounded() => c => c.Grounded;
    public static RouteStep UntilAirborne() => c => !c.Grounded;
    public static RouteStep Frames(int n) => c => ++c.Waited >= n;

    /// <summary>A jump: tap Space once standing at or past x. It waits for a landing to settle,
    /// because a jump on the landing step itself keeps the fall's speed and is only a hop.</summary>
    public static RouteStep[] JumpAt(float x) => [UntilX(x), UntilSettled(), Tap(KeyCode.Space), Frames(2)];

    /// <summary>On the ground and no longer falling.</summary>
    public static RouteStep UntilSettled() => c => c.Grounded && (c.Player?.GetComponent<Rigidbody2D>()?.Velocity.Y ?? -1f) > -0.5f;

    /// <summary>Until the named walker has fallen.</summary>
    public static RouteStep UntilFallen(string walker) =>
        c => c.Runner.Object(walker).GetComponent<WalkingEnemy>()!.IsDeath;

    /// <summary>Stops, holds the trigger until the walkers have fallen, and walks on right.</summary>
    public static RouteStep[] ShootDown(params string[] walkers) =>
        [Release(Right), Frames(3), Press(Fire), ..walkers.Select(UntilFallen), Release(Fire), Frames(2), Press(Right)];

    public static ContentSceneSource Content() => GameSetup.OpenContent();

    /// <summary>A fresh runner at the start of the scene, set up like the game.</summary>
    public static HeadlessRunner Start(string scene)
    {
        // As the menu does: the level number in the store matches the level scene loaded, and a
        // level from 7 on is played with the gun, as the level select hands it out.
        if (scene.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(scene.AsSpan(5), out int level))
        {
            GameManager.SetLevel(level);
            if (level > 6) GameManager.SetHasGun0(true);
        }
        var content = Content();
        var runner = new HeadlessRunner(content, Seed, FrameTime);
        GameSetup.Prepare(runner.Runtime, content);
        return runner.Load(scene);
    }

    /// <summary>Plays the route in a fresh runner and records it; stops when the scene changes
    /// (or a scene load is refused) after the last step, or after maxFrames.</summary>
    public static Replay Record(string scene, RouteStep[] route, int tailFrames, int maxFrames = 60 * 240)
    {
        using var runner = Start(scene);
        var recorder = runner.StartRecording();
        var c = new RouteContext(runner);
        int step = 0, frames = 0;
        // RELICFALL_ROUTE_TRACE=folder writes where the explorer was on every frame, to mend a route.
        using var trace = Environment.GetEnvironmentVariable("RELICFALL_ROUTE_TRACE") is { Length: > 0 } dir
            ? new StreamWriter(Path.Combine(dir, scene + ".trace")) : null;
        while (frames < maxFrames)
        {
            while (step < route.Length && route[step](c)) { step++; c.Waited = 0; }
            runner.Step();
            frames++;
            trace?.WriteLine($"{frames} step {step} {c.Position.X:0.00} {c.Position.Y:0.00} {c.Player?.Tag} {(c.Grounded ? "G" : "-")} {runner.Runtime.SceneName}");
            if (step >= route.Length && --tailFrames <= 0) break;
        }
        if (step < route.Length)
            throw new InvalidOperationException($"route of {scene} stuck at step {step} at {c.Position} ({c.Player?.Tag}, grounded {c.Grounded}) after {frames} frames");
        return recorder.Replay;
    }

    public static string ReplayFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "tests", "replays"))) dir = dir.Parent;
        return dir == null ? throw new DirectoryNotFoundException("tests/replays not found above " + AppContext.BaseDirectory)
            : Path.Combine(dir.FullName, "tests", "replays");
    }
}

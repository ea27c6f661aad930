using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Input;

namespace Relicfall.Engine.Hosting;

/// <summary>
/// Runs the engine without a window: load a scene, step frames of a fixed length with scripted
/// input, inspect objects. Tests and replays use it; with a fixed frame time and seed a run
/// repeats exactly.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    public HeadlessRunner(ISceneSource scenes, int seed = 1, float frameTime = 1f / 60f, DevLog? log = null, bool throwOnHookError = true)
    {
        log ??= new DevLog { EchoToStandardError = false };
        // Nothing run without a window starts a browser or a file viewer: what it asks to open is noted.
        Runtime = new Runtime(new RuntimeOptions { Scenes = scenes, Seed = seed, Log = log, ThrowOnHookError = throwOnHookError, UrlOpener = Opened, FileOpener = Opened });
        Runtime.Input.Backend = Input;
        FrameTime = frameTime;
        deliverPause = Runtime.NotifyApplicationPause;
    }

    // Made once: a method group passed every frame would be a new delegate every frame.
    private readonly Action<bool> deliverPause;

    public Runtime Runtime { get; }
    public ScriptedInput Input { get; } = new();

    /// <summary>The addresses and files the game asked the system to open, in order.</summary>
    public NotedOpener Opened { get; } = new();
    public float FrameTime { get; set; }
    public DevLog Log => Runtime.Log;

    /// <summary>Loads a scene at once; a refused scene is an error here.</summary>
    public HeadlessRunner Load(string scene)
    {
        if (!Runtime.LoadSceneNow(scene)) throw new InvalidOperationException($"Scene '{scene}' did not load; see the log.");
        return this;
    }

    public HeadlessRunner Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameTime);
        return this;
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of frame time passed.</summary>
    public HeadlessRunner StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>A runner set up as the replay was recorded: its seed, its frame time, its scene loaded.</summary>
    public static HeadlessRunner ForReplay(ISceneSource scenes, Replay replay, DevLog? log = null, bool throwOnHookError = true) =>
        new HeadlessRunner(scenes, replay.Seed, replay.FrameTime, log, throwOnHookError).Load(replay.Scene);

    /// <summary>Plays every frame of the replay, calling <paramref name="afterFrame"/> with the frame
    /// number after each. Scripted input is set aside meanwhile and comes back afterwards.</summary>
    public HeadlessRunner RunReplay(Replay replay, Action<int>? afterFrame = null)
    {
        if (Runtime.Random.Seed != replay.Seed || FrameTime != replay.FrameTime)
            throw new InvalidOperationException($"This runner's seed {Runtime.Random.Seed} and frame time {FrameTime} differ from the replay's {replay.Seed} and {replay.FrameTime}; use ForReplay.");
        var player = new ReplayPlayer(replay);
        var before = Runtime.Input.Backend;
        Runtime.Input.Backend = player;
        try
        {
            while (!player.Finished)
            {
                player.DeliverPauses(deliverPause);
                Runtime.Frame(FrameTime);
                afterFrame?.Invoke(player.Frame - 1);
            }
        }
        finally
        {
            Runtime.Input.Backend = before;
        }
        return this;
    }

    /// <summary>Plays replays as one run (see <see cref="ReplayChain"/>): loads the first one's
    /// scene, then steps until the run has settled after the last, calling
    /// <paramref name="afterFrame"/> after every frame.</summary>
    public ReplayChain RunChain(IReadOnlyList<Replay> replays, Action<ReplayChain>? afterFrame = null)
    {
        var chain = new ReplayChain(Runtime, replays);
        var before = Runtime.Input.Backend;
        Runtime.Input.Backend = chain;
        try
        {
            FrameTime = replays[0].FrameTime;
            Load(replays[0].Scene);
            while (!chain.Settled)
            {
                chain.DeliverPauses(deliverPause);
                Runtime.Frame(FrameTime);
                afterFrame?.Invoke(chain);
            }
        }
        finally
        {
            Runtime.Input.Backend = before;
            chain.Dispose();
        }
        return chain;
    }

    /// <summary>Records what the scripted input does from now on, as a replay of the loaded scene.</summary>
    public ReplayRecorder StartRecording()
    {
        // A replay starts from a freshly loaded scene: frames already run would be missing from it.
        if (Runtime.Time.FrameCount != 0) throw new InvalidOperationException("Start recording before the first frame.");
        var recorder = new ReplayRecorder(Input, Runtime.Random.Seed, FrameTime,
            Runtime.SceneName ?? throw new InvalidOperationException("Load a scene before recording."));
        Runtime.Input.Backend = recorder;
        return recorder;
    }

    public GameObject Object(string name) =>
        Runtime.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}' in scene '{Runtime.SceneName}'.");

    public T Get<T>(string objectName) where T : class =>
        Object(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"'{objectName}' has no {typeof(T).Name}.");

    public void Dispose() => Runtime.Dispose();
}

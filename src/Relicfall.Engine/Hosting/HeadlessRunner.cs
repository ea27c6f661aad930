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
        Runtime = new Runtime(new RuntimeOptions { Scenes = scenes, Seed = seed, Log = log, ThrowOnHookError = throwOnHookError });
        Runtime.Input.Backend = Input;
        FrameTime = frameTime;
    }

    public Runtime Runtime { get; }
    public ScriptedInput Input { get; } = new();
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

    public GameObject Object(string name) =>
        Runtime.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}' in scene '{Runtime.SceneName}'.");

    public T Get<T>(string objectName) where T : class =>
        Object(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"'{objectName}' has no {typeof(T).Name}.");

    public void Dispose() => Runtime.Dispose();
}

using System.Numerics;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Input;

namespace Relicfall.Engine;

/// <summary>An engine facility that takes part in the frame (physics, animation, audio, the UI, storage).</summary>
public interface IRuntimeSystem
{
    /// <summary>Start of the frame, after the input was read.</summary>
    void BeginFrame() { }

    /// <summary>One physics step, after every behaviour's step hook.</summary>
    void Step(float dt) { }

    /// <summary>After the frame hooks and routines.</summary>
    void LateFrame(float dt) { }

    /// <summary>Very end of the frame, after drawing and the GUI pass.</summary>
    void EndFrame() { }

    /// <summary>A scene has just loaded: its members are all in. A system makes room in its lists
    /// for what play adds (copies, shots), so they do not grow in the middle of the level.</summary>
    void SceneLoaded() { }
}

public sealed class RuntimeOptions
{
    public int Seed { get; init; } = 1;
    public DevLog? Log { get; init; }
    public ISceneSource? Scenes { get; init; }
    /// <summary>Null: a scratch folder under the system's temporary folder, named after the app.</summary>
    public string? DataDirectory { get; init; }
    public bool IsEditor { get; init; }

    /// <summary>Who the game is to the system (data folder, phone host class); the host's own.</summary>
    public AppIdentity Identity { get; init; } = AppIdentity.Unnamed;
    /// <summary>Null: the system's opener for addresses (a browser).</summary>
    public IUrlOpener? UrlOpener { get; init; }
    /// <summary>Null: the system's opener for files handed on by the activity bridge.</summary>
    public Platform.IFileOpener? FileOpener { get; init; }

    /// <summary>Rethrow exceptions from hooks instead of logging them and going on (tests want this).</summary>
    public bool ThrowOnHookError { get; init; }
}

/// <summary>
/// The running game world: the current scene's objects, the frame loop, time, randomness, input,
/// lookups, cloning, destruction and scene loads. One frame, in order:
/// input → pending start hooks → fixed steps (step hooks, physics, contacts) → frame hooks and
/// routines → scheduled destruction and scene load → (host draws) → GUI pass → end-of-frame
/// routines and systems.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private readonly List<GameObject> objects = new();
    private readonly List<Behaviour> behaviours = new();
    // Room for the copies, shots and effects that come and go in play.
    private readonly List<Behaviour> pendingStart = new(64);
    private readonly List<GameObject> destroyAtEnd = new(64);
    private readonly List<(GameObject Obj, double At)> destroyLater = new(64);
    private readonly List<IRuntimeSystem> systems = new();
    private readonly bool throwOnHookError;
    private string? pendingScene;
    private bool needsPurge;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new DevLog();
        Random = new GameRandom(options.Seed);
        Scenes = options.Scenes ?? new CodeSceneSource();
        App = new AppServices(this, options.Identity,
            options.DataDirectory ?? Path.Combine(Path.GetTempPath(), options.Identity.DataFolderName + "-scratch"), options.IsEditor, options.UrlOpener ?? new SystemUrlOpener(),
            options.FileOpener ?? new Platform.SystemFileOpener());
        Routines = new RoutineScheduler(this);
        throwOnHookError = options.ThrowOnHookError;
    }

    public DevLog Log { get; }
    public Clock Time { get; } = new();
    public GameRandom Random { get; }
    public LayerTable Layers { get; } = new();
    public InputState Input { get; } = new();
    public AppServices App { get; }
    public ISceneSource Scenes { get; set; }

    /// <summary>The content folder the scenes come from (its controllers and sounds), or null for scenes made by code.</summary>
    public Content.ContentSceneSource? Content => Scenes as Content.ContentSceneSource;
    public RoutineScheduler Routines { get; }

    /// <summary>Name of the scene now running, or null before the first load.</summary>
    public string? SceneName { get; private set; }

    /// <summary>Every live object, in scene order (the loaded scene depth first, then later clones).</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    // ---- Systems ----------------------------------------------------------------------------
    public T AddSystem<T>(T system) where T : IRuntimeSystem
    {
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class
    {
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T t) return t;
        return null;
    }

    // ---- The frame --------------------------------------------------------------------------

    /// <summary>A whole frame with nothing drawn: what tests and replays run.</summary>
    public void Frame(float realDeltaTime)
    {
        Update(realDeltaTime);
        GuiPass();
        EndFrame();
    }

    /// <summary>Everything of a frame up to drawing.</summary>
    public void Update(float realDeltaTime)
    {
        float real = Math.Clamp(float.IsFinite(realDeltaTime) ? realDeltaTime : 0f, 0f, Time.MaximumDeltaTime);
        float scaled = real * Time.TimeScale;
        Time.UnscaledDeltaTime = real;
        Time.UnscaledTime += real;
        Time.DeltaTime = scaled;
        Time.Time += scaled;
        Time.FrameCount++;

        Input.BeginFrame();
        for (int i = 0; i < systems.Count; i++) systems[i].BeginFrame();
        RunPendingStarts();

        float step = Time.FixedDeltaTime;
        Time.Accumulator += scaled;
        while (Time.Accumulator >= step - 1e-7)
        {
            Time.Accumulator -= step;
            Time.InFixedStep = true;
            Time.DeltaTime = step;
            RunPendingStarts();
            for (int i = 0, n = behaviours.Count; i < n; i++)
            {
                var b = behaviours[i];
                if ((b.hooks & Behaviour.Hooks.Step) != 0 && b.IsRunning)
                    try { b.InvokeStep(); } catch (Exception e) when (!throwOnHookError) { HookFailed(b, "step", e); }
            }
            for (int i = 0; i < systems.Count; i++) systems[i].Step(step);
            Time.InFixedStep = false;
            Time.DeltaTime = scaled;
        }

        RunPendingStarts();
        for (int i = 0, n = behaviours.Count; i < n; i++)
        {
            var b = behaviours[i];
            if ((b.hooks & Behaviour.Hooks.Frame) != 0 && b.IsRunning)
                try { b.InvokeFrame(); } catch (Exception e) when (!throwOnHookError) { HookFailed(b, "frame", e); }
        }
        Routines.RunFrame();
        for (int i = 0; i < systems.Count; i++) systems[i].LateFrame(scaled);

        RunScheduledDestruction();
        if (pendingScene != null)
        {
            var name = pendingScene;
            pendingScene = null;
            LoadSceneNow(name);
        }
    }

    /// <summary>The immediate-mode GUI pass: every running behaviour's GUI hook.</summary>
    public void GuiPass()
    {
        for (int i = 0, n = behaviours.Count; i < n; i++)
        {
            var b = behaviours[i];
            if ((b.hooks & Behaviour.Hooks.Gui) != 0 && b.IsRunning)
                try { b.InvokeGui(); } catch (Exception e) when (!throwOnHookError) { HookFailed(b, "GUI", e); }
        }
    }

    public void EndFrame()
    {
        Routines.RunEndOfFrame();
        for (int i = 0; i < systems.Count; i++) systems[i].EndFrame();
        if (needsPurge) Purge();
    }

    /// <summary>The window lost (true) or regained (false) focus.</summary>
    public void NotifyApplicationPause(bool paused)
    {
        for (int i = 0, n = behaviours.Count; i < n; i++)
        {
            var b = behaviours[i];
            if ((b.hooks & Behaviour.Hooks.Pause) != 0 && b.awakened && !b.destroyed && b.GameObject.ActiveInHierarchy)
                try { b.InvokeApplicationPause(paused); } catch (Exception e) when (!throwOnHookError) { HookFailed(b, "pause", e); }
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Start hooks may clone objects; those join the list and start in this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.destroyed || b.started || !b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
            b.started = true;
            if ((b.hooks & Behaviour.Hooks.Start) != 0)
                try { b.InvokeStart(); } catch (Exception e) when (!throwOnHookError) { HookFailed(b, "start", e); }
        }
        pendingStart.RemoveAll(static b => b.started || b.destroyed);
    }

    internal void HookFailed(Behaviour b, string hook, Exception e) =>
        Log.Error($"{b.GetType().Name} on '{(b.IsAttached ? b.GameObject.Name : "?")}' failed in its {hook} hook: {e}");

    internal bool ThrowOnHookError => throwOnHookError;

    // ---- Scenes -----------------------------------------------------------------------------

    /// <summary>A scene is about to be built (a replay chain resets the random source here, as
    /// each of its replays was recorded from a fresh start of its scene).</summary>
    public event Action<string>? SceneLoading;

    /// <summary>The scene asked for by <see cref="LoadScene"/>, until the end of the frame tries it.</summary>
    public string? PendingScene => pendingScene;

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame. An unknown
    /// name is refused with an error line and the current scene stays.</summary>
    public bool LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Can't load scene \"{name}\": there is no scene of that name.");
            return false;
        }
        pendingScene = name;
        return true;
    }

    /// <summary>Builds the scene and swaps it in at once. A scene that fails to build is refused whole.</summary>
    public bool LoadSceneNow(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Can't load scene \"{name}\": there is no scene of that name.");
            return false;
        }
        // One line per load, so a log tells where a run went.
        Log.Line($"Loading scene {name}");
        SceneLoading?.Invoke(name);
        IReadOnlyList<GameObject> roots;
        try
        {
            roots = Scenes.Build(name, this);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Scene \"{name}\" was refused: {e.Message}");
            return false;
        }

        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Transform.Parent == null && !o.SurvivesSceneLoad && !o.IsDestroyed) DestroyNow(o);
        }
        destroyAtEnd.Clear();
        destroyLater.RemoveAll(static d => d.Obj.IsDestroyed);
        Purge();
        // Templates of the old scene are gone with it, and so is any use for their copies.
        pools.Clear();
        SceneName = name;
        // A scene's physics steps fall on the same frames however the last scene's time ran, so
        // a scene plays the same after a load as from a fresh start (replays rely on it).
        Time.Accumulator = 0;
        Adopt(roots);
        objects.EnsureCapacity(MemberList<GameObject>.WithRoom(objects.Count));
        behaviours.EnsureCapacity(MemberList<Behaviour>.WithRoom(behaviours.Count));
        for (int i = 0; i < systems.Count; i++) systems[i].SceneLoaded();
        return true;
    }

    /// <summary>Brings objects built outside the runtime into the world: all are registered
    /// before any creation hook runs.</summary>
    public void Adopt(IReadOnlyList<GameObject> roots)
    {
        int first = objects.Count;
        for (int i = 0; i < roots.Count; i++) Register(roots[i]);
        AwakenFrom(first);
    }

    private void AdoptOne(GameObject root)
    {
        int first = objects.Count;
        Register(root);
        AwakenFrom(first);
    }

    private void AwakenFrom(int first)
    {
        int last = objects.Count;
        for (int i = first; i < last; i++)
            if (objects[i].ActiveInHierarchy) AwakenObject(objects[i]);
    }

    private void Register(GameObject obj)
    {
        if (obj.Runtime != null) throw new InvalidOperationException($"'{obj.Name}' is already in a running scene.");
        obj.Runtime = this;
        objects.Add(obj);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) RegisterComponentOnly(comps[i]);
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Register(kids[i].GameObject);
    }

    private void RegisterComponentOnly(Component c)
    {
        if (c is Behaviour b)
        {
            b.hooks = Behaviour.HooksOf(b.GetType());
            behaviours.Add(b);
        }
        c.OnRegistered();
    }

    /// <summary>A component added to an object that is already running.</summary>
    internal void RegisterComponent(Component c)
    {
        RegisterComponentOnly(c);
        if (c is Behaviour b && c.GameObject.ActiveInHierarchy) Awaken(b);
    }

    internal void AwakenObject(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) Awaken(b);
    }

    private void Awaken(Behaviour b)
    {
        if (b.awakened || b.destroyed) return;
        b.awakened = true;
        pendingStart.Add(b);
        if ((b.hooks & Behaviour.Hooks.Create) != 0)
            try { b.InvokeCreate(); } catch (Exception e) when (!throwOnHookError) { HookFailed(b, "creation", e); }
    }

    public void Dispose()
    {
        foreach (var o in objects.ToArray())
            if (o.Transform.Parent == null) DestroyNow(o);
        Purge();
        foreach (var s in systems) (s as IDisposable)?.Dispose();
    }
}

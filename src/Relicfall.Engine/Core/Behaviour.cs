using System.Collections;
using System.Numerics;
using System.Reflection;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Physics;

namespace Relicfall.Engine;

/// <summary>
/// Game logic attached to a scene object. The runtime calls the hooks in the order of the frame:
/// <see cref="OnCreate"/> once the object is first active (all of a loaded scene before any start),
/// <see cref="OnStart"/> before the first step or frame hook, then <see cref="OnStep"/> every physics
/// step and <see cref="OnFrame"/> every frame. Inactive objects and disabled behaviours get no hooks.
/// </summary>
public abstract class Behaviour : Component
{
    [NotCloned] internal bool awakened;
    [NotCloned] internal bool started;
    [NotCloned] internal bool destroyed;
    [NotCloned] internal Hooks hooks;
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Enabled, started, alive and on an active object: the state in which hooks run.</summary>
    internal bool IsRunning => enabled && started && !destroyed && GameObject.ActiveInHierarchy;

    // ---- Hooks -------------------------------------------------------------------------------
    protected virtual void OnCreate() { }
    protected virtual void OnStart() { }
    protected virtual void OnFrame() { }
    protected virtual void OnStep() { }
    protected virtual void OnTriggerEnter(Collider2D other) { }
    protected virtual void OnTriggerExit(Collider2D other) { }
    protected virtual void OnCollisionEnter(Collision2D collision) { }
    protected virtual void OnCollisionExit(Collision2D collision) { }
    protected virtual void OnGui() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnDestroy() { }

    internal void InvokeCreate() => OnCreate();
    internal void InvokeStart() => OnStart();
    internal void InvokeFrame() => OnFrame();
    internal void InvokeStep() => OnStep();
    internal void InvokeTriggerEnter(Collider2D other) => OnTriggerEnter(other);
    internal void InvokeTriggerExit(Collider2D other) => OnTriggerExit(other);
    internal void InvokeCollisionEnter(Collision2D c) => OnCollisionEnter(c);
    internal void InvokeCollisionExit(Collision2D c) => OnCollisionExit(c);
    internal void InvokeGui() => OnGui();
    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeDestroy() => OnDestroy();

    [Flags]
    internal enum Hooks
    {
        None = 0, Create = 1, Start = 2, Frame = 4, Step = 8, TriggerEnter = 16, TriggerExit = 32,
        CollisionEnter = 64, CollisionExit = 128, Gui = 256, Pause = 512, Destroy = 1024,
    }

    private static readonly Dictionary<Type, Hooks> hookCache = new();

    /// <summary>Which hooks a behaviour type overrides, so the frame loop skips the empty ones.</summary>
    internal static Hooks HooksOf(Type type)
    {
        lock (hookCache)
        {
            if (hookCache.TryGetValue(type, out var h)) return h;
            h = Hooks.None;
            void Check(string name, Hooks flag)
            {
                var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour)) h |= flag;
            }
            Check(nameof(OnCreate), Hooks.Create); Check(nameof(OnStart), Hooks.Start);
            Check(nameof(OnFrame), Hooks.Frame); Check(nameof(OnStep), Hooks.Step);
            Check(nameof(OnTriggerEnter), Hooks.TriggerEnter); Check(nameof(OnTriggerExit), Hooks.TriggerExit);
            Check(nameof(OnCollisionEnter), Hooks.CollisionEnter); Check(nameof(OnCollisionExit), Hooks.CollisionExit);
            Check(nameof(OnGui), Hooks.Gui); Check(nameof(OnApplicationPause), Hooks.Pause);
            Check(nameof(OnDestroy), Hooks.Destroy);
            hookCache[type] = h;
            // Its methods by name too, while the scene loads, for the messages it will get in play.
            Messages.Know(type);
            return h;
        }
    }

    // ---- Facilities, for game code ------------------------------------------------------------
    private Runtime Rt => Runtime ?? throw new InvalidOperationException($"{this} is not in a running scene.");

    protected Clock Time => Rt.Time;
    protected DevLog Log => Rt.Log;
    protected GameRandom Random => Rt.Random;

    protected GameObject? Find(string name) => Rt.Find(name);
    protected GameObject? FindWithTag(string tag) => Rt.FindWithTag(tag);
    protected GameObject[] FindAllWithTag(string tag) => Rt.FindAllWithTag(tag);
    protected T? FindObjectOfType<T>() where T : class => Rt.FindObjectOfType<T>();

    protected GameObject Instantiate(GameObject template, Vector3 position, float rotation, Transform? parent = null) =>
        Rt.Instantiate(template, position, rotation, parent);

    protected GameObject Instantiate(GameObject template) => Rt.Instantiate(template);

    /// <summary>Copies of a template made ahead (see <see cref="Runtime.Prewarm"/>).</summary>
    protected void Prewarm(GameObject? template, int copies)
    {
        if (template != null) Rt.Prewarm(template, copies);
    }

    protected void Destroy(GameObject obj) => Rt.Destroy(obj);
    protected void Destroy(GameObject obj, float delay) => Rt.Destroy(obj, delay);
    protected void DestroyImmediate(GameObject obj) => Rt.DestroyImmediate(obj);
    protected void DontDestroyOnLoad(GameObject obj) => Rt.DontDestroyOnLoad(obj);
    protected void ChangeScene(string name) => Rt.LoadScene(name);

    /// <summary>Starts a resumable routine; it runs to its first yield at once.</summary>
    protected Routine StartRoutine(IEnumerator routine) => Rt.Routines.Start(this, routine);
    protected void StopRoutine(Routine routine) => Rt.Routines.Stop(routine);
    protected void StopAllRoutines() => Rt.Routines.StopAll(this);
}

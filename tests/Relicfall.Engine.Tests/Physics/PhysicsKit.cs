/*
 * Runs small physics scenes built in code and keeps a written record of their contacts. A test
 * queues parts with Add, calls Start to build and load them, then moves time on with Steps and
 * looks objects up by name or queries World. Runner is null until Start, so what goes through it
 * works only afterwards, while Log exists from construction. Recorders attached through Record
 * share that one Log, so lines from different objects stand in the order their hooks ran.
 */
using System.Numerics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;

namespace Relicfall.Engine.Tests.Physics;

/// <summary>Lines of contact hooks, shared by reference between recorders.</summary>
public sealed class ContactLog : List<string>
{
    public int Times(string line) => this.Count(l => l == line);
}

/// <summary>Writes every contact hook it gets as "label verb other".</summary>
public sealed class ContactRecorder : Behaviour
{
    public ContactLog Journal = new();
    public string Label = "";
    public Action<ContactRecorder, Collider2D>? OnTriggerEntered;
    public Action<ContactRecorder, Collision2D>? OnCollisionEntered;
    public Collision2D? LastCollision;
    public Vector2 LastNormal, LastRelativeVelocity;
    public int LastContactCount;

    protected override void OnTriggerEnter(Collider2D other)
    {
        Journal.Add($"{Label} trigger-enter {other.GameObject.Name}");
        // Runs after the line is written, so a callback that sets off further contacts finds this
        // one already in the journal.
        OnTriggerEntered?.Invoke(this, other);
    }

    protected override void OnTriggerExit(Collider2D other) => Journal.Add($"{Label} trigger-exit {other.GameObject.Name}");

    protected override void OnCollisionEnter(Collision2D c)
    {
        Journal.Add($"{Label} collision-enter {c.GameObject.Name}");
        LastCollision = c;
        // Copied out as values inside the hook, so they keep what held at the enter, whatever
        // later becomes of the object in LastCollision.
        LastNormal = c.Normal;
        LastRelativeVelocity = c.RelativeVelocity;
        LastContactCount = c.ContactCount;
        OnCollisionEntered?.Invoke(this, c);
    }

    protected override void OnCollisionExit(Collision2D c) => Journal.Add($"{Label} collision-exit {c.GameObject.Name}");
}

/// <summary>Builds tiny scenes in code and runs them one physics step per frame.</summary>
public sealed class PhysicsScene : IDisposable
{
    private readonly List<Action<SceneBuilder>> parts = new();

    public PhysicsScene() => Log = new ContactLog();

    public ContactLog Log { get; }
    public HeadlessRunner Runner { get; private set; } = null!;
    public Runtime Runtime => Runner.Runtime;
    public PhysicsWorld World => PhysicsWorld.Of(Runtime);

    public PhysicsScene Add(Action<SceneBuilder> part)
    {
        parts.Add(part);
        return this;
    }

    public PhysicsScene Start()
    {
        // Parts run on one builder in the order they were added, so the order of Add calls decides
        // the order of creation.
        Runner = new HeadlessRunner(new CodeSceneSource().Add("S", b => { foreach (var p in parts) p(b); }), frameTime: 0.02f);
        Runner.Load("S");
        return this;
    }

    public void Steps(int n) => Runner.Step(n);

    public GameObject this[string name] => Runner.Object(name);

    /// <summary>
    /// Start may never have run, so Runner can still be null here.
    /// </summary>
    public void Dispose() => Runner?.Dispose();

    // ---- Pieces ------------------------------------------------------------------------------

    public static GameObject Box(SceneBuilder b, string name, Vector2 at, Vector2 size, Rigidbody2D.BodyKind? body = null, GameObject? parent = null)
    {
        var go = b.Object(name, new Vector3(at, 0), parent);
        go.AddComponent<BoxCollider2D>().Size = size;
        // With no kind given the box gets no body of its own; the query tests count such a box as
        // static.
        if (body is { } kind) go.AddComponent<Rigidbody2D>().BodyType = kind;
        return go;
    }

    public static GameObject Trigger(SceneBuilder b, string name, Vector2 at, Vector2 size)
    {
        var go = b.Object(name, new Vector3(at, 0));
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = true;
        return go;
    }

    public ContactRecorder Record(GameObject go, string? label = null)
    {
        var r = go.AddComponent<ContactRecorder>();
        r.Journal = Log;
        r.Label = label ?? go.Name;
        return r;
    }
}

/*
 * Builds a small headless game for the music tests and lets them fire trigger entries by hand.
 * Scenes "A" and "B" each carry a MusicManager with five child tracks, while "Empty" has none, so
 * a test can see what survives a scene change. Load must come before Music, Track, Volume or Send,
 * because these reach the manager that the loaded scene created. Triggers works apart from the
 * fixture and needs just an area and the object entering it.
 */
using System.Reflection;
using System.Reflection.Emit;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;
using Relicfall.Game.Level;
using Music = Relicfall.Game.Level.Dictionaries.Music;

namespace Relicfall.Game.Tests.Level;

/// <summary>A music player with five long silent looping tracks, in scenes built in code, stepped
/// in tenths of a second so fades land on round numbers.</summary>
public sealed class MusicFixture : IDisposable
{
    /// <summary>
    /// The extra callback runs while scene "A" is built, after the music player, so objects
    /// captured in it are ready once Load returns.
    /// </summary>
    public MusicFixture(Action<SceneBuilder>? extra = null)
    {
        var scenes = new CodeSceneSource()
            .Add("A", b => { Player(b); extra?.Invoke(b); })
            .Add("B", b => Player(b))
            .Add("Empty", _ => { });
        Runner = new HeadlessRunner(scenes, frameTime: 0.1f);
    }

    public HeadlessRunner Runner { get; }
    public MusicManager Music => MusicManager.Instance!;

    public AudioSource Track(Music m) => Music.Source(m)!;

    public float Volume(Music m) => Track(m).Volume;

    public MusicFixture Load(string scene = "A")
    {
        Runner.Load(scene);
        Runner.Step();
        return this;
    }

    public MusicFixture Seconds(float s)
    {
        // Rounds to whole frames, so 1.5 s is 15 steps; a bare cast would lose a frame when the
        // division lands just under a whole number.
        Runner.Step((int)MathF.Round(s / Runner.FrameTime));
        return this;
    }

    public void Send(Music m) => Runner.Runtime.Find("MusicManager")!.SendMessage("PlayMusic", m);

    public static GameObject Player(SceneBuilder b)
    {
        var root = b.Object("MusicManager");
        var mm = root.AddComponent<MusicManager>();
        GameObject Track(string name)
        {
            var t = b.Object(name, parent: root);
            var s = t.AddComponent<AudioSource>();
            // At 120 s the clip outlasts the fades, so a track stops or pauses because the manager
            // says so.
            s.Clip = new AudioClip("test_" + name, 120f);
            s.Loop = true;
            return t;
        }
        mm.aIntro = Track("Intro");
        mm.aBoss = Track("Boss");
        mm.aWind = Track("Wind");
        mm.aCave = Track("Cave");
        mm.aEnd = Track("End");
        return root;
    }

    public void Dispose() => Runner.Dispose();
}

/// <summary>Trigger entry without a physics world: the hook called as the physics step would.</summary>
public static class Triggers
{
    /// <summary>
    /// Keeps the made type, so later calls reuse it rather than define another assembly.
    /// </summary>
    private static Type? standIn;

    public static void Enter(Behaviour area, GameObject other)
    {
        var collider = other.GetComponent<Collider2D>() ?? (Collider2D)other.AddComponent(ColliderType());
        // The hook is not public, hence reflection. Invoking the base method still runs the area's
        // own override, and an exception in it arrives wrapped in TargetInvocationException.
        typeof(Behaviour).GetMethod("OnTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(area, [collider]);
    }

    // A concrete collider of the engine when there is one, else a bare subclass made on the fly.
    private static Type ColliderType()
    {
        // Abstract types and those without a public parameterless constructor are passed over, as
        // the type is handed to AddComponent with no arguments.
        var engine = typeof(Collider2D).Assembly.GetTypes()
            .FirstOrDefault(t => !t.IsAbstract && typeof(Collider2D).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null);
        if (engine != null) return engine;
        if (standIn != null) return standIn;
        var module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("TriggerStandIn"), AssemblyBuilderAccess.Run).DefineDynamicModule("m");
        return standIn = module.DefineType("StandInCollider", TypeAttributes.Public | TypeAttributes.Sealed, typeof(Collider2D)).CreateType();
    }
}

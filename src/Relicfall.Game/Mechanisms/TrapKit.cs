using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Physics;

namespace Relicfall.Game.Mechanisms;

/// <summary>The small pieces the traps and moving ground share: layer tests, pitched sounds,
/// the random mirror of a wreck and the body's own solid collider.</summary>
internal static class TrapKit
{
    /// <summary>How many <typeparamref name="T"/> in the scene make copies of the same template.
    /// A template's spare copies are topped up to one count, not added per caller, so sources
    /// sharing a template must ask for all their copies together.</summary>
    public static int SharingTemplate<T>(Runtime runtime, GameObject? template, Func<T, GameObject?> templateOf) where T : Behaviour
    {
        if (template == null) return 0;
        int n = 0;
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].GetComponent<T>() is { } b && templateOf(b) == template) n++;
        return n;
    }

    /// <summary>On the "Actors" or "Player" layer: what steps on traps and rides platforms.</summary>
    public static bool IsActorOrPlayer(Runtime runtime, GameObject obj)
    {
        int layer = obj.Layer;
        var layers = runtime.Layers;
        return layer == layers.NumberOf("Actors") || layer == layers.NumberOf("Player");
    }

    /// <summary>Starts the sound, when there is one, at a pitch in [0.8, 1].</summary>
    public static void PlayPitched(Runtime runtime, GameObject? sound, bool canPlaySounds)
    {
        if (!canPlaySounds) return;
        var source = sound?.GetComponent<AudioSource>();
        if (source == null) return;
        source.Pitch = runtime.Random.Range(0.8f, 1f);
        source.Play();
    }

    /// <summary>A wreck lands one of four ways round, so two breaks never look alike.</summary>
    public static void RandomMirror(Runtime runtime, GameObject clone)
    {
        float v = runtime.Random.Range(0f, 1f);
        clone.Transform.LocalScale = v < 0.25f ? new Vector3(-1, -1, 1)
            : v < 0.5f ? new Vector3(-1, 1, 1)
            : v < 0.75f ? new Vector3(1, -1, 1)
            : Vector3.One;
    }

    public static Collider2D? OwnCollider(GameObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider2D c) return c;
        return null;
    }

    /// <summary>Switches off what shows the trap and what it touches with, once it has broken.</summary>
    public static void Vanish(GameObject obj)
    {
        var sprite = obj.GetComponent<Engine.Rendering.SpriteRenderer>();
        if (sprite != null) sprite.Enabled = false;
        var collider = OwnCollider(obj);
        if (collider != null) collider.Enabled = false;
    }

    /// <summary>Lets the trap pass through a body: every collider of the body that <paramref name="other"/>
    /// belongs to stops meeting <paramref name="own"/>.</summary>
    public static void IgnoreBody(PhysicsWorld physics, Collider2D own, Collider2D other, List<Collider2D> scratch)
    {
        var body = other.AttachedRigidbody;
        if (body == null) { physics.IgnoreCollision(own, other, true); return; }
        scratch.Clear();
        CollidersOf(body.GameObject, body, scratch);
        for (int i = 0; i < scratch.Count; i++) physics.IgnoreCollision(own, scratch[i], true);
        scratch.Clear();
    }

    private static void CollidersOf(GameObject obj, Rigidbody2D body, List<Collider2D> into)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider2D c && c.AttachedRigidbody == body) into.Add(c);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollidersOf(children[i].GameObject, body, into);
    }
}

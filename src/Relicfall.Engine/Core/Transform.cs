using System.Numerics;
using Relicfall.Engine.Physics;

namespace Relicfall.Engine;

/// <summary>
/// Position, rotation about z (degrees) and scale of a scene object, relative to its parent.
/// World values are computed on demand from the parent chain: hierarchies here are shallow and
/// this keeps every setter trivially correct.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    // Bodies and colliders registered on this object, and on it and everything below it: a move
    // is reported to the physics world only when it carries something physical, so queries sync
    // just what moved instead of every pose in the level.
    internal int physicsOwn, physicsInSubtree;
    internal PhysicsWorld? physics;
    internal bool poseQueued, shapeQueued;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Moved(); } }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation { get => localRotation; set { localRotation = value; Moved(); } }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            UI.UiLayoutList.Changed(); // a scale of 0 hides a UI element
            Moved();
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + localRotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    private void Moved()
    {
        if (physicsInSubtree != 0) physics?.TransformMoved(this);
    }

    /// <summary>The physics world writing a body's motion back: it knows already.</summary>
    internal void SetPoseFromBody(Vector2 position, bool setPosition, float rotation, bool setRotation)
    {
        if (setPosition)
        {
            var world = new Vector3(position.X, position.Y, Position.Z);
            localPosition = Parent == null ? world : Parent.InverseTransformPoint(world);
        }
        if (setRotation) localRotation = Parent == null ? rotation : rotation - Parent.Rotation;
        // Bodies or static colliders below it were carried along; let the world see them.
        if (physicsInSubtree > physicsOwn) Moved();
    }

    /// <summary>A body or collider on this object registered (+1) or left (-1) the physics world.</summary>
    internal void CountPhysics(PhysicsWorld world, int delta)
    {
        physicsOwn += delta;
        AddToChain(this, world, delta);
    }

    private static void AddToChain(Transform? from, PhysicsWorld? world, int delta)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            t.physicsInSubtree += delta;
            if (world != null) t.physics = world;
        }
    }

    /// <summary>The product of the scales down the parent chain.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    /// <summary>Right-pointing unit vector of this object in world space.</summary>
    public Vector2 Right
    {
        get
        {
            float r = Rotation * (MathF.PI / 180f);
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var s = local * localScale;
        float r = localRotation * (MathF.PI / 180f);
        float c = MathF.Cos(r), n = MathF.Sin(r);
        var p = new Vector3(s.X * c - s.Y * n, s.X * n + s.Y * c, s.Z) + localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p -= localPosition;
        float r = -localRotation * (MathF.PI / 180f);
        float c = MathF.Cos(r), n = MathF.Sin(r);
        var q = new Vector3(p.X * c - p.Y * n, p.X * n + p.Y * c, p.Z);
        return new Vector3(Div(q.X, localScale.X), Div(q.Y, localScale.Y), Div(q.Z, localScale.Z));
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>A direct child by name, or null. Inactive children are found too.</summary>
    public Transform? Find(string name)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.Name == name && !children[i].GameObject.IsDestroyed) return children[i];
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the root), keeping its world pose by default.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Can't parent '{GameObject.Name}' under its own descendant '{parent.GameObject.Name}'.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?.children.Remove(this);
        if (physicsInSubtree != 0) AddToChain(Parent, null, -physicsInSubtree);
        Parent = parent;
        parent?.children.Add(this);
        if (physicsInSubtree != 0) AddToChain(parent, physics, physicsInSubtree);
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Moved();
        GameObject.OnParentChanged();
    }

    /// <summary>Detaches this object from its parent, keeping its world pose.</summary>
    public void Detach() => SetParent(null);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Unhooks a destroyed object from its parent without any of the usual notifications.</summary>
    internal void RemoveFromParent()
    {
        Parent?.children.Remove(this);
        if (physicsInSubtree != 0) AddToChain(Parent, null, -physicsInSubtree);
        Parent = null;
    }
}

using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Relicfall.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody2D"/> at or
/// above its object (a child collider rides on its parent's body at its local pose); with no body
/// above it, it is static and follows its object when the object is moved.
/// Sizes are in the object's local units and grow with its scale; a negative scale mirrors.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Friction of a new collider. Zero, so that a character pressed against a wall slides
    /// down it; colliders that should grip (rolling rocks) set their own. Two touching colliders
    /// use the larger of their two frictions.</summary>
    public const float DefaultFriction = 0f;

    private bool enabled = true;
    private bool isTrigger;
    private Vector2 offset;
    private float friction = DefaultFriction;
    private float bounciness;
    private float density = 1f;

    // Runtime state, never copied into clones.
    [NotCloned] internal PhysicsWorld? world;
    [NotCloned] internal bool registered;
    [NotCloned] internal int id;
    [NotCloned] internal int listIndex = -1;
    [NotCloned] internal ColliderChange pending;
    [NotCloned] internal bool queued;
    [NotCloned] internal bool live;
    [NotCloned, KeptByPool] internal Rigidbody2D? attached;
    // A static collider of a pooled copy parks its own body and shapes (switched off) until the
    // copy is reused, so a fireball's next launch builds nothing.
    [NotCloned, KeptByPool] internal Body? ownBody;
    [NotCloned, KeptByPool] internal Vector2 ownPosition;
    [NotCloned, KeptByPool] internal float ownRotation;
    [NotCloned, KeptByPool] internal Matrix3x2 toBody;
    [NotCloned, KeptByPool] internal bool parked;
    [NotCloned] internal bool shapeTouched;
    [NotCloned] internal int scanStamp;
    [NotCloned] internal int scannedStamp;
    [NotCloned] internal bool inTouched;
    [NotCloned] internal int triggerIndex = -1;
    [NotCloned] internal AABB bounds;
    [NotCloned] internal bool hasBounds;
    [NotCloned] internal bool boundsDirty = true;
    [NotCloned] internal List<long>? ignoreKeys;
    // Room for the one fixture most colliders have, so the first build adds it without growing.
    [KeptByPool] internal readonly List<Fixture> fixtures = new(1);
    // Shapes taken off their body whose outline has not changed since they were built (the
    // collider switched off, its object hidden, a solid box turning into a trigger): the next
    // build puts these same fixtures, and the same static body, back rather than making new ones,
    // so a spike strip popping up or a walker's body going limp allocates nothing.
    // (Made ahead, off the world, for a pooled copy's first life and a collider that starts hidden.)
    [NotCloned, KeptByPool] internal readonly List<Fixture> spareFixtures = new(1);
    [NotCloned, KeptByPool] internal Body? spareBody;
    [NotCloned, KeptByPool] internal Matrix3x2 builtToBody;
    [NotCloned, KeptByPool] internal Vector4 builtOutline;

    /// <summary>A disabled collider takes part in nothing: no contacts, no queries.</summary>
    public bool Enabled
    {
        get => enabled;
        set { if (enabled != value) { enabled = value; Changed(ColliderChange.Attach); } }
    }

    /// <summary>A trigger reports entry and exit but does not push anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Changed(ColliderChange.Shape); } }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset != value) { offset = value; Changed(ColliderChange.Shape); } }
    }

    public float Friction
    {
        get => friction;
        set { if (friction != value) { friction = value; Changed(ColliderChange.Material); } }
    }

    /// <summary>Restitution, 0 (no bounce) to 1; two touching colliders use the larger.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { if (bounciness != value) { bounciness = value; Changed(ColliderChange.Material); } }
    }

    /// <summary>Mass per unit area, used when the body computes its mass from its shapes.</summary>
    public float Density
    {
        get => density;
        set { if (density != value) { density = value; Changed(ColliderChange.Shape); } }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            if (world == null || !registered) return FindBody();
            world.Flush();
            return live ? attached : FindBody();
        }
    }

    /// <summary>The object this collider belongs to as far as the game is concerned: the owner of
    /// the body it moves with (so the explorer's head answers as the explorer), else its own object.
    /// "Who touched me?" asks this, never <see cref="Component.GameObject"/>.</summary>
    public GameObject Owner => AttachedRigidbody?.GameObject ?? GameObject;

    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;
    public int Layer => GameObject.Layer;

    /// <summary>Whether the point lies inside this collider (edges contain no points).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (world == null) return false;
        world.PrepareQuery();
        Span<Vector2> p = [point];
        return Overlaps(p, false, 0, PointBounds(point));
    }

    /// <summary>Whether this collider and <paramref name="other"/> are in contact, as last reported
    /// to the hooks.</summary>
    public bool IsTouching(Collider2D other) => world != null && world.IsTouching(this, other);

    // ---- Engine side -------------------------------------------------------------------------

    internal override void OnRegistered()
    {
        world = PhysicsWorld.Of(Runtime!);
        world.AddCollider(this);
    }

    internal override void OnUnregistered() => world?.RemoveCollider(this);
    internal override void OnActiveChanged(bool active) => Changed(ColliderChange.Attach);
    internal override void OnHierarchyChanged() => Changed(ColliderChange.Attach | ColliderChange.Filter);

    private protected void Changed(ColliderChange change)
    {
        // Shapes changed in play are not the template's: such a copy does not park them.
        if (registered && (change & ColliderChange.Shape) != 0) shapeTouched = true;
        if (world != null && registered) world.MarkDirty(this, change);
    }

    /// <summary>Adds this collider's shapes, in the body's frame, to <paramref name="shapes"/>.</summary>
    internal abstract void BuildShapes(in Matrix3x2 toBody, float density, List<Shape> shapes);

    /// <summary>Whether the shapes built under <paramref name="b"/> would be those built under
    /// <paramref name="a"/>: a box centred on its object's axis is the same box when the object
    /// turns round, so turning need not rebuild (and allocate) anything.</summary>
    internal virtual bool SameShapes(in Matrix3x2 a, in Matrix3x2 b) => false;

    /// <summary>Whether the outline is all in the collider's own settings (a box, a circle), so
    /// fixtures built from it can be put back as they are; point lists can change under it.</summary>
    internal virtual bool KeepsShapes => false;

    /// <summary>The settings the outline is made of (for <see cref="KeepsShapes"/> colliders):
    /// kept fixtures fit only while these are what they were built from.</summary>
    internal virtual Vector4 Outline => default;

    /// <summary>Whether shapes built under <paramref name="now"/> would be exactly those built
    /// under <paramref name="built"/> (Aether orders a polygon's corners itself, so the same
    /// corners in another order make the same polygon).</summary>
    internal virtual bool SameOutline(in Matrix3x2 built, in Matrix3x2 now) => built == now;

    internal Body? TargetBody => attached?.body ?? ownBody;

    /// <summary>The nearest live body at or above this collider's object.</summary>
    internal Rigidbody2D? FindBody()
    {
        for (var t = IsAttached ? Transform : null; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb != null && rb.registered) return rb;
        }
        return null;
    }

    internal Matrix3x2 ComputeToBody(Rigidbody2D? rb) =>
        AetherMath.ToBodyFrame(Transform, rb != null ? rb.Transform : Transform);

    /// <summary>Whether a world-space piece (see <see cref="ShapeOverlap"/>) touches this collider.</summary>
    internal virtual bool Overlaps(ReadOnlySpan<Vector2> piece, bool circle, float radius, AABB bounds)
    {
        Span<Vector2> pts = stackalloc Vector2[ShapeOverlap.MaxPoints];
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            var body = f.Body;
            if (body == null || !body.Enabled) continue;
            body.GetTransform(out var xf);
            var shape = f.Shape;
            for (int child = 0, n = shape.ChildCount; child < n; child++)
            {
                // (A fixture's own stored AABB goes stale as its body moves; test the piece itself.)
                int count = ShapeOverlap.Extract(shape, child, xf, pts, out float r, out bool isCircle);
                if (ShapeOverlap.Overlap(piece, circle, radius, pts[..count], isCircle, r)) return true;
            }
        }
        return false;
    }

    internal static AABB PointBounds(Vector2 p) => new(new(p.X, p.Y), new(p.X, p.Y));

    public override string ToString() => IsAttached ? $"{GameObject.Name} ({GetType().Name})" : GetType().Name;
}

[Flags]
internal enum ColliderChange
{
    None = 0,
    /// <summary>Whether it exists and which body it rides on.</summary>
    Attach = 1,
    /// <summary>Its fixtures must be built again.</summary>
    Shape = 2,
    /// <summary>Its layer or pair rules changed: contacts are checked again.</summary>
    Filter = 4,
    /// <summary>Friction or bounciness.</summary>
    Material = 8,
}

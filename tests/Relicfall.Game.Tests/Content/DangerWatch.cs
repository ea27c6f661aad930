using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Rendering;
using Relicfall.Engine.UI;
using Relicfall.Game.Enemies;
using Relicfall.Game.Level;
using Relicfall.Game.Player;

namespace Relicfall.Game.Tests.Content;

/// <summary>
/// Rides along a run and notes, for every dangerous thing the explorer comes near, how long it had
/// been on screen before he came within reach of it; and, at every edge he stands by, whether a fall
/// off it would kill him out of sight. Dangers are found by what they do, not by name: whatever
/// carries a death zone (pits, spikes, lava, crushing undersides, fireballs, lava balls), kills on
/// touch (the wraith) or is a walker that kills on contact.
/// </summary>
public sealed class DangerWatch
{
    /// <summary>Within this distance of its collider the explorer is "at" a danger.</summary>
    public const float Reach = 1.5f;
    /// <summary>A danger must have been on screen this long before he is at it.</summary>
    public const float FairSight = 0.5f;
    /// <summary>A thing counts as on screen when this much of it is inside the view.</summary>
    public const float InView = 0.25f;
    /// <summary>Landing faster than this kills (the explorer's motor).</summary>
    public const float LethalLandingSpeed = 20f;
    /// <summary>The explorer's walking speed; above it he is running (or flung).</summary>
    public const float WalkingSpeed = 10.5f;

    public sealed class Sighting
    {
        public required string Name { get; init; }
        public required string Kind { get; init; }
        public required int FirstFrame { get; init; }
        public float SeenSeconds;
        public int ReachFrame = -1;
        public float SeenAtReach;
        public Vector2 WhereAtReach;
        public float SpeedAtReach;
        /// <summary>The farthest the explorer was from it on a frame it was on screen, before he reached it.</summary>
        public float SeenFrom;
        /// <summary>It stayed where it was first seen until he reached it.</summary>
        public bool Still = true;
        public Vector2 FirstAt;
        public bool Reached => ReachFrame >= 0;
        /// <summary>On screen long enough; or, for one that stays put, on screen while he was still
        /// farther off than a walker goes in that time: the expert runs, a first-timer walks.</summary>
        public bool Fair => !Reached || SeenAtReach >= FairSight || (Still && SeenFrom >= Reach + WalkingSpeed * FairSight);
        public override string ToString() =>
            $"{Kind} {Name} at ({WhereAtReach.X:0.#}, {WhereAtReach.Y:0.#}) frame {ReachFrame}: on screen {SeenAtReach:0.00} s before" +
            $", first seen {SeenFrom:0.#} units off{(SpeedAtReach > WalkingSpeed ? $" (explorer at {SpeedAtReach:0} units/s)" : "")}";
    }

    /// <summary>An edge the explorer came up to whose drop would kill one who stepped off it: the
    /// floor too far below, or a death zone on the way down.</summary>
    public sealed class Edge
    {
        public required int X { get; init; }
        public required int Y { get; init; }
        public required int Direction { get; init; }
        public required int Frame { get; init; }
        public required float Drop { get; init; }
        public required bool IntoDeathZone { get; init; }
        /// <summary>How long the landing (or the death zone's top) had been on screen by then.</summary>
        public float LandingSeen;
        /// <summary>The farthest he was from the landing on a frame it was on screen.</summary>
        public float SeenFrom;
        /// <summary>He climbed up here: he stood as low as the landing earlier, so he knows the height.</summary>
        public bool ClimbedFrom;
        public bool Fair => LandingSeen >= FairSight || SeenFrom >= Reach + WalkingSpeed * FairSight || ClimbedFrom;
        public override string ToString() =>
            $"edge at x {X} y {Y} facing {(Direction > 0 ? "right" : "left")} (frame {Frame}): " +
            (IntoDeathZone ? $"a death zone {Drop:0.#} below" : float.IsInfinity(Drop) ? "no floor below" : $"a {Drop:0.#}-unit drop") +
            $", its landing on screen {LandingSeen:0.00} s before, first seen {SeenFrom:0.#} units off{(ClimbedFrom ? " (climbed up from there)" : "")}";
    }

    /// <summary>A fall of the run itself of more than a screen's height.</summary>
    public sealed record LongFall(int Frame, Vector2 From, float Drop, float LandingSeen)
    {
        public override string ToString() => $"fall from ({From.X:0.#}, {From.Y:0.#}) at frame {Frame}: {Drop:0.#} units, landing on screen {LandingSeen:0.00} s before";
    }

    private readonly HeadlessRunner runner;
    private readonly string scene;
    private readonly float frameTime;
    private readonly float lethalDrop;
    private readonly int groundMask;
    private readonly Dictionary<GameObject, Sighting> live = new();
    private readonly HashSet<GameObject> presentNow = new();
    private readonly Dictionary<(int, int, int), Edge> edges = new();
    private readonly Dictionary<GameObject, Vector3> still = new();
    /// <summary>What was on screen each frame (nothing while the fade still darkens it).</summary>
    private readonly List<(Vector2 Min, Vector2 Max)> views = new();
    /// <summary>Where the explorer's feet were each frame.</summary>
    private readonly List<Vector2> path = new();
    private int frame;
    private bool over;
    private bool airborne;
    private Vector2 apex;
    private int apexFrame;
    private float lowestStood = float.PositiveInfinity;

    public List<Sighting> Sightings { get; } = new();
    public IEnumerable<Edge> Edges => edges.Values;
    public List<LongFall> LongFalls { get; } = new();
    public int Frames => frame;
    public float ScreenHeight { get; private set; }
    /// <summary>Where the explorer died, if he did.</summary>
    public Vector2? DiedAt { get; private set; }

    public DangerWatch(HeadlessRunner runner)
    {
        this.runner = runner;
        scene = runner.Runtime.SceneName!;
        frameTime = runner.FrameTime;
        float g = MathF.Abs(PhysicsWorld.Of(runner.Runtime).Gravity.Y);
        lethalDrop = LethalLandingSpeed * LethalLandingSpeed / (2f * g);
        groundMask = runner.Runtime.Layers.Mask("Default", "Actors");
    }

    public IEnumerable<Sighting> Unfair => Sightings.Where(s => !s.Fair);
    public IEnumerable<Edge> BlindEdges => edges.Values.Where(e => !e.Fair);

    /// <summary>Call after every frame of the run; it stops by itself once the level is left.</summary>
    public void AfterFrame()
    {
        if (over) return;
        var rt = runner.Runtime;
        var player = rt.FindWithTag(Tags.Player);
        var motor = player?.GetComponent<PlatformerCharacter2D>();
        if (player == null && rt.FindWithTag(Tags.PlayerDie) is { } dead)
        {
            // Watching stops at a death: the restart is another run.
            DiedAt = new Vector2(dead.Transform.Position.X, dead.Transform.Position.Y);
            over = true;
            return;
        }
        if (rt.SceneName != scene || player == null || motor == null || motor.IsPaused) { over = rt.SceneName != scene || motor?.IsPaused == true; return; }
        var camera = Camera.Main(rt);
        if (camera == null) return;
        var (viewMin, viewMax) = camera.ViewBounds;
        ScreenHeight = viewMax.Y - viewMin.Y;
        // Under the opening fade's darker half nothing counts as seen.
        var rig = camera.GameObject.GetComponent<CameraFollowAndParallaxing>();
        if (rig?.black is { } cover && cover.ActiveInHierarchy && cover.GetComponent<IColored>() is { } dark && dark.Color.A > 0.5f)
            (viewMin, viewMax) = (new Vector2(float.NaN), new Vector2(float.NaN));
        views.Add((viewMin, viewMax));
        path.Add(new Vector2(player.Transform.Position.X, player.Transform.Position.Y));
        if (!ExplorerBounds(player, out var pMin, out var pMax)) return;
        var velocity = player.GetComponent<Rigidbody2D>()?.Velocity ?? Vector2.Zero;

        presentNow.Clear();
        var objects = rt.Objects;
        if (frame == 0)
            foreach (var o in objects)
                if (o.GetComponent<DieArea>() != null) still[o] = o.Transform.Position;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!IsDanger(o, out string kind, out bool armed)) continue;
            if (!Bounds(o, out var dMin, out var dMax)) continue;
            presentNow.Add(o);
            if (!live.TryGetValue(o, out var s))
            {
                // One that appears during play (a fireball, a ball of lava) was as plain as the
                // place it came from: the skull or the vent the player has been watching.
                s = new Sighting { Name = NameOf(o), Kind = kind, FirstFrame = frame, SeenSeconds = SeenBefore(dMin, dMax), FirstAt = (dMin + dMax) / 2f };
                live[o] = s;
                Sightings.Add(s);
            }
            else if (Seen(dMin, dMax, viewMin, viewMax)) s.SeenSeconds += frameTime;
            if (s.Reached) continue;
            float distance = Distance(pMin, pMax, dMin, dMax);
            if (Seen(dMin, dMax, viewMin, viewMax)) s.SeenFrom = MathF.Max(s.SeenFrom, distance);
            if (Vector2.Distance(s.FirstAt, (dMin + dMax) / 2f) > 0.05f) s.Still = false;
            // A trap's zone counts once it is armed near him: a gate's foot as it slams, a spike
            // strip as it springs, a crumbling ledge as it drops.
            if (distance <= Reach && armed)
            {
                s.ReachFrame = frame;
                s.SeenAtReach = s.SeenSeconds;
                s.WhereAtReach = (dMin + dMax) / 2f;
                s.SpeedAtReach = velocity.Length();
            }
        }
        // A pooled clone that went away and comes back is a new danger (a second fireball).
        if (live.Count != presentNow.Count)
            foreach (var gone in live.Keys.Where(k => !presentNow.Contains(k)).ToList()) live.Remove(gone);

        var feet = player.Transform.Position;
        if (motor.Grounded)
        {
            if (airborne && apex.Y - feet.Y > ScreenHeight)
                LongFalls.Add(new LongFall(apexFrame, apex, apex.Y - feet.Y, SeenBefore(new Vector2(feet.X - 0.5f, feet.Y), new Vector2(feet.X + 0.5f, feet.Y + 0.5f), apexFrame)));
            airborne = false;
            ProbeEdges(feet);
            lowestStood = MathF.Min(lowestStood, feet.Y);
        }
        else
        {
            if (!airborne || feet.Y > apex.Y) { apex = new Vector2(feet.X, feet.Y); apexFrame = frame; }
            airborne = true;
        }
        frame++;
    }

    /// <summary>Seconds the box had been on screen in the frames before <paramref name="until"/>
    /// (by default, up to now).</summary>
    private float SeenFarthest(Vector2 min, Vector2 max)
    {
        float far = 0f;
        for (int i = 0; i < views.Count; i++)
            if (Seen(min, max, views[i].Min, views[i].Max)) far = MathF.Max(far, Distance(path[i], path[i], min, max));
        return far;
    }

    private float SeenBefore(Vector2 min, Vector2 max, int until = int.MaxValue)
    {
        int n = until < views.Count ? until + 1 : views.Count;
        int frames = 0;
        for (int i = 0; i < n; i++)
            if (Seen(min, max, views[i].Min, views[i].Max)) frames++;
        return frames * frameTime;
    }

    // ---- Edges -------------------------------------------------------------------------------

    /// <summary>Looks a few steps ahead each way for where the floor he walks on ends above a
    /// deadly drop.</summary>
    private void ProbeEdges(Vector3 feet)
    {
        var physics = PhysicsWorld.Of(runner.Runtime);
        var from = new Vector2(feet.X, feet.Y + 0.5f);
        foreach (int dir in (ReadOnlySpan<int>)[1, -1])
        {
            for (float ahead = 0.9f; ahead <= EdgeLookAhead; ahead += 0.5f)
            {
                var probe = new Vector2(feet.X + dir * ahead, feet.Y + 0.5f);
                if (physics.Raycast(from, new Vector2(dir, 0f), ahead, groundMask)) break;      // a wall or a step up
                var down = physics.Raycast(probe, new Vector2(0f, -1f), 200f, groundMask);
                float floor = down ? down.Point.Y : float.NegativeInfinity;
                float zoneTop = DeathZoneTopBelow(probe, floor);
                bool zone = zoneTop > floor;
                float landing = zone ? zoneTop : floor;
                float drop = feet.Y - landing;
                if (!zone && drop < lethalDrop) continue;
                var key = ((int)MathF.Floor(probe.X), (int)MathF.Round(feet.Y), dir);
                if (edges.ContainsKey(key)) break;
                var spot = float.IsFinite(landing) ? new Vector2(probe.X, landing) : new Vector2(float.NaN);
                edges[key] = new Edge
                {
                    X = key.Item1, Y = key.Item2, Direction = dir, Frame = frame, Drop = drop, IntoDeathZone = zone,
                    LandingSeen = SeenBefore(spot - new Vector2(0.5f, 0.5f), spot + new Vector2(0.5f, 0.5f)),
                    SeenFrom = SeenFarthest(spot - new Vector2(0.5f, 0.5f), spot + new Vector2(0.5f, 0.5f)),
                    ClimbedFrom = !zone && lowestStood <= landing + 0.5f,
                };
                break;
            }
        }
    }

    /// <summary>How far ahead of his feet an edge counts as one he came up to.</summary>
    public const float EdgeLookAhead = 3f;

    private float DeathZoneTopBelow(Vector2 probe, float floorY)
    {
        float top = float.NegativeInfinity;
        var objects = runner.Runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.GetComponent<DieArea>() is not { } d || !d.isEnable || !o.ActiveInHierarchy) continue;
            // A pit's zone: one that lies where it lay at the start (not a trap's moving part, not a fireball).
            if (!still.TryGetValue(o, out var at) || at != o.Transform.Position) continue;
            if (!Bounds(o, out var min, out var max)) continue;
            if (probe.X >= min.X && probe.X <= max.X && max.Y <= probe.Y && max.Y >= floorY && max.Y > top) top = max.Y;
        }
        return top;
    }

    // ---- What counts as a danger ---------------------------------------------------------------

    /// <summary>Whatever sends the explorer a deadly "Pein" on contact. A trap's death zone is watched
    /// while still disarmed (a gate's toothed foot, a slab's face, a spike strip's zone on a child
    /// switched off until it springs): the thing carrying it is what he must learn to read.</summary>
    private static bool IsDanger(GameObject o, out string kind, out bool armed)
    {
        kind = "";
        armed = false;
        if (o.IsDestroyed) return false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case DieArea d:
                    var host = o.Transform.Parent?.GameObject ?? o;
                    if (!host.ActiveInHierarchy) return false;
                    kind = "death zone";
                    armed = d.isEnable && o.ActiveInHierarchy;
                    return true;
                case WalkingEnemy w:
                    if (!o.ActiveInHierarchy || w.IsDeath || o.Tag != Tags.Enemy) return false;
                    kind = "walker";
                    armed = true;
                    return true;
                case TouchKill:
                    if (!o.ActiveInHierarchy || o.Tag != Tags.Enemy) return false;
                    kind = "killer";
                    armed = true;
                    return true;
            }
        }
        return false;
    }

    private static string NameOf(GameObject o)
    {
        var parent = o.Transform.Parent;
        return parent == null ? o.Name : parent.GameObject.Name + "/" + o.Name;
    }

    // ---- Geometry ------------------------------------------------------------------------------

    private bool ExplorerBounds(GameObject player, out Vector2 min, out Vector2 max)
    {
        bool any = Bounds(player, out min, out max);
        var head = player.Transform.Find("Head")?.GameObject;
        if (head != null && head.ActiveInHierarchy && Bounds(head, out var hMin, out var hMax, enabledOnly: true))
        {
            if (!any) { min = hMin; max = hMax; return true; }
            min = Vector2.Min(min, hMin);
            max = Vector2.Max(max, hMax);
        }
        return any;
    }

    /// <summary>World box around the colliders on the object itself (not its children).</summary>
    private static bool Bounds(GameObject o, out Vector2 min, out Vector2 max, bool enabledOnly = false)
    {
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        bool any = false;
        var t = o.Transform;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider2D c || (enabledOnly && !c.Enabled)) continue;
            switch (c)
            {
                case BoxCollider2D b:
                    var h = b.Size / 2f;
                    foreach (var corner in (ReadOnlySpan<Vector2>)[new(-h.X, -h.Y), new(h.X, -h.Y), new(-h.X, h.Y), new(h.X, h.Y)])
                        Grow(t.TransformPoint(new Vector3(b.Offset + corner, 0f)));
                    any = true;
                    break;
                case CircleCollider2D circle:
                    var centre = t.TransformPoint(new Vector3(circle.Offset, 0f));
                    var s = t.LossyScale;
                    float r = circle.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
                    Grow(centre - new Vector3(r, r, 0f));
                    Grow(centre + new Vector3(r, r, 0f));
                    any = true;
                    break;
                case PolygonCollider2D poly:
                    foreach (var p in poly.Points) Grow(t.TransformPoint(new Vector3(poly.Offset + p, 0f)));
                    any = poly.Points.Length > 0;
                    break;
            }
        }
        min = lo;
        max = hi;
        return any;

        void Grow(Vector3 p)
        {
            lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
            hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
        }
    }

    /// <summary>On screen: the box reaches InView into the view along both axes (all of it, if thinner).</summary>
    private static bool Seen(Vector2 min, Vector2 max, Vector2 viewMin, Vector2 viewMax)
    {
        float x = MathF.Min(max.X, viewMax.X) - MathF.Max(min.X, viewMin.X);
        float y = MathF.Min(max.Y, viewMax.Y) - MathF.Max(min.Y, viewMin.Y);
        return x >= MathF.Min(InView, max.X - min.X) - 1e-4f && y >= MathF.Min(InView, max.Y - min.Y) - 1e-4f;
    }

    private static float Distance(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax)
    {
        float dx = MathF.Max(0f, MathF.Max(aMin.X - bMax.X, bMin.X - aMax.X));
        float dy = MathF.Max(0f, MathF.Max(aMin.Y - bMax.Y, bMin.Y - aMax.Y));
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}

/*
 * Plays the bound controller one update at a time. Tick binds the controller, sends pending
 * first-frame events, moves time through the clip while sending the events it passes, takes at
 * most one transition, and then writes the pose to the renderer and the track targets. Event
 * handlers may call back into the animator or destroy its object, so each send is followed by a
 * Stale check. That check compares the version the update holds with the current one, which Enter
 * raises whenever a state is entered.
 */
using Relicfall.Engine.Rendering;
using static Relicfall.Engine.Animation.AnimatorParameter;

namespace Relicfall.Engine.Animation;

// How the animator plays: entering states, firing clip events, taking transitions, posing the object.
public sealed partial class Animator
{
    // ---- Playing ----------------------------------------------------------------------------

    private bool Alive => system != null && !GameObject.IsDestroyed;

    /// <summary>
    /// The public members call this as well as Tick, so a new controller takes effect at its first
    /// use, not in the setter. Returns false when there is no controller.
    /// </summary>
    private bool Bind()
    {
        if (bound == Controller) return bound != null;
        bound = Controller;
        // Faults are logged once per binding, so a new controller may report the same key again.
        reported?.Clear();
        if (bound == null)
        {
            values = [];
            state = null;
            return false;
        }
        // A reused copy (from the clone pool) binds the same controller again: keep its arrays.
        if (values.Length != bound.parameters.Length) values = new float[bound.parameters.Length];
        for (int i = 0; i < values.Length; i++) values[i] = bound.parameters[i].DefaultValue;
        // Targets found for the previous controller must go, because track indices only have
        // meaning within one controller.
        if (trackTargets.Length != bound.TrackCount) trackTargets = new GameObject?[bound.TrackCount];
        else Array.Clear(trackTargets);
        if (trackResolved.Length != bound.TrackCount) trackResolved = new bool[bound.TrackCount];
        else Array.Clear(trackResolved);
        Enter(bound.DefaultState);
        return true;
    }

    /// <summary>
    /// Sends no events itself, only marks them pending, so Play runs no handlers. The version rises
    /// even when the same state is entered again, which ends an update already under way.
    /// </summary>
    private void Enter(AnimatorState s)
    {
        state = s;
        time = 0;
        finished = false;
        entryPending = true;
        version++;
    }

    /// <summary>One animation update: pending first-frame events, time, transitions, then the pose.</summary>
    internal void Tick(float scaledDt, float unscaledDt)
    {
        if (!Bind()) return;
        // Read after Bind, which may itself enter a state and raise the version.
        int v = version;
        if (entryPending)
        {
            FireEntry(v);
            if (Stale(v)) return;
        }
        // At speed 0 the clip stands still, but transitions are still tested and the pose is still
        // written.
        float dt = (UseUnscaledTime || bound!.UnscaledTime ? unscaledDt : scaledDt) * speed;
        if (dt > 0)
        {
            Advance(dt, v);
            if (Stale(v)) return;
        }
        // Tested after the time step, so a clip that ends in this update can already satisfy a
        // "finished" condition.
        if (TakeTransition())
        {
            // Take has just raised the version; with the old value the next Stale check would
            // abandon the update before the new state's pose is shown.
            v = version;
            FireEntry(v);
            if (Stale(v)) return;
        }
        ApplyPose();
    }

    /// <summary>
    /// True once a handler has entered a state, swapped the controller without it being bound yet,
    /// or removed the animator or its object.
    /// </summary>
    private bool Stale(int v) => v != version || bound != Controller || !Alive;

    private void FireEntry(int v)
    {
        // Cleared before sending: if a handler calls Play, the flag it sets must survive for the
        // next update.
        entryPending = false;
        var events = state!.events;
        // Stops at the first event past frame 0, so events must be sorted by frame.
        for (int i = 0; i < events.Length && events[i].Frame == 0; i++)
        {
            events[i].Send(GameObject);
            if (Stale(v)) return;
        }
    }

    /// <summary>Fires the events whose time lies in (from, to] of the current pass.</summary>
    private void FireRange(float from, float to, int v)
    {
        var events = state!.events;
        for (int i = 0; i < events.Length; i++)
        {
            float t = events[i].Time;
            // Leaving out the start keeps an event at 0.2 from firing twice over the steps 0.1 to
            // 0.2 and 0.2 to 0.3. Events at time 0 are left to FireEntry.
            if (t <= from) continue;
            if (t > to) break;
            events[i].Send(GameObject);
            if (Stale(v)) return;
        }
    }

    private void Advance(float dt, int v)
    {
        var clip = state!.Clip;
        float length = clip.Length;
        if (!clip.Loop)
        {
            // A finished one-shot rests on its end and sends nothing more until a state is
            // entered.
            if (finished) return;
            float from = time, to = from + dt;
            if (to >= length)
            {
                to = length;
                finished = true;
            }
            // Stored before the events go out, so a handler reading StateTime sees the end of the
            // step.
            time = to;
            FireRange(from, to, v);
            return;
        }
        // Each turn plays to the clip's end and carries the rest over. With length 0.5, time 0.4
        // and dt 0.7, it fires 0.4 to 0.5, then a whole pass, and stops at 0.1.
        for (int pass = 1; ; pass++)
        {
            float from = time, to = from + dt;
            if (to < length)
            {
                time = to;
                FireRange(from, to, v);
                return;
            }
            time = length;
            FireRange(from, length, v);
            if (Stale(v)) return;
            dt = to - length;
            time = 0;
            finished = true;
            FireEntry(v);
            if (Stale(v)) return;
            if (pass >= MaxPassesPerFrame)
            {
                // Keeps only the position within the clip; the events of the skipped time are not
                // sent.
                time = dt % length;
                return;
            }
        }
    }

    private bool TakeTransition()
    {
        var any = bound!.anyTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            // Without the test on To, a condition that keeps holding would restart the playing
            // state in each update. The state's own transitions have no such test and may re-enter
            // it.
            if (any[i].To != state && any[i].Holds(values, finished))
            {
                Take(any[i]);
                return true;
            }
        }
        var own = state!.transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (own[i].Holds(values, finished))
            {
                Take(own[i]);
                return true;
            }
        }
        return false;
    }

    private void Take(AnimatorTransition t)
    {
        t.ConsumeTriggers(values, bound!.parameters);
        Enter(t.To);
    }

    private void ApplyPose()
    {
        var clip = state!.Clip;
        if (clip.Sprite != null)
        {
            // Only a renderer that was found is kept; while there is none, the lookup is repeated
            // in each update.
            var r = TargetRenderer ?? (ownRenderer ??= GameObject.GetComponent<SpriteRenderer>());
            if (r != null)
            {
                r.Sheet = clip.Sheet!;
                r.SpriteName = clip.Sprite;
                r.Frame = clip.FrameAt(time);
            }
        }
        var tracks = state.tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            var target = TrackTarget(track);
            if (target == null) continue;
            float value = track.Evaluate(time);
            switch (track.Property)
            {
                case AnimationTrack.TrackProperty.Alpha:
                    var colored = target.GetComponent<IColored>();
                    if (colored != null) colored.Color = colored.Color.WithAlpha(value);
                    else
                    {
                        // The resolved flag stays true, so TrackTarget returns this null until the
                        // next binding.
                        trackTargets[track.Index] = null;   // reported once, then left alone
                        Runtime?.Log.Error($"Animator on '{GameObject.Name}' ({bound!.File}:{track.Line}): '{target.Name}' has nothing with a colour for the alpha track.");
                    }
                    break;
                case AnimationTrack.TrackProperty.X:
                    var p = target.Transform.LocalPosition;
                    // Writes one axis and keeps the others, so X and Y tracks can share a target.
                    target.Transform.LocalPosition = p with { X = value };
                    break;
                case AnimationTrack.TrackProperty.Y:
                    var q = target.Transform.LocalPosition;
                    target.Transform.LocalPosition = q with { Y = value };
                    break;
                case AnimationTrack.TrackProperty.Active:
                    // Switching off the animator's own object also stops its updates, since
                    // AnimationSystem skips inactive objects.
                    target.SetActive(value >= 0.5f);
                    break;
            }
        }
    }

    private GameObject? TrackTarget(AnimationTrack track)
    {
        if (trackResolved[track.Index]) return trackTargets[track.Index];
        // Set before the search, so a failed path is logged once and then stays null; a child
        // added later is not looked for until the next binding. A path without segments yields the
        // animator's own object.
        trackResolved[track.Index] = true;
        var t = Transform;
        foreach (var name in track.Segments)
        {
            t = t.Find(name)!;
            if (t == null)
            {
                Runtime?.Log.Error($"Animator on '{GameObject.Name}' ({bound!.File}:{track.Line}): no child '{track.Path}' for the track.");
                return null;
            }
        }
        return trackTargets[track.Index] = t.GameObject;
    }
}

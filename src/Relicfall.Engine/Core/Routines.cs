using System.Collections;

namespace Relicfall.Engine;

/// <summary>Yield this from a routine to resume after the given scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after the given real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume at the end of the frame, after drawing and the GUI pass.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A running resumable routine. Yield one from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body) { Owner = owner; Body = body; }

    internal Behaviour Owner { get; }
    internal IEnumerator Body { get; }
    internal WaitKind Wait;
    internal double WakeAt;
    internal long YieldFrame;
    internal Routine? WaitingFor;
    public bool IsDone { get; internal set; }

    internal enum WaitKind { NextFrame, ScaledTime, RealTime, EndOfFrame, Routine }
}

/// <summary>Runs routines for behaviours. A routine ends when it finishes, is stopped, or its
/// behaviour is destroyed or its object deactivated.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Routine> running = new();

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (Advance(r)) running.Add(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) running[i].IsDone = true;
    }

    /// <summary>Resumes routines waiting for the next frame or for time; those started meanwhile wait a frame.</summary>
    internal void RunFrame() => Run(endOfFrame: false);

    internal void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone || !Alive(r)) { r.IsDone = true; continue; }
            if ((r.Wait == Routine.WaitKind.EndOfFrame) != endOfFrame) continue;
            bool ready = r.Wait switch
            {
                Routine.WaitKind.ScaledTime => runtime.Time.Time >= r.WakeAt,
                Routine.WaitKind.RealTime => runtime.Time.UnscaledTime >= r.WakeAt,
                Routine.WaitKind.Routine => r.WaitingFor!.IsDone,
                Routine.WaitKind.NextFrame => r.YieldFrame < runtime.Time.FrameCount,
                _ => true,
            };
            if (ready && !Advance(r)) r.IsDone = true;
        }
        running.RemoveAll(static r => r.IsDone);
    }

    private static bool Alive(Routine r) => !r.Owner.destroyed && r.Owner.IsAttached && r.Owner.GameObject.ActiveInHierarchy;

    /// <summary>Runs the body to its next yield; false when it finished.</summary>
    private bool Advance(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            runtime.Log.Error($"Routine of {r.Owner} failed: {e}");
            more = false;
        }
        if (!more) { r.IsDone = true; return false; }
        r.YieldFrame = runtime.Time.FrameCount;
        switch (r.Body.Current)
        {
            case WaitForSeconds w: r.Wait = Routine.WaitKind.ScaledTime; r.WakeAt = runtime.Time.Time + w.Seconds; break;
            case WaitForSecondsRealtime w: r.Wait = Routine.WaitKind.RealTime; r.WakeAt = runtime.Time.UnscaledTime + w.Seconds; break;
            case WaitForEndOfFrame: r.Wait = Routine.WaitKind.EndOfFrame; break;
            case Routine other: r.Wait = Routine.WaitKind.Routine; r.WaitingFor = other; break;
            case IEnumerator nested: r.Wait = Routine.WaitKind.Routine; r.WaitingFor = Start(r.Owner, nested); break;
            default: r.Wait = Routine.WaitKind.NextFrame; break;
        }
        return true;
    }

    internal void Clear() => running.Clear();

    /// <summary>Ends at once the routines of destroyed behaviours, before a pooled clone brings
    /// those behaviours back to life.</summary>
    internal void EndDestroyed()
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner.destroyed) running[i].IsDone = true;
    }
}

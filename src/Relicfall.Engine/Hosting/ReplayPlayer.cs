using Relicfall.Engine.Input;

namespace Relicfall.Engine.Hosting;

/// <summary>
/// Feeds a replay's changes into the input state, one recorded frame per poll. Once the replay has
/// run out, polls go to <see cref="After"/> (the devices, on the desktop), or nowhere.
/// </summary>
public sealed class ReplayPlayer : IInputBackend
{
    private int next;

    public ReplayPlayer(Replay replay, IInputBackend? after = null)
    {
        Replay = replay;
        After = after;
    }

    public Replay Replay { get; }
    public IInputBackend? After { get; set; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= Replay.FrameCount;

    /// <summary>Focus changes recorded just before the coming frame, delivered to <paramref name="pause"/>
    /// by the host before it runs that frame.</summary>
    public void DeliverPauses(Action<bool> pause)
    {
        var events = Replay.Events;
        for (int i = next; i < events.Count && events[i].Frame == Frame; i++)
            if (events[i].Type == ReplayEvent.Kind.Pause) pause(events[i].Paused);
    }

    public void Poll(InputState state)
    {
        if (Finished)
        {
            After?.Poll(state);
            return;
        }
        var events = Replay.Events;
        while (next < events.Count && events[next].Frame == Frame) events[next++].Apply(state);
        Frame++;
    }
}

using System.Numerics;
using Relicfall.Engine.Input;

namespace Relicfall.Engine.Hosting;

/// <summary>
/// Wraps the device backend and writes down what its poll changed, frame by frame. It compares the
/// input state before and after the device's poll, so it sees exactly what the game saw: a key
/// pressed and released inside one frame is kept as both.
/// </summary>
public sealed class ReplayRecorder : IInputBackend
{
    private static readonly GamepadAxis[] AllAxes = Enum.GetValues<GamepadAxis>();

    private readonly bool[] heldBefore = new bool[KeyCodes.Count];
    private readonly float[] axesBefore = new float[AllAxes.Length];
    private readonly List<Touch> touchesBefore = new();
    private readonly Replay replay;

    public ReplayRecorder(IInputBackend devices, int seed, float frameTime, string scene)
    {
        Devices = devices;
        replay = new Replay(seed, frameTime, scene);
    }

    public IInputBackend Devices { get; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The recording up to now.</summary>
    public Replay Replay
    {
        get
        {
            replay.ExtendTo(Frames);
            return replay;
        }
    }

    /// <summary>The window lost or regained focus before the coming frame (the host tells the game then too).</summary>
    public void NotePause(bool paused) => replay.Add(ReplayEvent.Pause(Frames, paused));

    public void Poll(InputState state)
    {
        for (int k = 0; k < heldBefore.Length; k++) heldBefore[k] = state.GetKey((KeyCode)k);
        for (int a = 0; a < AllAxes.Length; a++) axesBefore[a] = state.GetRawAxis(AllAxes[a]);
        Vector2 pointerBefore = state.PointerPosition;
        float scrollBefore = state.ScrollWheel;
        touchesBefore.Clear();
        for (int i = 0; i < state.Touches.Count; i++) touchesBefore.Add(state.Touches[i]);

        Devices.Poll(state);

        int f = Frames++;
        for (int k = 1; k < heldBefore.Length; k++)
        {
            var key = (KeyCode)k;
            bool was = heldBefore[k], now = state.GetKey(key), down = state.GetKeyDown(key), up = state.GetKeyUp(key);
            if (was == now && !down && !up) continue;
            // Rebuild the shortest press/release sequence that leaves the same flags.
            bool cur = was;
            if (was)
            {
                if (up) { replay.Add(ReplayEvent.Release(f, key)); cur = false; }
                if (down) { replay.Add(ReplayEvent.Press(f, key)); cur = true; }
                if (cur != now) replay.Add(ReplayEvent.Release(f, key));
            }
            else
            {
                if (down) { replay.Add(ReplayEvent.Press(f, key)); cur = true; }
                if (up) { replay.Add(ReplayEvent.Release(f, key)); cur = false; }
                if (cur != now) replay.Add(ReplayEvent.Press(f, key));
            }
        }
        for (int a = 0; a < AllAxes.Length; a++)
        {
            float v = state.GetRawAxis(AllAxes[a]);
            if (v != axesBefore[a]) replay.Add(ReplayEvent.AxisValue(f, AllAxes[a], v));
        }
        if (state.PointerPosition != pointerBefore) replay.Add(ReplayEvent.Pointer(f, state.PointerPosition));
        if (state.ScrollWheel != scrollBefore) replay.Add(ReplayEvent.Scroll(f, state.ScrollWheel - scrollBefore));
        if (!SameTouches(state.Touches))
        {
            var now = new Touch[state.Touches.Count];
            for (int i = 0; i < now.Length; i++) now[i] = state.Touches[i];
            replay.Add(ReplayEvent.Touches(f, now));
        }
    }

    private bool SameTouches(IReadOnlyList<Touch> now)
    {
        if (now.Count != touchesBefore.Count) return false;
        for (int i = 0; i < now.Count; i++) if (now[i] != touchesBefore[i]) return false;
        return true;
    }
}

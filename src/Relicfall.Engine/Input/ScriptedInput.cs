/*
 * Records input changes as delegates and replays them, in the order they were queued, on the
 * InputState given to Poll. The queuing methods return this object so calls can be chained, and no
 * state changes until Poll runs and empties the list.
 */
using System.Numerics;

namespace Relicfall.Engine.Input;

/// <summary>Input from a script: changes queued now are seen at the start of the next frame.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly List<Action<InputState>> queued = new();

    public ScriptedInput Press(KeyCode key) { queued.Add(s => s.Press(key)); return this; }
    public ScriptedInput Release(KeyCode key) { queued.Add(s => s.Release(key)); return this; }

    /// <summary>Press and release inside one frame.</summary>
    public ScriptedInput Tap(KeyCode key) => Press(key).Release(key);

    public ScriptedInput Axis(GamepadAxis axis, float value) { queued.Add(s => s.SetRawAxis(axis, value)); return this; }
    public ScriptedInput Pointer(Vector2 position) { queued.Add(s => s.SetPointer(position)); return this; }
    public ScriptedInput Scroll(float notches) { queued.Add(s => s.AddScroll(notches)); return this; }
    /// <summary>
    /// The delegate keeps the array itself, so an array passed in must stay unchanged until Poll.
    /// </summary>
    public ScriptedInput Touches(params Touch[] touches) { queued.Add(s => s.SetTouches(touches)); return this; }
    public ScriptedInput Do(Action<InputState> change) { queued.Add(change); return this; }

    public void Poll(InputState state)
    {
        if (queued.Count == 0) return;
        // A change must not queue more input here, since adding to a list while it is enumerated
        // throws.
        foreach (var change in queued) change(state);
        queued.Clear();
    }
}

using Relicfall.Engine.Content;
using Relicfall.Engine.Rendering;
using static Relicfall.Engine.Animation.AnimatorParameter;

namespace Relicfall.Engine.Animation;

/// <summary>
/// Plays a controller on its object: holds the parameter values the game sets, moves between
/// states, calls clip events on the object's behaviours as named messages, and puts the current
/// frame on the sprite renderer (its own, or <see cref="TargetRenderer"/> on another object).
/// Driven by the runtime's <see cref="AnimationSystem"/> after the frame hooks.
/// </summary>
public sealed partial class Animator : Component, IUsesContent
{
    /// <summary>Loop passes played in one frame at most; a stall skips the rest instead of firing events for ever.</summary>
    internal const int MaxPassesPerFrame = 64;

    [NotCloned] internal AnimationSystem? system;
    [NotCloned] internal int systemIndex = -1;
    [NotCloned] private AnimatorController? bound;
    [NotCloned] private float[] values = [];
    [NotCloned] private AnimatorState? state;
    [NotCloned] private float time;
    [NotCloned] private bool finished;
    [NotCloned] private bool entryPending;
    [NotCloned] private int version;
    [NotCloned] private GameObject?[] trackTargets = [];
    [NotCloned] private bool[] trackResolved = [];
    [NotCloned] private SpriteRenderer? ownRenderer;
    [NotCloned] private HashSet<string>? reported;
    private float speed = 1f;
    private AnimatorController? controller;
    private string? pendingName;

    public bool Enabled { get; set; } = true;

    /// <summary>The controller played. Changing it starts over in its first state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            pendingName = null;
        }
    }

    /// <summary>Sets <see cref="Controller"/> by name from the content's <c>animations</c> (what
    /// scene files use): at once in a runtime with content, else from the content that builds the
    /// object or the runtime it joins.</summary>
    public string? ControllerName
    {
        get => controller?.Name ?? pendingName;
        set
        {
            if (string.IsNullOrEmpty(value)) { Controller = null; return; }
            if (Runtime?.Content is { } content) Controller = content.Animations.Get(value);
            else { controller = null; pendingName = value; }
        }
    }

    void IUsesContent.UseContent(ContentSceneSource content)
    {
        if (pendingName != null) Controller = content.Animations.Get(pendingName);
    }

    /// <summary>Play in real time whatever the time scale (also when the controller says so).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Playback rate; 0 or less (or not a number) freezes the animation.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>The renderer that shows the frames; null means the one on this object.</summary>
    public SpriteRenderer? TargetRenderer { get; set; }

    /// <summary>Name of the state playing, or null without a controller.</summary>
    public string? CurrentState => Bind() ? state!.Name : null;

    /// <summary>Seconds into the current pass of the state's clip.</summary>
    public float StateTime => Bind() ? time : 0;

    /// <summary>The clip has played through: a one-shot has reached its end, a loop has done one whole pass.</summary>
    public bool IsFinished => Bind() && finished;

    /// <summary>The picture the renderer should show now (empty for a clip without a sprite).</summary>
    public SpriteRef CurrentFrame
    {
        get
        {
            if (!Bind() || state!.Clip.Sprite == null) return default;
            var clip = state.Clip;
            return new SpriteRef(clip.Sheet!, clip.Sprite, clip.FrameAt(time));
        }
    }

    public bool IsInState(string name) => Bind() && state!.Name == name;

    public bool HasParameter(string name) => Bind() && bound!.FindParameter(name) != null;

    public void SetBool(string name, bool value)
    {
        int i = Index(name, ParameterKind.Bool);
        if (i >= 0) values[i] = value ? 1 : 0;
    }

    public bool GetBool(string name)
    {
        int i = Index(name, ParameterKind.Bool);
        return i >= 0 && values[i] != 0;
    }

    public void SetFloat(string name, float value)
    {
        int i = Index(name, ParameterKind.Float);
        if (i >= 0) values[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Index(name, ParameterKind.Float);
        return i >= 0 ? values[i] : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it runs.</summary>
    public void SetTrigger(string name)
    {
        int i = Index(name, ParameterKind.Trigger);
        if (i >= 0) values[i] = 1;
    }

    public void ResetTrigger(string name)
    {
        int i = Index(name, ParameterKind.Trigger);
        if (i >= 0) values[i] = 0;
    }

    /// <summary>Jumps to a state at its start; its first-frame events run with the next animation update.</summary>
    public void Play(string stateName)
    {
        if (!Bind())
        {
            ReportMissingController();
            return;
        }
        var s = bound!.FindState(stateName);
        if (s == null)
        {
            if (FirstReport("state:" + stateName))
                Runtime?.Log.Error($"Animator on '{GameObject.Name}' ({bound.Name}): no state \"{stateName}\".");
            return;
        }
        Enter(s);
    }

    // ---- Parameters and faults --------------------------------------------------------------

    private int Index(string name, ParameterKind kind)
    {
        if (!Bind())
        {
            ReportMissingController();
            return -1;
        }
        var p = bound!.FindParameter(name);
        if (p != null && p.Kind == kind) return p.Index;
        if (FirstReport(name))
        {
            Runtime?.Log.Error(p == null
                ? $"Animator on '{GameObject.Name}' ({bound.Name}): no parameter \"{name}\"."
                : $"Animator on '{GameObject.Name}' ({bound.Name}): parameter \"{name}\" is a {p.Kind.ToString().ToLowerInvariant()}, not a {kind.ToString().ToLowerInvariant()}.");
        }
        return -1;
    }

    private void ReportMissingController()
    {
        if (FirstReport("\0controller"))
            Runtime?.Log.Error($"Animator on '{(IsAttached ? GameObject.Name : "?")}' has no controller.");
    }

    /// <summary>True the first time a fault is seen, so each is logged once and steady play stays quiet.</summary>
    private bool FirstReport(string key) => (reported ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);

    internal override void OnRegistered()
    {
        if (pendingName != null)
        {
            if (Runtime!.Content is { } content) ((IUsesContent)this).UseContent(content);
            else Runtime.Log.Error($"{GameObject.Name}: no content to take the animation controller '{pendingName}' from.");
        }
        AnimationSystem.Of(Runtime!).Add(this);
    }

    internal override void OnUnregistered() => system?.Remove(this);
}

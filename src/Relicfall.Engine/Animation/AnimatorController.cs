namespace Relicfall.Engine.Animation;

/// <summary>
/// A state machine of sprite clips, shared by every animator that uses it; read from a
/// <c>content/animations/NAME.anim</c> text file.
/// </summary>
/// <remarks>
/// One statement per line; <c>#</c> starts a comment; names are case-sensitive.
/// <code>
/// parameter bool Ground true       # bool (default false), float (default 0) or trigger
/// parameter float Speed
/// sheet player                     # sheet of clips that name no sheet (before the first state)
/// unscaled                         # play in real time, also while the game is paused
/// start idle                       # first state (else the first state of the file)
///
/// state walk
/// clip walk count 6 fps 10 loop    # sprite or sheet/sprite or none; count N or frames i j k; fps; loop or once
/// event 2 Footstep                 # at clip position 2 call Footstep on the object's behaviours
/// event end Landed 0.5             # "end": when a pass finishes; argument: number, true/false or "text"
/// track Cover alpha 0=0 6=1        # child path (or .) and alpha | x | y | active, keys frame=value
///
/// from idle to walk when Speed > 0.01 and Ground
/// from any to die when Die         # any: checked before the state's own, never re-enters the playing state
/// from land to idle when finished  # finished: the clip has played through once
/// </code>
/// Conditions: <c>Name</c> (bool or trigger set), <c>!Name</c> (bool clear), <c>Name &gt; v</c>,
/// <c>&lt;</c>, <c>&gt;=</c>, <c>&lt;=</c> (floats), <c>finished</c>; joined by <c>and</c>. Transitions
/// are tried in file order; the first that holds wins and at most one runs per frame.
/// </remarks>
public sealed class AnimatorController
{
    public const string Extension = ".anim";

    private readonly Dictionary<string, AnimatorParameter> parameterByName;
    private readonly Dictionary<string, AnimatorState> stateByName;
    internal readonly AnimatorParameter[] parameters;
    internal readonly AnimatorState[] states;
    internal readonly AnimatorTransition[] anyTransitions;

    internal AnimatorController(string name, string file, bool unscaledTime, AnimatorParameter[] parameters,
        AnimatorState[] states, AnimatorState defaultState, AnimatorTransition[] anyTransitions, int trackCount)
    {
        Name = name;
        File = file;
        UnscaledTime = unscaledTime;
        this.parameters = parameters;
        this.states = states;
        DefaultState = defaultState;
        this.anyTransitions = anyTransitions;
        TrackCount = trackCount;
        parameterByName = parameters.ToDictionary(p => p.Name, StringComparer.Ordinal);
        stateByName = states.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }

    public string Name { get; }

    /// <summary>Where it was read from, for messages.</summary>
    public string File { get; }

    /// <summary>Plays in real time, ignoring the time scale.</summary>
    public bool UnscaledTime { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public AnimatorState DefaultState { get; }
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyTransitions;
    internal int TrackCount { get; }

    public AnimatorParameter? FindParameter(string name) => parameterByName.GetValueOrDefault(name);

    public AnimatorState? FindState(string name) => stateByName.GetValueOrDefault(name);

    public static AnimatorController Load(string path) => new AnimatorParser(Content.ContentText.Load(path)).Run();

    /// <summary>Reads a controller; the name is the file's name without its extension.</summary>
    public static AnimatorController Parse(string text, string file) => new AnimatorParser(new Content.ContentText(text, file)).Run();

    public override string ToString() => Name;
}

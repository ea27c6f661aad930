namespace Relicfall.Engine.Animation;

/// <summary>A named value the game sets on an animator and transitions test.</summary>
public sealed class AnimatorParameter
{
    public enum ParameterKind { Bool, Float, Trigger }

    internal AnimatorParameter(string name, ParameterKind kind, float defaultValue, int index)
    {
        Name = name;
        Kind = kind;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }
    public ParameterKind Kind { get; }

    /// <summary>Start value; bools and triggers as 0 or 1.</summary>
    public float DefaultValue { get; }
    public int Index { get; }
}

/// <summary>The frames a state shows: a sprite of a sheet (or none, for timing only), in order, at a rate.</summary>
public sealed class AnimationClip
{
    internal AnimationClip(string? sheet, string? sprite, int[] frames, float fps, bool loop)
    {
        Sheet = sheet;
        Sprite = sprite;
        this.frames = frames;
        Fps = fps;
        Loop = loop;
        Length = frames.Length / fps;
    }

    private readonly int[] frames;

    /// <summary>Null for a clip that drives only events and tracks.</summary>
    public string? Sheet { get; }
    public string? Sprite { get; }

    /// <summary>The sprite's frame indices in playing order.</summary>
    public IReadOnlyList<int> Frames => frames;
    public int FrameCount => frames.Length;
    public float Fps { get; }
    public bool Loop { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    /// <summary>Position in the playing order at a time into the pass (holds the last at the end).</summary>
    public int PositionAt(float time)
    {
        int i = (int)(time * Fps);
        return i <= 0 ? 0 : i >= frames.Length ? frames.Length - 1 : i;
    }

    /// <summary>Sprite frame shown at a time into the pass.</summary>
    public int FrameAt(float time) => frames[PositionAt(time)];
}

/// <summary>A behaviour operation called by name on the animated object when the clip reaches a frame.</summary>
public sealed class ClipEvent
{
    public enum ArgumentKind { None, Float, Int, Bool, String }

    internal ClipEvent(int frame, float time, string method, ArgumentKind kind, float number, bool flag, string? text, int line)
    {
        Frame = frame;
        Time = time;
        Method = method;
        Kind = kind;
        Number = number;
        Flag = flag;
        Text = text;
        Line = line;
    }

    /// <summary>Position in the clip's playing order; the clip's frame count means its end.</summary>
    public int Frame { get; }

    /// <summary>Seconds into the pass at which it fires.</summary>
    public float Time { get; }
    public string Method { get; }
    public ArgumentKind Kind { get; }
    public float Number { get; }
    public bool Flag { get; }
    public string? Text { get; }
    public int Line { get; }

    internal void Send(GameObject target)
    {
        switch (Kind)
        {
            case ArgumentKind.None: target.SendMessage(Method); break;
            case ArgumentKind.Float: target.SendMessage(Method, Number); break;
            case ArgumentKind.Int: target.SendMessage(Method, (int)Number); break;
            case ArgumentKind.Bool: target.SendMessage(Method, Flag); break;
            case ArgumentKind.String: target.SendMessage(Method, Text!); break;
        }
    }
}

/// <summary>A value of the animated object or one of its children driven over a state's clip:
/// colour alpha, local x or y, or the active flag. Keys are at clip frames; values between keys
/// are interpolated (the active flag steps).</summary>
public sealed class AnimationTrack
{
    public enum TrackProperty { Alpha, X, Y, Active }

    private readonly float[] times;
    private readonly float[] values;

    internal AnimationTrack(string path, TrackProperty property, float[] times, float[] values, int index, int line)
    {
        Path = path;
        Segments = path == "." ? [] : path.Split('/');
        Property = property;
        this.times = times;
        this.values = values;
        Index = index;
        Line = line;
    }

    /// <summary>"." for the animated object itself, else a path of child names ("Panel/Cover").</summary>
    public string Path { get; }
    internal string[] Segments { get; }
    public TrackProperty Property { get; }
    public int KeyCount => times.Length;
    internal int Index { get; }
    public int Line { get; }

    public float Evaluate(float time)
    {
        if (time <= times[0]) return values[0];
        int last = times.Length - 1;
        if (time >= times[last]) return values[last];
        int i = 1;
        while (times[i] < time) i++;
        if (Property == TrackProperty.Active) return values[i - 1];
        float t = (time - times[i - 1]) / (times[i] - times[i - 1]);
        return values[i - 1] + (values[i] - values[i - 1]) * t;
    }
}

/// <summary>One test of a transition: a bool or trigger is set (or a bool clear), or a float compares to a value.</summary>
public readonly struct AnimatorCondition
{
    public enum Test { IsTrue, IsFalse, Greater, Less, GreaterOrEqual, LessOrEqual }

    internal AnimatorCondition(int parameter, Test test, float value)
    {
        Parameter = parameter;
        Kind = test;
        Value = value;
    }

    public int Parameter { get; }
    public Test Kind { get; }
    public float Value { get; }

    internal bool Holds(float v) => Kind switch
    {
        Test.IsTrue => v != 0,
        Test.IsFalse => v == 0,
        Test.Greater => v > Value,
        Test.Less => v < Value,
        Test.GreaterOrEqual => v >= Value,
        _ => v <= Value,
    };
}

/// <summary>A move from a state (or from any state) to another when every condition holds.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, AnimatorCondition[] conditions, bool whenFinished, int line)
    {
        From = from;
        To = to;
        this.conditions = conditions;
        WhenFinished = whenFinished;
        Line = line;
    }

    private readonly AnimatorCondition[] conditions;

    /// <summary>Null: from any state (but never into the state already playing).</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Only once the state's clip has played through (a looping clip: one whole pass).</summary>
    public bool WhenFinished { get; }
    public int Line { get; }

    internal bool Holds(float[] values, bool finished)
    {
        if (WhenFinished && !finished) return false;
        for (int i = 0; i < conditions.Length; i++)
            if (!conditions[i].Holds(values[conditions[i].Parameter])) return false;
        return true;
    }

    /// <summary>Triggers are used up by the transition they fire.</summary>
    internal void ConsumeTriggers(float[] values, AnimatorParameter[] parameters)
    {
        for (int i = 0; i < conditions.Length; i++)
        {
            int p = conditions[i].Parameter;
            if (parameters[p].Kind == AnimatorParameter.ParameterKind.Trigger) values[p] = 0;
        }
    }
}

/// <summary>A state of a controller: its clip, the events and tracks on the clip, and its own transitions in priority order.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, int index, int line)
    {
        Name = name;
        Index = index;
        Line = line;
    }

    public string Name { get; }
    public int Index { get; }
    public int Line { get; }
    public AnimationClip Clip { get; internal set; } = null!;
    internal ClipEvent[] events = [];
    internal AnimationTrack[] tracks = [];
    internal AnimatorTransition[] transitions = [];

    /// <summary>Sorted by time, then by order in the file.</summary>
    public IReadOnlyList<ClipEvent> Events => events;
    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
}

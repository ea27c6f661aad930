namespace Relicfall.Engine;

/// <summary>Frame and step time. Frame time is real time × <see cref="TimeScale"/>, clamped so a stall
/// cannot make the simulation spiral; inside a physics step <see cref="DeltaTime"/> is the step length.</summary>
public sealed class Clock
{
    public const float DefaultFixedStep = 0.02f;
    public const float DefaultMaxFrame = 1f / 3f;

    private float timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame; the step length while physics steps run.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    /// <summary>Longest real frame taken into account.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaxFrame;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.");
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    internal double Accumulator;
}

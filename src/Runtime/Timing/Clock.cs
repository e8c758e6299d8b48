namespace Wildpath.Runtime.Timing;

/// <summary>
/// Frame time of one game instance. Scaled time follows <see cref="Scale"/>; real time does not.
/// The physics step is a fixed slice of scaled time.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDelta = 1f / 50f;

    private float _scale = 1f;

    /// <summary>The global time scale; 0 stops scaled time, 1 is normal speed.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds of this frame, or of the fixed step while physics runs.</summary>
    public float Delta => InFixedStep ? FixedDelta : (float)DeltaPrecise;

    /// <summary>Scaled seconds of this frame, at full precision.</summary>
    public double DeltaPrecise { get; private set; }

    /// <summary>Real seconds of this frame, never scaled.</summary>
    public float RealDelta { get; private set; }

    /// <summary>The game clock: scaled seconds since the game instance started.</summary>
    public double Now { get; private set; }

    /// <summary>Real seconds since the game instance started.</summary>
    public double RealNow { get; private set; }

    /// <summary>The physics step in scaled seconds.</summary>
    public float FixedDelta { get; set; } = DefaultFixedDelta;

    /// <summary>A frame longer than this (a hitch, a debugger stop) counts as this long.</summary>
    public float MaxRealDelta { get; set; } = 1f / 3f;

    /// <summary>Frames begun since the start, counting the current one.</summary>
    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled time that has accrued towards the next physics step.</summary>
    internal double FixedAccumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }
        realDelta = Math.Min(realDelta, MaxRealDelta);
        RealDelta = realDelta;
        DeltaPrecise = (double)realDelta * _scale;
        Now += DeltaPrecise;
        RealNow += realDelta;
        FixedAccumulator += DeltaPrecise;
        FrameCount++;
    }
}

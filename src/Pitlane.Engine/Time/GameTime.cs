namespace Pitlane.Engine.Time;

/// <summary>
/// Scaled and unscaled clocks. The fixed step is 0.02 s; a frame longer than
/// <see cref="MaximumDeltaTime"/> is clipped so a stall runs at most 17 fixed steps, never a spiral.
/// Inside a fixed step <see cref="Time"/> and <see cref="DeltaTime"/> read the fixed clock.
/// </summary>
public sealed class GameTime
{
    public const float FixedDeltaTime = 0.02f;
    public const float MaximumDeltaTime = 1f / 3f;

    private float timeScale = 1f;

    /// <summary>Global time scale; 0 pauses every scaled clock and all fixed steps.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and not negative.");
    }

    /// <summary>Scaled seconds since start, as of this frame (fixed clock inside a fixed step).</summary>
    public float Time => InFixedStep ? (float)FixedTimeAsDouble : (float)TimeAsDouble;
    public double TimeAsDouble { get; private set; }
    public double FixedTimeAsDouble { get; private set; }

    /// <summary>Scaled frame time (the fixed step length inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start, not clipped and not scaled.</summary>
    public double RealTime { get; private set; }

    public float SmoothDeltaTime { get; private set; } = FixedDeltaTime;
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    private double fixedAccumulator;

    /// <summary>Advances the clocks by one frame of <paramref name="realDelta"/> seconds and returns the number of fixed steps due.</summary>
    internal int BeginFrame(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        FrameCount++;
        RealTime += realDelta;
        float clipped = (float)Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = clipped;
        UnscaledTime += clipped;
        FrameDeltaTime = clipped * timeScale;
        TimeAsDouble += FrameDeltaTime;
        SmoothDeltaTime += (FrameDeltaTime - SmoothDeltaTime) * 0.2f;

        if (timeScale <= 0) return 0;
        fixedAccumulator += FrameDeltaTime;
        int steps = 0;
        // Tolerance keeps 0.02 s frames from drifting into an occasional double step through rounding.
        while (fixedAccumulator >= FixedDeltaTime - 1e-6)
        {
            fixedAccumulator -= FixedDeltaTime;
            steps++;
        }

        return steps;
    }

    internal void AdvanceFixed() => FixedTimeAsDouble += FixedDeltaTime;
}

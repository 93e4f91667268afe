namespace KunaiRun.Engine;

/// <summary>The clock of one engine runtime. Read through <see cref="Time"/>.</summary>
public sealed class EngineTime
{
    public const float DefaultFixedDelta = 0.02f;
    public const float MaxFrameDelta = 1f / 3f;

    private float timeScale = 1f;
    private float speed = 1f;

    public float FrameDelta { get; internal set; }
    public float UnscaledDelta { get; internal set; }
    public float FixedDelta { get; set; } = DefaultFixedDelta;

    /// <summary>Scaled seconds since start, advanced once per frame.</summary>
    public float FrameTime { get; internal set; }
    public float UnscaledTime { get; internal set; }

    /// <summary>Scaled seconds of physics steps run so far.</summary>
    public float FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>The frame's scaled delta; the fixed step while a physics step runs.</summary>
    public float Delta => InFixedStep ? FixedDelta : FrameDelta;

    /// <summary>Scaled seconds since start; the physics time while a physics step runs.</summary>
    public float Elapsed => InFixedStep ? FixedTime : FrameTime;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            timeScale = value;
        }
    }

    /// <summary>
    /// The speed the whole game runs at, under the time scale: scaled time advances by unscaled time x
    /// time scale x speed. The game's own pauses and slow motions set the time scale and keep this as it is.
    /// </summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!(value > 0f) || value > 1f) throw new ArgumentOutOfRangeException(nameof(value), value, "The game speed must be above 0 and at most 1.");
            speed = value;
        }
    }
}

/// <summary>Time as behaviours see it. Inside FixedUpdate the delta is the fixed step.</summary>
public static class Time
{
    private static EngineTime Clock => EngineRuntime.Current.Time;

    /// <summary>The frame's scaled delta; the fixed step while a physics step runs.</summary>
    public static float DeltaTime => Clock.Delta;
    public static float UnscaledDeltaTime => Clock.UnscaledDelta;
    public static float FixedDeltaTime => Clock.FixedDelta;

    /// <summary>Scaled seconds since start; the physics time while a physics step runs.</summary>
    public static float Elapsed => Clock.Elapsed;
    public static float UnscaledElapsed => Clock.UnscaledTime;
    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>The game's speed under the time scale (see <see cref="EngineTime.Speed"/>).</summary>
    public static float Speed
    {
        get => Clock.Speed;
        set => Clock.Speed = value;
    }
}

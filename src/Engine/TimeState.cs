namespace Norvale.Engine;

/// <summary>The engine clocks. Game time is kept in double so long sessions do not drift.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Game time at the start of the current frame.</summary>
    public double FrameTime { get; internal set; }

    /// <summary>Game time of the last fixed step (a whole number of fixed steps).</summary>
    public double FixedTime => FixedStepCount * (double)FixedDeltaTime;

    public long FixedStepCount { get; internal set; }

    /// <summary>Fixed steps actually run; the ones the fixed clock passed with nothing to do are not counted.</summary>
    public long FixedStepsRun { get; internal set; }

    public float DeltaTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public bool InFixedStep { get; internal set; }

    public double LevelLoadTime { get; internal set; }

    public long FrameCount { get; internal set; }
}

/// <summary>The clocks of the current engine instance.</summary>
public static class Time
{
    private static TimeState State => Runtime.Current.Time;

    /// <summary>Seconds of game time; inside a fixed step the fixed-step clock.</summary>
    public static float GameTime => (float)(State.InFixedStep ? State.FixedTime : State.FrameTime);

    /// <summary>Seconds since the last frame; inside a fixed step the fixed step.</summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;

    public static float FixedDeltaTime => State.FixedDeltaTime;

    public static float TimeSinceLevelLoad => (float)((State.InFixedStep ? State.FixedTime : State.FrameTime) - State.LevelLoadTime);

    public static long FrameCount => State.FrameCount;

    public static bool InFixedStep => State.InFixedStep;
}

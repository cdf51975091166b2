namespace Hangline.Engine;

/// <summary>The clock of one game. Game time is kept as a double so deadlines hold to the frame.</summary>
public sealed class TimeState
{
    public const float FixedDelta = 0.02f;
    public const float MaxDelta = 0.1f;

    internal double now;
    internal double fixedNow;
    internal float frameDelta;
    internal bool inFixedStep;

    public double timeAsDouble => inFixedStep ? fixedNow : now;
    public float time => (float)timeAsDouble;
    public float deltaTime => inFixedStep ? FixedDelta : frameDelta;
    public float unscaledDeltaTime => frameDelta;
    public float fixedDeltaTime => FixedDelta;
    public float fixedTime => (float)fixedNow;
    public int frameCount { get; internal set; }
    public double realtimeSinceStartup { get; internal set; }
}

/// <summary>Static face of the current game's clock.</summary>
public static class Time
{
    private static TimeState S => GameContext.Current.Time;

    public static float deltaTime => S.deltaTime;
    public static float time => S.time;
    public static double timeAsDouble => S.timeAsDouble;
    public static float fixedDeltaTime => TimeState.FixedDelta;
    public static float fixedTime => S.fixedTime;
    public static int frameCount => S.frameCount;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
}

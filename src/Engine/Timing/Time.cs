namespace Engine;

/// <summary>The engine's clocks. Game time follows timeScale; unscaled and real time do not.</summary>
public static class Time
{
    private static TimeState State => EngineHost.Require().time;

    /// <summary>Game seconds since start; inside FixedUpdate, the time of the physics tick.</summary>
    public static float time => (float)(State.inFixedStep ? State.fixedTime : State.time);

    /// <summary>Game seconds of this frame; inside FixedUpdate, fixedDeltaTime.</summary>
    public static float deltaTime => (float)(State.inFixedStep ? State.fixedDeltaTime : State.deltaTime);

    public static float unscaledTime => (float)State.unscaledTime;
    public static float unscaledDeltaTime => (float)State.unscaledDeltaTime;
    public static float fixedTime => (float)State.fixedTime;

    /// <summary>Game seconds between physics ticks (0.02: fifty ticks per game second).</summary>
    public static float fixedDeltaTime
    {
        get => (float)State.fixedDeltaTime;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "fixedDeltaTime must be positive.");
            State.fixedDeltaTime = value;
        }
    }

    /// <summary>How fast game time runs: 1 normal, 0 frozen (no physics ticks, game-time waits stop).</summary>
    public static float timeScale
    {
        get => State.timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "timeScale must be 0 or more.");
            State.timeScale = value;
        }
    }

    public static float realtimeSinceStartup => (float)State.realtime;
    public static double realtimeSinceStartupAsDouble => State.realtime;
    public static float timeSinceLevelLoad => (float)State.timeSinceLevelLoad;
    public static int frameCount => State.frameCount;
    public static bool inFixedTimeStep => State.inFixedStep;
}

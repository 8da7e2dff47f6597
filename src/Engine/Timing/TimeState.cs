namespace Engine;

/// <summary>
/// The clocks of one engine: real time from the backend, game time (scaled, with a cap on one frame's
/// step so a stall does not fast-forward the game) and the fixed-step accumulator on game time.
/// </summary>
internal sealed class TimeState
{
    public const double DefaultFixedDelta = 0.02;
    public const double MaxFrameDelta = 0.25;
    public const int MaxFixedStepsPerFrame = 8;
    /// <summary>Slack for comparing clock sums: sixty frames of 1/60 s add up to one second.</summary>
    public const double Epsilon = 1e-6;

    private double _lastReal = double.NaN;
    private double _accumulator;
    private double _levelLoadTime;

    public double realtime;          // seconds since the engine started
    public double time;              // game time
    public double unscaledTime;
    public double deltaTime;
    public double unscaledDeltaTime;
    public double fixedTime;
    public double fixedDeltaTime = DefaultFixedDelta;
    public float timeScale = 1f;
    public int frameCount;
    public long fixedStepCount;
    public bool inFixedStep;

    public double timeSinceLevelLoad => time - _levelLoadTime;

    /// <summary>Sets the real time the first frame measures from.</summary>
    public void StartClock(double now) => _lastReal = now;

    /// <summary>Starts a frame at real time `now`.</summary>
    public void BeginFrame(double now)
    {
        double raw = double.IsNaN(_lastReal) ? 0 : System.Math.Max(0, now - _lastReal);
        _lastReal = now;
        realtime = now;
        unscaledDeltaTime = raw;
        unscaledTime += raw;
        deltaTime = System.Math.Min(raw, MaxFrameDelta) * timeScale;
        time += deltaTime;
        frameCount++;
        _accumulator += deltaTime;
    }

    /// <summary>True while another physics tick is due this frame; advances fixed time when it is.</summary>
    public bool NextFixedStep(ref int stepsThisFrame)
    {
        if (_accumulator + Epsilon < fixedDeltaTime) return false;
        if (stepsThisFrame >= MaxFixedStepsPerFrame)
        {
            // Too far behind: drop the surplus rather than spiral.
            _accumulator %= fixedDeltaTime;
            return false;
        }
        stepsThisFrame++;
        _accumulator -= fixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;
        fixedTime += fixedDeltaTime;
        fixedStepCount++;
        return true;
    }

    public void OnLevelLoaded() => _levelLoadTime = time;
}

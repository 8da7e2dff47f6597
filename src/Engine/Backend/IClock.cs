namespace Engine;

/// <summary>Real time in seconds since the backend started. The engine derives every other clock from it.</summary>
public interface IClock
{
    double now { get; }
}

/// <summary>A clock that moves only when told to: tests step the engine frame by frame with it.</summary>
public sealed class ManualClock : IClock
{
    public double now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "A clock never runs backwards.");
        now += seconds;
    }
}

/// <summary>The machine's monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();
    public double now => System.Diagnostics.Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

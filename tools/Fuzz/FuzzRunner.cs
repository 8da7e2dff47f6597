using System.Diagnostics;
using CsCheck;

namespace Fuzz;

/// <summary>
/// Runs a target's inputs for a time budget. Each input must come back within a time limit and allocate
/// within a bound that grows with its length; an exception the reader does not document as a refusal is
/// a fault. A watchdog ends the process with the input that hung, since a reader stuck in a loop never
/// returns to be reported.
/// </summary>
public static class FuzzRunner
{
    /// <summary>Longest one input may take (a slow machine under load included).</summary>
    public static readonly TimeSpan PerInputLimit = TimeSpan.FromSeconds(5);

    /// <summary>Allocation allowed for one input: a fixed part and a part per input character.</summary>
    public const long FixedAllocationBytes = 16L << 20;
    public const long AllocationBytesPerChar = 2_000;

    private static readonly object s_watchLock = new();
    private static string? s_running;
    private static long s_startedAt;
    private static Thread? s_watchdog;

    /// <summary>Throws with the smallest failing input CsCheck found and the seed that gives it again.</summary>
    public static long Run(FuzzTarget target, TimeSpan budget, string? seed = null)
    {
        StartWatchdog();
        long tried = 0;
        target.inputs.Sample(input =>
        {
            tried++;
            Check(target, input);
        }, seed: seed, time: System.Math.Max(1, (int)budget.TotalSeconds), threads: 1, print: Show);
        return tried;
    }

    /// <summary>One input through the reader, with its time and allocation checked.</summary>
    public static void Check(FuzzTarget target, string input)
    {
        lock (s_watchLock)
        {
            s_running = $"{target.name}: {Show(input)}";
            s_startedAt = Stopwatch.GetTimestamp();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        try { target.read(input); }
        catch (Exception e) when (target.isRefusal?.Invoke(e) == true)
        {
            // Refused the reader's documented way.
        }
        finally
        {
            lock (s_watchLock) s_running = null;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long allowed = target.allocationAllowed?.Invoke(input.Length) ?? FixedAllocationBytes + AllocationBytesPerChar * input.Length;
        if (allocated > allowed)
            throw new InvalidOperationException($"{target.name} allocated {allocated:N0} bytes for an input of {input.Length} characters (allowed {allowed:N0}).");
        if (clock.Elapsed > PerInputLimit)
            throw new TimeoutException($"{target.name} took {clock.Elapsed.TotalSeconds:F1} s for an input of {input.Length} characters.");
    }

    /// <summary>An input as a C# string literal (cut when long), so a fault can be kept as a regular case.</summary>
    public static string Show(string input)
    {
        var text = input.Length > 400 ? input[..400] : input;
        var shown = System.Text.Json.JsonSerializer.Serialize(text);
        return input.Length > 400 ? $"{shown}… ({input.Length} characters)" : shown;
    }

    private static void StartWatchdog()
    {
        lock (s_watchLock)
        {
            if (s_watchdog is not null) return;
            s_watchdog = new Thread(Watch) { IsBackground = true, Name = "fuzz watchdog" };
            s_watchdog.Start();
        }
    }

    private static void Watch()
    {
        long limit = (long)(PerInputLimit.TotalSeconds * 4 * Stopwatch.Frequency);
        while (true)
        {
            Thread.Sleep(250);
            string? hung = null;
            lock (s_watchLock)
                if (s_running is not null && Stopwatch.GetTimestamp() - s_startedAt > limit) hung = s_running;
            if (hung is null) continue;
            Console.Error.WriteLine($"Fuzz: a reader hangs (over {limit / Stopwatch.Frequency} s) on this input; keep it as a regular case: {hung}");
            Console.Error.Flush();
            Environment.Exit(3);
        }
    }
}

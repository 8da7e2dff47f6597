namespace FrameBench;

/// <summary>
/// The CPU time each thread of the process has used so far, by name (Linux: /proc/self/task/*/schedstat), so a measure
/// can tell which threads ran while it was taken: where bytes allocated off the main thread came from.
/// Taken outside the measured frames, since reading it allocates.
/// </summary>
internal static class ThreadActivity
{
    public static Dictionary<int, (string name, long ticks)> Snapshot()
    {
        var threads = new Dictionary<int, (string, long)>();
        if (!OperatingSystem.IsLinux()) return threads;
        try
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out int tid)) continue;
                try
                {
                    var name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                    // Nanoseconds on the CPU, nanoseconds waiting for it, times it was given the CPU.
                    var fields = File.ReadAllText(Path.Combine(dir, "schedstat")).Split(' ');
                    threads[tid] = (name, long.Parse(fields[0], System.Globalization.CultureInfo.InvariantCulture));
                }
                catch (IOException) { } // the thread ended meanwhile
            }
        }
        catch (IOException) { }
        return threads;
    }

    /// <summary>The threads that used CPU between two snapshots, busiest first, graphics driver threads left out.</summary>
    public static string Between(Dictionary<int, (string name, long ticks)> before, Dictionary<int, (string name, long ticks)> after, int mainThreadId)
    {
        var busy = new List<(string name, int tid, long ticks)>();
        foreach (var (tid, (name, ticks)) in after)
        {
            if (tid == mainThreadId || name.StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
            long was = before.TryGetValue(tid, out var b) ? b.ticks : 0;
            if (ticks > was || !before.ContainsKey(tid)) busy.Add((name, tid, ticks - was));
        }
        busy.Sort((x, y) => y.ticks.CompareTo(x.ticks));
        return busy.Count == 0 ? "none" : string.Join(", ", busy.Select(t => $"{t.name} ({t.tid}{(before.ContainsKey(t.tid) ? "" : ", new")}) {t.ticks / 1e6:0.###} ms"));
    }
}

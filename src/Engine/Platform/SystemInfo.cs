/*
 * Reports memory, processor count, system and machine name from the runtime. Memory prefers the
 * current host's override; otherwise a Lazy measures it on first use and keeps the figure.
 */
namespace Engine;

/// <summary>Facts about the machine.</summary>
public static class SystemInfo
{
    private static readonly Lazy<int> Memory = new(ReadMemoryMegabytes);

    /// <summary>Physical memory in megabytes (a test or a setting may override it).</summary>
    public static int systemMemorySize => EngineHost.Current?.options.systemMemoryOverride ?? Memory.Value;

    public static int processorCount => Environment.ProcessorCount;
    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public static string deviceModel => Environment.MachineName;

    private static int ReadMemoryMegabytes()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    // "MemTotal:   16384000 kB" splits into three parts once empty ones are
                    // dropped, so index 1 is 16384000, and dividing by 1024 gives 16000.
                    var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
                    return (int)(kb / 1024);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        // Reached when the file is absent, lacks the line or fails to read or parse; a container
        // limit can lower this figure.
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }
}

namespace TestSupport;

/// <summary>The dotnet executable running these tests, so a child process a test starts runs on the same runtime.</summary>
public static class DotnetHost
{
    public static string path { get; } = Find();

    private static string Find()
    {
        // The CLI tells the processes it starts where it is.
        string? fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }
}

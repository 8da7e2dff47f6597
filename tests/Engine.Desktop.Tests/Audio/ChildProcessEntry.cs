namespace Engine.Desktop.Tests;

/// <summary>
/// The test assembly is also a small program, so a test can run native code that might crash in a child
/// process instead of in the test host: `dotnet exec Engine.Desktop.Tests.dll &lt;probe&gt; args...`.
/// The test runner never calls this.
/// </summary>
public static class ChildProcessEntry
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == AudioProbe.Command) return AudioProbe.Run(args[1..]);
        Console.Error.WriteLine($"Unknown probe '{(args.Length > 0 ? args[0] : "")}'. Known: {AudioProbe.Command}.");
        return 2;
    }
}

using System.Runtime.CompilerServices;

namespace KissGame.Tests;

internal static class TestThreadPool
{
    // Tests run side by side and each blocks a pool thread while it steps its engine; scene loads read
    // their pictures and sounds on pool workers. Without spare threads the pool adds them about one a
    // second, and a load that would take milliseconds waits behind the blocked tests.
#pragma warning disable CA2255 // a test assembly's own start-up, not a library's
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void GiveWorkersRoom()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), io);
    }
}

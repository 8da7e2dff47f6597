using System.Diagnostics;

namespace Engine.Tests.Robustness;

/// <summary>One game process per data folder: the lock is exclusive, released on exit and after a crash.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));

    public DataFolderLockTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_second_holder_is_refused_until_the_first_releases()
    {
        using (var first = DataFolderLock.TryAcquire(_folder))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(_folder));
        }
        using var again = DataFolderLock.TryAcquire(_folder);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_lock_file_left_by_a_killed_process_does_not_block_the_next_start()
    {
        // A process that holds the folder's lock file the way the game does, killed without cleaning up.
        var holder = Process.Start(new ProcessStartInfo("flock", $"-x -o {Path.Combine(_folder, DataFolderLock.FileName)} sleep 60")
        {
            UseShellExecute = false,
        });
        if (holder is null) return;
        try
        {
            var waited = Stopwatch.StartNew();
            DataFolderLock? taken;
            while ((taken = DataFolderLock.TryAcquire(_folder)) is not null && waited.Elapsed < TimeSpan.FromSeconds(5))
            {
                taken.Dispose();
                Thread.Sleep(20);
            }
            Assert.Null(taken); // the other process holds it
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }
        finally { holder.Dispose(); }

        Assert.True(File.Exists(Path.Combine(_folder, DataFolderLock.FileName)));
        using var mine = DataFolderLock.TryAcquire(_folder);
        Assert.NotNull(mine);
    }
}

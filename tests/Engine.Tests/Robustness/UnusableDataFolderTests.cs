/*
 * Tests a data path that cannot become a folder, both through the EngineHost constructor, which
 * must throw, and through DataFolder.Problem, which returns a reason, or null when the folder is
 * usable. PathFor turns each case's name into such a path below a temporary root of the test's
 * own.
 */
namespace Engine.Tests.Robustness;

/// <summary>An engine whose data folder cannot be made fails to build, and leaves nothing half-built behind.</summary>
public sealed class UnusableDataFolderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));

    public UnusableDataFolderTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public static TheoryData<string> Unusable => new() { "a file", "inside a file" };

    /// <summary>
    /// A plain file named "taken" blocks both cases: either the path is that file, or it lies below
    /// it, where no folder can be made.
    /// </summary>
    private string PathFor(string kind)
    {
        var file = Path.Combine(_root, "taken");
        File.WriteAllText(file, "not a folder");
        return kind == "a file" ? file : Path.Combine(file, "data");
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_host_that_cannot_make_its_data_folder_throws_and_is_never_current(string kind)
    {
        var backend = new HeadlessBackend(640, 360);
        // The assets path is a real folder, so the data path is the only thing that can make the
        // constructor fail.
        var options = new EngineOptions { assetsPath = _root, dataPath = PathFor(kind), logToConsole = false };

        // ThrowsAny also accepts types derived from IOException, as the two cases need not throw
        // the same one.
        Assert.ThrowsAny<IOException>(() => new EngineHost(backend, options));

        Assert.Null(EngineHost.Current);
        // Clean-up after the failure logs as it likes; nothing half-built may take the log down.
        var quiet = Console.Error;
        // Console.Error is shared by the whole process, so it is silenced only for this call and
        // put back in the finally block. The call is itself the check: an exception from it fails
        // the test.
        Console.SetError(TextWriter.Null);
        try { PlatformLog.LogWarning("clean-up after a failed start"); }
        finally { Console.SetError(quiet); }
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void The_folder_check_names_why_before_anything_opens(string kind)
    {
        var problem = DataFolder.Problem(PathFor(kind));
        Assert.False(string.IsNullOrWhiteSpace(problem));
        // The reason must fit on one line.
        Assert.DoesNotContain('\n', problem);
        if (kind == "a file") Assert.Equal("it is a file, not a folder", problem);
    }

    [Fact]
    public void A_writable_folder_passes_the_check_and_is_made_when_missing()
    {
        // Neither "new" nor "data" exists yet, so the check has to make both levels, and must
        // leave no file of its own behind.
        var folder = Path.Combine(_root, "new", "data");
        Assert.Null(DataFolder.Problem(folder));
        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.GetFiles(folder));
    }
}

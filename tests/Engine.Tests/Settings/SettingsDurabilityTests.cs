/*
 * Runs SettingsStore against a real file and puts the disk into a bad state before a load or a
 * flush. Each test then compares three things: the bytes on disk, the values in memory and the
 * errors captured by TestEngine. Open builds a new store on the same path, so what it returns
 * comes from the disk alone. WriteGeneration and AssertGeneration fill and check a store whose
 * entries carry one number, which exposes a mix of two saves.
 */
using System.Text;

namespace Engine.Tests;

/// <summary>Interrupted flushes, damaged files and failing disks: the store never loses a complete save.</summary>
public sealed class SettingsDurabilityTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so error counts start from
    /// zero and damaged files of one case cannot show up in another.
    /// </summary>
    private readonly TestEngine _engine = new();
    private readonly string _file;

    public SettingsDurabilityTests()
    {
        // The host keeps its own settings under the "data" folder of the same root; "player" keeps
        // the store under test away from that file. The folder is created here because several
        // tests plant a file before any flush has run.
        _file = Path.Combine(_engine.root, "player", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
    }

    public void Dispose()
    {
        _engine.Dispose();
    }

    private SettingsStore Open()
    {
        var store = new SettingsStore(_file);
        store.Load();
        return store;
    }

    private static void WriteGeneration(SettingsStore store, int generation)
    {
        // Fifty rounds with two keys each give 100 entries. A second call uses the same keys, so
        // it overwrites values and the count stays at 100.
        for (int i = 0; i < 50; i++)
        {
            store.SetInt($"i{i}", generation);
            store.SetString($"t{i}", $"generation {generation}");
        }
    }

    private static void AssertGeneration(SettingsStore store, int generation)
    {
        // The count catches extra entries; a lost one would also fail below, since a missing int
        // reads as 0 and generations start at 1.
        Assert.Equal(100, store.count);
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(generation, store.GetInt($"i{i}"));
            Assert.Equal($"generation {generation}", store.GetString($"t{i}"));
        }
    }

    private sealed class SimulatedCrash : Exception
    {
        public SimulatedCrash() : base("simulated crash before the rename") { }
    }

    public static TheoryData<string> Interruptions => new() { "throw", "truncate temp, then throw" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_flush_interrupted_before_the_rename_keeps_the_previous_store_and_a_later_flush_succeeds(string how)
    {
        var store = Open();
        WriteGeneration(store, 1);
        store.Flush();

        WriteGeneration(store, 2);
        string? seenTemp = null;
        string tempContent = "";
        // The hook is called with the temp path once that file is written. Throwing from it stops
        // the flush at that point, with the new data in the temp file and the old store still in
        // place.
        store.afterTempWritten = tmp =>
        {
            seenTemp = tmp;
            tempContent = File.ReadAllText(tmp);
            if (how.StartsWith("truncate", StringComparison.Ordinal))
            {
                // The stream is scoped to this block, so it is closed before the throw and no open
                // handle gets in the way of the store's later work on the temp file.
                using var f = new FileStream(tmp, FileMode.Open);
                f.SetLength(f.Length / 2);
            }
            throw new SimulatedCrash();
        };

        // The simulated crash must not escape from Flush; if it did, the test would end here.
        store.Flush();

        Assert.Equal(_file + ".tmp", seenTemp);
        Assert.Contains("generation 2", tempContent, StringComparison.Ordinal);
        AssertGeneration(Open(), 1);
        // A single error covers both the failed flush and the load just above, so reading the old
        // store back must log nothing.
        var error = Assert.Single(_engine.Errors);
        Assert.Contains("kept in memory", error, StringComparison.Ordinal);
        AssertGeneration(store, 2);

        store.afterTempWritten = null;
        // No value was set since the failed flush. This one writes only if the failure left the
        // store marked as changed; otherwise the reload below would still give generation 1.
        store.Flush();
        AssertGeneration(Open(), 2);
        Assert.Single(_engine.Errors);
        Assert.False(File.Exists(_file + ".tmp"));
    }

    [Fact]
    public void A_half_written_temp_file_left_by_a_crash_is_ignored_and_removed_at_load()
    {
        var store = Open();
        WriteGeneration(store, 1);
        store.Flush();
        // Kept to show that loading neither rewrites nor reformats the committed file.
        byte[] first = File.ReadAllBytes(_file);

        WriteGeneration(store, 2);
        // Serialize yields the bytes a save would hold without touching the disk. Half of them are
        // placed at the temp path by hand, as if the process had died with no chance to clean up.
        byte[] second = store.Serialize();
        File.WriteAllBytes(_file + ".tmp", second[..(second.Length / 2)]);

        var fresh = Open();

        AssertGeneration(fresh, 1);
        Assert.False(File.Exists(_file + ".tmp"));
        Assert.Equal(first, File.ReadAllBytes(_file));
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void A_temp_file_without_a_store_beside_it_is_ignored()
    {
        // A crash during the very first save: nothing was committed, so the store is empty.
        File.WriteAllText(_file + ".tmp", """{"format":1,"values":{"a":{"int":1}}}""");

        // The temp file holds complete, valid JSON with one value, so a count of 0 shows that its
        // content is not used, rather than rejected as damaged.
        var fresh = Open();

        Assert.Equal(0, fresh.count);
        Assert.False(File.Exists(_file + ".tmp"));
        Assert.Empty(_engine.Errors);
    }

    /// <summary>
    /// Raw bytes, because some cases are not valid UTF-8. Several cases hold a good "score" entry
    /// next to the bad part, for example int 3 beside a "double" kind: a load takes the whole file
    /// or nothing, and must not rescue the good entry.
    /// </summary>
    private static readonly Dictionary<string, byte[]> DamagedFiles = new()
    {
        ["not JSON"] = Encoding.UTF8.GetBytes("score=3\nname=Ana\n"),
        ["empty file"] = [],
        ["zeros from a power cut"] = new byte[512],
        ["JSON array"] = Encoding.UTF8.GetBytes("""[{"int":3}]"""),
        ["JSON text"] = Encoding.UTF8.GetBytes("\"settings\""),
        ["truncated"] = Encoding.UTF8.GetBytes("""{"format":1,"values":{"score":{"int":3},"name":{"te"""),
        ["unknown value kind"] = Encoding.UTF8.GetBytes("""{"format":1,"values":{"score":{"int":3},"speed":{"double":1.5}}}"""),
        ["two kinds in one value"] = Encoding.UTF8.GetBytes("""{"format":1,"values":{"score":{"int":3,"float":3}}}"""),
        ["value with no kind"] = Encoding.UTF8.GetBytes("""{"format":1,"values":{"score":{}}}"""),
        ["bare value"] = Encoding.UTF8.GetBytes("""{"format":1,"values":{"score":3}}"""),
        ["int with a fraction"] = Encoding.UTF8.GetBytes("""{"format":1,"values":{"score":{"int":3.5}}}"""),
        ["int out of range"] = Encoding.UTF8.GetBytes("""{"format":1,"values":{"score":{"int":3000000000}}}"""),
        ["float as unknown text"] = Encoding.UTF8.GetBytes("""{"format":1,"values":{"v":{"float":"loud"}}}"""),
        ["text as number"] = Encoding.UTF8.GetBytes("""{"format":1,"values":{"name":{"text":5}}}"""),
        ["values missing"] = Encoding.UTF8.GetBytes("""{"format":1}"""),
        ["values an array"] = Encoding.UTF8.GetBytes("""{"format":1,"values":[]}"""),
        ["format missing"] = Encoding.UTF8.GetBytes("""{"values":{}}"""),
        ["format from a newer game"] = Encoding.UTF8.GetBytes("""{"format":2,"values":{}}"""),
        ["broken escape in a key"] = Encoding.UTF8.GetBytes("""{"format":1,"values":{"a\uD800":{"int":1}}}"""),
        ["invalid UTF-8"] = [.. Encoding.UTF8.GetBytes("""{"format":1,"values":{"name":{"text":"A"""), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes("\"}}}")],
        ["deep nesting"] = Encoding.UTF8.GetBytes("""{"format":1,"values":{"a":""" + new string('[', 100_000)),
    };

    /// <summary>
    /// Only the names travel as theory data, which keeps test names readable; the test looks the
    /// bytes up again.
    /// </summary>
    public static TheoryData<string> DamagedCases => new(DamagedFiles.Keys);

    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void A_damaged_file_is_moved_aside_logged_once_and_the_store_starts_empty(string name)
    {
        byte[] content = DamagedFiles[name];
        File.WriteAllBytes(_file, content);

        var store = Open();

        Assert.Equal(0, store.count);
        Assert.False(store.HasKey("score"));
        Assert.False(File.Exists(_file));
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_file)!, "settings.json.damaged-*"));
        Assert.Matches(@"settings\.json\.damaged-\d{8}-\d{6}$", aside);
        // The damaged content must survive byte for byte, so a player's data can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllBytes(aside));

        // Warnings are included here, unlike in Errors, so the load may not add a warning beside
        // its one error.
        var error = Assert.Single(_engine.logs, l => l.type is LogType.Error or LogType.Exception or LogType.Warning);
        Assert.Equal(LogType.Error, error.type);
        Assert.StartsWith("Settings: ", error.message, StringComparison.Ordinal);
        Assert.Contains(_file, error.message, StringComparison.Ordinal);
        Assert.Contains($"moved to {aside}", error.message, StringComparison.Ordinal);
        Assert.Contains("empty settings", error.message, StringComparison.Ordinal);

        // The game goes on: new values save and load cleanly.
        store.SetInt("score", 1);
        // The move has freed the original path, and this flush must create a good file there.
        store.Flush();
        Assert.Equal(1, Open().GetInt("score"));
        Assert.Single(_engine.Errors);
    }

    [Fact]
    public void The_error_says_what_is_wrong()
    {
        // The valid entry comes first, so the message has to name the key that is at fault and not
        // just the first one.
        File.WriteAllText(_file, """{"format":1,"values":{"score":{"int":3},"speed":{"double":1.5}}}""");
        Open();
        var error = Assert.Single(_engine.Errors);
        Assert.Contains("\"speed\"", error, StringComparison.Ordinal);
        Assert.Contains("unknown kind \"double\"", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_are_both_kept()
    {
        File.WriteAllText(_file, "first");
        Open();
        File.WriteAllText(_file, "second");
        // The stamp in the name counts whole seconds, so two loads this close usually want the
        // same name. The second must pick another instead of replacing the first.
        Open();

        var asides = Directory.GetFiles(Path.GetDirectoryName(_file)!, "settings.json.damaged-*");
        // Sorted by content, because the order of GetFiles is not guaranteed.
        Assert.Equal(new[] { "first", "second" }, asides.Select(File.ReadAllText).Order(StringComparer.Ordinal));
        Assert.Equal(2, _engine.Errors.Count());
    }

    public static TheoryData<string> Blockers => new() { "a folder where the file goes", "a file where the folder goes" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_failing_flush_logs_once_keeps_the_values_and_never_throws(string blocker)
    {
        // The first case puts a folder at blocked/settings.json itself. The second puts a file at
        // blocked/sub, so the folder that should hold settings.json cannot be created.
        string file = blocker.StartsWith("a folder", StringComparison.Ordinal)
            ? Path.Combine(_engine.root, "blocked", "settings.json")
            : Path.Combine(_engine.root, "blocked", "sub", "settings.json");
        string blockPath = blocker.StartsWith("a folder", StringComparison.Ordinal) ? file : Path.GetDirectoryName(file)!;
        Directory.CreateDirectory(Path.GetDirectoryName(blockPath)!);
        if (blocker.StartsWith("a folder", StringComparison.Ordinal)) Directory.CreateDirectory(blockPath);
        else File.WriteAllText(blockPath, "in the way");

        var store = new SettingsStore(file);
        store.Load();
        store.SetInt("score", 9);
        store.Flush();

        // Load ran against the blocked path too, so this count also requires that it logged
        // nothing.
        var error = Assert.Single(_engine.Errors);
        Assert.Contains(file, error, StringComparison.Ordinal);
        Assert.Contains("kept in memory", error, StringComparison.Ordinal);
        Assert.Contains("writable", error, StringComparison.Ordinal);
        Assert.Equal(9, store.GetInt("score"));
        Assert.False(File.Exists(file + ".tmp"));

        // Once the way is clear the same values are saved.
        if (Directory.Exists(blockPath)) Directory.Delete(blockPath);
        else File.Delete(blockPath);
        // The values were not set again, so the failed flush must have kept them pending. In the
        // second case this flush also has to create the missing folder.
        store.Flush();
        var reread = new SettingsStore(file);
        reread.Load();
        Assert.Equal(9, reread.GetInt("score"));
        Assert.Single(_engine.Errors);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_untouched()
    {
        File.WriteAllText(_file, """{"format":1,"values":{"score":{"int":3}}}""");
        byte[] original = File.ReadAllBytes(_file);

        SettingsStore store;
        // Another program holds the file exclusively while the game starts.
        using (new FileStream(_file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The exclusive handle is still open during this load and is released right after it,
            // so the later flush could reach the file.
            store = Open();
        }

        var error = Assert.Single(_engine.Errors);
        Assert.Contains("could not be read", error, StringComparison.Ordinal);
        Assert.Equal(0, store.count);

        store.SetInt("score", 0);
        // The store never saw the file's content, so saving now would replace a score of 3 with 0.
        // The file must stay as it is even though a value was set and the lock is gone.
        store.Flush();
        Assert.Equal(original, File.ReadAllBytes(_file));
        // Unreadable is not the same as damaged: the file must not be moved aside.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_file)!, "*.damaged-*"));

        // The next start reads it normally.
        Assert.Equal(3, Open().GetInt("score"));
    }
}

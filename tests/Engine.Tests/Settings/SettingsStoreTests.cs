/*
 * Pins down the normal behaviour of SettingsStore: typed reads, defaults, deletion, change
 * tracking and the JSON it writes. Most tests set values, pass the store through Restart and check
 * the new store, so a value that lived only in memory would fail. Where the file format matters, a
 * test parses the file with JsonDocument or writes one by hand, so that reader and writer cannot
 * share a mistake unnoticed. The last test reaches the store through the static Settings class,
 * with two EngineHost instances run one after the other on one data folder.
 */
using System.Text;
using System.Text.Json;

namespace Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly string _file;

    public SettingsStoreTests()
    {
        // A folder that does not exist yet: the first flush creates it.
        _file = Path.Combine(_engine.root, "player", "settings.json");
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// On the first call there is no file and no folder yet; Load must then give an empty store
    /// without logging an error.
    /// </summary>
    private SettingsStore Open()
    {
        var store = new SettingsStore(_file);
        store.Load();
        return store;
    }

    /// <summary>Flushes and opens the file again, as the next run of the game would.</summary>
    private SettingsStore Restart(SettingsStore store)
    {
        // The old store stays usable after this. Callers that go on working with the reloaded data
        // have to take the returned one.
        store.Flush();
        return Open();
    }

    [Fact]
    public void Values_of_every_type_survive_a_restart()
    {
        var store = Open();
        store.SetInt("score", 3);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("music_volume", 0.8f);
        store.SetString("name", "Ana");
        store.SetString("empty", "");

        var next = Restart(store);

        Assert.Equal(3, next.GetInt("score"));
        Assert.Equal(int.MinValue, next.GetInt("min"));
        Assert.Equal(int.MaxValue, next.GetInt("max"));
        // Compared without a tolerance: the text in the file must parse back to the same float.
        Assert.Equal(0.8f, next.GetFloat("music_volume"));
        Assert.Equal("Ana", next.GetString("name"));
        Assert.True(next.HasKey("empty"));
        // The default differs from the stored text, so this tells an empty string that was saved
        // from a key that was lost.
        Assert.Equal("", next.GetString("empty", "default"));
        Assert.Empty(_engine.Errors);
        Assert.False(File.Exists(_file + ".tmp"));
    }

    [Fact]
    public void Missing_keys_give_the_default()
    {
        var store = Open();
        Assert.False(store.HasKey("nothing"));
        // With no default argument, a missing key gives 0, 0f or an empty string, according to the
        // getter.
        Assert.Equal(0, store.GetInt("nothing"));
        Assert.Equal(7, store.GetInt("nothing", 7));
        Assert.Equal(0f, store.GetFloat("nothing"));
        Assert.Equal(1.5f, store.GetFloat("nothing", 1.5f));
        Assert.Equal("", store.GetString("nothing"));
        Assert.Equal("dflt", store.GetString("nothing", "dflt"));
    }

    /// <summary>
    /// An int widens to float, so 5 reads as 5f. Nothing else converts: 2.5f read as an int gives
    /// the default -1 and not 2, and the text "5" is not parsed as a number.
    /// </summary>
    public static TheoryData<string, int, float, string> ReadsOfEachType => new()
    {
        // kind stored, then what GetInt(key, -1), GetFloat(key, -1f), GetString(key, "none") give
        { "int", 5, 5f, "none" },
        { "float", -1, 2.5f, "none" },
        { "text", -1, -1f, "5" },
    };

    [Theory]
    [MemberData(nameof(ReadsOfEachType))]
    public void Reading_a_key_as_another_type_gives_the_default_except_int_as_float(string kind, int asInt, float asFloat, string asText)
    {
        var store = Open();
        switch (kind)
        {
            case "int": store.SetInt("k", 5); break;
            case "float": store.SetFloat("k", 2.5f); break;
            default: store.SetString("k", "5"); break;
        }

        // The array is built before the loop starts, so the store is already flushed when its
        // first read happens. The same expectations then hold for the store in memory and for the
        // reloaded one.
        foreach (var s in new[] { store, Restart(store) })
        {
            Assert.Equal(asInt, s.GetInt("k", -1));
            Assert.Equal(asFloat, s.GetFloat("k", -1f));
            Assert.Equal(asText, s.GetString("k", "none"));
        }
    }

    [Fact]
    public void Setting_another_type_replaces_the_value()
    {
        var store = Open();
        store.SetInt("k", 1);
        store.SetString("k", "text now");
        // One key holds one value of one kind: storing the text must drop the int, so the int
        // getter falls back to its default.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("text now", store.GetString("k"));

        store.SetFloat("k", 0.5f);
        var next = Restart(store);
        Assert.Equal("none", next.GetString("k", "none"));
        Assert.Equal(0.5f, next.GetFloat("k"));
        Assert.Equal(-1, next.GetInt("k", -1));

        using var doc = JsonDocument.Parse(File.ReadAllBytes(_file));
        var entry = doc.RootElement.GetProperty("values").GetProperty("k");
        // The entry must have a single property; a leftover "int" or "text" beside "float" would
        // make the file one that the loader refuses.
        Assert.Equal("float", Assert.Single(entry.EnumerateObject()).Name);
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_are_persisted()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        // Switching to the reloaded store makes the deletions act on values that came from the
        // file.
        store = Restart(store);

        store.DeleteKey("b");
        // Deleting an absent key is allowed and does nothing.
        store.DeleteKey("never there");
        store = Restart(store);
        Assert.True(store.HasKey("a"));
        Assert.False(store.HasKey("b"));
        Assert.Equal("3", store.GetString("c"));

        store.DeleteAll();
        Assert.False(store.HasKey("a"));
        // DeleteAll has to count as a change. If it did not, this flush would write nothing and
        // "a" and "c" would come back.
        store = Restart(store);
        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("c"));
        Assert.Equal(0, store.count);
    }

    /// <summary>
    /// Each entry serves as key and as value, so the list covers the empty key, characters that
    /// JSON must escape, characters outside the basic plane and joined emoji.
    /// </summary>
    public static TheoryData<string> UnicodeTexts => new()
    {
        "",
        "ключ громкости",
        "日本語のキー",
        "음악 볼륨",
        "简体中文",
        "emoji 😀💋 and ZWJ 👩‍❤️‍💋‍👨",
        "quote \" backslash \\ slash / newline \n tab \t",
        "nul \0 and bell \a",
        "<script>&amp;</script>",
        "e\u0301 combining vs \u00e9 precomposed",
    };

    [Theory]
    [MemberData(nameof(UnicodeTexts))]
    public void Any_Unicode_key_and_text_round_trips(string text)
    {
        var store = Open();
        store.SetString(text, text);
        // The suffix makes a second, different key for every text, the empty one included, which
        // is why the count below is 2.
        store.SetInt(text + "#n", 1);

        var next = Restart(store);
        Assert.Equal(text, next.GetString(text, "missing"));
        Assert.Equal(1, next.GetInt(text + "#n"));
        Assert.Equal(2, next.count);
    }

    [Fact]
    public void Keys_differing_only_in_normalization_or_case_are_different_keys()
    {
        // The first two keys look alike on screen, but one is a single code point and the other a
        // letter plus a combining accent. Keys are compared by their code units, so no two of
        // these four may merge.
        var store = Open();
        store.SetInt("\u00e9", 1);
        store.SetInt("e\u0301", 2);
        store.SetInt("Score", 3);
        store.SetInt("score", 4);
        var next = Restart(store);
        Assert.Equal(new[] { 1, 2, 3, 4 }, new[] { "\u00e9", "e\u0301", "Score", "score" }.Select(k => next.GetInt(k)));
    }

    [Fact]
    public void A_lone_surrogate_reads_the_same_before_and_after_a_restart()
    {
        // UTF-8 cannot hold half a character pair: the store keeps what the file will hold.
        var store = Open();
        // The key and the text each contain an unpaired surrogate. It becomes U+FFFD when stored,
        // not at the flush, and lookups treat the key alike, so the raw key still finds its value.
        store.SetString("broken\uD800key", "half \uDC00 pair");
        string before = store.GetString("broken\uD800key", "missing");

        var next = Restart(store);
        Assert.Equal(before, next.GetString("broken\uD800key", "missing"));
        Assert.Equal("half \uFFFD pair", before);
        // The reloaded key is the one with U+FFFD, so two keys that differ only in which lone
        // surrogate they hold would be the same key.
        Assert.True(next.HasKey("broken\uFFFDkey"));
    }

    /// <summary>
    /// Covers the edges of the type: the smallest subnormal and smallest normal values, both zeros
    /// and the non-finite values. 16777217 is 2^24 + 1, which a float cannot hold, so the literal
    /// is already rounded to 16777216 before it is stored.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 0.8f, 1f / 3f, -2.5e-7f, 16777217f, float.MaxValue, float.MinValue,
        float.Epsilon, 1.17549435E-38f, -0f, 0f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_round_trip_bit_for_bit(float value)
    {
        // NaN and the infinities are kept too (as the texts "NaN", "Infinity", "-Infinity"), so a bad
        // value never makes the whole store unsavable.
        var store = Open();
        store.SetFloat("f", value);
        var next = Restart(store);

        Assert.Empty(_engine.Errors);
        // Bits are compared because 0f equals -0f as a float, so a lost sign would pass unnoticed.
        // The default of 42f makes a missing key fail, even when the value is 0.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(next.GetFloat("f", 42f)));
    }

    [Fact]
    public void Floats_are_written_in_their_shortest_form()
    {
        var store = Open();
        store.SetFloat("a", 0.1f);
        store.SetFloat("b", float.MaxValue);
        store.SetFloat("c", float.NaN);
        store.Flush();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(_file));
        var values = doc.RootElement.GetProperty("values");
        // The raw text shows the digits as written: 0.1, the shortest form that parses back to the
        // same float, and not the longer expansion of its double value.
        Assert.Equal("0.1", values.GetProperty("a").GetProperty("float").GetRawText());
        Assert.Equal("3.4028235E+38", values.GetProperty("b").GetProperty("float").GetRawText());
        // JSON has no literal for NaN, so it is stored as a quoted string, and the raw text
        // includes the quotes.
        Assert.Equal("\"NaN\"", values.GetProperty("c").GetProperty("float").GetRawText());
    }

    [Fact]
    public void The_file_is_readable_json_in_the_documented_shape()
    {
        var store = Open();
        store.SetFloat("music_volume", 0.8f);
        store.SetInt("score", 3);
        store.SetString("name", "Ана");
        store.Flush();

        string text = File.ReadAllText(_file, Encoding.UTF8);
        Assert.Contains("\"Ана\"", text, StringComparison.Ordinal);
        // A line break shows that the JSON is not packed into one line.
        Assert.Contains('\n', text);

        using var doc = JsonDocument.Parse(text);
        Assert.Equal(1, doc.RootElement.GetProperty("format").GetInt32());
        var values = doc.RootElement.GetProperty("values");
        Assert.Equal(3, values.GetProperty("score").GetProperty("int").GetInt32());
        Assert.Equal("Ана", values.GetProperty("name").GetProperty("text").GetString());
        Assert.Equal(0.8f, values.GetProperty("music_volume").GetProperty("float").GetSingle());
    }

    [Fact]
    public void A_hand_written_file_loads()
    {
        // Only a flush creates the folder, and none has run here.
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        // With a byte order mark, as some editors save it, and a field this version does not know.
        File.WriteAllText(_file,
            """{"format":1,"saved_by":"editor","values":{"music_volume":{"float":0.8},"score":{"int":3},"name":{"text":"Ana"},"big":{"float":1e3}}}""",
            new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = Open();

        Assert.Empty(_engine.Errors);
        Assert.Equal(0.8f, store.GetFloat("music_volume"));
        Assert.Equal(3, store.GetInt("score"));
        Assert.Equal("Ana", store.GetString("name"));
        Assert.Equal(1000f, store.GetFloat("big"));
        // The unknown "saved_by" field is skipped without an error and is not counted as a
        // setting.
        Assert.Equal(4, store.count);
    }

    [Fact]
    public void Flush_writes_only_when_something_changed()
    {
        var store = Open();
        // A newly loaded store has no changes, so not even an empty file is written.
        store.Flush();
        Assert.False(File.Exists(_file));

        store.SetInt("a", 1);
        store.SetFloat("f", 0f);
        store.Flush();
        Assert.True(File.Exists(_file));

        // Remove the file behind the store's back: a flush with nothing new must not bring it back.
        File.Delete(_file);
        store.Flush();
        // Setting the value a key already has, or deleting a key that is absent, must not mark the
        // store as changed. The file deleted above shows it: any write would bring it back.
        store.SetInt("a", 1);
        store.DeleteKey("missing");
        store.Flush();
        Assert.False(File.Exists(_file));

        // -0 is not the same float as 0.
        store.SetFloat("f", -0f);
        store.Flush();
        Assert.True(File.Exists(_file));
        // The sign is checked separately, because an equality test would accept 0 here.
        Assert.True(float.IsNegative(Open().GetFloat("f")));
    }

    [Fact]
    public void Load_replaces_unsaved_changes_with_the_file()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Flush();
        store.SetInt("a", 2);
        store.SetInt("b", 2);

        // Loading again on the same instance drops what was never flushed: "a" goes from 2 back to
        // 1, and "b" disappears.
        store.Load();

        Assert.Equal(1, store.GetInt("a"));
        Assert.False(store.HasKey("b"));
        // Memory now matches the file, so there is nothing left for a flush to write.
        Assert.False(store.isDirty);
    }

    [Fact]
    public void A_null_key_is_refused_and_a_null_text_is_stored_empty()
    {
        var store = Open();
        // Writing and reading both refuse a null key, while a null text below counts as an empty
        // string and its key exists.
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        store.SetString("t", null!);
        Assert.True(store.HasKey("t"));
        Assert.Equal("", Restart(store).GetString("t", "x"));
    }

    [Fact]
    public void The_facade_works_on_the_engine_store_and_the_host_saves_it_when_disposed()
    {
        string dataPath = Path.Combine(_engine.root, "facade-data");
        var options = new EngineOptions { assetsPath = Path.Combine(_engine.root, "assets"), dataPath = dataPath, logToConsole = false, logToFile = false };

        // Settings.Save is not called in this block, so the values can reach the second host only
        // if disposing this one writes them.
        using (var host = new EngineHost(new HeadlessBackend(), options))
        {
            Settings.SetInt("level", 12);
            Settings.SetFloat("volume", 0.25f);
            Settings.SetString("language", "ja");
            Settings.SetString("temp", "x");
            Settings.DeleteKey("temp");
            // The static calls above take no host, so this confirms that they went to the store of
            // this host.
            Assert.Same(host.settings, EngineHost.Require().settings);
            Assert.Equal(Path.Combine(dataPath, "settings.json"), host.settings.filePath);
        }

        using (new EngineHost(new HeadlessBackend(), options))
        {
            Assert.Equal(12, Settings.GetInt("level"));
            Assert.Equal(12f, Settings.GetFloat("level"));
            Assert.Equal(0.25f, Settings.GetFloat("volume"));
            Assert.Equal("ja", Settings.GetString("language"));
            Assert.False(Settings.HasKey("temp"));

            Settings.DeleteAll();
            Settings.Save();
            // The host is still running, so a separate store on the same path shows that Save
            // wrote the file at once.
            var reread = new SettingsStore(Path.Combine(dataPath, "settings.json"));
            reread.Load();
            Assert.Equal(0, reread.count);
        }
    }
}

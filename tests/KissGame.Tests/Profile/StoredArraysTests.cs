/*
 * Pins the byte records in which StoredArrays keeps boolean and integer arrays as base64 text in
 * Settings, and how its readers answer missing or damaged records. A boolean record is the byte
 * 02, a four-byte little-endian count and then packed bits; an integer record is the byte 01 and
 * four bytes per element. The format tests write through a setter, look at the raw record and read
 * it back, while the damage tests plant a text with Settings and call only the reader. A
 * SaveEngine has to be open first in each test, because StoredArrays and Settings are static and
 * work on the store it sets up.
 */
using Engine;
using KissGame.Shell;

namespace KissGame.Tests.Profile;

public sealed class StoredArraysTests
{
    /// <summary>
    /// Character i becomes element i and only '1' is true, so "101" gives true, false, true and ""
    /// gives an empty array.
    /// </summary>
    private static bool[] Bools(string pattern) => pattern.Select(c => c == '1').ToArray();

    /// <summary>
    /// Bits fill a data byte from the lowest up. "1000000011" sets elements 0, 8 and 9, so the data
    /// bytes are 01 and 03. The count (0A) has to be stored because two data bytes alone could mean
    /// 9 to 16 elements. An empty array still has its five-byte header.
    /// </summary>
    [Theory]
    [InlineData("", "02 00 00 00 00")]
    [InlineData("1", "02 01 00 00 00 01")]
    [InlineData("0", "02 01 00 00 00 00")]
    [InlineData("101", "02 03 00 00 00 05")]
    [InlineData("11111111", "02 08 00 00 00 FF")]
    [InlineData("000000001", "02 09 00 00 00 00 01")]
    [InlineData("1000000011", "02 0A 00 00 00 01 03")]
    public void Boolean_arrays_are_stored_as_their_exact_byte_record(string pattern, string hex)
    {
        using var engine = new SaveEngine();
        Assert.True(StoredArrays.SetBoolArray("b", Bools(pattern)));
        Assert.Equal(hex, SaveEngine.StoredHex("b"));
        Assert.Equal(Bools(pattern), StoredArrays.GetBoolArray("b"));
        Assert.Empty(engine.Lines(LogType.Error));
    }

    /// <summary>
    /// The length follows from the record's size, (bytes − 1) / 4, so an empty array is the lone
    /// byte 01. Each element has its lowest byte first: 0x01020304 becomes 04 03 02 01.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "01")]
    [InlineData(new[] { 1 }, "01 01 00 00 00")]
    [InlineData(new[] { 1, 2, 3 }, "01 01 00 00 00 02 00 00 00 03 00 00 00")]
    [InlineData(new[] { -1, 256, 0x01020304 }, "01 FF FF FF FF 00 01 00 00 04 03 02 01")]
    [InlineData(new[] { int.MinValue, int.MaxValue, 0 }, "01 00 00 00 80 FF FF FF 7F 00 00 00 00")]
    public void Integer_arrays_are_stored_little_endian_without_a_count(int[] values, string hex)
    {
        using var engine = new SaveEngine();
        Assert.True(StoredArrays.SetIntArray("i", values));
        Assert.Equal(hex, SaveEngine.StoredHex("i"));
        Assert.Equal(values, StoredArrays.GetIntArray("i"));
        Assert.Empty(engine.Lines(LogType.Error));
    }

    [Fact]
    public void The_stored_text_is_standard_base64_with_padding()
    {
        using var engine = new SaveEngine();
        StoredArrays.SetBoolArray("b", Bools("101"));
        // Six bytes divide evenly into groups of three, so this text has no padding; the five-byte
        // integer record below ends in one "=".
        Assert.Equal("AgMAAAAF", Settings.GetString("b"));
        StoredArrays.SetIntArray("i", [1]);
        Assert.Equal("AQEAAAA=", Settings.GetString("i"));
        // Bytes 0xFB 0xFF give "+" and "/" in the standard alphabet (not "-" and "_").
        StoredArrays.SetIntArray("i", [-5]);
        Assert.Equal("Afv///8=", Settings.GetString("i"));
    }

    [Fact]
    public void A_hundred_elements_take_18_bytes_as_booleans_and_401_as_integers()
    {
        using var engine = new SaveEngine();
        var bools = Enumerable.Range(0, 100).Select(i => i % 3 == 0).ToArray();
        var ints = Enumerable.Range(0, 100).Select(i => i * 1000 - 7).ToArray();
        StoredArrays.SetBoolArray("b", bools);
        StoredArrays.SetIntArray("i", ints);
        // 1 type byte + 4 count bytes + 13 data bytes, as 100 bits round up to 13 bytes. The
        // integers take 1 + 4 × 100 = 401.
        Assert.Equal(18, Convert.FromBase64String(Settings.GetString("b")).Length);
        Assert.Equal(401, Convert.FromBase64String(Settings.GetString("i")).Length);
        Assert.Equal(bools, StoredArrays.GetBoolArray("b"));
        Assert.Equal(ints, StoredArrays.GetIntArray("i"));
    }

    [Fact]
    public void Arrays_read_back_the_same_after_a_restart()
    {
        var data = SaveEngine.NewFolder();
        // 37 is not a multiple of 8, so the last data byte is only partly used and the count must
        // survive the restart too.
        var bools = Enumerable.Range(0, 37).Select(i => i % 5 == 1).ToArray();
        // The first engine must be disposed before the second opens the same folder, so that the
        // second can know the values only from what was stored. Nothing calls Settings.Save here:
        // closing the engine has to be enough.
        using (new SaveEngine(data))
        {
            StoredArrays.SetBoolArray("b", bools);
            StoredArrays.SetIntArray("i", [3, -3, 0]);
        }
        using (new SaveEngine(data))
        {
            Assert.Equal(bools, StoredArrays.GetBoolArray("b"));
            Assert.Equal(new[] { 3, -3, 0 }, StoredArrays.GetIntArray("i"));
        }
    }

    [Fact]
    public void A_missing_key_reads_as_an_empty_array_without_a_message()
    {
        using var engine = new SaveEngine();
        Assert.Empty(StoredArrays.GetBoolArray("none"));
        Assert.Empty(StoredArrays.GetIntArray("none"));
        // This looks at the whole log, not just errors. A key that was never set is normal, unlike
        // a key holding an empty text, which is reported as corrupt below.
        Assert.Empty(engine.logs);
    }

    /// <summary>
    /// The two wrong-type rows are five bytes long, a valid size for either reader, so only the
    /// type byte can give them away.
    /// </summary>
    [Theory]
    // Base64 of the bytes; each is damaged in a way a reader must survive.
    [InlineData("bool", "AgMAAA==", "Corrupt preference file for k")]        // 02 03 00 00: shorter than the header
    [InlineData("bool", "", "Corrupt preference file for k")]                // nothing at all
    [InlineData("bool", "AQEAAAA=", "k is not a boolean array")]             // an integer record
    [InlineData("bool", "Av////8=", "Corrupt preference file for k")]        // count −1
    [InlineData("bool", "Av///38=", "Corrupt preference file for k")]        // count 2^31 − 1 with no bits stored
    [InlineData("bool", "not base64!", "Corrupt preference file for k")]
    [InlineData("int", "AQEAAA==", "Corrupt preference file for k")]         // 01 01 00 00: not 1 + 4 × N bytes
    [InlineData("int", "", "Corrupt preference file for k")]                 // an empty record counts as damaged
    [InlineData("int", "AgEAAAA=", "k is not a Int32 array")]                // 02 01 00 00 00: a boolean record
    [InlineData("int", "%%%", "Corrupt preference file for k")]
    public void A_damaged_record_is_logged_as_an_error_and_reads_as_empty_and_stays_stored(string reader, string stored, string error)
    {
        using var engine = new SaveEngine();
        Settings.SetString("k", stored);
        int length = reader == "bool" ? StoredArrays.GetBoolArray("k").Length : StoredArrays.GetIntArray("k").Length;
        Assert.Equal(0, length);
        // Exactly one error is expected, with its text matched word for word.
        Assert.Equal(new[] { error }, engine.Lines(LogType.Error));
        // The reader must not delete or rewrite a record it can't read.
        Assert.Equal(stored, Settings.GetString("k"));
    }

    [Fact]
    public void A_key_holding_a_number_instead_of_a_text_reads_as_a_damaged_record()
    {
        using var engine = new SaveEngine();
        // The key exists but holds no text, so it counts as damaged and is logged, not treated as
        // missing.
        Settings.SetInt("k", 12);
        Assert.Empty(StoredArrays.GetIntArray("k"));
        Assert.Equal(new[] { "Corrupt preference file for k" }, engine.Lines(LogType.Error));
    }

    [Theory]
    // count 10 with one data byte: bits past the stored byte are false.
    [InlineData("AgoAAAD/", "1111111100")]
    // count 3 with the byte 0xFF: stored bits past the count are dropped.
    [InlineData("AgMAAAD/", "111")]
    // count 2 with two data bytes: the second byte is ignored.
    [InlineData("AgIAAAAB/w==", "10")]
    public void A_boolean_record_answers_exactly_its_count_of_elements(string stored, string expected)
    {
        using var engine = new SaveEngine();
        Settings.SetString("k", stored);
        Assert.Equal(Bools(expected), StoredArrays.GetBoolArray("k"));
        Assert.Empty(engine.Lines(LogType.Error));
    }

    [Fact]
    public void Setters_do_not_flush_the_store()
    {
        var data = SaveEngine.NewFolder();
        using var engine = new SaveEngine(data);
        // Saving first writes whatever is already pending, so the file read next is a steady
        // baseline and any difference comes from the setters.
        Settings.Save();
        var file = Path.Combine(data, "settings.json");
        // The file may not exist yet; an empty text stands for that on both sides of the
        // comparison.
        var before = File.Exists(file) ? File.ReadAllText(file) : "";
        StoredArrays.SetBoolArray("b", [true]);
        StoredArrays.SetIntArray("i", [1]);
        var after = File.Exists(file) ? File.ReadAllText(file) : "";
        Assert.Equal(before, after);
        Assert.DoesNotContain("\"b\"", after);
    }
}

/*
 * Builds WAV files in memory and checks what the reader makes of them. Wav lays out the header and
 * chunks, and Encode turns sample values into the bytes of each format, both written independently
 * of the code under test. Good files must give back the values that went in; broken ones, each
 * with one field or chunk spoilt, must fail with a message naming the file and the fault. A last
 * test sends a sound through the writer and back.
 */
using System.Buffers.Binary;

namespace Engine.Tests;

public sealed class WavFileTests
{
    /// <summary>A WAV file built field by field, so a test can break exactly one of them.</summary>
    internal static byte[] Wav(ushort format, ushort channels, uint rate, ushort bits, byte[] data,
        int? blockAlign = null, uint? dataSize = null, int fmtSize = 16, bool fmtChunk = true, bool dataChunk = true,
        string riff = "RIFF", string wave = "WAVE", ushort? subFormat = null, byte[]? chunkBeforeData = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(System.Text.Encoding.ASCII.GetBytes(riff));
        // Holds the place of the RIFF size, which is known only at the end and is patched in at
        // offset 4 below.
        w.Write(0u);
        w.Write(System.Text.Encoding.ASCII.GetBytes(wave));
        if (fmtChunk)
        {
            // With a sub-format the chunk grows to 40 bytes, and fmtSize is ignored.
            int size = subFormat is null ? fmtSize : 40;
            w.Write("fmt "u8.ToArray());
            w.Write((uint)size);
            // At least 16 bytes, so that the fields below fit even when a test asks for a chunk of
            // 12; only `size` bytes of it are written out.
            var fmt = new byte[System.Math.Max(size, 16)];
            // 0xFFFE marks the extensible header, whose real format number stands at offset 24.
            BinaryPrimitives.WriteUInt16LittleEndian(fmt, subFormat is null ? format : (ushort)0xFFFE);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), channels);
            BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), rate);
            // Bytes per frame, for example 2 * 16 / 8 = 4. The whole-number division gives 1 for
            // 12 bits in mono, so that test passes its own value of 2.
            int align = blockAlign ?? channels * bits / 8;
            BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * align));
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)align);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), bits);
            if (subFormat is ushort sf)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
                BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), bits);
                BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), sf);
            }
            w.Write(fmt, 0, size);
        }
        if (chunkBeforeData is not null)
        {
            w.Write("LIST"u8.ToArray());
            w.Write((uint)chunkBeforeData.Length);
            w.Write(chunkBeforeData);
            // RIFF chunks start at even offsets: an odd-sized one is followed by a byte that its
            // size does not count.
            if (chunkBeforeData.Length % 2 == 1) w.Write((byte)0);
        }
        if (dataChunk)
        {
            w.Write("data"u8.ToArray());
            // A given dataSize replaces only the number in the header; the bytes that follow stay
            // the same, which is how a cut or streamed file is imitated.
            w.Write(dataSize ?? (uint)data.Length);
            w.Write(data);
        }
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own field and the tag before it, 8 bytes in all.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    /// <summary>Samples encoded the way each format stores them.</summary>
    private static byte[] Encode(float[] values, ushort format, ushort bits)
    {
        var bytes = new byte[values.Length * bits / 8];
        var s = bytes.AsSpan();
        for (int i = 0; i < values.Length; i++)
        {
            double v = values[i];
            switch (format, bits)
            {
                // 8-bit PCM is unsigned with silence at 128: 0.5 becomes 192 and -1 becomes 0.
                case (1, 8): s[i] = (byte)System.Math.Clamp(128 + System.Math.Round(v * 128), 0, 255); break;
                // Full scale is 32768, one more than a short can hold, so a value of 1 is clamped
                // to 32767.
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(s[(i * 2)..], (short)System.Math.Clamp(System.Math.Round(v * 32768), short.MinValue, short.MaxValue)); break;
                case (1, 24):
                    int x = (int)System.Math.Clamp(System.Math.Round(v * 8388608), -8388608, 8388607);
                    // Low byte first. A negative value keeps its sign in the top byte: -0.5 is
                    // -4194304, stored as 00 00 C0.
                    s[i * 3] = (byte)x;
                    s[i * 3 + 1] = (byte)(x >> 8);
                    s[i * 3 + 2] = (byte)(x >> 16);
                    break;
                case (1, 32): BinaryPrimitives.WriteInt32LittleEndian(s[(i * 4)..], (int)System.Math.Clamp(System.Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue)); break;
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(s[(i * 4)..], (float)v); break;
                case (3, 64): BinaryPrimitives.WriteDoubleLittleEndian(s[(i * 8)..], v); break;
                default: throw new ArgumentException($"no encoder for {format}/{bits}");
            }
        }
        return bytes;
    }

    // Stereo frames keep left and right apart: (0.5, -0.5), (0.25, -1), (0, 0.75).
    private static readonly float[] Values = { 0.5f, -0.5f, 0.25f, -1f, 0f, 0.75f };

    public static TheoryData<ushort, ushort, ushort, bool> Formats => new()
    {
        { 1, 8, 1, false }, { 1, 8, 2, false },
        { 1, 16, 1, false }, { 1, 16, 2, false },
        { 1, 24, 1, false }, { 1, 24, 2, false },
        { 1, 32, 1, false },
        { 3, 32, 1, false }, { 3, 32, 2, false },
        { 3, 64, 2, false },
        { 1, 16, 2, true }, // extensible header, PCM inside
        { 3, 32, 1, true }, // extensible header, float inside
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Reads_every_sample_format_mono_and_stereo(ushort format, ushort bits, ushort channels, bool extensible)
    {
        var bytes = Wav(format, channels, 22050, bits, Encode(Values, format, bits), subFormat: extensible ? format : null);
        var sound = WavFile.Read(bytes, "Sounds/t");

        Assert.Equal("Sounds/t", sound.name);
        Assert.Equal(22050, sound.sampleRate);
        Assert.Equal(channels, sound.channels);
        // The same six values are read as six mono frames or three stereo ones.
        Assert.Equal(Values.Length / channels, sound.frameCount);
        // One 8-bit step is 1/128; the finer formats must come much closer.
        float tolerance = bits == 8 ? 1f / 128 : 1e-4f;
        for (int i = 0; i < Values.Length; i++) Assert.InRange(sound.samples[i], Values[i] - tolerance, Values[i] + tolerance);
    }

    [Fact]
    public void Skips_other_chunks_including_odd_sized_ones_and_runs_streamed_data_to_the_end()
    {
        var data = Encode(Values, 1, 16);
        // Three bytes force the padding byte. A reader that did not skip it would look for the
        // data chunk one byte too early.
        var withList = Wav(1, 2, 44100, 16, data, chunkBeforeData: new byte[] { 1, 2, 3 });
        Assert.Equal(3, WavFile.Read(withList, "a").frameCount);

        // The largest possible size means that the length was unknown when the header was written,
        // so the samples run to the end of the file. Any other size beyond the end, such as 5000
        // among the broken files, is an error.
        var streamed = Wav(1, 1, 44100, 16, data, dataSize: uint.MaxValue);
        Assert.Equal(6, WavFile.Read(streamed, "b").frameCount);
    }

    [Fact]
    public void Float_samples_that_are_not_finite_are_silenced_and_overs_are_clamped()
    {
        // Infinity is silenced like NaN and not clamped to 1, whereas the finite 1.5 is clamped.
        var sound = WavFile.Read(Wav(3, 1, 8000, 32, Encode(new[] { float.NaN, float.PositiveInfinity, 1.5f, -0.25f }, 3, 32)), "f");
        Assert.Equal(new[] { 0f, 0f, 1f, -0.25f }, sound.samples);
    }

    public static TheoryData<string, Func<byte[]>, string> BrokenFiles
    {
        get
        {
            var pcm = Encode(Values, 1, 16);
            // Some sizes are chosen to hit one check: 30 bytes end within the format fields, which
            // lie at 20 to 36; a block of 3 contradicts the 4 bytes of a 16-bit stereo frame; and
            // two bytes of data are only half such a frame.
            return new()
            {
                { "too short", () => new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0 }, "RIFF header" },
                { "not RIFF", () => Wav(1, 1, 44100, 16, pcm, riff: "RIFX"), "RIFF header" },
                { "not WAVE", () => Wav(1, 1, 44100, 16, pcm, wave: "AVI "), "not of type WAVE" },
                { "no format chunk", () => Wav(1, 1, 44100, 16, pcm, fmtChunk: false), "before any format chunk" },
                { "no data chunk", () => Wav(1, 1, 44100, 16, pcm, dataChunk: false), "no data chunk" },
                { "short format chunk", () => Wav(1, 1, 44100, 16, pcm, fmtSize: 12), "shorter than 16 bytes" },
                { "compressed", () => Wav(2, 1, 44100, 16, pcm), "format 2, not PCM" },
                { "12-bit", () => Wav(1, 1, 44100, 12, pcm, blockAlign: 2), "12-bit PCM" },
                { "6 channels", () => Wav(1, 6, 44100, 16, pcm), "6 channels" },
                { "zero rate", () => Wav(1, 1, 0, 16, pcm), "sample rate of 0 Hz" },
                { "block size", () => Wav(1, 2, 44100, 16, pcm, blockAlign: 3), "block size of 3 bytes" },
                { "cut short", () => Wav(1, 1, 44100, 16, pcm, dataSize: 5000), "cut short" },
                { "cut in the format", () => Wav(1, 1, 44100, 16, pcm)[..30], "ends inside its format chunk" },
                { "empty", () => Wav(1, 1, 44100, 16, Array.Empty<byte>(), dataSize: 1), "cut short" },
                { "no whole frame", () => Wav(1, 2, 44100, 16, new byte[] { 1, 2 }), "holds no samples" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_fails_with_one_sentence_naming_it_and_the_fault(string what, Func<byte[]> file, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(file(), "Sounds/broken"));
        Assert.Contains("'Sounds/broken'", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
        // Beyond naming the fault, each message must tell the user how to save the file instead.
        Assert.True(e.Message.Contains("save it", StringComparison.Ordinal), $"{what}: the message says what to do: {e.Message}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_is_written_reads_back(bool asFloat)
    {
        var original = new SoundData("w", new[] { 0f, 0.5f, -0.5f, 0.999f, -1f, 0.123f }, 48000, 2);
        var back = WavFile.Read(WavFile.Write(original, asFloat), "w");
        Assert.Equal(48000, back.sampleRate);
        Assert.Equal(2, back.channels);
        // Floats must come back exactly. 16-bit samples may be off by half a step from rounding,
        // which is why the loudest positive value is 0.999 and not 1, which would be clamped.
        for (int i = 0; i < original.samples.Length; i++) Assert.Equal(original.samples[i], back.samples[i], asFloat ? 0f : 0.5f / 32768);
    }
}

/*
 * Converts WAV bytes to SoundData and back, wholly in memory and with no state kept between calls.
 * Read walks the RIFF chunks, remembers the fields of the format chunk, and hands the first data
 * chunk to Decode, so the format has to come before the data. Decode checks those fields before it
 * converts any sample, since its arithmetic and indexing rely on them. Problems found in the
 * content are worded by Broken. Write goes the other way in one pass, with a fixed 44-byte header
 * followed by the samples.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// RIFF/WAVE files: reads integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits (also in
/// the extensible header), mono or stereo, into float samples; writes 16-bit PCM or 32-bit float.
/// A broken file throws InvalidDataException with one sentence saying what is wrong.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// Returns at the first data chunk, so whatever follows it is ignored. A null array throws
    /// ArgumentNullException rather than InvalidDataException.
    /// </summary>
    public static SoundData Read(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        var span = data.AsSpan();
        // The length test must come first: it makes this slice and the one at offset 8 valid. The
        // RIFF size at offset 4 is not consulted; the array's own length sets the bounds.
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8))
            throw Broken(name, "it does not start with a RIFF header, so it is not a WAV file");
        if (!span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Broken(name, "its RIFF header is not of type WAVE");

        int pos = 12;
        bool haveFormat = false;
        ushort format = 0, channels = 0, blockAlign = 0, bits = 0;
        uint rate = 0;
        // Each turn needs a whole 8-byte chunk header (id and size); fewer leftover bytes end the
        // walk.
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw Broken(name, "its format chunk is shorter than 16 bytes");
                if (body + 16 > span.Length) throw Broken(name, "the file ends inside its format chunk; it is cut short");
                var f = span.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The sub-format GUID starts with the plain format code.
                    if (size < 40) throw Broken(name, "its extensible format chunk is shorter than 40 bytes");
                    if (body + 40 > span.Length) throw Broken(name, "the file ends inside its format chunk; it is cut short");
                    // From here on an extensible file is treated like a plain one, because Decode
                    // only knows the PCM and float codes.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 24, 2));
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw Broken(name, "its data chunk comes before any format chunk");
                // Held as long because a chunk size can be up to 4294967295, which an int cannot
                // hold. Once length is known not to exceed available, the cast back to int below
                // is lossless.
                long available = span.Length - body;
                // Writers that stream leave the size at 0 or all ones; then the data runs to the end.
                long length = size is 0 or uint.MaxValue ? available : size;
                if (length > available)
                    throw Broken(name, $"its data chunk claims {size} bytes but only {available} are left; the file is cut short");
                return Decode(name, span.Slice(body, (int)length), format, channels, rate, blockAlign, bits);
            }
            // A 5-byte chunk whose body is at 20 puts the next header at 20 + 5 + 1 = 26. The sum
            // is done in long so a huge size cannot wrap to a negative position; the check against
            // the file length then makes the cast to int fit.
            long next = (long)body + size + (size & 1); // chunks are padded to even sizes
            if (next > span.Length) break;
            pos = (int)next;
        }
        throw Broken(name, haveFormat ? "it has no data chunk" : "it has no format chunk");
    }

    /// <summary>
    /// Turns interleaved sample bytes into floats of nominal range -1 to 1, keeping their order.
    /// </summary>
    private static SoundData Decode(string name, ReadOnlySpan<byte> pcm, ushort format, ushort channels, uint rate, ushort blockAlign, ushort bits)
    {
        if (format != FormatPcm && format != FormatFloat)
            throw Broken(name, $"its samples are in format {format}, not PCM or float; save it as 16-bit PCM");
        if (channels is not (1 or 2)) throw Broken(name, $"it has {channels} channels; only mono and stereo are played");
        if (rate is < 1000 or > 384000) throw Broken(name, $"its sample rate of {rate} Hz is not usable");
        bool known = format == FormatPcm ? bits is 8 or 16 or 24 or 32 : bits is 32 or 64;
        if (!known) throw Broken(name, $"its samples are {bits}-bit {(format == FormatPcm ? "PCM" : "float")}, which is not read; save it as 16-bit PCM");
        int bytesPerSample = bits / 8;
        // Passing this also proves blockAlign is not zero, which the division below needs.
        if (blockAlign != bytesPerSample * channels)
            throw Broken(name, $"its block size of {blockAlign} bytes does not match {channels} channel(s) of {bits} bits");

        // Rounds down, so an incomplete last frame is dropped: 10 bytes with 4-byte blocks give 2
        // frames.
        int frames = pcm.Length / blockAlign;
        if (frames == 0) throw Broken(name, "its data chunk holds no samples");
        var samples = new float[frames * channels];
        int n = samples.Length;
        switch (format, bits)
        {
            case (FormatPcm, 8):
                // 8-bit PCM is unsigned with silence at 128: 0 becomes -1, 128 becomes 0 and 255
                // about 0.992.
                for (int i = 0; i < n; i++) samples[i] = (pcm[i] - 128) / 128f;
                break;
            case (FormatPcm, 16):
                for (int i = 0; i < n; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm[(i * 2)..]) / 32768f;
                break;
            case (FormatPcm, 24):
                for (int i = 0; i < n; i++)
                {
                    int o = i * 3;
                    // Only the top byte is cast to sbyte, so it carries the sign: bytes 00 00 80
                    // give -8388608, hence -1, and 00 00 40 give 4194304, hence 0.5.
                    int v = pcm[o] | (pcm[o + 1] << 8) | ((sbyte)pcm[o + 2] << 16);
                    samples[i] = v / 8388608f;
                }
                break;
            case (FormatPcm, 32):
                for (int i = 0; i < n; i++) samples[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(pcm[(i * 4)..]) / 2147483648.0);
                break;
            case (FormatFloat, 32):
                for (int i = 0; i < n; i++) samples[i] = Sanitize(BinaryPrimitives.ReadSingleLittleEndian(pcm[(i * 4)..]));
                break;
            default:
                // Narrowing comes before the check, so a double too large for a float turns into
                // infinity and ends as 0, while 2.0 is clamped to 1.
                for (int i = 0; i < n; i++) samples[i] = Sanitize((float)BinaryPrimitives.ReadDoubleLittleEndian(pcm[(i * 8)..]));
                break;
        }
        return new SoundData(name, samples, (int)rate, channels);
    }

    // A NaN or infinity in a float file would poison every mix it reaches.
    private static float Sanitize(float v) => float.IsFinite(v) ? System.Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>
    /// Builds the exception for the caller to throw. The general advice is added only when the
    /// reason has no "save it" of its own, so rewording a reason can change the ending.
    /// </summary>
    private static InvalidDataException Broken(string name, string why) =>
        new($"The WAV file '{name}' cannot be read: {why}{(why.Contains("save it", StringComparison.Ordinal) ? "" : "; save it again as a 16-bit PCM WAV")}.");

    /// <summary>A complete WAV file of the sound: 16-bit PCM (rounded, clamped) or 32-bit float.</summary>
    public static byte[] Write(SoundData sound, bool asFloat = false)
    {
        ArgumentNullException.ThrowIfNull(sound);
        int bytesPerSample = asFloat ? 4 : 2;
        // The sample array counts every channel: 100 stereo frames are 200 samples, or 400 bytes
        // at 16 bits.
        int dataBytes = sound.samples.Length * bytesPerSample;
        var file = new byte[44 + dataBytes];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data; 400
        // data bytes give 436.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], asFloat ? FormatFloat : FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)sound.channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sound.sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(sound.sampleRate * sound.channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(sound.channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)(bytesPerSample * 8));
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        var body = s[44..];
        var samples = sound.samples;
        for (int i = 0; i < samples.Length; i++)
        {
            // Float samples are written as they are, without the clamp used for 16 bits.
            if (asFloat) BinaryPrimitives.WriteSingleLittleEndian(body[(i * 4)..], samples[i]);
            else
            {
                // The same scale the reader divides by, so a sound written and read back keeps its values.
                double v = System.Math.Round(samples[i] * 32768.0);
                // The clamp is needed at the top end: 1.0 scales to 32768, one more than a short
                // holds, and is stored as 32767, while -1.0 fits exactly as -32768.
                BinaryPrimitives.WriteInt16LittleEndian(body[(i * 2)..], (short)System.Math.Clamp(v, short.MinValue, short.MaxValue));
            }
        }
        return file;
    }
}

using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Ogg Vorbis to float PCM through raylib's decoder. Needs no sound device and no window; safe on worker threads.</summary>
internal static class OggDecoder
{
    public static unsafe SoundData Decode(byte[] data, string name)
    {
        CheckHeader(data);
        Wave wave;
        fixed (byte* p = data)
        fixed (byte* type = ".ogg\0"u8)
            wave = Raylib.LoadWaveFromMemory((sbyte*)type, p, data.Length);
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0)
                throw new InvalidDataException("the OGG data could not be decoded (damaged, or not Ogg Vorbis); export it again as Ogg Vorbis or use a .wav.");
            if (wave.Channels > 2)
                throw new InvalidDataException($"it has {wave.Channels} channels; only mono and stereo are played. Export it as mono or stereo.");
            // raylib calls it a sample count but counts frames (one sample per channel each).
            int count = checked((int)(wave.SampleCount * wave.Channels));
            var samples = new float[count];
            float* pcm = Raylib.LoadWaveSamples(wave);
            try { new ReadOnlySpan<float>(pcm, count).CopyTo(samples); }
            finally { Raylib.UnloadWaveSamples(pcm); }
            return new SoundData(name, samples, (int)wave.SampleRate, (int)wave.Channels);
        }
        finally
        {
            if (wave.Data != null) Raylib.UnloadWave(wave);
        }
    }

    /// <summary>
    /// The first Ogg page must carry a Vorbis identification packet. Checked here so a wrong file gets our
    /// one clear line and raylib has nothing to complain about on the console.
    /// </summary>
    private static void CheckHeader(ReadOnlySpan<byte> data)
    {
        if (data.Length < 28 || !data[..4].SequenceEqual("OggS"u8))
            throw new InvalidDataException("it is not an Ogg file (no Ogg page at its start); export it again as Ogg Vorbis or use a .wav.");
        int segments = data[26];
        int packet = 27 + segments;
        if (data.Length < packet + 7)
            throw new InvalidDataException("the OGG data could not be decoded (it is cut short); export it again as Ogg Vorbis or use a .wav.");
        var head = data.Slice(packet, 8 <= data.Length - packet ? 8 : 7);
        if (head.StartsWith("OpusHead"u8))
            throw new InvalidDataException("it is Ogg Opus, which is not played; export it as Ogg Vorbis or use a .wav.");
        if (head[0] != 1 || !head.Slice(1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("the OGG data could not be decoded (damaged, or not Ogg Vorbis); export it again as Ogg Vorbis or use a .wav.");
    }
}

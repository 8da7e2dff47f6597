namespace Engine;

/// <summary>Makes AudioClip resources from .wav, .sfx.json and (through the backend's decoder) .ogg files.</summary>
internal static class AudioClipLoader
{
    public static AudioClip? Load(ResourceFile file) => file.extension switch
    {
        ".wav" => new AudioClip(WavFile.Read(file.ReadBytes(), file.name)),
        ".sfx.json" => new AudioClip(SoundSynthesizer.Render(file.ReadText(), file.name)),
        ".ogg" => new AudioClip(DecodeWithBackend(file)),
        _ => null,
    };

    private static SoundData DecodeWithBackend(ResourceFile file)
    {
        var output = EngineHost.Current?.backend.audio;
        var sound = output?.Decode(file.ReadBytes(), file.extension)
            ?? throw new InvalidDataException("this backend cannot decode OGG; run the desktop game, or convert the sound to .wav or write it as a .sfx.json recipe.");
        // Keep the resource name whatever the decoder called it.
        return sound.name == file.name ? sound : new SoundData(file.name, sound.samples, sound.sampleRate, sound.channels);
    }
}

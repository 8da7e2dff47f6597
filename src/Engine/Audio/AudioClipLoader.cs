namespace Engine;

/// <summary>Makes AudioClip resources from .wav, .sfx.json and (through the backend's decoder) .ogg files.</summary>
internal static class AudioClipLoader
{
    /// <summary>
    /// Recipes at least this long (music, long loops) are rendered on a worker thread and kept in the
    /// data folder's cache: rendering them takes a good part of a second, which would freeze a frame.
    /// Shorter ones take milliseconds and are rendered at once, so they can be played in the same frame.
    /// </summary>
    internal const double RenderInBackgroundSeconds = 3.0;

    public static AudioClip? Load(ResourceFile file) => file.extension switch
    {
        ".wav" => new AudioClip(WavFile.Read(file.ReadBytes(), file.name)),
        ".sfx.json" => LoadRecipe(file.ReadText(), file.name),
        ".ogg" => new AudioClip(DecodeWithBackend(file)),
        _ => null,
    };

    private static AudioClip LoadRecipe(string text, string name)
    {
        // Parsed here, so a broken recipe is reported by the load like any broken resource.
        var recipe = SoundRecipe.Parse(text, name);
        if (recipe.layers.Count == 0) throw new InvalidDataException($"The sound recipe '{name}' has no layers.");
        double length = SoundSynthesizer.LengthOf(recipe);
        if (length < RenderInBackgroundSeconds) return new AudioClip(SoundSynthesizer.Render(recipe, name));

        var host = EngineHost.Current;
        var dataPath = host?.options.dataPath;
        // A worker thread here is a scene read in the background: the sound is made there, so the scene
        // opens with it ready. On the main thread, or for a scene read ahead of its request (which must not
        // hold up the scene's opening), it is made on a worker while the game goes on.
        if (host is not null && !host.isMainThread && SceneReading.current?.waits != false) return new AudioClip(RenderOrRead(recipe, text, name, dataPath));
        var rendering = Task.Run(() => RenderOrRead(recipe, text, name, dataPath));
        host?.TrackBackgroundWork(rendering);
        return new AudioClip(name, rendering, length, recipe.channels, recipe.sampleRate);
    }

    private static SoundData RenderOrRead(SoundRecipe recipe, string text, string name, string? dataPath)
    {
        string? folder = dataPath is null ? null : RenderedSoundCache.FolderIn(dataPath);
        string key = RenderedSoundCache.KeyOf(text);
        if (folder is not null && RenderedSoundCache.TryRead(folder, key, name) is { } cached) return cached;
        var sound = SoundSynthesizer.Render(recipe, name);
        if (folder is not null) RenderedSoundCache.Write(folder, key, sound);
        return sound;
    }

    private static SoundData DecodeWithBackend(ResourceFile file)
    {
        var output = EngineHost.Current?.backend.audio;
        var sound = output?.Decode(file.ReadBytes(), file.extension)
            ?? throw new InvalidDataException("this backend cannot decode OGG; run the desktop game, or convert the sound to .wav or write it as a .sfx.json recipe.");
        // Keep the resource name whatever the decoder called it.
        return sound.name == file.name ? sound : new SoundData(file.name, sound.samples, sound.sampleRate, sound.channels);
    }
}

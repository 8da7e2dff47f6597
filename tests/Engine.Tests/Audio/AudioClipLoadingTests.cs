/*
 * Checks how sound files become AudioClips and how a scene refers to them by resource name. Text
 * files come from the fixture, while the binary ones are written into the built folder by the
 * constructor, before the engine starts on it. Loading either yields a clip or gives null and logs
 * one line with the reason.
 */
namespace Engine.Tests;

public sealed class AudioClipLoadingTests : IDisposable
{
    private readonly SceneFixture.Built _assets = new SceneFixture()
        .Scene("Room", """
            {"objects": [
              {"name": "Win", "components": [{"type": "AudioSource", "clip": "Sounds/Chime", "volume": 0.7, "loop": true}]},
              {"name": "Lose", "components": [{"type": "AudioSource", "clip": "Sounds/Tone", "playOnAwake": false}]}
            ]}
            """)
        .File("Resources/Sounds/Chime.sfx.json", """
            // Two notes, the second a fifth above.
            {"layers": [
              {"type": "tone", "wave": "triangle", "frequency": 660, "envelope": {"attack": 0.005, "decay": 0.25}},
              {"type": "tone", "frequency": 990, "start": 0.1, "envelope": {"attack": 0.005, "decay": 0.3}}
            ]}
            """)
        .File("Resources/Sounds/Broken.sfx.json", """{"layers": [{"type": "tone", "frequency": -5, "duration": 1}]}""")
        .Build();

    private readonly TestEngine _engine;

    public AudioClipLoadingTests()
    {
        // The folder exists only after Build, so the binary files are added here, still ahead of
        // the engine.
        var sounds = Path.Combine(_assets.path, "Resources", "Sounds");
        // The array holds both channels: 8820 values over 2 channels are 4410 samples each, or 0.1
        // s at 44100 Hz.
        File.WriteAllBytes(Path.Combine(sounds, "Tone.wav"), WavFile.Write(new SoundData("x", new float[4410 * 2], 44100, 2)));
        // Thirty bytes end inside the WAV header, before any sample data.
        File.WriteAllBytes(Path.Combine(sounds, "Cut.wav"), WavFile.Write(new SoundData("x", new float[100], 44100, 1))[..30]);
        // The file holds nothing but the marker that opens an Ogg stream.
        File.WriteAllBytes(Path.Combine(sounds, "Theme.ogg"), "OggS"u8.ToArray());
        _engine = new TestEngine(_assets.path);
    }

    public void Dispose()
    {
        _engine.Dispose();
        _assets.Dispose();
    }

    [Fact]
    public void Wav_and_recipe_files_load_as_clips_by_resource_name()
    {
        var tone = Resources.Load<AudioClip>("Sounds/Tone");
        Assert.NotNull(tone);
        Assert.Equal("Sounds/Tone", tone.name);
        Assert.Equal((2, 44100, 4410), (tone.channels, tone.frequency, tone.samples));
        Assert.Equal(0.1f, tone.length, 5);

        var chime = Resources.Load<AudioClip>("Sounds/Chime");
        Assert.NotNull(chime);
        Assert.Equal(0.405f, chime.length, 3); // the second pluck ends last: 0.1 + 0.305
        // A second load returns the clip already made instead of building the recipe again.
        Assert.Same(chime, Resources.Load<AudioClip>("Sounds/Chime"));
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void A_scene_document_sets_the_clip_by_name_and_play_on_awake_starts_it()
    {
        SceneManager.LoadScene("Room");
        _engine.Frame(2);
        Assert.Empty(_engine.Errors);
        var win = SceneObject.Find("Win")!.GetComponent<AudioSource>()!;
        var lose = SceneObject.Find("Lose")!.GetComponent<AudioSource>()!;
        Assert.Equal("Sounds/Chime", win.clip!.name);
        Assert.True(win.isPlaying);
        Assert.False(lose.isPlaying);
        // The start time is taken from the record itself, so this line checks name, volume, loop
        // and that there was a single start, but not when it happened.
        Assert.Equal(new HeadlessAudio.StartedSound("Sounds/Chime", 0.7f, true, _engine.backend.audioRecorder.started[0].time), _engine.backend.audioRecorder.started.Single());
    }

    [Theory]
    [InlineData("Sounds/Cut", "Cut.wav", "cut short")]
    [InlineData("Sounds/Broken", "Broken.sfx.json", "layers[0].frequency: expected a number from 1")]
    [InlineData("Sounds/Theme", "Theme.ogg", "cannot decode OGG")]
    public void A_clip_that_cannot_be_made_is_null_with_one_error_line_saying_why(string name, string file, string why)
    {
        Assert.Null(Resources.Load<AudioClip>(name));
        // Running a frame before counting also catches a message that is repeated or logged late.
        _engine.Frame();
        var error = Assert.Single(_engine.Errors);
        Assert.Contains($"'{name}'", error, StringComparison.Ordinal);
        Assert.Contains(file, error, StringComparison.Ordinal);
        Assert.Contains(why, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
    }
}

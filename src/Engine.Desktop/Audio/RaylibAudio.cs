using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Sound through raylib's audio device. A voice that does not loop is an alias of the sound's loaded
/// copy, so one-shots overlap; a looping voice is a music stream read from an in-memory WAV of the
/// sound, because a raylib Sound cannot loop. The state of every voice is kept by the clock
/// (<see cref="VoiceTimeline"/>), not read back from the device, so a machine without a sound device
/// behaves exactly like one with it, only silent: it logs one warning when opened and never touches the
/// device again (calls on a device that failed to open can crash natively).
/// Main thread only, except Decode.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    // After the clock says a voice is done, the device may still be playing its last few milliseconds.
    private const double RetireDelaySeconds = 0.25;

    private readonly IClock _clock;
    private readonly VoiceTimeline _timeline;
    private readonly bool _deviceOpen;
    private readonly Dictionary<SoundData, LoadedSound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, DeviceVoice> _voices = new();
    private readonly List<int> _retired = new();
    private bool _disposed;
    private readonly BackendLog _log = new();

    private sealed class LoadedSound
    {
        public Sound sound;
        public GCHandle wavFile; // pinned: a music stream reads it until it is unloaded
    }

    private sealed class DeviceVoice
    {
        public required LoadedSound source;
        public Sound alias;
        public Music music;
        public bool isMusic;
        public bool loop;
        public bool pausedSelf;
        public double retireAt = double.NaN;
    }

    /// <summary>Opens the sound device (once per process). The clock decides how long voices play.</summary>
    public RaylibAudio(IClock? clock = null)
    {
        _clock = clock ?? new SystemClock();
        _timeline = new VoiceTimeline(_clock);
        _deviceOpen = AudioDevice.Acquire(out var failure);
        // The backend makes its audio before the engine exists; the line waits for it, so it reaches the
        // game's log and console, not just stderr.
        if (!_deviceOpen && AudioDevice.TakeFailureReport())
            _log.Warning($"Audio: no sound device could be opened ({failure}); the game runs silent. Connect speakers or start the sound server, then restart the game.");
    }

    /// <summary>The engine this audio plays for: its log hears the audio's warnings.</summary>
    public void Attach(BackendLink engine) => _log.Attach(engine);

    public bool isReady => Device;

    // Every native call below is behind this: on a device that failed to open, raylib can crash.
    private bool Device => _deviceOpen && !_disposed && Raylib.IsAudioDeviceReady();

    public VoiceHandle Play(SoundData sound, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(sound);
        int id = _timeline.Start(sound.length, loop);
        if (Device && StartOnDevice(sound, volume, loop) is { } voice) _voices[id] = voice;
        return new VoiceHandle(id);
    }

    private DeviceVoice? StartOnDevice(SoundData sound, float volume, bool loop)
    {
        var loaded = Load(sound);
        if (loaded is null) return null;
        var voice = new DeviceVoice { source = loaded, loop = loop };
        if (loop)
        {
            voice.music = OpenMusic(loaded, sound);
            if (!Raylib.IsMusicValid(voice.music)) return null;
            voice.isMusic = true;
            voice.music.Looping = true;
            Raylib.SetMusicVolume(voice.music, volume);
            Raylib.PlayMusicStream(voice.music);
            if (_timeline.globalPause) Raylib.PauseMusicStream(voice.music);
        }
        else
        {
            voice.alias = Raylib.LoadSoundAlias(loaded.sound);
            if (!Raylib.IsSoundValid(voice.alias)) return null;
            Raylib.SetSoundVolume(voice.alias, volume);
            Raylib.PlaySound(voice.alias);
            if (_timeline.globalPause) Raylib.PauseSound(voice.alias);
        }
        return voice;
    }

    /// <summary>The sound loaded on the device once; null (and one warning) when the device refuses it.</summary>
    private unsafe LoadedSound? Load(SoundData sound)
    {
        if (_sounds.TryGetValue(sound, out var loaded)) return loaded.sound.FrameCount > 0 ? loaded : null;
        loaded = new LoadedSound();
        _sounds[sound] = loaded;
        if (sound.frameCount == 0) return null;
        fixed (float* pcm = sound.samples)
        {
            loaded.sound = Raylib.LoadSoundFromWave(new Wave
            {
                SampleCount = (uint)sound.frameCount,
                SampleRate = (uint)sound.sampleRate,
                SampleSize = 32,
                Channels = (uint)sound.channels,
                Data = pcm,
            });
        }
        if (!Raylib.IsSoundValid(loaded.sound))
        {
            loaded.sound = default;
            _log.Warning($"Audio: the sound device refused '{sound.name}' ({sound.channels} channel(s), {sound.sampleRate} Hz); it stays silent. Use mono or stereo at 22050, 44100 or 48000 Hz.");
            return null;
        }
        return loaded;
    }

    private static unsafe Music OpenMusic(LoadedSound loaded, SoundData sound)
    {
        if (!loaded.wavFile.IsAllocated) loaded.wavFile = GCHandle.Alloc(WavFile.Write(sound, asFloat: true), GCHandleType.Pinned);
        var bytes = (byte[])loaded.wavFile.Target!;
        fixed (byte* type = ".wav\0"u8)
            return Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)loaded.wavFile.AddrOfPinnedObject(), bytes.Length);
    }

    public void Stop(VoiceHandle voice)
    {
        _timeline.Stop(voice.id);
        if (_voices.Remove(voice.id, out var v)) Unload(v);
    }

    public void Pause(VoiceHandle voice)
    {
        _timeline.Pause(voice.id);
        if (!_voices.TryGetValue(voice.id, out var v) || v.pausedSelf) return;
        v.pausedSelf = true;
        if (Device) HoldOnDevice(v);
    }

    public void Resume(VoiceHandle voice)
    {
        _timeline.Resume(voice.id);
        if (!_voices.TryGetValue(voice.id, out var v) || !v.pausedSelf) return;
        v.pausedSelf = false;
        if (Device && !_timeline.globalPause) ReleaseOnDevice(v);
    }

    public void SetVolume(VoiceHandle voice, float volume)
    {
        if (!Device || !_voices.TryGetValue(voice.id, out var v)) return;
        if (v.isMusic) Raylib.SetMusicVolume(v.music, volume);
        else Raylib.SetSoundVolume(v.alias, volume);
    }

    public void SetLoop(VoiceHandle voice, bool loop)
    {
        _timeline.SetLoop(voice.id, loop);
        if (!_voices.TryGetValue(voice.id, out var v)) return;
        v.loop = loop;
        // A stream reads this flag from our copy on every update; an alias is re-triggered in Update.
        if (v.isMusic) v.music.Looping = loop;
    }

    public VoiceState GetState(VoiceHandle voice) => _timeline.StateOf(voice.id);
    public bool IsPlaying(VoiceHandle voice) => _timeline.StateOf(voice.id) == VoiceState.Playing;
    public double GetTime(VoiceHandle voice) => _timeline.TimeOf(voice.id);

    public void SetGlobalPause(bool paused)
    {
        if (paused == _timeline.globalPause) return;
        _timeline.SetGlobalPause(paused);
        if (!Device) return;
        foreach (var v in _voices.Values)
        {
            if (v.pausedSelf) continue;
            if (paused) HoldOnDevice(v);
            else ReleaseOnDevice(v);
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (Device) Raylib.SetMasterVolume(System.Math.Clamp(volume, 0f, 1f));
    }

    public SoundData? Decode(byte[] data, string extension)
    {
        ArgumentNullException.ThrowIfNull(data);
        return extension == ".ogg" ? OggDecoder.Decode(data, "") : null;
    }

    /// <summary>Feeds the looping streams, re-triggers aliases asked to loop, and unloads voices that are done.</summary>
    public void Update()
    {
        _timeline.ForgetFinished();
        if (_voices.Count == 0) return;
        bool device = Device;
        double now = _clock.now;
        foreach (var (id, v) in _voices)
        {
            var state = _timeline.StateOf(id);
            if (state == VoiceState.Stopped)
            {
                if (double.IsNaN(v.retireAt)) v.retireAt = now + RetireDelaySeconds;
                else if (now >= v.retireAt) _retired.Add(id);
            }
            if (!device) continue;
            if (v.isMusic) Raylib.UpdateMusicStream(v.music);
            else if (v.loop && state == VoiceState.Playing && !Raylib.IsSoundPlaying(v.alias)) Raylib.PlaySound(v.alias);
        }
        foreach (var id in _retired)
            if (_voices.Remove(id, out var v)) Unload(v);
        _retired.Clear();
    }

    private static void HoldOnDevice(DeviceVoice v)
    {
        if (v.isMusic) Raylib.PauseMusicStream(v.music);
        else Raylib.PauseSound(v.alias);
    }

    private static void ReleaseOnDevice(DeviceVoice v)
    {
        if (v.isMusic) Raylib.ResumeMusicStream(v.music);
        else Raylib.ResumeSound(v.alias);
    }

    private void Unload(DeviceVoice v)
    {
        if (!Device) return;
        if (v.isMusic)
        {
            Raylib.StopMusicStream(v.music);
            Raylib.UnloadMusicStream(v.music);
        }
        else
        {
            Raylib.StopSound(v.alias);
            Raylib.UnloadSoundAlias(v.alias);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _log.Close();
        // Aliases go before the sounds they share data with, streams before the buffers they read.
        foreach (var v in _voices.Values) Unload(v);
        _voices.Clear();
        foreach (var loaded in _sounds.Values)
        {
            if (Device && loaded.sound.FrameCount > 0) Raylib.UnloadSound(loaded.sound);
            if (loaded.wavFile.IsAllocated) loaded.wavFile.Free();
        }
        _sounds.Clear();
        _disposed = true;
        AudioDevice.Release();
    }
}

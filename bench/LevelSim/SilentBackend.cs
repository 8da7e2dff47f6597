using Engine;

namespace LevelSim;

/// <summary>
/// The headless backend with a silent audio output that keeps no record of the sounds it is asked for
/// (the headless one records every sound started, for tests), so the measure holds only the game's work.
/// </summary>
internal sealed class SilentBackend : DecoratingBackend<HeadlessBackend>
{
    private readonly SilentAudio _audio;

    public SilentBackend(int width, int height) : base(new HeadlessBackend(width, height)) =>
        _audio = new SilentAudio(inner.audioRecorder, inner.clock);

    public override IAudioOutput audio => _audio;

    /// <summary>Voices that play for their length in real time and are forgotten; a fixed table, nothing allocated.</summary>
    private sealed class SilentAudio : IAudioOutput
    {
        private const int Slots = 256;
        private readonly HeadlessAudio _decoder;
        private readonly IClock _clock;
        private readonly double[] _ends = new double[Slots];
        private readonly VoiceState[] _states = new VoiceState[Slots];
        private int _next;

        public SilentAudio(HeadlessAudio decoder, IClock clock)
        {
            _decoder = decoder;
            _clock = clock;
        }

        public bool isReady => true;

        public VoiceHandle Play(SoundData sound, float volume, bool loop)
        {
            _next = _next % (Slots - 1) + 1;
            _states[_next] = VoiceState.Playing;
            _ends[_next] = loop ? double.MaxValue : _clock.now + sound.length;
            return new VoiceHandle(_next);
        }

        public void Stop(VoiceHandle voice) => Set(voice, VoiceState.Stopped);
        public void Pause(VoiceHandle voice) => Set(voice, VoiceState.Paused);
        public void Resume(VoiceHandle voice) => Set(voice, VoiceState.Playing);
        public void SetVolume(VoiceHandle voice, float volume) { }
        public void SetLoop(VoiceHandle voice, bool loop) { }
        public VoiceState GetState(VoiceHandle voice)
        {
            if (voice.id <= 0 || voice.id >= Slots) return VoiceState.Stopped;
            if (_states[voice.id] == VoiceState.Playing && _clock.now >= _ends[voice.id]) _states[voice.id] = VoiceState.Stopped;
            return _states[voice.id];
        }
        public double GetTime(VoiceHandle voice) => 0;
        public void SetGlobalPause(bool paused) { }
        public void SetMasterVolume(float volume) { }
        public SoundData? Decode(byte[] data, string extension) => _decoder.Decode(data, extension);
        public void Update() { }

        private void Set(VoiceHandle voice, VoiceState state)
        {
            if (voice.id > 0 && voice.id < Slots) _states[voice.id] = state;
        }
    }
}

namespace Engine;

/// <summary>
/// The state of every voice by the clock alone: a voice plays for its sound's length (forever while it
/// loops), holds while paused on its own or by the global pause, and is gone once stopped or finished.
/// Backends keep their voices' state here so a machine without a sound device reports exactly what one
/// with a device would, and a game waiting for a sound to end goes on.
/// </summary>
public sealed class VoiceTimeline
{
    private readonly IClock _clock;
    private readonly Dictionary<int, Entry> _voices = new();
    private readonly List<int> _finished = new();
    // Entries of voices that are gone, for the next start: a sound started at every press allocates nothing.
    private readonly Stack<Entry> _spare = new();
    private int _nextId = 1;

    private sealed class Entry
    {
        public double length;
        public double endsAt;          // seconds of play after which the voice is done; +∞ while looping
        public double playedBefore;    // seconds played up to the last hold
        public double runningSince;    // clock time of the last release; NaN while held
        public bool pausedSelf;
    }

    public VoiceTimeline(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    public bool globalPause { get; private set; }

    public int Start(double length, bool loop)
    {
        int id = _nextId++;
        var e = _spare.Count > 0 ? _spare.Pop() : new Entry();
        e.length = System.Math.Max(0, length);
        e.playedBefore = 0;
        e.runningSince = globalPause ? double.NaN : _clock.now;
        e.pausedSelf = false;
        e.endsAt = loop && e.length > 0 ? double.PositiveInfinity : e.length;
        _voices[id] = e;
        return id;
    }

    public void Stop(int id) => Forget(id);

    public void Pause(int id)
    {
        if (!TryLive(id, out var e) || e.pausedSelf) return;
        Hold(e);
        e.pausedSelf = true;
    }

    public void Resume(int id)
    {
        if (!TryLive(id, out var e) || !e.pausedSelf) return;
        e.pausedSelf = false;
        if (!globalPause) e.runningSince = _clock.now;
    }

    public void SetLoop(int id, bool loop)
    {
        if (!TryLive(id, out var e) || e.length <= 0) return;
        if (loop) e.endsAt = double.PositiveInfinity;
        else if (double.IsPositiveInfinity(e.endsAt))
            e.endsAt = (System.Math.Floor(Played(e) / e.length) + 1) * e.length; // finish the pass it is in
    }

    public void SetGlobalPause(bool paused)
    {
        if (paused == globalPause) return;
        globalPause = paused;
        double now = _clock.now;
        foreach (var e in _voices.Values)
        {
            if (e.pausedSelf) continue;
            if (paused) Hold(e);
            else e.runningSince = now;
        }
    }

    public VoiceState StateOf(int id)
    {
        if (!TryLive(id, out var e)) return VoiceState.Stopped;
        return e.pausedSelf || globalPause ? VoiceState.Paused : VoiceState.Playing;
    }

    public double TimeOf(int id)
    {
        if (!TryLive(id, out var e) || e.length <= 0) return 0;
        double played = Played(e);
        return double.IsPositiveInfinity(e.endsAt) ? played % e.length : System.Math.Min(played, e.length);
    }

    /// <summary>Voices not yet stopped or finished (finished ones are counted until the next sweep or query).</summary>
    public int count => _voices.Count;

    /// <summary>Drops the voices that have finished; backends call it once a frame so no one has to ask about each.</summary>
    public void ForgetFinished()
    {
        foreach (var (id, e) in _voices)
            if (Finished(e)) _finished.Add(id);
        foreach (var id in _finished) Forget(id);
        _finished.Clear();
    }

    private bool TryLive(int id, out Entry e)
    {
        if (!_voices.TryGetValue(id, out e!)) return false;
        if (!Finished(e)) return true;
        Forget(id);
        return false;
    }

    private void Forget(int id)
    {
        if (_voices.Remove(id, out var e)) _spare.Push(e);
    }

    private bool Finished(Entry e) => Played(e) >= e.endsAt;

    private double Played(Entry e) =>
        double.IsNaN(e.runningSince) ? e.playedBefore : e.playedBefore + System.Math.Max(0, _clock.now - e.runningSince);

    private void Hold(Entry e)
    {
        if (double.IsNaN(e.runningSince)) return;
        e.playedBefore = Played(e);
        e.runningSince = double.NaN;
    }
}

/*
 * Plays a generated 0.2 s tone through one RaylibAudio and prints its state at chosen moments, so
 * each printed line depends on the steps before it. Step is what moves time: the manual clock
 * stands still between calls, and the voices started earlier stay in play for the later checks of
 * overlap, global pause and stopping. With a path in the arguments, the run also decodes that Ogg
 * file and measures its pitch and channel balance, then tries damaged input. Note writes the
 * results to standard output.
 */
using System.Globalization;

namespace Engine.Desktop.Tests;

/// <summary>
/// Runs RaylibAudio in a child process and prints what it saw as "key=value" lines; the test reads them.
/// Time is a manual clock, so "a 0.2 s clip ends after its length" is exact whatever the machine's speed.
/// </summary>
internal static class AudioProbe
{
    public const string Command = "audio-probe";

    public static int Run(string[] args)
    {
        var clock = new ManualClock();
        using (var audio = new RaylibAudio(clock))
        {
            Note("ready", audio.isReady);
            var beep = Sine("beep", 0.2, 660);

            var v = audio.Play(beep, 1f, loop: false);
            Note("play", audio.GetState(v));
            Step(clock, audio, 0.1);
            Note("at-0.10", audio.GetState(v));
            audio.Pause(v);
            Note("pause", audio.GetState(v));
            // Far longer than the clip, so a voice that kept counting while paused would show it
            // in the time printed next.
            Step(clock, audio, 1.0);
            Note("paused-time", audio.GetTime(v));
            audio.Resume(v);
            Note("resume", audio.GetState(v));
            // 0.1 s before the pause plus 0.09 s makes 0.19 s, just short of the end; the next
            // 0.02 s passes it at 0.21 s.
            Step(clock, audio, 0.09);
            Note("at-0.19", audio.GetState(v));
            Step(clock, audio, 0.02);
            Note("at-0.21", audio.GetState(v));

            var loop = audio.Play(beep, 0.5f, loop: true);
            // 0.9 s is four and a half passes of the 0.2 s clip, so a voice that did not loop
            // would have ended.
            for (int i = 0; i < 9; i++) Step(clock, audio, 0.1);
            Note("loop-at-0.90", audio.GetState(loop));
            Note("loop-time", audio.GetTime(loop));

            var first = audio.Play(beep, 1f, loop: false);
            Step(clock, audio, 0.05);
            var second = audio.Play(beep, 1f, loop: false);
            Note("overlap", $"{audio.GetState(first)},{audio.GetState(second)}");

            audio.SetGlobalPause(true);
            Note("global-pause", $"{audio.GetState(loop)},{audio.GetState(second)}");
            // Longer than what is left of the second beep, which would run out here if the global
            // pause did not hold it.
            Step(clock, audio, 0.5);
            audio.SetGlobalPause(false);
            Note("global-resume", $"{audio.GetState(loop)},{audio.GetState(second)}");

            audio.SetVolume(loop, 0.2f);
            audio.SetMasterVolume(0.8f);
            audio.Stop(loop);
            Note("stop", audio.GetState(loop));
            Step(clock, audio, 1.0); // retires the finished voices
            Note("all-done", $"{audio.GetState(first)},{audio.GetState(second)}");

            if (args.Length > 0) ProbeDecoder(audio, args[0]);

            // A second output in the same process shares the one device: no second open, no second warning.
            using (var again = new RaylibAudio(clock))
            {
                again.Update();
                Note("second-ready", again.isReady);
            }
            Note("first-still-ready", audio.isReady);
        }
        Note("disposed", true);
        return 0;
    }

    private static void ProbeDecoder(RaylibAudio audio, string oggPath)
    {
        var sound = audio.Decode(File.ReadAllBytes(oggPath), ".ogg");
        if (sound is null)
        {
            Note("ogg", "null");
            return;
        }
        Note("ogg", $"{sound.channels}ch,{sound.sampleRate}Hz,{sound.length.ToString("0.000", CultureInfo.InvariantCulture)}s");
        var left = new float[sound.frameCount];
        double l2 = 0, r2 = 0;
        for (int i = 0; i < sound.frameCount; i++)
        {
            // Samples are interleaved by frame: the left is the frame's first and the right its
            // last, so a mono sound gives the same sample for both.
            left[i] = sound.samples[i * sound.channels];
            l2 += left[i] * (double)left[i];
            float r = sound.samples[i * sound.channels + sound.channels - 1];
            r2 += r * (double)r;
        }
        Note("ogg-pitch", Pitch(left, sound.sampleRate));
        // The root of the energy ratio is the ratio of RMS levels; the frame count cancels out.
        Note("ogg-left-over-right", System.Math.Sqrt(l2 / r2));
        try
        {
            audio.Decode("OggS but not really an Ogg Vorbis stream"u8.ToArray(), ".ogg");
            Note("garbage", "decoded");
        }
        catch (InvalidDataException e)
        {
            Note("garbage", e.Message);
        }
        // The file must hold at least 3000 bytes, or the slice throws an exception that is not
        // caught here.
        foreach (int keep in new[] { 100, 3000 })
        {
            // Cut inside the headers, then inside the audio: a download that stopped short.
            try
            {
                var cut = audio.Decode(File.ReadAllBytes(oggPath)[..keep], ".ogg");
                Note($"cut-{keep}", cut is null ? "null" : $"{cut.length.ToString("0.000", CultureInfo.InvariantCulture)}s");
            }
            catch (InvalidDataException e)
            {
                Note($"cut-{keep}", e.Message);
            }
        }
        Note("mp3", audio.Decode(new byte[16], ".mp3") is null ? "null" : "decoded");
    }

    private static void Step(ManualClock clock, RaylibAudio audio, double seconds)
    {
        // The clock moves first, so that Update sees the new time.
        clock.Advance(seconds);
        audio.Update();
    }

    private static SoundData Sine(string name, double seconds, double hz)
    {
        var samples = new float[(int)(seconds * 44100)];
        // 660 Hz for 0.2 s is 132 whole cycles, so the looped tone joins without a jump.
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(0.5 * System.Math.Sin(2 * System.Math.PI * hz * i / 44100));
        return new SoundData(name, samples, 44100, 1);
    }

    /// <summary>Rising zero crossings per second between the first and the last one.</summary>
    private static double Pitch(float[] x, int rate)
    {
        double first = -1, last = -1;
        int n = 0;
        for (int i = 1; i < x.Length; i++)
        {
            // Keeps only steps from below zero to zero or above, and drops those under 0.01 in
            // total, so near-silence does not count.
            if (x[i - 1] >= 0 || x[i] < 0 || System.Math.Abs(x[i]) + System.Math.Abs(x[i - 1]) < 0.01) continue;
            // A straight line between the two samples places the crossing: from -0.1 to 0.3 it
            // lies a quarter of a sample after the first.
            double t = (i - 1 + x[i - 1] / (x[i - 1] - x[i])) / rate;
            if (n++ == 0) first = t;
            last = t;
        }
        // n crossings enclose n - 1 periods; fewer than two give no period, hence 0.
        return n < 2 ? 0 : (n - 1) / (last - first);
    }

    private static void Note(string key, object value) =>
        Console.Out.WriteLine($"{key}={Convert.ToString(value, CultureInfo.InvariantCulture)}");
}

using Engine;

namespace KissGame.Tests.Sound;

/// <summary>
/// Measurements of rendered sound: peak, RMS and a loudness close to the broadcast one (K-weighted, gated,
/// in LUFS), DC offset, the step at a loop's seam and the share of energy above a frequency. The sound-set
/// tests assert on them and bench/SoundSet prints them, so both speak of the same numbers.
/// </summary>
public static class SoundLevels
{
    public static double Db(double amplitude) => amplitude > 0 ? 20 * System.Math.Log10(amplitude) : double.NegativeInfinity;

    public static float[] Channel(SoundData s, int channel)
    {
        var result = new float[s.frameCount];
        for (int i = 0; i < result.Length; i++) result[i] = s.samples[i * s.channels + channel];
        return result;
    }

    /// <summary>The loudest |sample| in dBFS.</summary>
    public static double PeakDb(SoundData s)
    {
        double peak = 0;
        foreach (var v in s.samples) peak = System.Math.Max(peak, System.Math.Abs(v));
        return Db(peak);
    }

    /// <summary>Root mean square of all samples of all channels, in dBFS.</summary>
    public static double RmsDb(SoundData s)
    {
        double sum = 0;
        foreach (var v in s.samples) sum += (double)v * v;
        return Db(System.Math.Sqrt(sum / System.Math.Max(1, s.samples.Length)));
    }

    /// <summary>The largest mean of a channel, as a fraction of full scale.</summary>
    public static double DcOffset(SoundData s)
    {
        double worst = 0;
        for (int c = 0; c < s.channels; c++)
        {
            double sum = 0;
            for (int i = c; i < s.samples.Length; i += s.channels) sum += s.samples[i];
            worst = System.Math.Max(worst, System.Math.Abs(sum / System.Math.Max(1, s.frameCount)));
        }
        return worst;
    }

    /// <summary>
    /// Integrated loudness in LUFS: K-weighting, 400 ms blocks every 100 ms, the absolute gate at -70 and the
    /// relative gate 10 LU under the mean. A mono sound counts as heard from both speakers, so mono effects
    /// and stereo music compare. A loop is measured as it plays on: the filters run in from its own tail.
    /// A sound shorter than one block is one block.
    /// </summary>
    public static double Loudness(SoundData s, bool loop)
    {
        int n = s.frameCount;
        if (n == 0) return double.NegativeInfinity;
        var weighted = new double[s.channels][];
        for (int c = 0; c < s.channels; c++) weighted[c] = KWeighted(Channel(s, c), s.sampleRate, loop);
        double channelWeight = s.channels == 1 ? 2 : 1;

        int block = System.Math.Min(n, (int)(0.4 * s.sampleRate));
        int hop = System.Math.Max(1, (int)(0.1 * s.sampleRate));
        var powers = new List<double>();
        for (int start = 0; start + block <= n; start += hop)
        {
            double power = 0;
            foreach (var ch in weighted)
            {
                double sum = 0;
                for (int i = start; i < start + block; i++) sum += ch[i] * ch[i];
                power += channelWeight * sum / block;
            }
            powers.Add(power);
        }
        static double Lufs(double power) => -0.691 + 10 * System.Math.Log10(power);
        var loud = powers.Where(p => p > 0 && Lufs(p) > -70).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double relativeGate = Lufs(loud.Average()) - 10;
        var gated = loud.Where(p => Lufs(p) > relativeGate).ToList();
        return Lufs(gated.Average());
    }

    /// <summary>
    /// The step between a loop's last and first sample against the largest step within `context` seconds
    /// on either side of the seam (the worst channel): a ratio above 1 is a jump the sound does not make
    /// anywhere near, which is heard as a click.
    /// </summary>
    public static (double seam, double around) SeamStep(SoundData s, double context = 0.05)
    {
        int n = s.frameCount;
        int w = System.Math.Clamp((int)(context * s.sampleRate), 1, n / 2);
        double seam = 0, around = 0;
        for (int c = 0; c < s.channels; c++)
        {
            var x = Channel(s, c);
            seam = System.Math.Max(seam, System.Math.Abs(x[0] - x[n - 1]));
            for (int i = 1; i < w; i++)
            {
                around = System.Math.Max(around, System.Math.Abs(x[i] - x[i - 1]));
                around = System.Math.Max(around, System.Math.Abs(x[n - i] - x[n - i - 1]));
            }
        }
        return (seam, around);
    }

    /// <summary>The share (0..1) of the sound's energy above `hertz`, from a Hann-windowed spectrum of the channel mix.</summary>
    public static double EnergyAbove(SoundData s, double hertz)
    {
        const int size = 2048;
        var mix = new double[s.frameCount];
        for (int i = 0; i < mix.Length; i++)
        {
            double sum = 0;
            for (int c = 0; c < s.channels; c++) sum += s.samples[i * s.channels + c];
            mix[i] = sum / s.channels;
        }
        var power = new double[size / 2];
        var re = new double[size];
        var im = new double[size];
        for (int start = 0; start < mix.Length; start += size / 2)
        {
            for (int i = 0; i < size; i++)
            {
                double hann = 0.5 - 0.5 * System.Math.Cos(2 * System.Math.PI * i / (size - 1));
                re[i] = start + i < mix.Length ? mix[start + i] * hann : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (int k = 0; k < size / 2; k++) power[k] += re[k] * re[k] + im[k] * im[k];
        }
        double total = 0, above = 0;
        for (int k = 1; k < size / 2; k++)
        {
            total += power[k];
            if (k * (double)s.sampleRate / size >= hertz) above += power[k];
        }
        return total > 0 ? above / total : 0;
    }

    /// <summary>In-place radix-2 FFT; the length is a power of two.</summary>
    public static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * System.Math.PI / len;
            double wr = System.Math.Cos(angle), wi = System.Math.Sin(angle);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }

    // The two-stage K filter (a high shelf of about +4 dB from 1.5 kHz, then a high-pass at 38 Hz), its
    // coefficients derived for any sample rate.
    private static double[] KWeighted(float[] x, int rate, bool loop)
    {
        var shelf = Shelf(rate);
        var highPass = HighPass(rate);
        int preroll = loop ? System.Math.Min(x.Length, 2 * rate) : 0;
        var y = new double[x.Length];
        for (int i = -preroll; i < x.Length; i++)
        {
            double v = x[i < 0 ? x.Length + i : i];
            v = highPass.Process(shelf.Process(v));
            if (i >= 0) y[i] = v;
        }
        return y;
    }

    private static Biquad Shelf(int rate)
    {
        const double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
        double k = System.Math.Tan(System.Math.PI * f0 / rate);
        double vh = System.Math.Pow(10, gain / 20), vb = System.Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static Biquad HighPass(int rate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = System.Math.Tan(System.Math.PI * f0 / rate);
        double a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public double Process(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
            return y;
        }
    }
}

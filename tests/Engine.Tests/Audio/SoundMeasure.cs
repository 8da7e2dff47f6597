namespace Engine.Tests;

/// <summary>Measurements on rendered sound: pitch by zero crossings, level by windowed peaks.</summary>
internal static class SoundMeasure
{
    /// <summary>One channel of an interleaved sound.</summary>
    public static float[] Channel(SoundData s, int channel)
    {
        var result = new float[s.frameCount];
        for (int i = 0; i < result.Length; i++) result[i] = s.samples[i * s.channels + channel];
        return result;
    }

    /// <summary>Hz between `from` and `to` seconds: rising zero crossings, interpolated between samples.</summary>
    public static double Pitch(float[] x, int rate, double from, double to)
    {
        int a = (int)(from * rate), b = System.Math.Min(x.Length, (int)(to * rate));
        double first = double.NaN, last = double.NaN;
        int crossings = 0;
        for (int i = System.Math.Max(1, a); i < b; i++)
        {
            if (x[i - 1] < 0 && x[i] >= 0)
            {
                double t = (i - 1 + x[i - 1] / (x[i - 1] - x[i])) / rate;
                if (crossings == 0) first = t;
                last = t;
                crossings++;
            }
        }
        return crossings < 2 ? 0 : (crossings - 1) / (last - first);
    }

    /// <summary>Rising zero crossings per second over the whole signal (a rough brightness measure for noise).</summary>
    public static double CrossingRate(float[] x, int rate)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++) if (x[i - 1] < 0 && x[i] >= 0) n++;
        return n * (double)rate / x.Length;
    }

    /// <summary>The loudest |sample| in a window of `width` seconds centred on `at`.</summary>
    public static double PeakAround(float[] x, int rate, double at, double width = 0.004)
    {
        int a = System.Math.Max(0, (int)((at - width / 2) * rate)), b = System.Math.Min(x.Length, (int)((at + width / 2) * rate));
        double peak = 0;
        for (int i = a; i < b; i++) peak = System.Math.Max(peak, System.Math.Abs(x[i]));
        return peak;
    }

    public static double Peak(float[] x) => x.Length == 0 ? 0 : x.Max(v => System.Math.Abs(v));

    /// <summary>The largest step between neighbouring samples.</summary>
    public static double LargestStep(float[] x)
    {
        double m = 0;
        for (int i = 1; i < x.Length; i++) m = System.Math.Max(m, System.Math.Abs(x[i] - x[i - 1]));
        return m;
    }

    public static double Db(double amplitude) => 20 * System.Math.Log10(amplitude);
}

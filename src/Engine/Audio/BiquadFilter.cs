/*
 * Filters a sound one sample at a time: a factory method works out the coefficients once, then
 * Process must see the samples in order, since each result depends on the two inputs and two
 * outputs before it.
 */
namespace Engine;

/// <summary>A second-order low- or high-pass (Butterworth, 12 dB per octave), direct form I.</summary>
internal struct BiquadFilter
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public static BiquadFilter LowPass(double cutoff, double sampleRate) => Make(cutoff, sampleRate, highPass: false);
    public static BiquadFilter HighPass(double cutoff, double sampleRate) => Make(cutoff, sampleRate, highPass: true);

    private static BiquadFilter Make(double cutoff, double sampleRate, bool highPass)
    {
        double w = 2 * System.Math.PI * cutoff / sampleRate;
        double cos = System.Math.Cos(w);
        // Sqrt(0.5) is the Butterworth Q: flat pass band, -3 dB at the cutoff.
        double alpha = System.Math.Sin(w) / (2 * System.Math.Sqrt(0.5));
        double a0 = 1 + alpha;
        double k = highPass ? (1 + cos) / 2 : (1 - cos) / 2;
        return new BiquadFilter
        {
            _b0 = k / a0,
            _b1 = (highPass ? -(1 + cos) : 1 - cos) / a0,
            _b2 = k / a0,
            _a1 = -2 * cos / a0,
            _a2 = (1 - alpha) / a0,
        };
    }

    public double Process(double x)
    {
        // The history lives in this struct, so call it on a variable, not on a copy.
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

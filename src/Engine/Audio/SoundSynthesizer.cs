namespace Engine;

/// <summary>
/// Renders a <see cref="SoundRecipe"/> to PCM: each layer is generated, filtered, shaped by its envelope
/// and mixed; the mix is normalised to the recipe's peak. Pure arithmetic on the recipe, so the same
/// recipe gives the same samples every time. A loop is made seamless: events that run past the end
/// wrap round to the start, and a bed's tail is crossfaded into its head (linearly for a tone, whose
/// pitch is nudged to a whole number of cycles per loop; at equal power for noise, which is uncorrelated).
/// </summary>
public static class SoundSynthesizer
{
    private const double ShortFade = 0.005;

    /// <summary>Parses and renders a .sfx.json recipe; a broken recipe throws InvalidDataException listing every problem.</summary>
    public static SoundData Render(string json, string name) => Render(SoundRecipe.Parse(json, name), name);

    public static SoundData Render(SoundRecipe recipe, string name)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (recipe.layers.Count == 0) throw new InvalidDataException($"The sound recipe '{name}' has no layers.");
        int rate = recipe.sampleRate;
        int channels = recipe.channels;
        double[][] mix = recipe.loop ? RenderLoop(recipe) : RenderOnce(recipe);
        return new SoundData(name, Normalise(mix, recipe.peakDb), rate, channels);
    }

    /// <summary>Seconds the rendered clip lasts, known without rendering it.</summary>
    public static double LengthOf(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        int rate = recipe.sampleRate;
        if (recipe.loop) return System.Math.Max(1, Samples(recipe.duration ?? 0, rate)) / (double)rate;
        int end = 0;
        foreach (var layer in recipe.layers) end = System.Math.Max(end, Samples(layer.start, rate) + Samples(layer.duration ?? 0, rate));
        int total = recipe.duration is double d ? System.Math.Max(1, Samples(d, rate)) : System.Math.Max(1, end);
        return System.Math.Max(total, end) / (double)rate;
    }

    private static int Samples(double seconds, int rate) => (int)System.Math.Round(seconds * rate);

    private static double[][] Channels(int channels, int length)
    {
        var buffers = new double[channels][];
        for (int c = 0; c < channels; c++) buffers[c] = new double[length];
        return buffers;
    }

    private static double[][] RenderOnce(SoundRecipe recipe)
    {
        int rate = recipe.sampleRate;
        int end = 0;
        foreach (var layer in recipe.layers) end = System.Math.Max(end, Samples(layer.start, rate) + Samples(layer.duration!.Value, rate));
        int total = recipe.duration is double d ? System.Math.Max(1, Samples(d, rate)) : System.Math.Max(1, end);

        var mix = Channels(recipe.channels, System.Math.Max(total, end));
        var scratch = new double[end];
        for (int i = 0; i < recipe.layers.Count; i++)
        {
            var layer = recipe.layers[i];
            int count = Samples(layer.duration!.Value, rate);
            Generate(layer, recipe, i, scratch.AsSpan(0, count), layer.duration.Value, bed: false);
            AddPanned(scratch.AsSpan(0, count), layer.pan, mix, Samples(layer.start, rate));
        }
        if (total < mix[0].Length)
        {
            for (int c = 0; c < mix.Length; c++) mix[c] = mix[c][..total];
            // A layer was cut by the clip's duration: fade the cut so it does not click.
            FadeOut(mix, System.Math.Min(total, Samples(ShortFade, rate)));
        }
        return mix;
    }

    private static double[][] RenderLoop(SoundRecipe recipe)
    {
        int rate = recipe.sampleRate;
        double seconds = recipe.duration!.Value;
        int length = System.Math.Max(2, Samples(seconds, rate));
        int fade = System.Math.Min(length / 2, Samples(recipe.crossfade ?? System.Math.Min(0.1, seconds / 4), rate));

        int eventEnd = length;
        foreach (var layer in recipe.layers)
            if (layer.duration is double d) eventEnd = System.Math.Max(eventEnd, Samples(layer.start, rate) + Samples(d, rate));

        var mix = Channels(recipe.channels, length);
        var events = Channels(recipe.channels, eventEnd);
        var scratch = new double[System.Math.Max(eventEnd, length + fade)];
        var bed = new double[length];
        for (int i = 0; i < recipe.layers.Count; i++)
        {
            var layer = recipe.layers[i];
            if (layer.duration is double d)
            {
                int count = Samples(d, rate);
                Generate(layer, recipe, i, scratch.AsSpan(0, count), d, bed: false);
                AddPanned(scratch.AsSpan(0, count), layer.pan, events, Samples(layer.start, rate));
                continue;
            }
            var tone = layer.kind == LayerKind.Tone ? WholeCycles(layer, seconds) : layer;
            var source = scratch.AsSpan(0, length + fade);
            Generate(tone, recipe, i, source, seconds, bed: true);
            Crossfade(source, bed, length, fade, equalPower: layer.kind == LayerKind.Noise);
            AddPanned(bed, layer.pan, mix, 0);
        }
        // Events wrap: what sounds past the end plays again from the start.
        for (int c = 0; c < mix.Length; c++)
        {
            var e = events[c];
            var m = mix[c];
            for (int j = 0; j < e.Length; j++) m[j % length] += e[j];
        }
        return mix;
    }

    /// <summary>A steady tone bed repeats exactly when it holds whole cycles of its pitch and vibrato.</summary>
    private static SoundLayer WholeCycles(SoundLayer layer, double loopSeconds)
    {
        if (layer.frequencyFrom != layer.frequencyTo) return layer;
        double hz = System.Math.Max(1, System.Math.Round(layer.frequencyFrom * loopSeconds)) / loopSeconds;
        double vib = layer.vibratoRate > 0 ? System.Math.Max(1, System.Math.Round(layer.vibratoRate * loopSeconds)) / loopSeconds : 0;
        return layer with { frequencyFrom = hz, frequencyTo = hz, vibratoRate = vib };
    }

    /// <summary>dst[0..length) = source with its tail [length, length+fade) blended into its head, so dst's end runs on into its start.</summary>
    private static void Crossfade(ReadOnlySpan<double> source, double[] dst, int length, int fade, bool equalPower)
    {
        source[..length].CopyTo(dst);
        for (int i = 0; i < fade; i++)
        {
            double w = (double)i / fade;
            double head, tail;
            if (equalPower)
            {
                head = System.Math.Sin(w * System.Math.PI / 2);
                tail = System.Math.Cos(w * System.Math.PI / 2);
            }
            else
            {
                head = w;
                tail = 1 - w;
            }
            dst[i] = source[i] * head + source[length + i] * tail;
        }
    }

    private static void AddPanned(ReadOnlySpan<double> layer, double pan, double[][] mix, int offset)
    {
        if (mix.Length == 1)
        {
            AddInto(layer, mix[0], offset, 1);
            return;
        }
        double angle = (pan + 1) * System.Math.PI / 4;
        AddInto(layer, mix[0], offset, System.Math.Cos(angle) * System.Math.Sqrt(2));
        AddInto(layer, mix[1], offset, System.Math.Sin(angle) * System.Math.Sqrt(2));
    }

    private static void AddInto(ReadOnlySpan<double> layer, double[] dst, int offset, double gain)
    {
        int n = System.Math.Min(layer.Length, dst.Length - offset);
        for (int i = 0; i < n; i++) dst[offset + i] += layer[i] * gain;
    }

    private static void FadeOut(double[][] mix, int samples)
    {
        foreach (var ch in mix)
            for (int i = 0; i < samples; i++) ch[ch.Length - 1 - i] *= (double)i / samples;
    }

    private static float[] Normalise(double[][] mix, double peakDb)
    {
        int channels = mix.Length;
        int frames = mix[0].Length;
        double peak = 0;
        foreach (var ch in mix)
            foreach (var v in ch)
                peak = System.Math.Max(peak, System.Math.Abs(v));
        // Rounding to float may not push a sample past the target.
        double target = System.Math.Pow(10, peakDb / 20) * (1 - 1e-6);
        double gain = peak > 0 ? target / peak : 0;
        var samples = new float[frames * channels];
        for (int c = 0; c < channels; c++)
        {
            var ch = mix[c];
            for (int i = 0; i < frames; i++) samples[i * channels + c] = (float)(ch[i] * gain);
        }
        return samples;
    }

    // ---- one layer ----

    /// <summary>The layer's samples (volume and envelope applied) into dst; a bed has no envelope and slides across the loop.</summary>
    private static void Generate(SoundLayer layer, SoundRecipe recipe, int index, Span<double> dst, double spanSeconds, bool bed)
    {
        double rate = recipe.sampleRate;
        var lowpass = layer.lowpass > 0 ? BiquadFilter.LowPass(layer.lowpass, rate) : default;
        var highpass = layer.highpass > 0 ? BiquadFilter.HighPass(layer.highpass, rate) : default;
        bool useLow = layer.lowpass > 0, useHigh = layer.highpass > 0;

        if (layer.kind == LayerKind.Noise)
        {
            var noise = new NoiseGenerator(recipe.seed ^ (uint)(index * 0x68E31DA4), layer.color == NoiseColor.Pink);
            for (int n = 0; n < dst.Length; n++) dst[n] = noise.Next();
        }
        else Oscillate(layer, rate, dst, spanSeconds);

        if (useHigh) for (int n = 0; n < dst.Length; n++) dst[n] = highpass.Process(dst[n]);
        if (useLow) for (int n = 0; n < dst.Length; n++) dst[n] = lowpass.Process(dst[n]);

        if (bed)
        {
            for (int n = 0; n < dst.Length; n++) dst[n] *= layer.volume;
            return;
        }
        var shape = new EnvelopeShape(layer.envelope ?? SoundEnvelope.Default, spanSeconds);
        for (int n = 0; n < dst.Length; n++) dst[n] *= layer.volume * shape.LevelAt(n / rate);
    }

    private static void Oscillate(SoundLayer layer, double rate, Span<double> dst, double slideSeconds)
    {
        double from = layer.frequencyFrom, to = layer.frequencyTo;
        bool slides = from != to;
        bool exponential = layer.slide == SoundCurve.Exponential;
        double logRatio = System.Math.Log(to / from);
        double vibratoDepth = layer.vibratoDepth * System.Math.Log(2) / 12; // semitones → natural log of the ratio
        double vibratoStep = 2 * System.Math.PI * layer.vibratoRate / rate;
        double duty = layer.duty;
        double dcOffset = 2 * duty - 1;
        double phase = 0;
        for (int n = 0; n < dst.Length; n++)
        {
            double f = from;
            if (slides)
            {
                double u = System.Math.Min(1, n / rate / slideSeconds);
                f = exponential ? from * System.Math.Exp(logRatio * u) : from + (to - from) * u;
            }
            if (vibratoDepth > 0) f *= System.Math.Exp(vibratoDepth * System.Math.Sin(vibratoStep * n));
            double dt = System.Math.Min(f / rate, 0.5);
            dst[n] = layer.wave switch
            {
                WaveShape.Sine => System.Math.Sin(2 * System.Math.PI * phase),
                WaveShape.Triangle => phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - 4 * phase : 4 * phase - 4,
                // Less the pulse's mean, so a narrow pulse carries no DC (it would thump and waste headroom).
                WaveShape.Square => (phase < duty ? 1.0 : -1.0) - dcOffset + PolyBlep(phase, dt) - PolyBlep(Wrap(phase - duty), dt),
                _ => 2 * phase - 1 - PolyBlep(phase, dt),
            };
            phase = Wrap(phase + dt);
        }
    }

    private static double Wrap(double p) => p - System.Math.Floor(p);

    /// <summary>Rounds a step of the wave over one sample, so square and saw do not alias into a hiss.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            double x = t / dt;
            return x + x - x * x - 1;
        }
        if (t > 1 - dt)
        {
            double x = (t - 1) / dt;
            return x * x + x + x + 1;
        }
        return 0;
    }

    /// <summary>Attack, decay, sustain, and a release that ends with the layer's span.</summary>
    private readonly struct EnvelopeShape
    {
        private const double ExpDepth = 6.907755; // ln(1000): an exponential segment falls by 60 dB
        private readonly SoundEnvelope _e;
        private readonly double _releaseStart;
        private readonly double _releaseLength;
        private readonly double _releaseFrom;

        public EnvelopeShape(SoundEnvelope e, double span)
        {
            _e = e;
            _releaseStart = System.Math.Max(0, span - e.release);
            _releaseLength = span - _releaseStart;
            _releaseFrom = BeforeRelease(e, _releaseStart);
        }

        public double LevelAt(double t)
        {
            if (t < _releaseStart || _releaseLength <= 0) return BeforeRelease(_e, t);
            double u = System.Math.Min(1, (t - _releaseStart) / _releaseLength);
            return _releaseFrom * Fall(u, _e.curve);
        }

        private static double BeforeRelease(SoundEnvelope e, double t)
        {
            if (t < e.attack) return t / e.attack;
            double d = t - e.attack;
            if (d < e.decay) return e.sustain + (1 - e.sustain) * Fall(d / e.decay, e.curve);
            return e.sustain;
        }

        /// <summary>1 at u = 0 down to 0 at u = 1.</summary>
        private static double Fall(double u, SoundCurve curve) =>
            curve == SoundCurve.Linear ? 1 - u : (System.Math.Exp(-ExpDepth * u) - 1e-3) / (1 - 1e-3);
    }
}

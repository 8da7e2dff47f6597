namespace Engine;

/*
 * A sound recipe (.sfx.json) describes a clip the synthesizer renders, so the game ships sounds it made
 * itself. JSON, comments and trailing commas allowed; unknown keys are errors (a typo would go unheard).
 *
 *   {
 *     "sampleRate": 44100,   Hz (8000..192000)
 *     "channels": 1,         1 or 2
 *     "duration": 1.5,       seconds; optional unless "loop" (default: until the last layer ends)
 *     "loop": false,         a seamless loop of exactly "duration" seconds
 *     "crossfade": 0.1,      loop only: seconds of tail blended into the head (default min(0.1, duration/4))
 *     "peak": -1,            dBFS the loudest sample is normalised to (≤ 0, so it never clips)
 *     "seed": 1,             noise seed: the same recipe always renders the same samples
 *     "layers": [ layer, ... ]   mixed together
 *   }
 *
 *   layer:
 *     "type": "tone" | "noise"
 *     tone:  "wave": "sine" | "triangle" | "square" | "saw"     (default sine)
 *            "duty": 0.5                                      square only, 0.01..0.99
 *            "frequency": 440  or  {"from": 880, "to": 220, "curve": "linear" | "exponential"}
 *                                                             a slide across the layer's duration
 *            "vibrato": {"rate": 6, "depth": 0.3}             Hz, semitones
 *     noise: "color": "white" | "pink"                       (default white)
 *     both:  "lowpass": 2000, "highpass": 200                 Hz, 12 dB/octave, optional
 *            "start": 0                                       seconds into the clip
 *            "duration": 0.3                                  seconds the layer sounds, envelope included
 *            "volume": 1                                      0..1, relative to the other layers
 *            "pan": 0                                         -1 left .. 1 right (stereo clips)
 *            "envelope": {"attack": 0.01, "decay": 0.1, "sustain": 0.6, "release": 0.2,
 *                         "curve": "linear" | "exponential"}
 *
 * The envelope fits inside the layer's duration: the level rises 0→1 over attack, falls to sustain over
 * decay, holds, and falls to 0 over the last `release` seconds; "curve" shapes the decay and the release
 * (exponential falls 60 dB over the segment, which sounds natural for plucks). Defaults: attack 0.002, decay 0,
 * release 0.005 (short enough to hear as instant, long enough not to click); sustain 1, or 0 when a decay
 * is given without one, which makes a pluck (attack then decay to silence) whose duration defaults to
 * attack + decay. Any other layer without a duration lasts to the end of the clip.
 *
 * In a loop, a layer without a duration is a bed: it fills the whole loop at a constant level (no start,
 * no envelope) and its tail is crossfaded into its head; a steady tone bed's pitch (and vibrato) is nudged
 * to a whole number of cycles per loop. Layers with a duration are events: whatever of them runs past the
 * end wraps round to the start. Both meet at the seam without a click.
 */

public enum WaveShape { Sine, Triangle, Square, Saw }

public enum NoiseColor { White, Pink }

public enum SoundCurve { Linear, Exponential }

public enum LayerKind { Tone, Noise }

public sealed record SoundEnvelope(double attack, double decay, double sustain, double release, SoundCurve curve)
{
    public const double DefaultAttack = 0.002;
    public const double DefaultRelease = 0.005;
    public static readonly SoundEnvelope Default = new(DefaultAttack, 0, 1, DefaultRelease, SoundCurve.Linear);

    /// <summary>Attack then decay to silence: the layer is over once both have run.</summary>
    public bool isPluck => sustain <= 0 && decay > 0;
}

public sealed record SoundLayer
{
    public LayerKind kind { get; init; } = LayerKind.Tone;
    public WaveShape wave { get; init; } = WaveShape.Sine;
    public double duty { get; init; } = 0.5;
    public double frequencyFrom { get; init; } = 440;
    public double frequencyTo { get; init; } = 440;
    public SoundCurve slide { get; init; } = SoundCurve.Linear;
    public double vibratoRate { get; init; }
    public double vibratoDepth { get; init; }
    public NoiseColor color { get; init; } = NoiseColor.White;

    /// <summary>Cut-off frequencies in Hz; 0 is off.</summary>
    public double lowpass { get; init; }
    public double highpass { get; init; }

    public double start { get; init; }

    /// <summary>Seconds, or null: a pluck's attack + decay, else the rest of the clip (a bed in a loop).</summary>
    public double? duration { get; init; }
    public double volume { get; init; } = 1;
    public double pan { get; init; }

    /// <summary>Null when the recipe gave none (needed to tell a loop's bed from an event).</summary>
    public SoundEnvelope? envelope { get; init; }
}

public sealed record SoundRecipe
{
    public const double DefaultPeakDb = -1;

    public int sampleRate { get; init; } = 44100;
    public int channels { get; init; } = 1;
    public double? duration { get; init; }
    public bool loop { get; init; }
    public double? crossfade { get; init; }
    public double peakDb { get; init; } = DefaultPeakDb;
    public uint seed { get; init; } = 1;
    public IReadOnlyList<SoundLayer> layers { get; init; } = Array.Empty<SoundLayer>();

    /// <summary>Reads a recipe; every problem in it is reported at once in one InvalidDataException.</summary>
    public static SoundRecipe Parse(string json, string name) => SoundRecipeParser.Parse(json, name);
}

/*
 * Turns recipe text into a SoundRecipe in one pass or throws InvalidDataException. Parse opens the
 * JSON and makes one parser, whose Recipe reads the top level and hands each list item to Layer,
 * which in turn uses Frequency, Envelope and the typed readers at the end of the class. A bad
 * value does not stop the pass: its reader adds a line to the shared problem list and returns a
 * fallback or null. Parse looks at that list last, so a recipe holding such fallbacks is not
 * returned.
 */
using System.Text.Json;

namespace Engine;

/// <summary>Reads a .sfx.json recipe strictly, gathering every problem with its place ("layers[2].frequency.to").</summary>
internal sealed class SoundRecipeParser
{
    /// <summary>
    /// A recipe nests four levels at its deepest (top object, layer list, layer, frequency), so 16
    /// is ample; deeper text fails as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };

    private static readonly string[] RecipeKeys = { "sampleRate", "channels", "duration", "loop", "crossfade", "peak", "seed", "layers" };
    /// <summary>
    /// A key must be listed here as well as read in Layer, or CheckKeys reports it as unknown.
    /// </summary>
    private static readonly string[] LayerKeys =
    {
        "type", "wave", "duty", "frequency", "vibrato", "color", "lowpass", "highpass", "start", "duration", "volume", "pan", "envelope",
    };
    /// <summary>
    /// These are in LayerKeys too, so on a noise layer they get their own message instead of
    /// "unknown key".
    /// </summary>
    private static readonly string[] ToneOnly = { "wave", "duty", "frequency", "vibrato" };
    private static readonly string[] SlideKeys = { "from", "to", "curve" };
    private static readonly string[] VibratoKeys = { "rate", "depth" };
    private static readonly string[] EnvelopeKeys = { "attack", "decay", "sustain", "release", "curve" };

    private readonly List<string> _problems = new();

    public static SoundRecipe Parse(string json, string name)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The sound recipe '{name}' is not valid JSON: {e.Message}");
        }
        using (doc)
        {
            var parser = new SoundRecipeParser();
            // Null only when the top is not an object, and that also records a problem, so the
            // check below throws before the null could be returned.
            SoundRecipe? recipe;
            // A text escape naming half of a character pair ("\uD800" alone) parses, then cannot be read.
            try { recipe = parser.Recipe(doc.RootElement); }
            catch (InvalidOperationException e)
            {
                // Thrown from the middle of the pass, so problems gathered up to then are not in
                // this message.
                throw new InvalidDataException($"The sound recipe '{name}' holds a text that cannot be read ({e.Message.TrimEnd('.')}); write the character itself or both halves of its pair.");
            }
            if (parser._problems.Count > 0)
                throw new InvalidDataException($"The sound recipe '{name}' has {Plural(parser._problems.Count, "problem")}: {string.Join("; ", parser._problems)}.");
            return recipe!;
        }
    }

    private static string Plural(int n, string word) => n == 1 ? $"1 {word}" : $"{n} {word}s";

    private void Problem(string path, string what) => _problems.Add($"{path}: {what}");

    private SoundRecipe? Recipe(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Problem("(top)", "expected an object with \"layers\"");
            return null;
        }
        CheckKeys(root, "", RecipeKeys);
        // Rate, duration and loop are read before the layers because the layers' limits depend on
        // them. The casts lose nothing: Number returns the fallback or a whole number within the
        // given range.
        int rate = (int)Number(root, "", "sampleRate", 44100, 8000, 192000, integer: true);
        int channels = (int)Number(root, "", "channels", 1, 1, 2, integer: true);
        double? duration = OptionalNumber(root, "", "duration", 0.001, 600);
        bool loop = Bool(root, "", "loop", false);
        double? crossfade = OptionalNumber(root, "", "crossfade", 0, 10);
        double peak = Number(root, "", "peak", SoundRecipe.DefaultPeakDb, -60, 0);
        uint seed = (uint)Number(root, "", "seed", 1, 0, uint.MaxValue, integer: true);

        if (loop && duration is null) Problem("duration", "a loop needs a duration (its exact length in seconds)");
        if (!loop && crossfade is not null) Problem("crossfade", "only a loop is crossfaded; remove it or set \"loop\": true");
        // For a loop of 2 s the limit is 1 s: a crossfade of 1 passes, 1.5 is reported.
        if (loop && duration is double d && crossfade is double x && x > d / 2) Problem("crossfade", $"at most half the loop ({d / 2:0.###} s)");

        var layers = new List<SoundLayer>();
        if (!root.TryGetProperty("layers", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            Problem("layers", "expected a list of at least one layer");
        else
        {
            int i = 0;
            foreach (var item in list.EnumerateArray())
            {
                var layer = Layer(item, $"layers[{i}]", rate, duration, loop);
                if (layer is not null) layers.Add(layer);
                // Counts rejected items as well, so the index in a message is the layer's position
                // in the recipe, not in the list being built.
                i++;
            }
        }
        return new SoundRecipe
        {
            sampleRate = rate, channels = channels, duration = duration, loop = loop, crossfade = crossfade,
            peakDb = peak, seed = seed, layers = layers,
        };
    }

    /// <summary>
    /// Gives null only for an item that is not an object or has no usable type; after other
    /// problems it goes on with fallbacks, so one pass reports as much as it can.
    /// </summary>
    private SoundLayer? Layer(JsonElement e, string path, int rate, double? clipDuration, bool loop)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Problem(path, "expected an object");
            return null;
        }
        CheckKeys(e, path, LayerKeys);
        var type = Choice(e, path, "type", null, "tone", "noise");
        // Choice has already recorded the problem, and without a type it is unknown which keys
        // belong here.
        if (type is null) return null;
        var kind = type == "tone" ? LayerKind.Tone : LayerKind.Noise;
        if (kind == LayerKind.Noise)
            foreach (var key in ToneOnly)
                if (e.TryGetProperty(key, out _)) Problem($"{path}.{key}", "only a tone has this; a noise layer takes \"color\"");
        if (kind == LayerKind.Tone && e.TryGetProperty("color", out _)) Problem($"{path}.color", "only noise has a colour");

        // The upper limit for cutoffs and tone frequencies, kept below half the sample rate: at
        // 44100 Hz it is 19845 Hz.
        double nyquist = rate * 0.45;
        var layer = new SoundLayer
        {
            kind = kind,
            wave = Choice(e, path, "wave", "sine", "sine", "triangle", "square", "saw") switch
            {
                "triangle" => WaveShape.Triangle,
                "square" => WaveShape.Square,
                "saw" => WaveShape.Saw,
                _ => WaveShape.Sine,
            },
            duty = Number(e, path, "duty", 0.5, 0.01, 0.99),
            color = Choice(e, path, "color", "white", "white", "pink") == "pink" ? NoiseColor.Pink : NoiseColor.White,
            lowpass = Number(e, path, "lowpass", 0, 10, nyquist),
            highpass = Number(e, path, "highpass", 0, 10, nyquist),
            start = Number(e, path, "start", 0, 0, 600),
            duration = OptionalNumber(e, path, "duration", 0.001, 600),
            volume = Number(e, path, "volume", 1, 0, 1),
            pan = Number(e, path, "pan", 0, -1, 1),
            envelope = Envelope(e, path),
        };
        // The range check covers only the written frequencies; vibrato is read separately and does
        // not narrow it.
        if (kind == LayerKind.Tone) layer = Frequency(e, path, layer, nyquist);
        if (e.TryGetProperty("vibrato", out var vib))
        {
            if (vib.ValueKind != JsonValueKind.Object) Problem($"{path}.vibrato", "expected {\"rate\": Hz, \"depth\": semitones}");
            else
            {
                CheckKeys(vib, $"{path}.vibrato", VibratoKeys);
                // An empty vibrato object gives 5 Hz and half a semitone, while leaving the key
                // out keeps both at 0.
                layer = layer with
                {
                    vibratoRate = Number(vib, $"{path}.vibrato", "rate", 5, 0.01, 100),
                    vibratoDepth = Number(vib, $"{path}.vibrato", "depth", 0.5, 0, 24),
                };
            }
        }

        // Must come before the test for a missing duration, or a pluck in a loop would be taken
        // for a bed. With attack 0.002 and decay 0.3 the layer lasts 0.302 s; release is not
        // added.
        bool pluck = layer.envelope?.isPluck == true;
        if (layer.duration is null && pluck) layer = layer with { duration = layer.envelope!.attack + layer.envelope.decay };
        if (layer.duration is null)
        {
            // In a plain clip the layer gets what is left after its start: clip 2 s, start 0.5 s,
            // duration 1.5 s. A start equal to the clip's length is refused, as nothing would be
            // left. In a loop the duration stays null, which is what marks the layer as a bed.
            if (clipDuration is null) Problem(path, "give the layer a duration (or the clip one, for the layer to last to its end)");
            else if (loop)
            {
                // A bed: the whole loop at a constant level.
                if (e.TryGetProperty("start", out _)) Problem($"{path}.start", "a loop's bed (a layer without duration) fills the whole loop; remove the start or give a duration");
                if (layer.envelope is not null) Problem($"{path}.envelope", "a loop's bed (a layer without duration) has no envelope, it would pulse at every seam; give the layer a duration to shape it");
            }
            else if (layer.start >= clipDuration) Problem($"{path}.start", $"starts after the clip ends ({clipDuration:0.###} s)");
            else layer = layer with { duration = clipDuration - layer.start };
        }
        else if (loop && clipDuration is double d && layer.start >= d)
            Problem($"{path}.start", $"an event of a loop must start inside it (before {d:0.###} s)");
        return layer;
    }

    /// <summary>
    /// Returns a copy of the layer with its pitch set. The key is required although SoundLayer has
    /// a default of 440 Hz, so a tone without one is reported.
    /// </summary>
    private SoundLayer Frequency(JsonElement e, string path, SoundLayer layer, double nyquist)
    {
        if (!e.TryGetProperty("frequency", out var f))
        {
            Problem($"{path}.frequency", "a tone needs a frequency in Hz, or {\"from\": Hz, \"to\": Hz}");
            return layer;
        }
        if (f.ValueKind == JsonValueKind.Number)
        {
            // Reads the same key again through Number for the range check. Equal ends make a
            // steady tone.
            double hz = Number(e, path, "frequency", 440, 1, nyquist);
            return layer with { frequencyFrom = hz, frequencyTo = hz };
        }
        if (f.ValueKind != JsonValueKind.Object)
        {
            Problem($"{path}.frequency", "expected Hz, or {\"from\": Hz, \"to\": Hz, \"curve\": \"linear\" | \"exponential\"}");
            return layer;
        }
        var p = $"{path}.frequency";
        CheckKeys(f, p, SlideKeys);
        // Needed because Number treats a missing end as fine and would quietly use 440.
        if (!f.TryGetProperty("from", out _) || !f.TryGetProperty("to", out _)) Problem(p, "a slide needs both \"from\" and \"to\"");
        return layer with
        {
            frequencyFrom = Number(f, p, "from", 440, 1, nyquist),
            frequencyTo = Number(f, p, "to", 440, 1, nyquist),
            slide = Curve(f, p),
        };
    }

    /// <summary>
    /// Null means no envelope was given, which differs from an empty object: that yields an
    /// envelope of defaults, and Layer refuses it on a bed.
    /// </summary>
    private SoundEnvelope? Envelope(JsonElement e, string path)
    {
        if (!e.TryGetProperty("envelope", out var env)) return null;
        var p = $"{path}.envelope";
        if (env.ValueKind != JsonValueKind.Object)
        {
            Problem(p, "expected {\"attack\", \"decay\", \"sustain\", \"release\"} in seconds (sustain 0..1)");
            return null;
        }
        CheckKeys(env, p, EnvelopeKeys);
        double attack = Number(env, p, "attack", SoundEnvelope.DefaultAttack, 0, 600);
        double decay = Number(env, p, "decay", 0, 0, 600);
        // Tests whether the key is there, not its value. A lone decay of 0.2 gives sustain 0 and
        // so a pluck; with no decay key sustain is 1 and the level holds.
        bool hasDecay = env.TryGetProperty("decay", out _);
        double sustain = Number(env, p, "sustain", hasDecay ? 0 : 1, 0, 1);
        double release = Number(env, p, "release", SoundEnvelope.DefaultRelease, 0, 600);
        return new SoundEnvelope(attack, decay, sustain, release, Curve(env, p));
    }

    private SoundCurve Curve(JsonElement e, string path) =>
        Choice(e, path, "curve", "linear", "linear", "exponential") == "exponential" ? SoundCurve.Exponential : SoundCurve.Linear;

    // ---- typed reads ----

    private void CheckKeys(JsonElement e, string path, string[] allowed)
    {
        // EnumerateObject throws on anything but an object, so callers check the kind first. Names
        // are compared exactly, including case.
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                Problem(Join(path, p.Name), $"unknown key (known here: {string.Join(", ", allowed)})");
    }

    private static string Join(string path, string key) => path.Length == 0 ? key : $"{path}.{key}";

    /// <summary>
    /// The fallback is not checked against the range, which lets lowpass use 0 for "off" when
    /// missing although a written 0 is below its minimum of 10.
    /// </summary>
    private double Number(JsonElement e, string path, string key, double fallback, double min, double max, bool integer = false) =>
        OptionalNumber(e, path, key, min, max, integer) ?? fallback;

    /// <summary>
    /// Null stands for both a missing and a rejected value; only the second adds a problem. Both
    /// ends of the range are allowed.
    /// </summary>
    private double? OptionalNumber(JsonElement e, string path, string key, double min, double max, bool integer = false)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        // The kind is tested first because TryGetDouble throws on a non-number. The finite test
        // catches numbers too large for a double, such as 1e999.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            Problem(Join(path, key), $"expected a number, got {Describe(v)}");
            return null;
        }
        // Whole is judged by value, not spelling: 44100.0 passes as an integer, 1.5 does not.
        if (d < min || d > max || (integer && d != System.Math.Floor(d)))
        {
            Problem(Join(path, key), $"expected {(integer ? "a whole number" : "a number")} from {min:0.###} to {max:0.###}, got {d:0.####}");
            return null;
        }
        return d;
    }

    private bool Bool(JsonElement e, string path, string key, bool fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Problem(Join(path, key), $"expected true or false, got {Describe(v)}");
        return fallback;
    }

    /// <summary>One of the given words; with no fallback the key is required.</summary>
    private string? Choice(JsonElement e, string path, string key, string? fallback, params string[] words)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            if (fallback is null) Problem(Join(path, key), $"required: one of {string.Join(", ", words.Select(w => $"\"{w}\""))}");
            return fallback;
        }
        // GetString throws on half a character pair; Parse turns that into its own message.
        var s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (s is not null && Array.IndexOf(words, s) >= 0) return s;
        Problem(Join(path, key), $"expected one of {string.Join(", ", words.Select(w => $"\"{w}\""))}, got {Describe(v)}");
        return fallback;
    }

    private static string Describe(JsonElement v)
    {
        // The raw text may be a whole nested object, so it is cut to 40 characters to keep the
        // message readable.
        var raw = v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}

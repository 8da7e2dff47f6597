/*
 * Renders small JSON recipes and measures the samples that come out, rather than comparing them
 * with stored sound. Pitch, level and brightness come from SoundMeasure, so each expected value
 * can be worked out from the numbers in the recipe, with a tolerance for the measuring. Later
 * tests turn to loops, peak level, panning and repeatability, then to a recipe kept as a fixture
 * file. The last ones feed in broken recipes and check the text of the exception. No state is
 * shared between tests beyond constants and theory data.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tests;

public sealed class SoundSynthesizerTests
{
    /// <summary>
    /// The name "test" is what the error tests look for in quotes in the exception message.
    /// </summary>
    private static SoundData Render(string json) => SoundSynthesizer.Render(json, "test");
    /// <summary>
    /// About 0.891 as an amplitude: the peak expected of a recipe that sets no "peak" of its own.
    /// </summary>
    private static readonly double MinusOneDb = System.Math.Pow(10, -1 / 20.0);

    /// <summary>
    /// The compiler fills in `here` with the path of this source file, so fixtures are read from
    /// beside the source and not from the build output. Callers must leave that argument out, and
    /// the source tree must still be where it was compiled.
    /// </summary>
    private static string FixturePath(string file, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", file);

    /// <summary>
    /// Each row is one layer's JSON and the pitch to be heard. The waves, the narrow duty and the
    /// filter change the shape of a cycle but must leave the number of cycles per second alone.
    /// </summary>
    public static TheoryData<string, double> Tones => new()
    {
        { """{"type": "tone", "wave": "sine", "frequency": 440, "duration": 1}""", 440 },
        { """{"type": "tone", "wave": "sine", "frequency": 1234.5, "duration": 1}""", 1234.5 },
        { """{"type": "tone", "wave": "triangle", "frequency": 330, "duration": 1}""", 330 },
        { """{"type": "tone", "wave": "square", "frequency": 220, "duration": 1}""", 220 },
        { """{"type": "tone", "wave": "square", "duty": 0.2, "frequency": 150, "duration": 1}""", 150 },
        { """{"type": "tone", "wave": "saw", "frequency": 550, "duration": 1}""", 550 },
        { """{"type": "tone", "frequency": 3000, "duration": 1, "lowpass": 8000}""", 3000 },
    };

    [Theory]
    [MemberData(nameof(Tones))]
    public void A_tone_sounds_at_its_frequency(string layer, double hz)
    {
        var s = Render($$"""{"layers": [{{layer}}]}""");
        Assert.Equal(44100, s.sampleRate);
        Assert.Equal(44100, s.frameCount);
        // The first and last 50 ms are left out, so that the ends of the sound do not disturb the
        // count. The tolerance is 0.2 %, which is 0.88 Hz at 440 Hz.
        Assert.Equal(hz, SoundMeasure.Pitch(s.samples, 44100, 0.05, 0.95), hz * 0.002);
    }

    [Theory]
    [InlineData("linear")]
    [InlineData("exponential")]
    public void A_slide_moves_the_pitch_along_its_curve(string curve)
    {
        var s = Render($$$"""{"layers": [{"type": "tone", "frequency": {"from": 880, "to": 220, "curve": "{{{curve}}}"}, "duration": 1}]}""");
        // Linear passes 550 Hz halfway; exponential passes 440 Hz there, an octave below the start.
        double Expected(double u) => curve == "linear" ? 880 - 660 * u : 880 * System.Math.Pow(0.25, u);
        // Each pitch is an average over 20 ms centred on t, short enough for the slide to be
        // nearly straight inside it. The curves are well apart at 0.3 s: 682 Hz for the linear
        // one, about 581 Hz for the exponential one, against a tolerance of 1 %.
        foreach (var t in new[] { 0.1, 0.3, 0.5, 0.7, 0.9 })
            Assert.Equal(Expected(t), SoundMeasure.Pitch(s.samples, 44100, t - 0.01, t + 0.01), Expected(t) * 0.01);
    }

    [Fact]
    public void Vibrato_swings_the_pitch_by_its_depth_around_the_note()
    {
        var s = Render("""{"layers": [{"type": "tone", "frequency": 440, "vibrato": {"rate": 4, "depth": 1}, "duration": 1}]}""");
        // Forty windows of 25 ms cover the second. One swing at 4 Hz takes 250 ms, so ten windows
        // follow it, each holding about 11 cycles of the note.
        var pitches = Enumerable.Range(0, 40).Select(i => SoundMeasure.Pitch(s.samples, 44100, i * 0.025, i * 0.025 + 0.025)).ToArray();
        // A ratio of about 1.0595, so a depth of 1 should reach 466.2 Hz at the top and 415.3 Hz
        // at the bottom. The ranges below give more room towards 440, because a window averages
        // over the turn of the swing and reads slightly short of its extreme.
        double semitone = System.Math.Pow(2, 1 / 12.0);
        Assert.InRange(pitches.Max(), 440 * semitone * 0.98, 440 * semitone * 1.01);
        Assert.InRange(pitches.Min(), 440 / semitone * 0.99, 440 / semitone * 1.02);
        Assert.Equal(440, SoundMeasure.Pitch(s.samples, 44100, 0, 1), 440 * 0.005); // four whole swings average out
    }

    /// <summary>
    /// The duty of 0.2 is the hard case: a plain square between 1 and -1 that is high for a fifth
    /// of its cycle would average 0.2 - 0.8 = -0.6.
    /// </summary>
    [Theory]
    [InlineData("square", 0.2)]
    [InlineData("square", 0.5)]
    [InlineData("saw", 0.5)]
    [InlineData("triangle", 0.5)]
    public void Every_wave_is_centred_on_zero(string wave, double duty)
    {
        // The invariant culture writes 0.2 with a point on every machine; a decimal comma would
        // break the JSON.
        var s = Render($$"""{"layers": [{"type": "tone", "wave": "{{wave}}", "duty": {{duty.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "frequency": 100, "duration": 1}]}""");
        // 100 Hz for one second is 100 whole cycles, so no part of a cycle is left over to shift
        // the mean.
        double mean = s.samples.Average(v => (double)v);
        Assert.InRange(mean, -0.002, 0.002);
    }

    [Fact]
    public void The_envelope_rises_decays_to_the_sustain_holds_and_releases_to_silence()
    {
        // The release lies inside the duration: attack to 0.1 s, decay to 0.2 s, sustain to 0.8 s,
        // then release until the end at 1 s.
        var s = Render("""
            {"layers": [{"type": "tone", "frequency": 1000, "duration": 1,
              "envelope": {"attack": 0.1, "decay": 0.1, "sustain": 0.5, "release": 0.2}}]}
            """);
        var x = s.samples;
        double top = SoundMeasure.Peak(x);
        // A 2 ms window holds two cycles of the 1000 Hz tone, so it contains a crest whatever the
        // phase. Dividing by the loudest sample undoes the scaling to the peak, so 1 means the top
        // of the attack.
        double Level(double t) => SoundMeasure.PeakAround(x, 44100, t, 0.002) / top;

        Assert.Equal(MinusOneDb, top, 3);
        Assert.Equal(0.5, Level(0.05), 0.03);    // halfway up the attack
        Assert.Equal(1.0, Level(0.1), 0.03);     // top of the attack
        Assert.Equal(0.75, Level(0.15), 0.03);   // halfway down the decay
        Assert.Equal(0.5, Level(0.3), 0.03);     // sustain
        Assert.Equal(0.5, Level(0.79), 0.03);    // still sustaining just before the release
        Assert.Equal(0.25, Level(0.9), 0.03);    // halfway through the release
        Assert.True(System.Math.Abs(x[^1]) < 0.01, "the layer ends in silence");
        Assert.True(System.Math.Abs(x[0]) < 0.01, "and starts from it");
    }

    [Fact]
    public void An_exponential_decay_falls_faster_early_than_a_linear_one()
    {
        // Three dollar signs are needed because the nested objects close with two braces in a row,
        // which would end a placeholder in a string with two.
        string Recipe(string curve) => $$$"""{"layers": [{"type": "tone", "frequency": 1000, "envelope": {"attack": 0.001, "decay": 0.5, "curve": "{{{curve}}}"}}]}""";
        var lin = Render(Recipe("linear")).samples;
        var exp = Render(Recipe("exponential")).samples;
        Assert.Equal(0.5, SoundMeasure.PeakAround(lin, 44100, 0.25) / SoundMeasure.Peak(lin), 0.03);
        // 30 dB down is a factor of 10^(-30/20), about 0.032, where the linear decay is still at
        // 0.5.
        Assert.InRange(SoundMeasure.PeakAround(exp, 44100, 0.25) / SoundMeasure.Peak(exp), 0.02, 0.06); // -60 dB over the decay: -30 dB halfway
    }

    [Fact]
    public void A_pluck_lasts_its_attack_and_decay_and_layers_start_where_they_say()
    {
        var s = Render("""
            {"layers": [
              {"type": "tone", "frequency": 500, "envelope": {"attack": 0.01, "decay": 0.2}},
              {"type": "noise", "start": 0.5, "duration": 0.1}
            ]}
            """);
        // The pluck has no duration and ends at 0.01 + 0.2 = 0.21 s. The noise runs from 0.5 to
        // 0.6 s and so sets the length: 26460 frames.
        Assert.Equal((int)System.Math.Round(0.6 * 44100), s.frameCount);
        // The window spans 0.25 to 0.45 s, clear of both the pluck's end at 0.21 s and the noise's
        // start at 0.5 s.
        Assert.Equal(0, SoundMeasure.PeakAround(s.samples, 44100, 0.35, 0.2), 6); // silent between the pluck and the noise
        Assert.True(SoundMeasure.PeakAround(s.samples, 44100, 0.55, 0.05) > 0.3);
    }

    [Fact]
    public void A_given_duration_cuts_the_clip_without_a_click()
    {
        var s = Render("""{"duration": 0.3, "layers": [{"type": "tone", "frequency": 200, "duration": 2}]}""");
        Assert.Equal((int)System.Math.Round(0.3 * 44100), s.frameCount);
        // The clip's end has no following sample to compare with, so LargestStep cannot see a
        // click there; the last sample itself must be near zero.
        Assert.True(System.Math.Abs(s.samples[^1]) < 0.001);
        // For scale, a 200 Hz sine peaking at 0.89 moves by about 0.025 per sample at its
        // steepest, so the limit leaves room for the tone but not for a jump.
        Assert.True(SoundMeasure.LargestStep(s.samples) < 0.05);
    }

    /// <summary>
    /// Layers without a start or duration are beds that fill the loop; the others are events. Two
    /// events run past the end: one lasts from 0.8 to 1.3 s in a loop of 1 s, the other from 1.9 to
    /// 2.31 s in a loop of 2 s. Several beds have frequencies that do not fit the loop a whole
    /// number of times.
    /// </summary>
    public static TheoryData<string, string> Loops => new()
    {
        { "noise bed", """{"loop": true, "duration": 1, "layers": [{"type": "noise", "color": "pink", "lowpass": 2000}]}""" },
        { "tone bed off the loop's cycles", """{"loop": true, "duration": 1, "layers": [{"type": "tone", "frequency": 441.37}]}""" },
        { "sliding triangle bed", """{"loop": true, "duration": 0.75, "layers": [{"type": "tone", "wave": "triangle", "frequency": {"from": 200, "to": 260}, "lowpass": 3000}]}""" },
        { "vibrato square bed", """{"loop": true, "duration": 1.3, "layers": [{"type": "tone", "wave": "square", "frequency": 97.7, "vibrato": {"rate": 3.3, "depth": 0.5}, "lowpass": 1500}]}""" },
        { "event across the seam", """{"loop": true, "duration": 1, "layers": [{"type": "tone", "frequency": 311.25, "start": 0.8, "duration": 0.5, "envelope": {"attack": 0.05, "release": 0.1}}]}""" },
        { "bed and events, stereo", """
            {"loop": true, "duration": 2, "channels": 2, "seed": 3, "layers": [
              {"type": "noise", "color": "white", "lowpass": 800, "volume": 0.5, "pan": -0.6},
              {"type": "tone", "wave": "triangle", "frequency": 123.4, "volume": 0.3},
              {"type": "tone", "frequency": 700, "start": 1.9, "envelope": {"attack": 0.01, "decay": 0.4}, "pan": 0.8}
            ]}
            """ },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_is_exactly_its_duration_and_its_seam_is_no_jump(string what, string json)
    {
        var s = Render(json);
        var recipe = SoundRecipe.Parse(json, what);
        Assert.Equal((int)System.Math.Round(recipe.duration!.Value * s.sampleRate), s.frameCount);
        for (int c = 0; c < s.channels; c++)
        {
            var x = SoundMeasure.Channel(s, c);
            // When the sound repeats, the first sample follows the last, so this is one more step
            // between neighbours. It may be as large as the steepest step inside the sound, which
            // lets a square wave's edges pass, but no larger.
            double seam = System.Math.Abs(x[0] - x[^1]);
            double inside = SoundMeasure.LargestStep(x);
            Assert.True(seam <= inside, $"{what}, channel {c}: the seam jumps {seam:0.#####}, more than any step inside ({inside:0.#####})");
            // Silence would pass the seam check with 0 <= 0, so each channel must also hold some
            // sound.
            Assert.True(SoundMeasure.Peak(x) > 0.05, $"{what}, channel {c} is not silent");
        }
    }

    [Fact]
    public void A_steady_tone_bed_repeats_exactly_so_its_loop_is_a_whole_number_of_cycles()
    {
        var s = Render("""{"loop": true, "duration": 0.5, "layers": [{"type": "tone", "frequency": 441.37}]}""");
        // 441.37 Hz for 0.5 s is 220.685 cycles; 221 cycles in 0.5 s are 442 Hz. The unchanged
        // frequency would be 0.63 Hz off and fail the tolerance of 0.5.
        Assert.Equal(442, SoundMeasure.Pitch(s.samples, 44100, 0.1, 0.4), 0.5); // 220.7 cycles per loop became 221
    }

    /// <summary>
    /// The cases cover a layer far too quiet that must be raised to the default peak, two layers
    /// that add up, and stereo layers panned fully apart, where the peak is taken over both
    /// channels together.
    /// </summary>
    [Theory]
    [InlineData("""{"layers": [{"type": "tone", "frequency": 440, "duration": 0.5, "volume": 0.01}]}""", -1.0)]
    [InlineData("""{"peak": -6, "layers": [{"type": "noise", "duration": 0.5}, {"type": "tone", "wave": "square", "frequency": 100, "duration": 0.5}]}""", -6.0)]
    [InlineData("""{"peak": 0, "channels": 2, "layers": [{"type": "noise", "duration": 0.5, "pan": 1}, {"type": "tone", "frequency": 90, "duration": 0.4, "pan": -1}]}""", 0.0)]
    public void The_loudest_sample_lands_on_the_peak_and_never_above(string json, double peakDb)
    {
        var s = Render(json);
        double peak = SoundMeasure.Peak(s.samples);
        // No tolerance upwards, so even a rounding error above the peak fails. The next check
        // allows small differences in decibels, to two decimals.
        Assert.True(peak <= System.Math.Pow(10, peakDb / 20), $"peak {SoundMeasure.Db(peak):0.0000} dBFS is above {peakDb}");
        Assert.Equal(peakDb, SoundMeasure.Db(peak), 2);
    }

    [Fact]
    public void Stereo_pan_places_a_layer_between_the_channels()
    {
        // The layers follow each other, so one moment shows each alone: at 0.15 s the one panned
        // fully left, at 0.45 s the one without a pan, which must be equally loud on both sides.
        var s = Render("""{"channels": 2, "layers": [{"type": "tone", "frequency": 300, "duration": 0.3, "pan": -1}, {"type": "tone", "frequency": 500, "start": 0.3, "duration": 0.3}]}""");
        var left = SoundMeasure.Channel(s, 0);
        var right = SoundMeasure.Channel(s, 1);
        Assert.True(SoundMeasure.PeakAround(left, 44100, 0.15, 0.05) > 0.8);
        Assert.True(SoundMeasure.PeakAround(right, 44100, 0.15, 0.05) < 1e-6);
        Assert.Equal(SoundMeasure.PeakAround(left, 44100, 0.45, 0.05), SoundMeasure.PeakAround(right, 44100, 0.45, 0.05), 4);
    }

    [Fact]
    public void The_same_recipe_renders_the_same_samples_and_the_seed_changes_the_noise()
    {
        const string Recipe = """{"seed": 11, "layers": [{"type": "noise", "color": "pink", "duration": 0.5}, {"type": "noise", "duration": 0.5, "highpass": 500}]}""";
        var a = Render(Recipe).samples;
        var b = Render(Recipe).samples;
        // The text "11" occurs only as the seed, so nothing else in the recipe changes. Keep it
        // that way when editing the numbers.
        var other = Render(Recipe.Replace("11", "12", StringComparison.Ordinal)).samples;
        Assert.Equal(a, b);
        Assert.NotEqual(a, other);
    }

    [Fact]
    public void Filters_and_colour_shape_noise_the_way_they_say()
    {
        double Rate(string layer) => SoundMeasure.CrossingRate(Render($$"""{"layers": [{{layer}}]}""").samples, 44100);
        double white = Rate("""{"type": "noise", "duration": 1}""");
        double pink = Rate("""{"type": "noise", "color": "pink", "duration": 1}""");
        double low = Rate("""{"type": "noise", "duration": 1, "lowpass": 300}""");
        double high = Rate("""{"type": "noise", "color": "pink", "duration": 1, "highpass": 6000}""");
        // Neighbouring samples of white noise are independent, so one pair in four goes from
        // negative to positive: 44100 / 4 = 11025 a second.
        Assert.InRange(white, 9000, 13000);  // about a quarter of the sample rate
        Assert.True(pink < white * 0.6, $"pink {pink} vs white {white}");
        Assert.True(low < 700, $"low-passed at 300 Hz crosses {low} times a second");
        // Compared with plain pink noise, since the high-passed layer is pink as well and only the
        // filter differs.
        Assert.True(high > pink * 2, $"high-passed pink {high} vs pink {pink}");
    }

    [Fact]
    public void The_format_fixture_renders_as_described()
    {
        var json = File.ReadAllText(FixturePath("recipe-format.sfx.json"));
        var recipe = SoundRecipe.Parse(json, "format");
        // The checks below pick layers by position, so reordering the layers in the fixture breaks
        // them.
        Assert.Equal(5, recipe.layers.Count);
        // Parsing fills in a duration the recipe leaves to the envelope, but keeps null for a bed,
        // whose length is that of the loop.
        Assert.Equal(0.305, recipe.layers[3].duration!.Value, 6); // the pluck: attack + decay
        Assert.Null(recipe.layers[0].duration);                   // the beds

        var s = SoundSynthesizer.Render(recipe, "format");
        Assert.Equal(2, s.channels);
        Assert.Equal(22050, s.sampleRate);
        Assert.Equal(2.0, s.length, 6);
        Assert.Equal(-3, SoundMeasure.Db(SoundMeasure.Peak(s.samples)), 2);
        for (int c = 0; c < 2; c++)
        {
            var x = SoundMeasure.Channel(s, c);
            Assert.True(System.Math.Abs(x[0] - x[^1]) <= SoundMeasure.LargestStep(x));
        }
    }

    /// <summary>
    /// Each row pairs a recipe with a piece of the message it must cause. Most pieces begin with
    /// the path to the faulty key, counting layers from 0, so the wording of the parser's messages
    /// is fixed here and must change together with it.
    /// </summary>
    public static TheoryData<string, string> BrokenRecipes => new()
    {
        { "not json", "not valid JSON" },
        { "[]", "expected an object" },
        { """{"layers": []}""", "layers: expected a list of at least one layer" },
        { """{"layers": [{"type": "tone", "duration": 1}]}""", "layers[0].frequency: a tone needs a frequency" },
        { """{"layers": [{"type": "drum", "duration": 1}]}""", "layers[0].type: expected one of \"tone\", \"noise\"" },
        { """{"layers": [{"type": "tone", "frequency": 440, "duration": 1, "atack": 0.1}]}""", "layers[0].atack: unknown key" },
        { """{"layers": [{"type": "tone", "frequency": 440}]}""", "layers[0]: give the layer a duration" },
        { """{"loop": true, "layers": [{"type": "noise"}]}""", "duration: a loop needs a duration" },
        { """{"loop": true, "duration": 1, "layers": [{"type": "noise", "envelope": {"attack": 0.1}}]}""", "layers[0].envelope: a loop's bed" },
        { """{"loop": true, "duration": 1, "layers": [{"type": "noise", "start": 0.5, "duration": 0.1}, {"type": "noise", "start": 1.5, "duration": 0.1}]}""", "layers[1].start: an event of a loop must start inside it" },
        { """{"peak": 3, "layers": [{"type": "noise", "duration": 1}]}""", "peak: expected a number from -60 to 0, got 3" },
        { """{"channels": 6, "layers": [{"type": "noise", "duration": 1}]}""", "channels: expected a whole number from 1 to 2" },
        { """{"layers": [{"type": "noise", "duration": 1, "wave": "saw"}]}""", "layers[0].wave: only a tone has this" },
        { """{"layers": [{"type": "tone", "frequency": 30000, "duration": 1}]}""", "layers[0].frequency: expected a number from 1 to 19845" },
        { """{"layers": [{"type": "tone", "frequency": {"from": 400}, "duration": 1}]}""", "a slide needs both \"from\" and \"to\"" },
        { """{"crossfade": 0.1, "layers": [{"type": "noise", "duration": 1}]}""", "crossfade: only a loop is crossfaded" },
        { """{"layers": [{"type": "noise", "duration": "long"}]}""", "layers[0].duration: expected a number, got \"long\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecipes))]
    public void A_broken_recipe_says_where_and_what(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => Render(json));
        Assert.Contains("'test'", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // A message stays on one line even for text that is not JSON at all.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Every_problem_of_a_recipe_is_reported_at_once()
    {
        // Three faults in three places: the sample rate, the misspelt wave of the first layer and
        // the volume of the second. The parser must go on after the first fault and gather them
        // all into one exception.
        var e = Assert.Throws<InvalidDataException>(() => Render("""
            {"sampleRate": 5, "layers": [{"type": "tone", "wave": "sqare", "frequency": 440, "duration": 1}, {"type": "noise", "volume": 2, "duration": 1}]}
            """));
        Assert.Contains("3 problems", e.Message, StringComparison.Ordinal);
        Assert.Contains("sampleRate:", e.Message, StringComparison.Ordinal);
        Assert.Contains("layers[0].wave:", e.Message, StringComparison.Ordinal);
        Assert.Contains("layers[1].volume:", e.Message, StringComparison.Ordinal);
    }
}

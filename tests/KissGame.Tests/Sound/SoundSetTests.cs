/*
 * Holds the game's rendered sounds to measurable limits (length, loop seam, peak, DC, loudness,
 * high-frequency energy) and checks that the scene templates hand them out and play them. The
 * shared set is built on first access to Instance and its engine is disposed at once, so the
 * measuring tests work on plain sample data passed to SoundLevels. The theory rows come from
 * static methods that read the Named table or the recipe files and never touch Instance, so
 * listing the cases renders nothing. The two template tests start an engine of their own, because
 * they need live scene objects.
 */
using System.Collections.Concurrent;
using Engine;
using KissGame.Shell;

namespace KissGame.Tests.Sound;

/// <summary>Every sound of the game, loaded once through the game's resources (rendered in parallel: the synthesizer is pure).</summary>
public sealed class GameSoundSet
{
    /// <summary>
    /// Every kind but Effect must have a recipe marked as a loop; the first theory checks this.
    /// </summary>
    public enum Kind { Music, Ambience, Loop, Effect }

    /// <summary>The sounds gameplay plays by name, what they are, and how long they may last (seconds).</summary>
    public static readonly (string name, Kind kind, double min, double max)[] Named =
    {
        ("MusicMenu", Kind.Music, 30, 60), ("MusicPart1", Kind.Music, 30, 60), ("MusicPart2", Kind.Music, 30, 60),
        ("MusicPart3", Kind.Music, 30, 60), ("MusicPart4", Kind.Music, 30, 60),
        // Played once every 6 to 19 s, or looped by the swimmer (Water2): seamless, and short enough not to overlap themselves.
        ("Water1", Kind.Ambience, 3, 6), ("Water2", Kind.Ambience, 2, 15), ("Water3", Kind.Ambience, 3, 15), ("Water4", Kind.Ambience, 3, 15),
        ("LongKiss", Kind.Loop, 1, 10),
        ("Win", Kind.Effect, 1.5, 3), ("Lose", Kind.Effect, 1.2, 3),
        ("ShortKiss1", Kind.Effect, 0.08, 0.6), ("ShortKiss2", Kind.Effect, 0.08, 0.6), ("ShortKiss3", Kind.Effect, 0.08, 0.6),
        ("Ugroza1", Kind.Effect, 0.5, 2.5), ("Ugroza2", Kind.Effect, 0.5, 2.5), ("Ugroza3", Kind.Effect, 0.5, 2.5), ("Ugroza4", Kind.Effect, 0.5, 2.5),
        ("Click", Kind.Effect, 0.01, 0.12), ("ClickSoft", Kind.Effect, 0.01, 0.12),
    };

    /// <summary>
    /// Lazy runs the constructor once even when several threads ask together. An exception from it
    /// is kept and thrown again on each later access.
    /// </summary>
    private static readonly Lazy<GameSoundSet> Loaded = new(() => new GameSoundSet());

    public static GameSoundSet Instance => Loaded.Value;

    public static string Folder => Path.Combine(GameAssets.path, "Resources", "Sounds");

    /// <summary>
    /// A sound that failed to load keeps its key with a null value, so a test can tell it from a
    /// name that was never asked for.
    /// </summary>
    public IReadOnlyDictionary<string, SoundData?> sounds { get; }
    /// <summary>
    /// Keyed by file name without ".sfx.json". A name in Named that has no recipe file is absent
    /// here, and looking it up throws.
    /// </summary>
    public IReadOnlyDictionary<string, SoundRecipe> recipes { get; }
    public IReadOnlyList<string> loadErrors { get; }

    private GameSoundSet()
    {
        var (host, _, logs, data) = GameAssets.Engine();
        var loaded = new ConcurrentDictionary<string, SoundData?>();
        using (host)
        {
            // The union also asks for Named sounds that have no recipe file, so a missing one
            // shows up as a null entry. Distinct keeps a name found in both lists from being
            // loaded twice. The range cuts the 9 characters of ".sfx.json": "Win.sfx.json" becomes
            // "Win", where dropping one extension would leave "Win.sfx".
            var names = Directory.GetFiles(Folder, "*.sfx.json").Select(f => Path.GetFileName(f)[..^".sfx.json".Length])
                .Concat(Named.Select(n => n.name)).Distinct().ToList();
            // The loads write from several threads, hence the concurrent dictionary. Reading data
            // here means the samples are fetched while the engine still exists.
            Parallel.ForEach(names, name => loaded[name] = Resources.Load<AudioClip>("Sounds/" + name)?.data);
            host.RunFrames(1); // deliver what the loads logged
            // ToList takes the messages now, while the host is alive, instead of leaving a lazy
            // query over its log.
            loadErrors = logs.Where(l => l.type is LogType.Error or LogType.Exception or LogType.Warning).Select(l => l.message).ToList();
        }
        Directory.Delete(data, true);
        sounds = loaded;
        recipes = Directory.GetFiles(Folder, "*.sfx.json").ToDictionary(
            f => Path.GetFileName(f)[..^".sfx.json".Length],
            f => SoundRecipe.Parse(File.ReadAllText(f), f));
    }

    /// <summary>
    /// Throws InvalidOperationException for a sound that did not load, and KeyNotFoundException for
    /// a name that is in neither the folder nor Named.
    /// </summary>
    public SoundData Sound(string name) => sounds[name] ?? throw new InvalidOperationException($"Sounds/{name} did not load");

    public static TheoryData<string> AllRecipes()
    {
        // Covers recipes that Named does not list as well, so a new recipe file gets the level
        // checks without any edit here. Ordinal order keeps the rows in the same sequence whatever
        // order the file system returns.
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*.sfx.json").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f)[..^".sfx.json".Length]);
        return data;
    }

    public static TheoryData<string> Loops()
    {
        // Has to parse each recipe for its loop flag, so a malformed recipe fails here, before any
        // test of this theory runs.
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*.sfx.json").Order(StringComparer.Ordinal))
            if (SoundRecipe.Parse(File.ReadAllText(f), f).loop) data.Add(Path.GetFileName(f)[..^".sfx.json".Length]);
        return data;
    }

    public static TheoryData<string, Kind, double, double> NamedSounds()
    {
        var data = new TheoryData<string, Kind, double, double>();
        foreach (var (name, kind, min, max) in Named) data.Add(name, kind, min, max);
        return data;
    }
}

public sealed class SoundSetTests
{
    private static GameSoundSet Set => GameSoundSet.Instance;

    [Theory]
    [MemberData(nameof(GameSoundSet.NamedSounds), MemberType = typeof(GameSoundSet))]
    public void Every_sound_the_game_names_loads_with_its_kind_and_length(string name, GameSoundSet.Kind kind, double min, double max)
    {
        // The list belongs to the whole set: one warning from any sound fails every row of this
        // theory.
        Assert.Empty(Set.loadErrors);
        var sound = Set.sounds[name];
        Assert.NotNull(sound);
        Assert.Equal("Sounds/" + name, sound!.name);
        Assert.InRange(sound.length, min, max);
        Assert.Equal(kind != GameSoundSet.Kind.Effect, Set.recipes[name].loop);
    }

    [Theory]
    [MemberData(nameof(GameSoundSet.Loops), MemberType = typeof(GameSoundSet))]
    public void Every_loop_runs_on_into_its_start_without_a_jump(string name)
    {
        var sound = Set.Sound(name);
        // Uses SeamStep's default context of 0.05 s, the 50 ms the message speaks of. Equality
        // passes, so a seam as steep as its steepest neighbour is accepted.
        var (seam, around) = SoundLevels.SeamStep(sound);
        Assert.True(seam <= around, $"{name}: the seam steps by {seam:0.#####}, more than any step within 50 ms of it ({around:0.#####})");
    }

    [Theory]
    [MemberData(nameof(GameSoundSet.AllRecipes), MemberType = typeof(GameSoundSet))]
    public void Every_sound_peaks_at_or_under_minus_1_dBFS_and_carries_no_DC(string name)
    {
        var sound = Set.Sound(name);
        // The 1e-4 dB absorbs rounding for a sound normalised to exactly -1 dBFS, an amplitude of
        // about 0.891.
        Assert.True(SoundLevels.PeakDb(sound) <= -1.0 + 1e-4, $"{name} peaks at {SoundLevels.PeakDb(sound):0.00} dBFS");
        Assert.True(SoundLevels.DcOffset(sound) < 0.001, $"{name} has a DC offset of {SoundLevels.DcOffset(sound):0.#####}");
        // Loudness gives negative infinity for an empty or fully gated sound, which fails this
        // comparison too.
        Assert.True(SoundLevels.Loudness(sound, Set.recipes[name].loop) > -35, $"{name} is nearly silent");
    }

    [Fact]
    public void The_music_pieces_are_within_3_dB_of_each_other_and_keep_their_energy_under_8_kHz()
    {
        var music = GameSoundSet.Named.Where(n => n.kind == GameSoundSet.Kind.Music).Select(n => n.name).ToList();
        // Measured as loops, so the weighting filters run in from the end of each piece, as when
        // it repeats.
        var loudness = music.ToDictionary(n => n, n => SoundLevels.Loudness(Set.Sound(n), loop: true));
        string table = string.Join(", ", loudness.Select(kv => $"{kv.Key} {kv.Value:0.0} LUFS"));
        // Pieces at -18 and -21 LUFS pass, -18 and -21.1 do not. The table puts every level in the
        // message, since the spread alone would not name the odd one out.
        Assert.True(loudness.Values.Max() - loudness.Values.Min() <= 3, table);
        foreach (var name in music)
            Assert.True(SoundLevels.EnergyAbove(Set.Sound(name), 8000) < 0.01, $"{name}: {SoundLevels.EnergyAbove(Set.Sound(name), 8000):P2} of its energy is above 8 kHz");
    }

    [Fact]
    public void Effects_of_one_family_sound_equally_loud_and_stings_stand_out_over_the_ambience()
    {
        // Takes the loop flag from the recipe, so one helper serves looping ambience and one-shot
        // effects. An effect shorter than 400 ms is measured as a single block.
        double L(string n) => SoundLevels.Loudness(Set.Sound(n), Set.recipes[n].loop);
        foreach (var family in new[] { new[] { "ShortKiss1", "ShortKiss2", "ShortKiss3" }, new[] { "Ugroza1", "Ugroza2", "Ugroza3", "Ugroza4" }, new[] { "Water1", "Water2", "Water3", "Water4" } })
        {
            var levels = family.Select(L).ToList();
            // If a whole family were silent, the difference of two negative infinities would be
            // NaN, and the comparison still fails.
            Assert.True(levels.Max() - levels.Min() <= 2, string.Join(", ", family.Zip(levels, (n, l) => $"{n} {l:0.0}")));
        }
        // The margin is strict: -20 against -23 LUFS fails.
        Assert.True(L("Ugroza1") > L("Water1") + 3);
        Assert.True(L("Win") > L("Water3") + 3);
    }

    [Fact]
    public void The_effects_template_gives_every_effect_its_sound_object_by_name()
    {
        var (host, _, logs, data) = GameAssets.Engine();
        using (host)
        {
            // Wider than Kind.Effect: the Water sounds and LongKiss are included, because the
            // template must supply them too.
            var effects = GameSoundSet.Named.Where(n => n.kind != GameSoundSet.Kind.Music).Select(n => n.name).ToList();
            // Rendered up front, side by side (the long ones are finished on workers in any case).
            Parallel.ForEach(effects, n => _ = Resources.Load<AudioClip>("Sounds/" + n)!.data);
            EngineObject.Instantiate(Resources.Load<Template>("Sounds/Objects/Effects")!);
            host.RunFrames(1);
            // A missing sound object or clip yields null, so the failure shows the expected name
            // instead of a null reference.
            foreach (var name in effects)
                Assert.Equal("Sounds/" + name, NTSound.GetSound(name)?.source.clip?.name);
            Assert.DoesNotContain(logs, l => l.type is LogType.Error or LogType.Exception or LogType.Warning);
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void Each_music_template_plays_its_piece_in_a_loop_and_the_next_piece_takes_over()
    {
        var pieces = GameSoundSet.Named.Where(n => n.kind == GameSoundSet.Kind.Music).Select(n => n.name).ToList();
        var (host, backend, logs, data) = GameAssets.Engine();
        using (host)
        {
            Parallel.ForEach(pieces, n => _ = Resources.Load<AudioClip>("Sounds/" + n)!.data);
            foreach (var piece in pieces)
            {
                // Earlier pieces are not destroyed here. Each new template has to displace the
                // music already playing, which the single NTMusic left after the loop confirms.
                EngineObject.Instantiate(Resources.Load<Template>("Sounds/Objects/" + piece)!);
                host.RunFrames(1);
                Assert.Equal("Sounds/" + piece, NTMusic.instance?.clip?.name);
                // The last recorded start must be this piece with looping on; a correct clip that
                // was assigned but never started would fail here.
                Assert.Equal(("Sounds/" + piece, true), (backend.audioRecorder.started[^1].name, backend.audioRecorder.started[^1].loop));
                Assert.True(NTMusic.instance!.source.isPlaying);
            }
            // One start per piece: a restart of the same music, or of an earlier piece, would
            // raise the count.
            Assert.Equal(pieces.Count, backend.audioRecorder.started.Count);
            Assert.Single(EngineObject.FindObjectsOfType<NTMusic>());
            Assert.DoesNotContain(logs, l => l.type is LogType.Error or LogType.Exception or LogType.Warning);
        }
        // Deleted only after the using block has disposed the host that was given this folder.
        Directory.Delete(data, true);
    }
}

/*
 * Turns each .sfx.json recipe in a folder into a WAV file and one row of a level table. Arguments
 * are read first, then the recipe folder is settled, and only then is the output folder created,
 * so a usage error writes nothing. Each recipe is parsed, rendered and written, and the levels are
 * measured on the same rendered data. The exit code is 0 when every recipe rendered, 1 when some
 * were rejected and 2 for bad arguments or no recipe folder.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using KissGame.Tests.Sound;

// Renders every sound recipe of the game to WAV files and prints a table of their levels:
//   dotnet run --project bench/SoundSet -- /tmp/sounds [--sounds DIR]
// Loudness is integrated and K-weighted (LUFS); a loop's seam step is shown against the largest step
// within 50 ms of the seam (a seam ratio above 1 would click).

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

string? output = null;
string? sounds = null;
for (int i = 0; i < args.Length; i++)
{
    // The increment consumes the folder after the flag; a trailing --sounds with no value falls
    // through to the unknown-argument error.
    if (args[i] == "--sounds" && i + 1 < args.Length) sounds = args[++i];
    else if (args[i] is "-h" or "--help")
    {
        Console.WriteLine("usage: SoundSet OUTPUT_DIR [--sounds DIR]   render the game's .sfx.json sounds to OUTPUT_DIR/*.wav and print their levels");
        return 0;
    }
    else if (output is null && !args[i].StartsWith('-')) output = args[i];
    else
    {
        Console.Error.WriteLine($"SoundSet: unknown argument '{args[i]}' (try --help)");
        return 2;
    }
}
if (output is null)
{
    Console.Error.WriteLine("SoundSet: give the folder to write the WAV files to, e.g. /tmp/sounds");
    return 2;
}
sounds ??= FindSounds();
if (sounds is null || !Directory.Exists(sounds))
{
    Console.Error.WriteLine("SoundSet: src/KissGame/assets/Resources/Sounds not found above the current folder; pass --sounds DIR");
    return 2;
}
Directory.CreateDirectory(output);

var files = Directory.GetFiles(sounds, "*.sfx.json").OrderBy(f => f, StringComparer.Ordinal).ToList();
Console.WriteLine($"{files.Count} recipes in {Path.GetFullPath(sounds)} -> {Path.GetFullPath(output)}");
Console.WriteLine();
Console.WriteLine($"{"name",-12} {"length s",8} {"format",-12} {"loop",4} {"peak dBFS",9} {"RMS dBFS",8} {"LUFS",6} {"seam",6} {">8 kHz",7} {"render ms",9}");
var music = new List<double>();
var total = Stopwatch.StartNew();
int problems = 0;
foreach (var file in files)
{
    // Cuts the whole double extension: "Click.sfx.json" gives "Click", where removing one
    // extension would leave "Click.sfx".
    string name = Path.GetFileName(file)[..^".sfx.json".Length];
    string json = File.ReadAllText(file);
    SoundRecipe recipe;
    SoundData sound;
    var watch = Stopwatch.StartNew();
    try
    {
        recipe = SoundRecipe.Parse(json, name);
        sound = SoundSynthesizer.Render(recipe, name);
    }
    catch (InvalidDataException e)
    {
        // A rejected recipe gets its message as its row and the run goes on; other exception types
        // end the program.
        Console.WriteLine($"{name,-12} {e.Message}");
        problems++;
        continue;
    }
    // Read before the WAV is written and the levels measured, so the column times parsing and
    // synthesis only.
    long ms = watch.ElapsedMilliseconds;
    File.WriteAllBytes(Path.Combine(output, name + ".wav"), WavFile.Write(sound));

    double peak = SoundLevels.PeakDb(sound);
    double loudness = SoundLevels.Loudness(sound, recipe.loop);
    string seam = "-";
    if (recipe.loop)
    {
        var (step, around) = SoundLevels.SeamStep(sound);
        // A step of 0.02 beside a largest step of 0.04 shows 0.50; with no movement around the
        // seam there is nothing to divide by, so any step there shows "click".
        seam = around > 0 ? (step / around).ToString("0.00", CultureInfo.InvariantCulture) : step == 0 ? "0" : "click";
    }
    if (name.StartsWith("Music", StringComparison.Ordinal)) music.Add(loudness);
    string format = $"{sound.sampleRate / 1000.0:0.##} kHz {(sound.channels == 2 ? "st" : "mono")}";
    Console.WriteLine($"{name,-12} {sound.length,8:0.00} {format,-12} {(recipe.loop ? "yes" : ""),4} {peak,9:0.0} {SoundLevels.RmsDb(sound),8:0.0} {loudness,6:0.0} {seam,6} {SoundLevels.EnergyAbove(sound, 8000) * 100,6:0.00}% {ms,9}");
}
Console.WriteLine();
// Min and Max throw on an empty list.
if (music.Count > 0)
    Console.WriteLine($"music loudness: {music.Min():0.0} .. {music.Max():0.0} LUFS (spread {music.Max() - music.Min():0.0} dB)");
Console.WriteLine($"rendered in {total.ElapsedMilliseconds} ms");
return problems == 0 ? 0 : 1;

static string? FindSounds()
{
    // Climbs from the current folder to the root, then from the program's own folder; the first
    // match wins.
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "KissGame", "assets", "Resources", "Sounds");
            if (Directory.Exists(candidate)) return candidate;
        }
    return null;
}

using System.Globalization;
using Engine;
using SettingsCrashProbe;

// Saves a large settings store over and over until it is killed: each generation rewrites every key
// with values that name the generation, then flushes and prints "flushed <generation>".
// Usage: SettingsCrashProbe <settings file> <keys per type>

if (args.Length != 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out int keys) || keys <= 0)
{
    Console.Error.WriteLine("usage: SettingsCrashProbe <settings file> <keys per type>");
    return 2;
}

var store = new SettingsStore(args[0]);
store.Load();
int generation = store.GetInt(ProbeKeys.Generation);
Console.WriteLine($"loaded {generation}");

while (true)
{
    generation++;
    for (int i = 0; i < keys; i++)
    {
        store.SetInt(ProbeKeys.Int(i), generation);
        store.SetFloat(ProbeKeys.Float(i), ProbeKeys.FloatValue(generation));
        store.SetString(ProbeKeys.Text(i), ProbeKeys.TextValue(generation, i));
    }
    store.SetInt(ProbeKeys.Generation, generation);
    store.Flush();
    Console.WriteLine($"flushed {generation}");
}

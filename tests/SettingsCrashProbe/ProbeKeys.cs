namespace SettingsCrashProbe;

/// <summary>The keys and values of one generation; the crash tests check a loaded store against them.</summary>
public static class ProbeKeys
{
    public const string Generation = "generation";

    public static string Int(int i) => $"int/{i:D5}";

    public static string Float(int i) => $"float/{i:D5}";

    public static string Text(int i) => $"text/{i:D5} ключ";

    public static float FloatValue(int generation) => generation + 0.25f;

    public static string TextValue(int generation, int i) => $"generation {generation}, key {i}: Ана 日本語 " + new string('x', i % 50);
}

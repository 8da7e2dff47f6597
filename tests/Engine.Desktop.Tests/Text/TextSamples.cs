/*
 * Holds the sample lines that the script and on-screen tests draw, paired with the language to set
 * on the renderer. The arrays are read directly by the window test, while WesternLines and
 * CjkLines wrap them as theory data for xUnit, so a line added to an array reaches both.
 */
namespace Engine.Desktop.Tests;

/// <summary>A short line in each of the game's fifteen languages, with the letters each script is known for.</summary>
internal static class TextSamples
{
    /// <summary>
    /// These lines run on every machine, unlike the CJK ones, so they should stay within scripts
    /// that a common Latin and Cyrillic font covers. Accented letters and marks such as ¡, İ and ø
    /// are there to be checked one by one for ink.
    /// </summary>
    public static readonly (SystemLanguage language, string line)[] Western =
    {
        (SystemLanguage.Russian, "Поцелуй её, пока никто не смотрит!"),
        (SystemLanguage.English, "Kiss her while nobody is watching!"),
        (SystemLanguage.Italian, "Baciala mentre nessuno guarda, è facile!"),
        (SystemLanguage.Spanish, "¡Bésala mientras nadie mira, señor!"),
        (SystemLanguage.Portuguese, "Beije-a enquanto ninguém está olhando!"),
        (SystemLanguage.German, "Küss sie, während niemand hinschaut! Größe"),
        (SystemLanguage.French, "Embrasse-la pendant que personne ne regarde !"),
        (SystemLanguage.Turkish, "Kimse bakmıyorken öp onu! İyi şanslar, değil mi?"),
        (SystemLanguage.Polish, "Pocałuj ją, gdy nikt nie patrzy! Będzie pięknie."),
        (SystemLanguage.Danish, "Kys hende, mens ingen ser på! Kærlighed er sød."),
        (SystemLanguage.Norwegian, "Kyss henne mens ingen ser på! Kjærlighet er søt."),
        (SystemLanguage.Faroese, "Mussa hana, meðan eingin hyggur at!"),
    };

    /// <summary>
    /// Kept apart because the tests using them depend on CJK fonts being installed. The Korean line
    /// contains spaces, which draw no quad and are left out when characters are counted.
    /// </summary>
    public static readonly (SystemLanguage language, string line)[] Cjk =
    {
        (SystemLanguage.Japanese, "誰も見ていない間にキスして！"),
        (SystemLanguage.Chinese, "趁没人看的时候亲吻她！"),
        (SystemLanguage.Korean, "아무도 안 볼 때 뽀뽀하세요!"),
    };

    /// <summary>
    /// Referred to by name from MemberData attributes, so it has to remain a public static member.
    /// </summary>
    public static TheoryData<SystemLanguage, string> WesternLines() => ToData(Western);
    public static TheoryData<SystemLanguage, string> CjkLines() => ToData(Cjk);

    private static TheoryData<SystemLanguage, string> ToData((SystemLanguage, string)[] lines)
    {
        var data = new TheoryData<SystemLanguage, string>();
        // Each pair becomes one theory case, so a failure is reported for its own language and the
        // other lines still run.
        foreach (var (language, line) in lines) data.Add(language, line);
        return data;
    }
}

/*
 * Checks which language the game ends up in, from the device's locale code, the build's language
 * list, an override or an explicit index. A language is a column number of the table: KEY is 0, RU
 * 1, EN 2 and so on up to FO at 15. ChooseLanguage is tested directly with both inputs. The tests
 * of the start-up choice set the fixture's backend code and the static build list first, because
 * SetLanguage(0) reads them when called, and then look at L.instance.lang and the captured log.
 */
using Engine;
using KissGame.Shell;
using L = KissGame.Shell.Localization;

namespace KissGame.Tests.Localization;

public sealed class LanguageChoiceTests : IDisposable
{
    /// <summary>
    /// Created anew for each test case; its constructor clears the static build list, so a list set
    /// by an earlier case does not carry over.
    /// </summary>
    private readonly LocalizationFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each row holds the device language, the build list and the expected result. Codes match in
    /// either case, and null or unknown entries are skipped: KO with { null, "pl" } gives PL. An
    /// empty code does not hinder a device match, as RU with { "", "ru" } shows, but it ends the
    /// search for a fallback, so DE with { "", "fr" } gives EN.
    /// </summary>
    public static TheoryData<Languages, string?[]?, Languages> Choices() => new()
    {
        // the device language wins whenever the build lists it, even beside "en"
        { Languages.DE, new[] { "EN", "DE" }, Languages.DE },
        { Languages.JA, new[] { "ru", "ja" }, Languages.JA },
        { Languages.FO, new[] { "nb", "fo" }, Languages.FO },
        { Languages.RU, new[] { "", "ru" }, Languages.RU },
        { Languages.FR, new[] { "Ru", "FR" }, Languages.FR },
        // device language not listed: English when the build has it ...
        { Languages.DE, new[] { "ru", "en" }, Languages.EN },
        { Languages.DE, new[] { "ru", "EN" }, Languages.EN },
        // ... else the first known language listed
        { Languages.DE, new[] { "ru", "fr" }, Languages.RU },
        { Languages.EN, new[] { "xx", "it" }, Languages.IT },
        { Languages.EN, new[] { "pt", "es" }, Languages.PT },
        { Languages.KO, new[] { null, "pl" }, Languages.PL },
        // nothing known listed, or the key column's empty code first: English
        { Languages.DE, new[] { "xx", "no" }, Languages.EN },
        { Languages.DE, new[] { "", "fr" }, Languages.EN },
        { Languages.RU, Array.Empty<string>(), Languages.EN },
        // no build record at all
        { Languages.RU, null, Languages.EN },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_language_follows_the_device_and_the_build_list(Languages device, string?[]? build, Languages expected)
    {
        Assert.Equal((int)expected, L.ChooseLanguage((int)device, build));
    }

    /// <summary>
    /// Region and script do not matter: zh-CN and zh-Hant-TW both give 7. Norwegian nn shares
    /// column 14 with nb, while languages without a column, and a null code, give English.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", 1)]
    [InlineData("en-GB", 2)]
    [InlineData("it-IT", 3)]
    [InlineData("es-MX", 4)]
    [InlineData("pt-BR", 5)]
    [InlineData("ja-JP", 6)]
    [InlineData("zh-CN", 7)]
    [InlineData("zh-Hant-TW", 7)]
    [InlineData("de-AT", 8)]
    [InlineData("fr-CA", 9)]
    [InlineData("ko-KR", 10)]
    [InlineData("tr-TR", 11)]
    [InlineData("pl-PL", 12)]
    [InlineData("da-DK", 13)]
    [InlineData("nb-NO", 14)]
    [InlineData("nn-NO", 14)]
    [InlineData("fo-FO", 15)]
    [InlineData("el-GR", 2)]
    [InlineData("sv-SE", 2)]
    [InlineData(null, 2)]
    public void Device_language_to_table_column(string? deviceCode, int expected)
    {
        _f.backend.systemLanguageCode = deviceCode;
        Assert.Equal(expected, L.GetDeviceLang());
    }

    /// <summary>
    /// In the el-GR case the device language resolves to English, which the build does not list, so
    /// the first known entry, "it", is taken.
    /// </summary>
    [Theory]
    [InlineData("de-DE", new[] { "EN", "DE" }, 8, "DE")]
    [InlineData("de-DE", new[] { "ru", "en" }, 2, "EN")]
    [InlineData("de-DE", new[] { "ru", "fr" }, 1, "RU")]
    [InlineData("el-GR", new[] { "xx", "it" }, 3, "IT")]
    [InlineData("zh-TW", new[] { "en", "zh" }, 7, "ZH")]
    public void Choosing_at_start_reads_the_build_file_and_logs_the_choice(string device, string[] build, int expected, string name)
    {
        _f.backend.systemLanguageCode = device;
        LocalizationFixture.SetBuildLanguages(build);

        L.SetLanguage(0);

        Assert.Equal(expected, L.instance.lang);
        // Single also proves that the choice is logged once; the prefix keeps other log messages
        // out of the count.
        Assert.Equal("Using " + name + " language", Assert.Single(_f.Messages(LogType.Log), m => m.StartsWith("Using", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_build_record_the_language_is_English()
    {
        // A Russian device makes the point: without a build list even a language the table has is
        // not taken from the device.
        _f.backend.systemLanguageCode = "ru-RU";
        LocalizationFixture.SetBuildLanguages(null);

        L.SetLanguage(0);

        Assert.Equal((int)Languages.EN, L.instance.lang);
        Assert.Contains("Using EN language", _f.Messages(LogType.Log));
    }

    [Fact]
    public void The_language_flag_wins_over_the_machine_language()
    {
        _f.backend.systemLanguageCode = "de-DE";
        _f.host.options.languageOverride = "ja";
        // The list includes "de", so without the flag the device language would win and the result
        // would be DE.
        LocalizationFixture.SetBuildLanguages(new[] { "en", "de", "ja" });

        L.SetLanguage(0);

        Assert.Equal((int)Languages.JA, L.instance.lang);
    }

    [Fact]
    public void A_given_language_is_used_unchecked_and_unlogged()
    {
        L.SetLanguage(12);
        Assert.Equal(12, L.instance.lang);
        // Index 40 lies past the last column, 15, and is still stored as given, whereas
        // ResetLanguage refuses such an index.
        L.SetLanguage(40);
        Assert.Equal(40, L.instance.lang);
        Assert.DoesNotContain(_f.logs, l => l.message.StartsWith("Using", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are the key column, the first index after FO, and a negative one; 1 to 15 are the
    /// language columns.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(-3)]
    public void Resetting_to_an_index_outside_the_table_is_refused(int index)
    {
        // Starts from 4 rather than the English default, so a refused reset can be told from a
        // fall back to English.
        L.SetLanguage(4);
        L.ResetLanguage(index, localize: true);
        Assert.Equal(4, L.instance.lang);
        // The message is Russian for "Wrong language index!" and is compared exactly.
        Assert.Equal("Неправильный индекс языка!", Assert.Single(_f.Messages(LogType.Error)));
    }

    [Fact]
    public void Resetting_to_a_language_of_the_table_uses_it()
    {
        L.SetLanguage(2);
        L.ResetLanguage(15, localize: false);
        Assert.Equal(15, L.instance.lang);
        // Determining the language again discards the explicit 15. The fixture has no build list,
        // so the result is English, 2.
        L.DetermineSystemLanguage();
        Assert.Equal(2, L.instance.lang);
        Assert.DoesNotContain(_f.logs, l => l.type == LogType.Error);
    }

    /// <summary>
    /// The position is the id minus one, since the key column is not a language: JA is id 6 and
    /// position 5. Id 0 still has the name KEY but position -1, and ids from 16 up give "EN" and
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(0, "KEY", -1)]
    [InlineData(1, "RU", 0)]
    [InlineData(6, "JA", 5)]
    [InlineData(15, "FO", 14)]
    [InlineData(16, "EN", -1)]
    [InlineData(99, "EN", -1)]
    public void Language_names_and_positions(int id, string name, int index)
    {
        Assert.Equal(name, L.instance.GetLangNameById(id));
        Assert.Equal(index, L.instance.GetLangIndexById(id));
    }
}

/*
 * Runs the config reader over the configuration files in the repository and checks both that they
 * are accepted and that their values suit a release of the game. FindFolder locates the folder
 * once, ShippedRun hands the text of both files to a ReaderRun, and Json parses the same files a
 * second time with System.Text.Json to supply expected values. The results sit in static members
 * of QZParseJsonConfig, QZBuildParamsInside and QZProjectInfoInside, so a test has to call
 * StartReader before it looks at them. The check on key names works on the JSON alone and starts
 * no reader.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using QZConfigsParser;

namespace Studio.Tests.Config;

/// <summary>The game's own configuration files, as the repository holds them.</summary>
public class ShippedFilesTests
{
    /// <summary>
    /// Resolved in the static initializer, so a folder that can't be found fails the tests of this
    /// class with a TypeInitializationException that wraps the one thrown in FindFolder.
    /// </summary>
    private static readonly string Folder = FindFolder();

    /// <summary>
    /// The order counts: the arrays are compared element by element, so swapping "ru" and "en" in
    /// either file fails just as a missing language does.
    /// </summary>
    private static readonly string[] GameLanguages = ["ru", "en", "it", "es", "pt", "ja", "zh", "de", "fr", "ko", "tr", "pl", "da", "nb", "fo"];

    /// <summary>
    /// Reads both files anew on each call, so a missing file throws here, before the reader has
    /// started. The caller owns the run and disposes it.
    /// </summary>
    private static ReaderRun ShippedRun() => new(
        build: File.ReadAllText(Path.Combine(Folder, QZBuildParamsInside.QZ_BUILDS_FILE_NAME)),
        project: File.ReadAllText(Path.Combine(Folder, QZProjectInfoInside.QZ_PROJECT_FILE_NAME)));

    [Fact]
    public void The_shipped_files_parse_clean()
    {
        using var run = ShippedRun();
        QZParseJsonConfig.printDebug = true;
        int ends = 0;
        // Registered before StartReader, and counted instead of flagged, so that a second call,
        // for instance one per file, fails the test too.
        QZParseJsonConfig.isParseEnd(() => ends++);

        run.StartReader();

        Assert.Empty(run.Errors());
        Assert.DoesNotContain(run.logs, l => l.type == LogType.Warning);
        Assert.Contains("qz_builds.txt was parsed successfully!", run.Lines());
        Assert.Contains("qz_project.txt was parsed successfully!", run.Lines());
        Assert.True(QZParseJsonConfig.isInit);
        Assert.Equal(1, ends);
        Assert.False(run.host.quitRequested);
    }

    [Fact]
    public void Every_build_value_lands_where_it_belongs()
    {
        using var run = ShippedRun();
        run.StartReader();
        // The expected values come from a different JSON parser, so a parsing mistake in the
        // reader can't hide on both sides. GetProperty throws on an absent key, which makes the
        // keys below mandatory in the shipped file.
        using var file = Json(QZBuildParamsInside.QZ_BUILDS_FILE_NAME);
        var p = file.RootElement.GetProperty("build_params")[0];
        // The getter gives null when the file was rejected, so a broken file shows up here as a
        // null reference on the first assertion.
        var build = QZParseJsonConfig.GetQZBuildParams()!;

        Assert.Equal(p.GetProperty("bundle").GetString(), build.bundle);
        Assert.Equal(p.GetProperty("innerID").GetString(), build.innerID);
        Assert.Equal(p.GetProperty("platform").GetString(), build.platform);
        Assert.Equal(Texts(p.GetProperty("language")), build.language);
        Assert.Equal(p.GetProperty("unlock").GetBoolean(), build.unlock);
        Assert.Equal(p.GetProperty("has_banner").GetBoolean(), build.hasBanner);
        Assert.Equal(p.GetProperty("build_type").GetString(), build.build_type);
    }

    [Fact]
    public void Every_project_value_lands_where_it_belongs()
    {
        using var run = ShippedRun();
        run.StartReader();
        using var file = Json(QZProjectInfoInside.QZ_PROJECT_FILE_NAME);
        var root = file.RootElement;
        var info = root.GetProperty("project_info");
        var project = QZParseJsonConfig.GetQZProjectInfo()!;

        Assert.Equal(Texts(info.GetProperty("available_languages")), project.availableLanguages);
        Assert.Equal(Texts(info.GetProperty("resolutions")), project.resolutions);
        Assert.Equal(info.GetProperty("banner_method").GetString(), project.bannerMethod);
        Assert.Equal(info.GetProperty("banner_position").GetProperty("x").GetString(), project.bannerPosition.x);
        Assert.Equal(info.GetProperty("banner_position").GetProperty("y").GetString(), project.bannerPosition.y);
        Assert.Equal(info.GetProperty("orientation").GetString(), project.orientation);
        // Row count, row order and all three numbers have to match. The expected rows are new
        // objects, so this relies on CustomQualitySetting comparing by value.
        Assert.Equal(
            info.GetProperty("quality_settings").EnumerateArray().Select(r => new CustomQualitySetting
            {
                ram = r.GetProperty("ram").GetInt32(),
                qualityLevel = r.GetProperty("quality_level").GetInt32(),
                masterTextureLimit = r.GetProperty("master_texture_limit").GetInt32(),
            }),
            project.customQualitySettings);

        // From here on the keys sit beside "project_info", not inside it, and may be left out. The
        // fallback in each line is what the reader has to store for an absent key, such as 60 for
        // interstitial_delay or 0.95 for start_screen_opacity.
        Assert.Equal(Bool(root, "disable_auto_interstitial", false), project.disableAutoInterstitial);
        Assert.Equal(Bool(root, "cross_ad", false), project.crossAd);
        Assert.Equal(Bool(root, "advertising_at_the_start", true), project.advertisingAtTheStart);
        Assert.Equal(root.TryGetProperty("start_screen_opacity", out var opacity) ? opacity.GetSingle() : 0.95f, project.startScreenOpacity);
        Assert.Equal(root.TryGetProperty("enable_qzlogger_console", out var console) ? console.GetString() : null, project.enableQZLoggerConsole);
        // A boolean in the file but a text in the reader: true is expected as "True" with a
        // capital, and an absent key as "".
        Assert.Equal(root.TryGetProperty("custom_code_debug", out var debug) ? debug.GetBoolean().ToString(CultureInfo.InvariantCulture) : "", project.customCodeDebug);
        Assert.Equal(root.TryGetProperty("debug_mode_for_plugins", out var plugins) ? Texts(plugins) : [], project.debugModeForPlugins);
        Assert.Equal(root.TryGetProperty("interstitial_delay", out var delay) ? delay.GetInt32() : 60, project.interstitialDelay);
        // An absent list is expected as null here, whereas an absent debug_mode_for_plugins is
        // expected as an empty array.
        Assert.Equal(root.TryGetProperty("auto_interstitial_scenes", out var scenes) ? Texts(scenes) : null, project.autoInterstitialScenes);
        // This key is spelled with a hyphen, unlike its neighbours with underscores.
        Assert.Equal(Bool(root, "event-console", false), project.eventConsole);
        Assert.Equal(root.TryGetProperty("app_id", out var app) ? app.GetInt32() : 0, QZProjectInfoInside.app_id);
    }

    [Fact]
    public void The_build_is_a_release_with_the_fifteen_languages_of_the_game()
    {
        using var run = ShippedRun();
        run.StartReader();

        // The language list stands in both files, so adding a language means changing both of them
        // and GameLanguages.
        Assert.Equal(GameLanguages, QZBuildParamsInside.language!);
        Assert.Equal(GameLanguages, QZProjectInfoInside.availableLanguages!);
        Assert.Equal("release", QZBuildParamsInside.build_type);
        Assert.False(QZBuildParamsInside.unlock, "levels open by playing, not all at once");
        Assert.True(QZBuildParamsInside.hasBanner);
        Assert.Equal("com.norvale.kissgame", QZBuildParamsInside.bundle);
    }

    [Fact]
    public void Debug_switches_are_off_and_ads_are_set_as_a_casual_game_sets_them()
    {
        using var run = ShippedRun();
        run.StartReader();

        Assert.Null(QZProjectInfoInside.enableQZLoggerConsole); // any text there would switch the console on
        // "False" is the stored form of a JSON false. An absent key would give "", so the key has
        // to be present in the file.
        Assert.Equal("False", QZProjectInfoInside.customCodeDebug);
        Assert.Empty(QZProjectInfoInside.debugModeForPlugins!);
        Assert.False(QZProjectInfoInside.eventConsole);

        Assert.False(QZProjectInfoInside.disableAutoInterstitial);
        // Both ends are allowed: 30 and 180 pass, 29 and 181 fail.
        Assert.InRange(QZProjectInfoInside.interstitialDelay, 30, 180);
        // Null is what an absent key leaves, so this demands that the file lists the scenes.
        Assert.NotNull(QZProjectInfoInside.autoInterstitialScenes);
        // The list is searched for a whole entry, so a longer scene name that merely contains this
        // one would pass.
        Assert.DoesNotContain("SceneCustomCode", QZProjectInfoInside.autoInterstitialScenes);
        Assert.DoesNotContain("Dummy", QZProjectInfoInside.autoInterstitialScenes);
        Assert.InRange(QZProjectInfoInside.startScreenOpacity, 0f, 1f);
        Assert.Equal(new banPos { x = "center", y = "bottom" }, QZProjectInfoInside.bannerPosition);
    }

    [Fact]
    public void The_quality_rows_rise_with_memory_within_the_engine_levels()
    {
        using var run = ShippedRun();
        run.StartReader();
        var rows = QZProjectInfoInside.customQualitySettings!;

        // With fewer than two rows the comparisons of neighbours below would not run at all.
        Assert.True(rows.Length >= 2);
        for (int i = 0; i < rows.Length; i++)
        {
            // A level is an index into QualitySettings.names, so the highest one allowed is the
            // length less one.
            Assert.InRange(rows[i].qualityLevel, 0, QualitySettings.names.Length - 1);
            Assert.InRange(rows[i].masterTextureLimit, 0, QualitySettings.MaxTextureLimit);
            if (i == 0) continue;
            // Memory has to rise strictly, while the other two columns may stay level: two rows
            // with the same ram fail, two with the same quality level pass.
            Assert.True(rows[i].ram > rows[i - 1].ram, "rows in rising memory");
            Assert.True(rows[i].qualityLevel >= rows[i - 1].qualityLevel, "more memory, no lower quality");
            // This comparison runs the other way because a higher limit means smaller textures, so
            // the limit may only fall or stay as memory grows.
            Assert.True(rows[i].masterTextureLimit <= rows[i - 1].masterTextureLimit, "more memory, no smaller textures");
        }
    }

    [Fact]
    public void The_shipped_files_hold_no_secret_like_keys()
    {
        foreach (var name in new[] { QZBuildParamsInside.QZ_BUILDS_FILE_NAME, QZProjectInfoInside.QZ_PROJECT_FILE_NAME })
        {
            using var file = Json(name);
            // Only key names are examined, at every depth; the values are not looked at.
            foreach (var key in Keys(file.RootElement))
            {
                // The words match anywhere in a name and in any case, so "ApiKey" fails, and so
                // would a harmless "keyboard".
                foreach (var word in new[] { "key", "password", "secret", "token" })
                    Assert.DoesNotContain(word, key, StringComparison.OrdinalIgnoreCase);
            }
        }
    }

    private static JsonDocument Json(string name) => JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, name)));

    private static string[] Texts(JsonElement array) => array.EnumerateArray().Select(e => e.GetString()!).ToArray();

    /// <summary>
    /// The "or" belongs to the pattern after "is", so the condition needs a key that is present and
    /// holds true or false. An absent key, or a text such as "true", gives the fallback.
    /// </summary>
    private static bool Bool(JsonElement root, string key, bool fallback) =>
        root.TryGetProperty(key, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : fallback;

    /// <summary>
    /// Walks the tree depth first and yields a name before the names nested under it:
    /// {"a":[{"b":1}]} gives a, then b. It is lazy, so the JsonDocument has to stay undisposed
    /// until the enumeration ends.
    /// </summary>
    private static IEnumerable<string> Keys(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var member in element.EnumerateObject())
            {
                yield return member.Name;
                foreach (var inner in Keys(member.Value)) yield return inner;
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            foreach (var inner in Keys(item)) yield return inner;
        }
    }

    private static string FindFolder()
    {
        // Climbs from the folder of the test binaries towards the root, where Parent is null and
        // the loop ends. The tests therefore don't depend on the current directory or on the depth
        // of the output folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "KissGame", "assets", "StreamingAssets");
            // Looks for the project file and not just the folder, so a folder of that name without
            // the file is passed over.
            if (File.Exists(Path.Combine(candidate, QZProjectInfoInside.QZ_PROJECT_FILE_NAME))) return candidate;
        }
        throw new DirectoryNotFoundException("src/KissGame/assets/StreamingAssets not found above " + AppContext.BaseDirectory);
    }
}

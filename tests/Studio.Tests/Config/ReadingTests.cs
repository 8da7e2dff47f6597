/*
 * Checks what the reader stores for files it accepts, from whole runs down to single keys.
 * Whole-run tests build a ReaderRun with chosen file texts and call StartReader, then look at the
 * static stores QZProjectInfoInside and QZBuildParamsInside or at the snapshots made from them.
 * Single-key tests skip the frames and pass text straight to parseProjectInfo or parseBuildParams,
 * whose true result means the file was accepted. ConfigTexts supplies a valid file with one part
 * changed, so a differing result comes from that part. The last tests cover the allowed-value
 * lists, debug logging and IsValid.
 */
using System.Globalization;
using QZConfigsParser;
using QZUtils;
using static Studio.Tests.Config.ConfigTexts;

namespace Studio.Tests.Config;

/// <summary>Good files: where each value lands, the defaults, the conversions and the snapshots.</summary>
public class ReadingTests
{
    [Fact]
    public void Both_files_land_in_the_stores()
    {
        using var run = new ReaderRun();
        run.StartReader();

        Assert.Empty(run.Errors());
        Assert.False(run.host.quitRequested);
        Assert.True(QZParseJsonConfig.isInit);

        Assert.True(QZProjectInfoInside._loaded);
        Assert.Equal(["en", "ru"], QZProjectInfoInside.availableLanguages!);
        // The expected rows are built here, so this passes only because rows compare by their
        // values, not by identity.
        Assert.Equal(
            [new CustomQualitySetting { ram = 1024, qualityLevel = 1, masterTextureLimit = 2 }, new CustomQualitySetting { ram = 4096, qualityLevel = 3, masterTextureLimit = 0 }],
            QZProjectInfoInside.customQualitySettings!);
        Assert.Equal("check", QZProjectInfoInside.bannerMethod);
        Assert.Equal(new banPos { x = "left", y = "top" }, QZProjectInfoInside.bannerPosition);
        Assert.Equal("p", QZProjectInfoInside.orientation);
        Assert.Equal(["1920x1080", "1280x720"], QZProjectInfoInside.resolutions!);
        Assert.True(QZProjectInfoInside.disableAutoInterstitial);
        Assert.True(QZProjectInfoInside.crossAd);
        Assert.Equal(101, QZProjectInfoInside.app_id);
        Assert.Equal(202, QZProjectInfoInside.balancer_app_id);
        Assert.Equal(303, QZProjectInfoInside.offers_app_id);
        // The file says false while the default for an absent key is true, so this shows that the
        // value was really read.
        Assert.False(QZProjectInfoInside.advertisingAtTheStart);
        Assert.Equal(0.5f, QZProjectInfoInside.startScreenOpacity);
        Assert.Equal("yes", QZProjectInfoInside.enableQZLoggerConsole);
        // The file holds the boolean true, but the store field is a string and receives the .NET
        // text form with a capital T.
        Assert.Equal("True", QZProjectInfoInside.customCodeDebug);
        Assert.Equal(["Tallyfold", "QZEvents"], QZProjectInfoInside.debugModeForPlugins!);
        Assert.Equal(45, QZProjectInfoInside.interstitialDelay);
        Assert.Equal(["Game2", "Menu"], QZProjectInfoInside.autoInterstitialScenes!);
        Assert.True(QZProjectInfoInside.eventConsole);

        Assert.True(QZBuildParamsInside._loaded);
        Assert.Equal("com.example.game", QZBuildParamsInside.bundle);
        Assert.Equal("inner-7", QZBuildParamsInside.innerID);
        Assert.Equal("google", QZBuildParamsInside.platform);
        Assert.Equal(["en", "de"], QZBuildParamsInside.language!);
        Assert.True(QZBuildParamsInside.unlock);
        Assert.True(QZBuildParamsInside.hasBanner);
        Assert.Equal("test", QZBuildParamsInside.build_type);
    }

    [Fact]
    public void The_snapshots_carry_the_store_values_in_copies_of_their_arrays()
    {
        using var run = new ReaderRun();
        run.StartReader();

        var project = QZParseJsonConfig.GetQZProjectInfo()!;
        // Assert.Equal compares sequences element by element, so these lines prove equal contents
        // only; the identity checks further down prove that the arrays are separate.
        Assert.Equal(QZProjectInfoInside.availableLanguages, project.availableLanguages);
        Assert.Equal(QZProjectInfoInside.resolutions, project.resolutions);
        Assert.Equal(QZProjectInfoInside.customQualitySettings, project.customQualitySettings);
        Assert.Equal(QZProjectInfoInside.debugModeForPlugins, project.debugModeForPlugins);
        Assert.Equal("check", project.bannerMethod);
        Assert.Equal(new banPos { x = "left", y = "top" }, project.bannerPosition);
        Assert.Equal("p", project.orientation);
        Assert.True(project.disableAutoInterstitial);
        Assert.True(project.crossAd);
        Assert.False(project.advertisingAtTheStart);
        Assert.Equal(0.5f, project.startScreenOpacity);
        Assert.Equal("yes", project.enableQZLoggerConsole);
        Assert.Equal("True", project.customCodeDebug);
        Assert.Equal(45, project.interstitialDelay);
        Assert.True(project.eventConsole);
        Assert.True(project._loaded);

        // Arrays are copies; the scene list is the store's own object.
        Assert.NotSame(QZProjectInfoInside.availableLanguages, project.availableLanguages);
        Assert.NotSame(QZProjectInfoInside.resolutions, project.resolutions);
        Assert.NotSame(QZProjectInfoInside.customQualitySettings, project.customQualitySettings);
        Assert.NotSame(QZProjectInfoInside.debugModeForPlugins, project.debugModeForPlugins);
        Assert.Same(QZProjectInfoInside.autoInterstitialScenes, project.autoInterstitialScenes);
        // Writing through the snapshot must not reach the store. The second write changes a field
        // inside a row, so copying the array while sharing its rows would not be enough if rows
        // were reference objects.
        project.availableLanguages[0] = "xx";
        project.customQualitySettings[0].ram = 1;
        Assert.Equal("en", QZProjectInfoInside.availableLanguages![0]);
        Assert.Equal(1024, QZProjectInfoInside.customQualitySettings![0].ram);

        var build = QZParseJsonConfig.GetQZBuildParams()!;
        Assert.Equal(("com.example.game", "inner-7", "google", true, true, "test", true),
            (build.bundle, build.innerID, build.platform, build.unlock, build.hasBanner, build.build_type, build._loaded));
        Assert.Equal(["en", "de"], build.language);
        Assert.NotSame(QZBuildParamsInside.language, build.language);

        // Each call makes a new record.
        Assert.NotSame(build, QZParseJsonConfig.GetQZBuildParams());
        Assert.NotSame(project, QZParseJsonConfig.GetQZProjectInfo());
    }

    [Fact]
    public void Before_reading_the_stores_hold_their_initial_values_and_there_are_no_snapshots()
    {
        // The run is built but no reader is created, so nothing has been parsed when the stores
        // are inspected.
        using var run = new ReaderRun();

        Assert.Null(QZParseJsonConfig.GetQZBuildParams());
        Assert.Null(QZParseJsonConfig.GetQZProjectInfo());
        Assert.False(QZParseJsonConfig.isInit);
        Assert.Null(QZProjectInfoInside.availableLanguages!);
        Assert.Equal(default, QZProjectInfoInside.bannerPosition);
        // The initial values are not the parsing defaults: this is false and the opacity 0 before
        // reading, while a file lacking those keys gives true and 0.95. Code that looks at the
        // stores too early therefore sees different settings.
        Assert.False(QZProjectInfoInside.advertisingAtTheStart);
        Assert.Equal(0f, QZProjectInfoInside.startScreenOpacity);
        Assert.Equal(0, QZProjectInfoInside.interstitialDelay);
        Assert.Null(QZProjectInfoInside.customCodeDebug);
        Assert.Null(QZProjectInfoInside.debugModeForPlugins!);
        Assert.Null(QZBuildParamsInside.bundle);
        Assert.Null(QZBuildParamsInside.language!);
    }

    [Fact]
    public void The_project_snapshot_follows_the_project_file_whatever_the_build_file_does()
    {
        // An empty bundle makes the build file invalid, yet the project file is still parsed and
        // its snapshot is available; only the build snapshot stays null.
        using var run = new ReaderRun(build: Build(("bundle", "")));
        run.StartReader();

        var project = QZParseJsonConfig.GetQZProjectInfo();
        Assert.NotNull(project);
        Assert.True(project._loaded);
        Assert.Null(QZParseJsonConfig.GetQZBuildParams());
    }

    [Fact]
    public void Top_level_keys_that_are_absent_take_their_defaults()
    {
        // Contains "project_info" without "quality_settings" and no top-level keys at all, so what
        // is checked below about those keys comes from defaults.
        using var run = new ReaderRun(project: """
            { "project_info": { "available_languages": [], "banner_method": "none",
              "banner_position": { "x": "center", "y": "bottom" }, "orientation": "ll", "resolutions": [] } }
            """);
        run.StartReader();
        Assert.Empty(run.Errors());

        Assert.False(QZProjectInfoInside.disableAutoInterstitial);
        Assert.False(QZProjectInfoInside.crossAd);
        Assert.Equal(0, QZProjectInfoInside.app_id);
        Assert.Equal(0, QZProjectInfoInside.balancer_app_id);
        Assert.Equal(0, QZProjectInfoInside.offers_app_id);
        Assert.True(QZProjectInfoInside.advertisingAtTheStart);
        Assert.Equal(0.95f, QZProjectInfoInside.startScreenOpacity);
        // Defaults for absent text and list keys are not uniform: the console switch and the scene
        // list become null, while the debug text becomes empty and the plugin list an empty array.
        // Callers must check for null accordingly.
        Assert.Null(QZProjectInfoInside.enableQZLoggerConsole);
        Assert.Equal("", QZProjectInfoInside.customCodeDebug);
        Assert.Equal([], QZProjectInfoInside.debugModeForPlugins!);
        Assert.Equal(60, QZProjectInfoInside.interstitialDelay);
        Assert.Null(QZProjectInfoInside.autoInterstitialScenes);
        Assert.False(QZProjectInfoInside.eventConsole);
        Assert.Empty(QZProjectInfoInside.availableLanguages!);
        Assert.Empty(QZProjectInfoInside.resolutions!);

        // No quality rows in the file: the store has none, the snapshot an empty array.
        Assert.Null(QZProjectInfoInside.customQualitySettings!);
        Assert.Empty(QZParseJsonConfig.GetQZProjectInfo()!.customQualitySettings);
    }

    [Fact]
    public void Top_level_keys_of_the_wrong_type_take_their_defaults()
    {
        // Each key gets a value of a type it does not take, such as the text "true" or the number
        // 1 for a boolean. Nothing is converted and nothing is reported: the key is treated as if
        // absent.
        using var run = new ReaderRun(project: ProjectTop(
            ("disable_auto_interstitial", "true"), ("cross_ad", 1), ("app_id", true), ("advertising_at_the_start", "false"),
            ("start_screen_opacity", true), ("enable_qzlogger_console", true), ("custom_code_debug", "true"),
            ("debug_mode_for_plugins", "Tallyfold"), ("interstitial_delay", "soon"), ("auto_interstitial_scenes", "Game2"),
            ("event-console", "true")));
        run.StartReader();
        Assert.Empty(run.Errors());

        Assert.False(QZProjectInfoInside.disableAutoInterstitial);
        Assert.False(QZProjectInfoInside.crossAd);
        Assert.Equal(0, QZProjectInfoInside.app_id);
        Assert.True(QZProjectInfoInside.advertisingAtTheStart);
        Assert.Equal(0.95f, QZProjectInfoInside.startScreenOpacity);
        Assert.Null(QZProjectInfoInside.enableQZLoggerConsole);
        // A text instead of a boolean leaves the host's designer-set menu switch alone.
        Assert.Equal("", QZProjectInfoInside.customCodeDebug);
        Assert.Equal([], QZProjectInfoInside.debugModeForPlugins!);
        Assert.Equal(60, QZProjectInfoInside.interstitialDelay);
        Assert.Null(QZProjectInfoInside.autoInterstitialScenes);
        Assert.False(QZProjectInfoInside.eventConsole);
    }

    /// <summary>
    /// Pairs of JSON literal and stored value; 60 is the default of interstitial_delay, so it marks
    /// a literal that was not taken. For example 1e2 is a whole number and gives 100, 1.5 is not,
    /// and 2147483648 is one above int.MaxValue, so it falls back to 60 and is not clamped or
    /// wrapped.
    /// </summary>
    public static TheoryData<string, int> IntegerCases => new()
    {
        { "45", 45 },
        { "\"60\"", 60 },
        { "\"-15\"", -15 },
        { "-5", -5 },
        { "1e2", 100 },
        { "2147483647", int.MaxValue },
        { "-2147483648", int.MinValue },
        { "2147483648", 60 },
        { "1.5", 60 },
        { "\"1.5\"", 60 },
        { "\" 60\"", 60 },
        { "\"sixty\"", 60 },
        { "\"\"", 60 },
        { "true", 60 },
        { "null", 60 },
        { "[60]", 60 },
        { "{}", 60 },
    };

    [Theory]
    [MemberData(nameof(IntegerCases))]
    public void An_integer_key_takes_whole_numbers_and_their_texts_and_nothing_else(string json, int stored)
    {
        using var run = new ReaderRun();
        // The literal is parsed to a node, placed in the valid file and written out as text again,
        // so the reader goes through its full parsing. The result is true even for refused
        // literals, because a bad top-level value does not make the file invalid.
        Assert.True(QZParseJsonConfig.parseProjectInfo(ProjectTop(("interstitial_delay", JSON.Parse(json)))));
        Assert.Equal(stored, QZProjectInfoInside.interstitialDelay);
    }

    /// <summary>
    /// Each row lists the JSON, then the expected ram, quality level and texture limit. Fields fall
    /// back to 0 one by one: in the row without "ram" the level 4 is still taken. An element that
    /// is no object still yields a row of zeros, so the number of rows matches the file.
    /// </summary>
    public static TheoryData<string, int, int, int> QualityRowCases => new()
    {
        { """{ "ram": 2048, "quality_level": 2, "master_texture_limit": 1 }""", 2048, 2, 1 },
        { """{ "ram": "2048", "quality_level": "2" }""", 2048, 2, 0 },
        { """{ "ram": 1.5, "quality_level": true, "master_texture_limit": null }""", 0, 0, 0 },
        { """{ "quality_level": 4 }""", 0, 4, 0 },
        { "{}", 0, 0, 0 },
        { "\"not a row\"", 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(QualityRowCases))]
    public void A_quality_row_starts_at_zero_and_takes_only_integers(string row, int ram, int level, int limit)
    {
        using var run = new ReaderRun();
        // Items wraps the single row in an array, because quality_settings is read only in that
        // form.
        Assert.True(QZParseJsonConfig.parseProjectInfo(ProjectInfo(("quality_settings", Items(JSON.Parse(row))))));
        Assert.Equal([new CustomQualitySetting { ram = ram, qualityLevel = level, masterTextureLimit = limit }], QZProjectInfoInside.customQualitySettings!);
    }

    [Fact]
    public void Quality_settings_that_are_not_an_array_leave_the_rows_absent()
    {
        using var run = new ReaderRun();
        // An object in place of the array is accepted without error and gives the same outcome as
        // a missing key: null in the store, an empty array in the snapshot.
        Assert.True(QZParseJsonConfig.parseProjectInfo(ProjectInfo(("quality_settings", new JSONObject()))));
        Assert.Null(QZProjectInfoInside.customQualitySettings!);
        Assert.Empty(QZParseJsonConfig.GetQZProjectInfo()!.customQualitySettings);
    }

    /// <summary>
    /// 0.95 is the default and marks a refused value. The text "0,75" must be refused even where
    /// the comma is the decimal sign, and 1e300 is refused because it lies beyond the range of a
    /// float.
    /// </summary>
    [Theory]
    [InlineData("0.25", 0.25f)]
    [InlineData("1", 1f)]
    [InlineData("\"0.75\"", 0.75f)]
    [InlineData("\"0,75\"", 0.95f)]
    [InlineData("\"NaN\"", 0.95f)]
    [InlineData("1e300", 0.95f)]
    [InlineData("null", 0.95f)]
    public void The_opacity_is_read_the_same_on_every_device(string json, float stored)
    {
        using var run = new ReaderRun();
        // The culture belongs to the running thread, so it is put back in the finally block even
        // when an assertion fails; otherwise later code on that thread would format and parse
        // numbers differently.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German and Russian write decimals with a comma, so culture-dependent parsing of
            // "0.75" would give another result there than under en-US.
            foreach (var culture in new[] { "en-US", "de-DE", "ru-RU" })
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
                Assert.True(QZParseJsonConfig.parseProjectInfo(ProjectTop(("start_screen_opacity", JSON.Parse(json)))));
                Assert.Equal(stored, QZProjectInfoInside.startScreenOpacity);
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Only real booleans are kept, as "True" or "False"; anything else becomes an empty text, so
    /// the field can tell "switched off" from "not given".
    /// </summary>
    [Theory]
    [InlineData("true", "True")]
    [InlineData("false", "False")]
    [InlineData("\"true\"", "")]
    [InlineData("1", "")]
    public void Custom_code_debug_keeps_a_boolean_as_its_text(string json, string stored)
    {
        using var run = new ReaderRun();
        Assert.True(QZParseJsonConfig.parseProjectInfo(ProjectTop(("custom_code_debug", JSON.Parse(json)))));
        Assert.Equal(stored, QZProjectInfoInside.customCodeDebug);
    }

    /// <summary>
    /// The text is stored as it stands and not interpreted, so "false" stays a text and an empty
    /// text stays empty. A boolean or a number is no text and gives null.
    /// </summary>
    [Theory]
    [InlineData("\"false\"", "false")]
    [InlineData("\"\"", "")]
    [InlineData("false", null)]
    [InlineData("5", null)]
    public void The_console_switch_is_any_text_the_file_gives(string json, string? stored)
    {
        using var run = new ReaderRun();
        Assert.True(QZParseJsonConfig.parseProjectInfo(ProjectTop(("enable_qzlogger_console", JSON.Parse(json)))));
        Assert.Equal(stored, QZProjectInfoInside.enableQZLoggerConsole);
    }

    [Fact]
    public void An_empty_scene_list_is_present_and_empty()
    {
        using var run = new ReaderRun();
        Assert.True(QZParseJsonConfig.parseProjectInfo(ProjectTop(("auto_interstitial_scenes", Items()))));
        // Present but empty must stay distinct from null, which is what an absent or mistyped key
        // leaves in the store.
        Assert.NotNull(QZProjectInfoInside.autoInterstitialScenes);
        Assert.Empty(QZProjectInfoInside.autoInterstitialScenes);
    }

    [Fact]
    public void Array_elements_are_kept_in_their_text_form_and_never_as_none()
    {
        using var run = new ReaderRun();
        // One element of each JSON kind except a nested array; a JSON null must come out as the
        // text "null" and not as a null reference.
        var mixed = Items("en", 5, true, 1.5, JSON.Parse("null"), new JSONObject());
        // The same node is put in four places, but Project writes the whole tree out as text, so
        // the reader parses four separate lists.
        Assert.True(QZParseJsonConfig.parseProjectInfo(Project((root, info) =>
        {
            info["available_languages"] = mixed;
            info["resolutions"] = mixed;
            root["debug_mode_for_plugins"] = mixed;
            root["auto_interstitial_scenes"] = mixed;
        })));
        Assert.True(QZParseJsonConfig.parseBuildParams(Build(("language", mixed))));

        string[] expected = ["en", "5", "True", "1.5", "null", "{}"];
        Assert.Equal(expected, QZProjectInfoInside.availableLanguages!);
        Assert.Equal(expected, QZProjectInfoInside.resolutions!);
        Assert.Equal(expected, QZProjectInfoInside.debugModeForPlugins!);
        Assert.Equal(expected, QZProjectInfoInside.autoInterstitialScenes!);
        Assert.Equal(expected, QZBuildParamsInside.language!);
    }

    [Fact]
    public void Only_the_first_build_parameters_object_is_used()
    {
        using var run = new ReaderRun();
        // This object would fail if it were checked, since "nonsense" is not in
        // validValuesBuildType; acceptance therefore shows that the second element is not even
        // validated.
        var second = JSON.Parse("""{ "bundle": "second", "innerID": "", "build_type": "nonsense" }""");
        var root = JSON.Parse(ValidBuild).AsObject!;
        // Added by hand because ConfigTexts.Build changes only members of the first element.
        root["build_params"].AsArray!.Add(second);

        Assert.True(QZParseJsonConfig.parseBuildParams(root.ToString()));
        Assert.Equal("com.example.game", QZBuildParamsInside.bundle);
        Assert.Equal("test", QZBuildParamsInside.build_type);
    }

    /// <summary>
    /// The three values are those of validValuesBuildType, written out here, so dropping one from
    /// the reader's list makes its case fail.
    /// </summary>
    [Theory]
    [InlineData("release")]
    [InlineData("test")]
    [InlineData("screenshot")]
    public void Every_build_type_of_the_list_is_accepted(string type)
    {
        using var run = new ReaderRun();
        Assert.True(QZParseJsonConfig.parseBuildParams(Build(("build_type", type))));
        Assert.Equal(type, QZBuildParamsInside.build_type);
    }

    [Fact]
    public void Every_listed_value_of_the_project_file_is_accepted()
    {
        using var run = new ReaderRun();
        // The loops take their values from the reader's own lists, so a value added there is
        // covered without changing this test. The second argument names the value in the failure
        // message.
        foreach (var method in QZParseJsonConfig.validValuesBannerMethod)
            Assert.True(QZParseJsonConfig.parseProjectInfo(ProjectInfo(("banner_method", method))), method);
        foreach (var turn in QZParseJsonConfig.validValuesOrientation)
            Assert.True(QZParseJsonConfig.parseProjectInfo(ProjectInfo(("orientation", turn))), turn);
        // Three horizontal by three vertical values give nine pairs, showing that the two axes are
        // checked independently and no combination is ruled out.
        foreach (var x in QZParseJsonConfig.validValuesBannerPositionX)
        foreach (var y in QZParseJsonConfig.validValuesBannerPositionY)
        {
            Assert.True(QZParseJsonConfig.parseProjectInfo(Position(("x", x), ("y", y))), x + " " + y);
            Assert.Equal(new banPos { x = x, y = y }, QZProjectInfoInside.bannerPosition);
        }
        Assert.Empty(run.Errors());
    }

    [Fact]
    public void The_lists_of_allowed_values_are_in_their_order()
    {
        // Sequence equality depends on order and length, so reordering, adding or removing a value
        // fails here. No run is needed because the lists are static.
        Assert.Equal(["left", "center", "right"], QZParseJsonConfig.validValuesBannerPositionX);
        Assert.Equal(["top", "center", "bottom"], QZParseJsonConfig.validValuesBannerPositionY);
        Assert.Equal(["release", "test", "screenshot"], QZParseJsonConfig.validValuesBuildType);
        Assert.Equal(["none", "file", "check", "mapp", "xml", "del", "script"], QZParseJsonConfig.validValuesBannerMethod);
        Assert.Equal(["ll", "lr", "p", "pud", "ar"], QZParseJsonConfig.validValuesOrientation);
    }

    [Fact]
    public void With_print_debug_every_accepted_value_is_logged_in_reading_order()
    {
        using var run = new ReaderRun();
        // Must be set before the reader starts, as the lines are written during parsing.
        QZParseJsonConfig.printDebug = true;
        run.StartReader();

        // The build file is logged completely before the project file, and array elements are
        // numbered from 0. Quality rows, the banner position and the top-level keys have no lines
        // of their own, although they are read.
        Assert.Equal(
        [
            "qz_builds.txt parse:",
            "QZBuildParams.bundle = com.example.game",
            "QZBuildParams.innerID = inner-7",
            "QZBuildParams.platform = google",
            "QZBuildParams.language[0] = en",
            "QZBuildParams.language[1] = de",
            "QZBuildParams.unlock = True",
            "QZBuildParams.hasBanner = True",
            "QZBuildParams.buildType = test",
            "qz_builds.txt was parsed successfully!",
            "qz_project.txt parse:",
            "QZProjectInfo.availableLanguages[0] = en",
            "QZProjectInfo.availableLanguages[1] = ru",
            "QZProjectInfo.bannerMethod = check",
            "QZProjectInfo.orientation = p",
            "QZProjectInfo.resolutions[0] = 1920x1080",
            "QZProjectInfo.resolutions[1] = 1280x720",
            "qz_project.txt was parsed successfully!",
        ], run.Lines());
    }

    [Fact]
    public void Without_print_debug_a_good_read_logs_nothing()
    {
        using var run = new ReaderRun();
        run.StartReader();
        // Lines covers ordinary log entries that carry the reader's tag, so messages from the
        // engine itself do not disturb this check.
        Assert.Empty(run.Lines());
        Assert.Empty(run.Errors());
    }

    [Fact]
    public void IsValid_compares_whole_texts_exactly()
    {
        using var run = new ReaderRun();
        // Upper case, a mere prefix and null are each refused. A null text is an ordinary "not
        // found" and logs nothing, unlike a null list.
        Assert.True(QZParseJsonConfig.IsValid("center", QZParseJsonConfig.validValuesBannerPositionX));
        Assert.False(QZParseJsonConfig.IsValid("Center", QZParseJsonConfig.validValuesBannerPositionX));
        Assert.False(QZParseJsonConfig.IsValid("cent", QZParseJsonConfig.validValuesBannerPositionX));
        Assert.False(QZParseJsonConfig.IsValid(null, QZParseJsonConfig.validValuesBannerPositionX));
        Assert.Empty(run.logs);
    }

    [Fact]
    public void IsValid_answers_false_and_logs_when_the_search_breaks()
    {
        using var run = new ReaderRun();
        // Two ways for the search to break: no list at all, and a list that throws while being
        // walked. Neither exception may reach the caller.
        Assert.False(QZParseJsonConfig.IsValid("x", null));
        Assert.False(QZParseJsonConfig.IsValid("x", Broken()));

        var lines = run.Lines();
        Assert.Equal(2, lines.Count);
        // Only the start is compared, because the rest is the exception's own text, which this
        // code does not control; the second line has a message chosen here and is compared whole.
        Assert.StartsWith("Error IsValid. Message: ", lines[0], StringComparison.Ordinal);
        Assert.Equal("Error IsValid. Message: the list is gone", lines[1]);
        // The failure is logged as an ordinary line and not as an error, so it does not show up
        // among the reader's errors.
        Assert.Empty(run.Errors());

        // An iterator's body runs only when it is walked, so the exception arises inside IsValid
        // and not while the argument is built. "x" does not match the first element "a", so the
        // search moves on and meets the throw.
        static IEnumerable<string> Broken()
        {
            yield return "a";
            throw new InvalidOperationException("the list is gone");
        }
    }
}

/*
 * Pins down the sequence in which the config reader checks its keys and the static state it leaves
 * behind when it stops halfway. The theories give it files with several faults and expect the
 * message of the earliest one alone. The single tests read the fields of QZProjectInfoInside and
 * QZBuildParamsInside directly, because the getters return null for a rejected file and would hide
 * what was stored. The tests on repeated parsing call the parse methods one after the other
 * without StartReader, since they are about the change from one result to the next.
 */
using QZConfigsParser;
using QZUtils;
using static Studio.Tests.Config.ConfigTexts;

namespace Studio.Tests.Config;

/// <summary>Files with several faults: the first rule in reading order decides, and what came before it stays stored.</summary>
public class ValidationOrderTests
{
    /// <summary>
    /// The rows overlap like links of a chain and together fix the order available_languages,
    /// banner_method, banner_position x, then y, orientation, resolutions. Moving a check in the
    /// reader means changing the rows on either side of it. In the last row quality_settings holds
    /// a text instead of rows, yet only the fault in banner_method is reported.
    /// </summary>
    public static TheoryData<string, string, string> ProjectRows => new()
    {
        {
            "qz_project.txt: project_info field parsing failed!",
            Project((root, _) => { root.Remove("project_info"); root["cross_ad"] = "not a boolean"; }),
            "project_info before the top-level keys"
        },
        {
            "qz_project.txt: project_info: available_languages field parsing failed!",
            ProjectInfo(("available_languages", Gone), ("banner_method", ""), ("resolutions", Gone)),
            "available_languages before banner_method"
        },
        {
            "qz_project.txt: project_info: banner_method field has invalid value!",
            ProjectInfo(("banner_method", "auto"), ("banner_position", Gone), ("orientation", "")),
            "banner_method before banner_position"
        },
        {
            "qz_project.txt: project_info: banner_position: x field has invalid value!",
            Position(("x", "middle"), ("y", Gone)),
            "x before y is looked at"
        },
        {
            "qz_project.txt: project_info: banner_position: y field is empty!",
            Project((_, info) => { info["banner_position"].AsObject!["y"] = ""; info["orientation"] = "sideways"; }),
            "y before orientation"
        },
        {
            "qz_project.txt: project_info: orientation field parsing failed!",
            ProjectInfo(("orientation", Gone), ("resolutions", Gone)),
            "orientation before resolutions"
        },
        {
            "qz_project.txt: project_info: banner_method field is empty!",
            ProjectInfo(("quality_settings", "not rows"), ("banner_method", "")),
            "quality_settings never fails"
        },
    };

    /// <summary>
    /// Five rows pair neighbouring keys from innerID to build_type, and the bundle row sets the
    /// first key against the last. In each row the message names the key that is read earlier,
    /// whatever kind of fault the later one has.
    /// </summary>
    public static TheoryData<string, string, string> BuildRows => new()
    {
        { "qz_builds.txt: build_params: bundle field is empty!", Build(("bundle", ""), ("build_type", "Test")), "bundle before build_type" },
        { "qz_builds.txt: build_params: innerID field parsing failed!", Build(("innerID", Gone), ("platform", Gone)), "innerID before platform" },
        { "qz_builds.txt: build_params: platform field is empty!", Build(("platform", ""), ("language", Gone)), "platform before language" },
        { "qz_builds.txt: build_params: language field parsing failed!", Build(("language", Gone), ("unlock", Gone)), "language before unlock" },
        { "qz_builds.txt: build_params: unlock field parsing failed!", Build(("unlock", Gone), ("has_banner", Gone)), "unlock before has_banner" },
        { "qz_builds.txt: build_params: has_banner field parsing failed!", Build(("has_banner", Gone), ("build_type", "")), "has_banner before build_type" },
    };

    [Theory]
    [MemberData(nameof(ProjectRows))]
    public void The_first_failing_project_rule_wins(string message, string file, string what)
    {
        using var run = new ReaderRun(project: file);
        run.StartReader();
        // A list of exactly one message also shows that the reader stops at the first fault: going
        // on would log the second one as well.
        Assert.True(run.Errors().SequenceEqual([message]), $"{what}: logged [{string.Join(" | ", run.Errors())}]");
    }

    [Theory]
    [MemberData(nameof(BuildRows))]
    public void The_first_failing_build_rule_wins(string message, string file, string what)
    {
        using var run = new ReaderRun(build: file);
        run.StartReader();
        Assert.True(run.Errors().SequenceEqual([message]), $"{what}: logged [{string.Join(" | ", run.Errors())}]");
    }

    [Fact]
    public void Project_values_read_before_the_failing_key_stay_and_later_ones_are_not_read()
    {
        // Only orientation is broken, which splits the keys into those read before it, expected
        // with the values of the valid file, and those after it, expected untouched.
        using var run = new ReaderRun(project: ProjectInfo(("orientation", "sideways")));
        run.StartReader();

        Assert.Equal(["qz_project.txt: project_info: orientation field has invalid value!"], run.Errors());
        Assert.Equal(["en", "ru"], QZProjectInfoInside.availableLanguages!);
        // The two rows of the valid file are there, so quality_settings is read before
        // orientation.
        Assert.Equal(2, QZProjectInfoInside.customQualitySettings!.Length);
        Assert.Equal("check", QZProjectInfoInside.bannerMethod);
        Assert.Equal(new banPos { x = "left", y = "top" }, QZProjectInfoInside.bannerPosition);
        // A rejected value is not stored: the field stays null and does not hold "sideways".
        Assert.Null(QZProjectInfoInside.orientation);
        Assert.Null(QZProjectInfoInside.resolutions!);
        // The top-level keys come after "project_info" has been accepted.
        Assert.False(QZProjectInfoInside.crossAd);
        // An absent key would have given 60, so 0 shows that the step for the top-level keys did
        // not run at all, not even to fill in defaults.
        Assert.Equal(0, QZProjectInfoInside.interstitialDelay);
        Assert.Null(QZProjectInfoInside.autoInterstitialScenes);
    }

    [Fact]
    public void An_x_accepted_before_a_broken_y_stays_stored()
    {
        using var run = new ReaderRun(project: Position(("x", "right"), ("y", "middle")));
        run.StartReader();

        Assert.Equal(["qz_project.txt: project_info: banner_position: y field has invalid value!"], run.Errors());
        // The two parts are stored one by one as each is accepted, so a half-filled position is
        // possible: x is "right" while y is still null.
        Assert.Equal(new banPos { x = "right", y = null }, QZProjectInfoInside.bannerPosition);
    }

    [Fact]
    public void Build_values_read_before_the_failing_key_stay()
    {
        // build_type is the last key read, so a fault there leaves all the other values stored.
        using var run = new ReaderRun(build: Build(("build_type", "debug")));
        run.StartReader();

        Assert.Equal(["qz_builds.txt: build_params: build_type field has invalid value!"], run.Errors());
        Assert.Equal("com.example.game", QZBuildParamsInside.bundle);
        Assert.Equal("inner-7", QZBuildParamsInside.innerID);
        Assert.Equal("google", QZBuildParamsInside.platform);
        Assert.Equal(["en", "de"], QZBuildParamsInside.language!);
        Assert.True(QZBuildParamsInside.unlock);
        Assert.True(QZBuildParamsInside.hasBanner);
        Assert.Null(QZBuildParamsInside.build_type);
        // Six values are filled in and the file still doesn't count as loaded. Code that reads
        // these fields directly has to look at this mark first.
        Assert.False(QZBuildParamsInside._loaded);
    }

    [Fact]
    public void With_both_files_broken_each_is_reported_once_build_first()
    {
        // Each file has a single fault, and a failure in the first does not keep the second from
        // being read, so two messages are expected, in the order of reading.
        using var run = new ReaderRun(build: Build(("bundle", "")), project: ProjectInfo(("orientation", "")));
        run.StartReader();

        Assert.Equal(
            ["qz_builds.txt: build_params: bundle field is empty!", "qz_project.txt: project_info: orientation field is empty!"],
            run.Errors());
        Assert.True(QZParseJsonConfig.buildParamsError);
        Assert.True(QZParseJsonConfig.projectInfoError);
        Assert.NotEqual(0, run.host.exitCode);
    }

    [Fact]
    public void A_later_successful_parse_clears_the_error_flag()
    {
        using var run = new ReaderRun();
        // Called directly, the parse method reports its result twice, as the return value and in
        // the static flag, and both are checked.
        Assert.False(QZParseJsonConfig.parseBuildParams(Build(("platform", ""))));
        Assert.True(QZParseJsonConfig.buildParamsError);

        Assert.True(QZParseJsonConfig.parseBuildParams(ValidBuild));
        // The flag describes the latest parse only; if it stayed set, a corrected file would still
        // count as broken.
        Assert.False(QZParseJsonConfig.buildParamsError);
        Assert.True(QZBuildParamsInside._loaded);
    }

    [Fact]
    public void A_failed_parse_after_a_good_one_no_longer_counts_as_loaded()
    {
        using var run = new ReaderRun();
        Assert.True(QZParseJsonConfig.parseProjectInfo(ValidProject));
        // Here the key is present but holds a JSON null, which is rejected like any other value
        // that is not a text.
        Assert.False(QZParseJsonConfig.parseProjectInfo(ProjectInfo(("banner_method", JSONNull()))));

        // The good parse before it must not shine through: the mark is taken back, so the getter
        // can't hand out a mixture of old and new values.
        Assert.False(QZProjectInfoInside._loaded);
        Assert.Null(QZParseJsonConfig.GetQZProjectInfo());
    }

    /// <summary>
    /// Gets the node by parsing the text "null", which gives a key that exists with a null value,
    /// unlike Gone, which stands for an absent key.
    /// </summary>
    private static JSONNode JSONNull() => JSON.Parse("null");
}

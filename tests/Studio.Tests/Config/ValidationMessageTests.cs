/*
 * Feeds the config reader one broken, missing or unreadable file at a time and checks how it
 * reports the fault and ends the run. The rows take their texts from the ConfigTexts helpers,
 * which start from valid content and change the named keys, and each theory hands the text to a
 * ReaderRun for one file while the other keeps its valid default. AssertRejected registers a
 * waiting callback, starts the reader and checks log, callback and exit code. Only after it
 * returns do the static error flags and loaded marks tell anything, so the tests read them last.
 */
using QZConfigsParser;
using QZUtils;
using static Studio.Tests.Config.ConfigTexts;

namespace Studio.Tests.Config;

/// <summary>
/// Every way a file is rejected: one broken file per row, the other file valid. The row's message is the only
/// error logged, the file's error flag is set, nothing waiting on the end of reading runs, and the run ends
/// with a non-zero exit code at the end of that frame.
/// </summary>
public class ValidationMessageTests
{
    /// <summary>
    /// Each row holds the expected message, the text of the file and a label that appears only when
    /// an assertion fails. The wording follows the kind of fault: an absent key or a wrong JSON
    /// type is "parsing failed", an empty text is "is empty", any other text that is not accepted
    /// is "has invalid value". For banner_method, 5 gives the first, "" the second and "None" the
    /// third, since case matters.
    /// </summary>
    public static TheoryData<string, string, string> ProjectRows => new()
    {
        { "qz_project.txt field parsing failed!", "[1, 2]", "the file is an array" },
        { "qz_project.txt field parsing failed!", "project_info: {", "the file is not JSON" },
        { "qz_project.txt field parsing failed!", "", "the file is empty" },
        { "qz_project.txt: project_info field parsing failed!", ProjectTop(("project_info", Gone)), "absent" },
        { "qz_project.txt: project_info field parsing failed!", ProjectTop(("project_info", Items())), "an array" },
        { "qz_project.txt: project_info: available_languages field parsing failed!", ProjectInfo(("available_languages", Gone)), "absent" },
        { "qz_project.txt: project_info: available_languages field parsing failed!", ProjectInfo(("available_languages", "en")), "a text" },
        { "qz_project.txt: project_info: banner_method field parsing failed!", ProjectInfo(("banner_method", Gone)), "absent" },
        { "qz_project.txt: project_info: banner_method field parsing failed!", ProjectInfo(("banner_method", 5)), "a number" },
        { "qz_project.txt: project_info: banner_method field is empty!", ProjectInfo(("banner_method", "")), "empty" },
        { "qz_project.txt: project_info: banner_method field has invalid value!", ProjectInfo(("banner_method", "None")), "capital N" },
        { "qz_project.txt: project_info: banner_position field parsing failed!", ProjectInfo(("banner_position", Gone)), "absent" },
        { "qz_project.txt: project_info: banner_position field parsing failed!", ProjectInfo(("banner_position", "bottom")), "a text" },
        { "qz_project.txt: project_info: banner_position: x field parsing failed!", Position(("x", Gone)), "absent" },
        { "qz_project.txt: project_info: banner_position: x field is empty!", Position(("x", "")), "empty" },
        { "qz_project.txt: project_info: banner_position: x field has invalid value!", Position(("x", "middle")), "not a position" },
        { "qz_project.txt: project_info: banner_position: y field parsing failed!", Position(("y", Gone)), "absent" },
        { "qz_project.txt: project_info: banner_position: y field parsing failed!", Position(("y", true)), "a boolean" },
        { "qz_project.txt: project_info: banner_position: y field is empty!", Position(("y", "")), "empty" },
        { "qz_project.txt: project_info: banner_position: y field has invalid value!", Position(("y", "left")), "an x value" },
        { "qz_project.txt: project_info: orientation field parsing failed!", ProjectInfo(("orientation", Gone)), "absent" },
        { "qz_project.txt: project_info: orientation field is empty!", ProjectInfo(("orientation", "")), "empty" },
        { "qz_project.txt: project_info: orientation field has invalid value!", ProjectInfo(("orientation", "landscape")), "a word" },
        { "qz_project.txt: project_info: resolutions field parsing failed!", ProjectInfo(("resolutions", Gone)), "absent" },
        { "qz_project.txt: project_info: resolutions field parsing failed!", ProjectInfo(("resolutions", new JSONObject())), "an object" },
    };

    /// <summary>
    /// Same layout as ProjectRows, but the message for an unreadable file lacks the word "field"
    /// here, and the texts are compared exactly. build_params has to be an array whose first
    /// element is an object, so an empty array is reported just like an absent key. Values are not
    /// trimmed: "release " with its blank is invalid.
    /// </summary>
    public static TheoryData<string, string, string> BuildRows => new()
    {
        { "qz_builds.txt parsing failed!", "\"build\"", "the file is a text" },
        { "qz_builds.txt parsing failed!", "{ \"build_params\": [", "the file is cut short" },
        { "qz_builds.txt: build_params field parsing failed!", "{}", "absent" },
        { "qz_builds.txt: build_params field parsing failed!", BuildParams(new JSONObject()), "an object" },
        { "qz_builds.txt: build_params field parsing failed!", BuildParams(Items()), "an empty array" },
        { "qz_builds.txt: build_params field parsing failed!", BuildParams(Items("release")), "a text as first element" },
        { "qz_builds.txt: build_params: bundle field parsing failed!", Build(("bundle", Gone)), "absent" },
        { "qz_builds.txt: build_params: bundle field is empty!", Build(("bundle", "")), "empty" },
        { "qz_builds.txt: build_params: innerID field parsing failed!", Build(("innerID", Gone)), "absent" },
        { "qz_builds.txt: build_params: innerID field parsing failed!", Build(("innerID", 7)), "a number" },
        { "qz_builds.txt: build_params: innerID field is empty!", Build(("innerID", "")), "empty" },
        { "qz_builds.txt: build_params: platform field parsing failed!", Build(("platform", Gone)), "absent" },
        { "qz_builds.txt: build_params: platform field is empty!", Build(("platform", "")), "empty" },
        { "qz_builds.txt: build_params: language field parsing failed!", Build(("language", Gone)), "absent" },
        { "qz_builds.txt: build_params: language field parsing failed!", Build(("language", "en")), "a text" },
        { "qz_builds.txt: build_params: unlock field parsing failed!", Build(("unlock", Gone)), "absent" },
        { "qz_builds.txt: build_params: unlock field parsing failed!", Build(("unlock", "true")), "a text" },
        { "qz_builds.txt: build_params: has_banner field parsing failed!", Build(("has_banner", Gone)), "absent" },
        { "qz_builds.txt: build_params: has_banner field parsing failed!", Build(("has_banner", 1)), "a number" },
        { "qz_builds.txt: build_params: build_type field parsing failed!", Build(("build_type", Gone)), "absent" },
        { "qz_builds.txt: build_params: build_type field is empty!", Build(("build_type", "")), "empty" },
        { "qz_builds.txt: build_params: build_type field has invalid value!", Build(("build_type", "Test")), "capital T" },
        { "qz_builds.txt: build_params: build_type field has invalid value!", Build(("build_type", "release ")), "trailing blank" },
    };

    [Theory]
    [MemberData(nameof(ProjectRows))]
    public void A_broken_project_file_is_reported_and_ends_the_run(string message, string file, string what)
    {
        // Only the project text is given, so the build file keeps its valid default and any error
        // logged must come from the project file.
        using var run = new ReaderRun(project: file);
        AssertRejected(run, message, what);
        Assert.True(QZParseJsonConfig.projectInfoError);
        Assert.False(QZParseJsonConfig.buildParamsError);
        // The loaded mark and the getter go together: a rejected file leaves the mark false, and
        // the getter then returns null instead of half-filled values.
        Assert.False(QZProjectInfoInside._loaded);
        Assert.Null(QZParseJsonConfig.GetQZProjectInfo());
        // The other file is read all the same.
        Assert.True(QZBuildParamsInside._loaded);
    }

    [Theory]
    [MemberData(nameof(BuildRows))]
    public void A_broken_build_file_is_reported_and_ends_the_run(string message, string file, string what)
    {
        using var run = new ReaderRun(build: file);
        AssertRejected(run, message, what);
        Assert.True(QZParseJsonConfig.buildParamsError);
        Assert.False(QZParseJsonConfig.projectInfoError);
        Assert.False(QZBuildParamsInside._loaded);
        Assert.Null(QZParseJsonConfig.GetQZBuildParams());
        // The project file is still read after the build file has failed, so one run can report on
        // both.
        Assert.True(QZProjectInfoInside._loaded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_file_is_a_reading_error(bool project)
    {
        // Passing null leaves the file out, while omitting the argument gives the valid default
        // and "" gives an empty file, which is a parsing error and not a reading error.
        using var run = project ? new ReaderRun(project: null) : new ReaderRun(build: null);
        string name = project ? QZProjectInfoInside.QZ_PROJECT_FILE_NAME : QZBuildParamsInside.QZ_BUILDS_FILE_NAME;
        // The end of this message is the runtime's own text, which can differ between systems. It
        // is obtained by making the same read fail on the same path, not written out here.
        string expected = "File reading error! Message: " + ReadingFailure(Path.Combine(run.streamingAssets, name));

        AssertRejected(run, expected, "missing");
        // Makes sure that the expected text names the file, so the log tells which of the two
        // could not be read.
        Assert.Contains(name, expected, StringComparison.Ordinal);
        // Exactly one flag may be set: for project = true the project flag is expected true and
        // the build flag false.
        Assert.Equal(project, QZParseJsonConfig.projectInfoError);
        Assert.Equal(!project, QZParseJsonConfig.buildParamsError);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_a_reading_error()
    {
        // The project file has to be left out, because a folder can't be created at a path that a
        // file already takes.
        using var run = new ReaderRun(project: null);
        var path = Path.Combine(run.streamingAssets, QZProjectInfoInside.QZ_PROJECT_FILE_NAME);
        Directory.CreateDirectory(path);

        AssertRejected(run, "File reading error! Message: " + ReadingFailure(path), "a folder");
        Assert.True(QZParseJsonConfig.projectInfoError);
    }

    /// <summary>
    /// Starts the reader itself, so a caller passes a run that has not been started and checks the
    /// static flags afterwards.
    /// </summary>
    private static void AssertRejected(ReaderRun run, string message, string what)
    {
        int waited = 0;
        // Has to be registered before StartReader, so that it is waiting when the file is
        // rejected; the count then has to stay 0.
        QZParseJsonConfig.isParseEnd(() => waited++);

        run.StartReader();

        // Comparing the whole list rules out follow-on errors after the first. SequenceEqual is
        // used so that a failure can show the row's label and everything that was logged.
        Assert.True(run.Errors().SequenceEqual([message]), $"{what}: expected only \"{message}\", logged [{string.Join(" | ", run.Errors())}]");
        // Errors() gives the messages without their tag, so the raw log is searched as well to
        // check that the tag is in front and the entry is of type Error.
        Assert.Contains(run.logs, l => l.type == Engine.LogType.Error && l.message == ReaderRun.Tag + message);
        Assert.False(QZParseJsonConfig.isInit);
        Assert.Equal(0, waited);
        Assert.True(run.host.quitRequested);
        // Checked apart from the constant below, so the test also fails if CONFIG_ERROR_EXIT_CODE
        // itself is ever set to 0.
        Assert.NotEqual(0, run.host.exitCode);
        Assert.Equal(QZParseJsonConfig.CONFIG_ERROR_EXIT_CODE, run.host.exitCode);
        Assert.True(run.host.hasQuit, "the quit takes effect at the end of the frame");
    }

    /// <summary>
    /// Reads the path in order to fail and returns the text of the exception. A read that succeeds
    /// means the test was set up wrongly, so it throws instead of returning an empty text.
    /// </summary>
    private static string ReadingFailure(string path)
    {
        try
        {
            File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Covers both kinds of failure the tests provoke: a missing file raises an
            // IOException, a folder at the path an UnauthorizedAccessException.
            return e.Message;
        }
        throw new InvalidOperationException("the file was expected to be unreadable: " + path);
    }
}

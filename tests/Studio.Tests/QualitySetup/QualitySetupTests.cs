/*
 * Runs the quality chooser in a headless engine with a memory size set by the test, and checks
 * which quality row it applies. Machine writes the project files into a temporary folder and
 * creates the host, so it has to be called before Start, which adds the chooser and runs the
 * frames in which it does its work. Results are read from the chooser, from the static
 * QualitySettings and, for the on-screen box, from the backend's text recorder.
 */
using Engine;
using QZConfigsParser;
using Chooser = CustomQualitySetup.CustomQualitySetup;
using Row = CustomQualitySetup.CustomQualitySetting;

namespace Studio.Tests.QualitySetup;

/// <summary>The quality chooser on its own (it starts the configuration reader itself), on machines of several sizes.</summary>
public sealed class QualitySetupTests : IDisposable
{
    /// <summary>
    /// The rows are not in memory order, so the checks on 1024, 2048, 4096 fail unless the chooser
    /// sorts them.
    /// </summary>
    private const string ThreeRows =
        """[{"ram": 2048, "quality_level": 1, "master_texture_limit": 2}, {"ram": 1024, "quality_level": 0, "master_texture_limit": 3}, {"ram": 4096, "quality_level": 4, "master_texture_limit": 1}]""";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "remote-tests", Guid.NewGuid().ToString("N"));
    private EngineHost? _host;
    private HeadlessBackend? _backend;

    public void Dispose()
    {
        // The host is disposed before its folder is deleted. A folder that cannot be removed, or
        // was never made, does not fail the test: DirectoryNotFoundException is an IOException
        // too.
        _host?.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Passing null for qualityRows leaves the quality_settings member out of the file altogether,
    /// which differs from an empty list. The memory goes in as an override, so results do not
    /// depend on the machine running the tests.
    /// </summary>
    private EngineHost Machine(int memory, string? qualityRows = ThreeRows, bool development = false)
    {
        var streaming = Path.Combine(_root, "assets", "StreamingAssets");
        Directory.CreateDirectory(streaming);
        var rows = qualityRows is null ? "" : $"\"quality_settings\": {qualityRows}, ";
        File.WriteAllText(Path.Combine(streaming, "qz_project.txt"),
            "{\"project_info\": {\"available_languages\": [\"en\"], " + rows + "\"banner_method\": \"none\", \"banner_position\": {\"x\": \"center\", \"y\": \"bottom\"}, \"orientation\": \"ll\", \"resolutions\": []}}");
        File.WriteAllText(Path.Combine(streaming, "qz_builds.txt"),
            """{"build_params": [{"bundle": "b", "innerID": "1", "platform": "desktop", "language": ["en"], "unlock": false, "has_banner": false, "build_type": "release"}]}""");
        _backend = new HeadlessBackend(1600, 900);
        _host = new EngineHost(_backend, new EngineOptions
        {
            assetsPath = Path.Combine(_root, "assets"),
            dataPath = Path.Combine(_root, "data"),
            logToConsole = false,
            logToFile = false,
            systemMemoryOverride = memory,
            isDevelopmentBuild = development,
        });
        return _host;
    }

    /// <summary>
    /// The configure step runs after the component is added but before the first frame, so its
    /// changes are in place when the chooser does its work in the frames. Needs the host made by
    /// Machine.
    /// </summary>
    private Chooser Start(Action<Chooser>? configure = null)
    {
        var chooser = new SceneObject("CustomQualitySetup").AddComponent<Chooser>();
        configure?.Invoke(chooser);
        _host!.RunFrames(2);
        return chooser;
    }

    /// <summary>
    /// "Level" in the text is a position in the sorted rows, not the quality level. For 3000 the
    /// first row above is 4096 at position 2, giving quality 4 and limit 1. The comparison is
    /// strict: 2048 skips its own row, 2047 does not. For 16000 no row is above, so the text shows
    /// 3, one past the end, while the last row's values apply.
    /// </summary>
    [Theory]
    [InlineData(3000, "RAM: 3000 Level 2", 4, 1)]
    [InlineData(2048, "RAM: 2048 Level 2", 4, 1)]
    [InlineData(2047, "RAM: 2047 Level 1", 1, 2)]
    [InlineData(500, "RAM: 500 Level 0", 0, 3)]
    [InlineData(16000, "RAM: 16000 Level 3", 4, 1)]
    public void The_first_row_above_the_memory_applies_and_a_bigger_machine_gets_the_last(int memory, string info, int level, int limit)
    {
        Machine(memory);
        var chooser = Start();

        Assert.Equal(info, chooser.testInfo);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(limit, QualitySettings.globalTextureMipmapLimit);
        Assert.Equal(new[] { 1024, 2048, 4096 }, chooser.customQualitySettings.Select(r => r.ram));
        Assert.True(chooser.sceneObject.isPersistent);
    }

    [Fact]
    public void In_custom_mode_the_texture_limit_is_left_alone()
    {
        Machine(500);
        QualitySettings.globalTextureMipmapLimit = 0;
        // With 500 the 1024 row applies, whose limit is 3; a limit still at 0 shows that custom
        // mode skipped it.
        Start(c => c.CustomMode = true);

        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(0, QualitySettings.globalTextureMipmapLimit);
    }

    [Fact]
    public void The_host_switch_decides_custom_mode_when_the_host_runs_the_plugin()
    {
        Machine(500);
        QualitySettings.globalTextureMipmapLimit = 0;
        // With customCodeEnable on, the static ccCustomMode is carried into the component's own
        // CustomMode, which this test never sets directly.
        Chooser.customCodeEnable = true;
        Chooser.ccCustomMode = true;
        var chooser = Start();

        Assert.True(chooser.CustomMode);
        Assert.Equal(0, QualitySettings.globalTextureMipmapLimit);
    }

    [Fact]
    public void Designer_rows_join_the_file_rows_and_are_sorted_with_them()
    {
        Machine(1500);
        var chooser = Start(c => c.customQualitySettings.Add(new Row { ram = 1536, qualityLevel = 5, overrideMasterTextureLevel = 0 }));

        Assert.Equal(new[] { 1024, 1536, 2048, 4096 }, chooser.customQualitySettings.Select(r => r.ram));
        // Memory 1500 lies below the added 1536 row, which sorts to position 1; the quality level
        // 5 checked next comes from that row's own value.
        Assert.Equal("RAM: 1500 Level 1", chooser.testInfo);
        Assert.Equal(5, QualitySettings.GetQualityLevel());
        Assert.Equal(0, QualitySettings.globalTextureMipmapLimit);
    }

    [Fact]
    public void Without_quality_rows_nothing_changes()
    {
        Machine(500, qualityRows: null);
        int level = QualitySettings.GetQualityLevel();
        var chooser = Start();

        Assert.Equal("", chooser.testInfo);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(0, QualitySettings.globalTextureMipmapLimit);
    }

    [Fact]
    public void A_second_chooser_later_in_the_run_destroys_itself()
    {
        Machine(3000);
        var first = Start();
        // At 3000 a working chooser would set level 4, so a level still at 0 at the end proves
        // that the second one applied nothing.
        QualitySettings.SetQualityLevel(0);
        var second = Start();

        Assert.False(EngineObject.IsAlive(second.sceneObject));
        Assert.True(EngineObject.IsAlive(first.sceneObject));
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.True(Chooser.used);
    }

    [Fact]
    public void A_development_build_shows_memory_and_level_in_a_box_at_the_top_left()
    {
        Machine(3000, development: true);
        Start();
        _host!.RunFrames(1);

        var text = Assert.Single(_backend!.textRecorder.drawn, t => t.text == "RAM: 3000 Level 2");
        // The font follows the screen height: 900 / 25 gives 36 on this 1600 by 900 backend.
        Assert.Equal(900 / 25, text.fontSize);
        // The text is drawn inside an 800 by 60 box at the origin, shrunk by the padding of the
        // skin's box style.
        Assert.Equal(Gui.skin.box.padding.Remove(new Rect(0, 0, 800, 60)), text.rect);
    }

    [Fact]
    public void A_release_build_shows_no_box()
    {
        Machine(3000);
        Start();
        _host!.RunFrames(1);
        Assert.DoesNotContain(_backend!.textRecorder.drawn, t => t.text.StartsWith("RAM: ", StringComparison.Ordinal));
    }
}

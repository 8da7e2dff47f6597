/*
 * Runs the console in a headless `ConsoleWorld`: tests tap the hidden button, type into the
 * prompt, press controls by their label and step frames, then read the console's state or the
 * texts the backend recorded as drawn. The usual path is six taps for the prompt, then the
 * password for the window, which `Unlock` walks. Unlocking is remembered in the settings of the
 * world's data folder, so a second world on the same folder starts unlocked. Frames have to run
 * between an action and a check of what is drawn.
 */
using Engine;
using QZLogging;

namespace Studio.Tests.Logging;

/// <summary>The log console as a tester meets it: the hidden taps, the password, the window and its controls.</summary>
public sealed class LoggerConsoleTests : IDisposable
{
    /// <summary>
    /// Paths handed out by `DeviceFolder`, deleted after the test. xUnit makes a new instance per
    /// test, so the list holds only that test's folders.
    /// </summary>
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        foreach (var folder in _folders)
        {
            // `DirectoryNotFoundException` derives from `IOException`, so a folder that was never
            // created, or a file still in use, doesn't fail a test that has passed.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private string DeviceFolder()
    {
        // The GUID keeps tests and runs from sharing settings, since a leftover unlock would skip
        // the prompt. Only the path is chosen here; the folder isn't created.
        var folder = Path.Combine(Path.GetTempPath(), "studio-tests", "plugins-console-" + Guid.NewGuid().ToString("N"));
        _folders.Add(folder);
        return folder;
    }

    private static void Unlock(ConsoleWorld w)
    {
        // The taps must come first, as there is no field to type into before the prompt shows.
        // Call this only on a locked console: on an unlocked one six taps toggle the window.
        w.Taps(6);
        w.Type(ConsoleWorld.Password);
        w.world.Frames(2); // the window's layout settles in its second pass
    }

    [Fact]
    public void Five_taps_do_nothing_the_sixth_shows_the_prompt_and_six_more_hide_it()
    {
        using var w = new ConsoleWorld();
        var console = ConsoleWorld.console;

        w.Taps(5);
        Assert.False(console.password || console.visible);
        Assert.Empty(w.Texts());

        // The tap count carries over the frame that ran after the first five, and starts again
        // once the prompt shows, so hiding it takes six more.
        w.Taps(1);
        Assert.True(console.password);
        Assert.False(console.visible);

        w.Taps(6);
        Assert.False(console.password);
        Assert.Empty(w.Texts());
    }

    [Fact]
    public void The_typed_password_is_masked_and_cut_at_25_characters_and_a_wrong_one_keeps_the_prompt()
    {
        using var w = new ConsoleWorld();
        w.Taps(6);

        w.Type(new string('x', 30));

        var console = ConsoleWorld.console;
        Assert.Equal(new string('x', 25), console.passwordForConsole);
        Assert.True(console.password);
        // `Assert.Single` also shows that the field is the only text on screen while the prompt is
        // open.
        var field = Assert.Single(w.world.backend.textRecorder.drawn);
        Assert.Equal(new string('*', 25), field.text);
        Assert.Equal(QZLoggerConsole.PASSWORD_FONT_SIZE, field.fontSize);
        // A refused entry must not cause the configured password to be written to the log.
        Assert.DoesNotContain(w.world.logs, l => l.message.Contains(ConsoleWorld.Password, StringComparison.Ordinal));
    }

    [Fact]
    public void On_a_1280_by_720_screen_the_prompt_shows_what_is_typed_inside_its_field()
    {
        using var w = new ConsoleWorld(1280, 720);
        w.Taps(6);

        w.Type("kiss");

        var field = Assert.Single(w.world.backend.textRecorder.drawn);
        Assert.Equal("****", field.text);
        Assert.True(field.fontSize <= field.rect.height, $"the text ({field.fontSize} px) does not fit the field ({field.rect})");
        // The field's edges come from integer division: 1280 / 150 = 8, 720 / 100 = 7, 1280 / 7 =
        // 182 and 720 / 20 = 36. The text is drawn inside the button padding, so adding the
        // padding back has to give that rectangle.
        Assert.Equal(new Rect(8, 7, 182, 36), Gui.skin.button.padding.Add(field.rect));
    }

    [Fact]
    public void The_right_password_opens_the_window_at_once_and_the_next_start_opens_it_without_the_prompt()
    {
        var device = DeviceFolder();
        // The block disposes the first world before the next one starts on the same folder, as a
        // device would end one run before the next.
        using (var w = new ConsoleWorld(dataFrom: device))
        {
            Unlock(w);
            var console = ConsoleWorld.console;
            Assert.True(console.visible);
            Assert.False(console.password);
            // The entry is emptied on success, so the typed password doesn't linger in the
            // console's state.
            Assert.Equal("", console.passwordForConsole);
            Assert.Contains(QZLoggerConsole.WINDOW_TITLE, w.Texts());
            Assert.Equal("true", Settings.GetString(QZLoggerConsole.UNLOCK_KEY));
        }

        using var next = new ConsoleWorld(dataFrom: device);
        Assert.True(ConsoleWorld.console.visible);
        Assert.Contains(QZLoggerConsole.WINDOW_TITLE, next.Texts());
    }

    [Fact]
    public void While_shown_the_window_lists_what_is_logged_with_timestamps_coloured_by_kind()
    {
        using var w = new ConsoleWorld();
        Unlock(w);

        // The lines are logged after unlocking because the console captures only while its window
        // is shown.
        PlatformLog.Log("[12/25/2026 21:00:00] plain line");
        PlatformLog.LogWarning("a warning");
        PlatformLog.LogError("an error");
        w.world.Frames(1);

        var drawn = w.world.backend.textRecorder.drawn;
        var plain = Assert.Single(drawn, d => d.text == "[12/25/2026 21:00:00] plain line");
        Assert.Equal(Color.white, plain.color);
        Assert.Equal(25, plain.fontSize);
        Assert.Equal(Color.yellow, Assert.Single(drawn, d => d.text == "a warning").color);
        Assert.Equal(Color.red, Assert.Single(drawn, d => d.text == "an error").color);
    }

    [Fact]
    public void The_collapsed_list_shows_each_distinct_message_once_with_its_count_and_clear_empties_both_lists()
    {
        using var w = new ConsoleWorld();
        Unlock(w);
        // Removes whatever was captured since the window opened, so the counts looked for below
        // can only come from these four lines.
        QZLoggerConsole.ClearLogs();
        for (int i = 0; i < 3; i++) PlatformLog.Log("again");
        PlatformLog.Log("once");
        w.world.Frames(1);

        // The label starts with a space, which is part of the text to match.
        GuiPointer.Press(w.world.host, w.world.backend, " Collapse");
        Assert.True(ConsoleWorld.console.isCollapsed);
        w.world.Frames(1);
        var texts = w.Texts();
        Assert.Equal(1, texts.Count(t => t == "again"));
        Assert.Contains("3", texts);
        Assert.Contains("once", texts);
        Assert.Contains("1", texts);

        GuiPointer.Press(w.world.host, w.world.backend, "Clear");
        Assert.Empty(QZLoggerConsole.logs!);
        Assert.Empty(QZLoggerConsole.collapsedLogs!);
        Assert.DoesNotContain("again", w.Texts());
    }

    [Fact]
    public void Close_hides_the_window_and_locks_the_console_so_six_taps_ask_for_the_password_again()
    {
        using var w = new ConsoleWorld();
        Unlock(w);

        GuiPointer.Press(w.world.host, w.world.backend, "Close");
        Assert.False(ConsoleWorld.console.visible);
        // Closing deletes the stored unlock, so the next six taps lead to the prompt. Hiding the
        // window by taps keeps the console unlocked.
        Assert.False(Settings.HasKey(QZLoggerConsole.UNLOCK_KEY));

        PlatformLog.Log("not captured while hidden");
        Assert.DoesNotContain(QZLoggerConsole.logs!, l => l.message == "not captured while hidden");

        w.Taps(6);
        Assert.True(ConsoleWorld.console.password);
        Assert.False(ConsoleWorld.console.visible);
    }

    [Fact]
    public void Six_taps_while_unlocked_hide_and_show_the_window_without_the_prompt()
    {
        using var w = new ConsoleWorld();
        Unlock(w);

        // Hides the window without locking, which is why the next six taps bring it back directly.
        w.Taps(6);
        Assert.False(ConsoleWorld.console.visible);
        Assert.False(ConsoleWorld.console.password);
        w.Taps(6);
        Assert.True(ConsoleWorld.console.visible);
    }

    [Fact]
    public void With_the_console_switched_off_both_lists_are_dropped_and_nothing_is_shown_at_every_tick()
    {
        using var w = new ConsoleWorld();
        Unlock(w);
        var console = ConsoleWorld.console;

        console.enableConsole = false;
        w.world.Frames(1);
        Assert.Null(QZLoggerConsole.logs);
        Assert.Null(QZLoggerConsole.collapsedLogs);
        Assert.False(console.visible || console.password);

        // Sets the flag and the list again by hand while the switch is still off. One frame must
        // undo both, which shows that the rule is applied per tick and not only when the switch
        // changes.
        console.visible = true;
        QZLoggerConsole.logs = new List<QZLoggerConsole.Log>();
        w.world.Frames(1);
        Assert.False(console.visible);
        Assert.Null(QZLoggerConsole.logs);
        Assert.Empty(w.Texts());
    }

    /// <summary>
    /// A margin of 20 on each side takes 40 off both dimensions. Half size halves the height in
    /// portrait (1920 / 2 − 40 = 920) and the width in landscape (1920 / 2 − 40 = 920). The
    /// landscape rows also give up a fifteenth of the window's width in height for the banner: 1880
    /// / 15 = 125.33 and 1040 − 125.33 = 914.67. The portrait half-size row has no such deduction.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, "HalfSize", 20, 20, 1040, 920)]       // 1920 / 2 − 40
    [InlineData(1920, 1080, "FullScreen", 20, 20, 1880, 914.67f)] // 1080 − 40 − 1880 / 15
    [InlineData(1920, 1080, "HalfSize", 20, 20, 920, 978.67f)]    // 1080 − 40 − 920 / 15, the banner space of the halved width
    [InlineData(1280, 720, "FullScreen", 20, 20, 1240, 597.33f)]  // 720 − 40 − 1240 / 15
    public void The_window_takes_its_size_from_the_screen_and_the_size_switch(int width, int height, string size, float x, float y, float w, float h)
    {
        using var world = new ConsoleWorld(width, height, ", \"windowSize\": \"" + size + "\"");
        Unlock(world);
        world.world.Frames(1);

        var rect = ConsoleWorld.console.windowRect;
        Assert.Equal((x, y, w), (rect.x, rect.y, rect.width));
        // The banner share is a fraction such as 125.333…, so the height is compared with a
        // tolerance, while the other values are whole numbers.
        Assert.Equal(h, rect.height, 0.01f);
    }

    [Fact]
    public void The_size_switch_reads_FS_in_full_size_and_halves_the_window()
    {
        using var w = new ConsoleWorld();
        Unlock(w);

        // The button's label names the current size, so it is pressed as FS and reads 1/2
        // afterwards.
        GuiPointer.Press(w.world.host, w.world.backend, "FS");
        w.world.Frames(1);

        Assert.Equal(WindowSize.HalfSize, ConsoleWorld.console.windowSize);
        Assert.Contains("1/2", w.Texts());
        Assert.Equal(920, ConsoleWorld.console.windowRect.width);
    }

    [Fact]
    public void Dragging_the_title_band_moves_the_window()
    {
        using var w = new ConsoleWorld();
        Unlock(w);
        var before = ConsoleWorld.console.windowRect;

        var b = w.world.backend;
        // The window starts at (20, 20), so y = 30 falls in its title band. A frame runs after
        // each pointer step so that the GUI sees hover, press, drag and release one by one. The
        // pointer moves 50 to the right, and so must the window.
        b.PointerMove(600, 30);
        w.world.Frames(1);
        b.PointerDown(600, 30);
        w.world.Frames(1);
        b.PointerMove(650, 80);
        w.world.Frames(1);
        b.PointerUp(650, 80);
        w.world.Frames(1);

        var after = ConsoleWorld.console.windowRect;
        Assert.Equal(before.x + 50, after.x);
    }

    [Fact]
    public void The_checkbox_pictures_are_loaded_when_the_console_starts()
    {
        using var w = new ConsoleWorld();

        // The size is that of the SVG files `ConsoleWorld` writes, so it proves the pictures were
        // read from there.
        Assert.Equal((200f, 200f), (QZLoggerConsole.checkboxTrueImage!.width, QZLoggerConsole.checkboxTrueImage.height));
        Assert.NotNull(QZLoggerConsole.checkboxFalseImage);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"console_password\": \"\"}")]
    [InlineData("not json")]
    public void Without_a_password_setting_the_console_stays_locked_and_says_which_file_to_fix(string file)
    {
        using var w = new ConsoleWorld(passwordFile: file);
        w.Taps(6);

        // An empty entry is tried first, because it must not match a missing or blank setting. The
        // usual password follows and is refused as well, since none of these files contains it.
        w.Type("");
        w.Type(ConsoleWorld.Password);

        Assert.False(ConsoleWorld.console.visible);
        Assert.True(ConsoleWorld.console.password);
        // Both attempts together leave one error line, not one each.
        var line = Assert.Single(w.world.Errors());
        Assert.Contains("qz_console.txt", line, StringComparison.Ordinal);
    }

    [Fact]
    public void In_development_builds_F12_asks_for_the_console_as_the_taps_do()
    {
        using var w = new ConsoleWorld();
        // The flag is set after the world has booted, so it has to be read when the key is
        // pressed. One press then does the work of six taps.
        w.world.host.options.isDevelopmentBuild = true;

        w.world.backend.TapKey(KeyCode.F12);
        w.world.Frames(2);

        Assert.True(ConsoleWorld.console.password);
    }

    [Fact]
    public void Outside_development_builds_F12_does_nothing()
    {
        using var w = new ConsoleWorld();

        w.world.backend.TapKey(KeyCode.F12);
        w.world.Frames(2);

        Assert.False(ConsoleWorld.console.password);
    }

    [Fact]
    public void Under_the_host_the_console_is_made_last_on_QZLogger_and_follows_the_hosts_settings()
    {
        // Here a host creates the console from the marker list, so font size and line size come
        // from the host's settings instead of the component's own fields.
        using var world = new Startup.StartupWorld(a =>
        {
            a.markers.Clear();
            a.markers.Add("QZLoggerConsole");
            a.markers.Add("QZEvents");
            a.host["consoleFontSize"] = 31;
            a.host["consoleLineSize"] = 50;
        }, fakePlugins: false);
        world.Boot();
        world.Frames(2);

        var console = ConsoleWorld.console;
        Assert.Equal("QZLogger", console.sceneObject.name);
        Assert.Equal((31, 50, true), (console.fontSize, QZLoggerConsole.lineSize, console.enableConsole));

        // The manager's switch reaches the console while frames run, and the console then drops
        // its lists just as when its own `enableConsole` is turned off.
        world.manager.enableLogConsole = false;
        world.Frames(2);
        Assert.False(console.enableConsole);
        Assert.Null(QZLoggerConsole.logs);
    }
}

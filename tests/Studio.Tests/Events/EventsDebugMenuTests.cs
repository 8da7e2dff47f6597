/*
 * Drives the events debug page through its drawn buttons and checks both what is on screen and
 * which bridge calls a press causes. Most tests open the page from the host's debug page, walk
 * through folders by pressing labels, clear the recorded calls and then press the button under
 * test. The folder table is the shared expectation for what a folder shows. The last tests fix the
 * layout on a portrait screen and show the hub drawing the page without the host.
 */
using Engine;
using QZEvents;
using Studio.Tests.Startup;

namespace Studio.Tests.Events;

using Hub = global::QZEvents.QZEvents;

/// <summary>
/// The events debug page as a tester uses it: opened from the host's debug page, walked by pressing its
/// buttons with the pointer, each press reaching the bridge with the page's values.
/// </summary>
public sealed class EventsDebugMenuTests
{
    /// <summary>
    /// The name of the open folder is appended to this text, so the title check also proves where
    /// the page stands.
    /// </summary>
    private const string Title = "Custom Code Debug Menu\nPlugin: QZ Events\nCurrent Position: ";

    /// <summary>
    /// Labels must match the drawn text exactly, including line breaks and trailing spaces: "Show "
    /// with its space is a different label from "Show\nBanner". The order of the buttons counts as
    /// well.
    /// </summary>
    private static readonly Dictionary<string, string[]> Folders = new()
    {
        ["Main"] = new[] { "Social API", "AD API" },
        ["Social API"] = new[] { "Back", "FB API", "VK API" },
        ["AD API"] = new[] { "Back", "Disable\nAds", "Enable\nCross", "Banner", "Interstitial", "Rewarded" },
        ["Banner"] = new[] { "Back", "Add\nListener ", "Remove\nListener ", "Get\nWidth", "Get\nHeight", "Show\nBanner", "Hide\nBanner" },
        ["Interstitial"] = new[] { "Back", "Add\nListener ", "Remove\nListener ", "Is Ready", "Show ", "Time After\nInterstitial " },
        ["Rewarded"] = new[] { "Back", "Add\nListener ", "Remove\nListener ", "Show ", "Is Ready" },
    };

    /// <summary>The events page of the host's debug page, open at its main folder.</summary>
    private static HubWorld OpenPage(int width = 1920, int height = 1080)
    {
        // The project setting and the marker are put in place before the host starts, so they are
        // there when it builds its debug page.
        var w = new HubWorld(a =>
        {
            a.project["custom_code_debug"] = "true";
            a.markers.Add("EventManager");
        }, width: width, height: height).Started();
        Press(w, "QZEvents");
        // Checking the start folder here makes a broken opening fail at once, not later as a
        // missing button.
        AssertFolder(w, "Main");
        return w;
    }

    /// <summary>
    /// Finds the button by its drawn label, so the folder that holds it must be on screen at the
    /// time.
    /// </summary>
    private static void Press(HubWorld w, string label) => GuiPointer.Press(w.world.host, w.world.backend, label);

    /// <summary>The folder on screen: its box title, its buttons in order, and the host's "Exit" after them.</summary>
    private static void AssertFolder(HubWorld w, string folder) =>
        Assert.Equal(new[] { Title + folder }.Concat(Folders[folder]).Append("Exit").Select(GuiPointer.Escape),
            GuiPointer.Texts(w.world.backend).Select(GuiPointer.Escape));

    /// <summary>The folders to open from "Main", the button pressed there, the bridge calls the press makes.</summary>
    public static TheoryData<string[], string, string[]> Presses => new()
    {
        { new[] { "AD API" }, "Disable\nAds", new[] { "IsAdDisabled", "DisableAd(QZEvents)" } },
        { new[] { "AD API" }, "Enable\nCross", new[] { "EnableCross(QZEvents)" } },
        { new[] { "AD API", "Banner" }, "Add\nListener ", new[] { "AddAdListener(QZEvents, banner)" } },
        { new[] { "AD API", "Banner" }, "Remove\nListener ", new[] { "RemoveAdListener(QZEvents, banner)" } },
        { new[] { "AD API", "Banner" }, "Get\nWidth", new[] { "GetBannerWidth" } },
        { new[] { "AD API", "Banner" }, "Get\nHeight", new[] { "GetBannerHeight" } },
        { new[] { "AD API", "Banner" }, "Show\nBanner", new[] { "SetBannerVisible(True)" } },
        { new[] { "AD API", "Banner" }, "Hide\nBanner", new[] { "SetBannerVisible(False)" } },
        { new[] { "AD API", "Interstitial" }, "Add\nListener ", new[] { "AddAdListener(QZEvents, interstitial)" } },
        { new[] { "AD API", "Interstitial" }, "Remove\nListener ", new[] { "RemoveAdListener(QZEvents, interstitial)" } },
        { new[] { "AD API", "Interstitial" }, "Is Ready", new[] { "IsInterstitialReady" } },
        { new[] { "AD API", "Interstitial" }, "Show ", new[] { "ShowInterstitial" } },
        { new[] { "AD API", "Interstitial" }, "Time After\nInterstitial ", new[] { "TimeAfterInterstitial" } },
        { new[] { "AD API", "Rewarded" }, "Add\nListener ", new[] { "AddAdListener(QZEvents, rewardedVideo)" } },
        { new[] { "AD API", "Rewarded" }, "Remove\nListener ", new[] { "RemoveAdListener(QZEvents, rewardedVideo)" } },
        { new[] { "AD API", "Rewarded" }, "Show ", new[] { "IsRewardedVideoReady" } }, // nothing ready: no show
        { new[] { "AD API", "Rewarded" }, "Is Ready", new[] { "IsRewardedVideoReady" } },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_button_reaches_the_bridge_with_the_pages_values(string[] path, string button, string[] calls)
    {
        using var w = OpenPage();
        // Set for all rows, though just the width and height buttons ask for them.
        w.bridge.answers["GetBannerWidth"] = 320;
        w.bridge.answers["GetBannerHeight"] = 50;
        foreach (var folder in path)
        {
            // Opening a folder is checked level by level, so a wrong turn is reported at the
            // folder where it happened.
            Press(w, folder);
            AssertFolder(w, folder);
        }

        // Drops the calls made while starting and walking the folders, leaving those of the button
        // under test.
        w.bridge.calls.Clear();
        Press(w, button);

        Assert.Equal(calls, w.bridge.calls);
        AssertFolder(w, path[^1]); // a leaf button leaves the folder on screen
        Assert.Empty(w.world.Errors());
    }

    [Fact]
    public void Show_in_rewarded_shows_the_video_only_when_one_is_ready()
    {
        using var w = OpenPage();
        Press(w, "AD API");
        Press(w, "Rewarded");
        // The answer is set before the press because the button asks for readiness first and shows
        // the video only on true; the table above covers the other case with one call.
        w.bridge.answers["IsRewardedVideoReady"] = true;
        w.bridge.calls.Clear();

        Press(w, "Show ");

        Assert.Equal(new[] { "IsRewardedVideoReady", "ShowRewardedVideo" }, w.bridge.calls);
    }

    [Fact]
    public void Disable_ads_while_ads_are_off_only_logs_that_they_are()
    {
        using var w = OpenPage();
        Press(w, "AD API");
        w.bridge.answers["IsAdDisabled"] = true;
        w.bridge.calls.Clear();

        Press(w, "Disable\nAds");

        // The state is queried and the request is then held back, so no DisableAd call follows.
        Assert.Equal(new[] { "IsAdDisabled" }, w.bridge.calls);
        Assert.Contains("Ad is already disabled", w.HubLines());
        // No request went out, so no reply will come; a pending flag set here would have nothing
        // to clear it.
        Assert.False(Ad.disablingAdsIsInProgress);
    }

    /// <summary>
    /// The expected record stops at the opening quote of the age, so the test does not depend on
    /// the age value.
    /// </summary>
    [Theory]
    [InlineData("FB API", "{\"gender\":\"male\", \"birthday\":\"2000:10:02\", \"marital_status\":\"single\", \"age\":\"")]
    [InlineData("VK API", "{\"gender\":\"female\", \"birthday\":\"1990:02:20\", \"marital_status\":\"actively searching\", \"age\":\"")]
    public void The_social_buttons_publish_their_test_profiles_and_turn_the_bridge_lines_on(string button, string recordStart)
    {
        using var w = OpenPage();
        Press(w, "Social API");
        // Switched off first, so that the checks below can show the button turning it on.
        w.bridge.DebugMode = false;
        w.bridge.calls.Clear();

        Press(w, button);

        Assert.Contains(w.HubLines(), l => l.StartsWith("json social: " + recordStart, StringComparison.Ordinal));
        // Being first in the list, the switch is thrown before the press makes any other bridge
        // call.
        Assert.Equal("DebugMode=True", w.bridge.calls[0]);
        Assert.True(w.bridge.DebugMode);
    }

    [Fact]
    public void Back_returns_to_the_folder_before_and_twice_from_banner_to_main()
    {
        using var w = OpenPage();
        Press(w, "AD API");
        Press(w, "Banner");
        // The first text drawn is the box title, which ends with the name of the open folder.
        Assert.EndsWith("Current Position: Banner", GuiPointer.Texts(w.world.backend)[0], StringComparison.Ordinal);

        Press(w, "Back");
        AssertFolder(w, "AD API");
        Press(w, "Back");
        AssertFolder(w, "Main");
    }

    [Fact]
    public void Leaving_the_page_by_exit_and_opening_it_again_starts_at_main()
    {
        using var w = OpenPage();
        Press(w, "AD API");
        Press(w, "Interstitial");

        Press(w, "Exit");
        // The host's own page must be back on screen before the events page is opened a second
        // time.
        Assert.Contains("Tallyfold", GuiPointer.Texts(w.world.backend));
        Press(w, "QZEvents");

        // The page was left two folders deep, so showing the main folder proves that the position
        // is not kept.
        AssertFolder(w, "Main");
    }

    [Fact]
    public void On_a_portrait_1080_by_1920_screen_the_page_and_its_buttons_sit_where_the_grid_puts_them()
    {
        using var w = OpenPage(1080, 1920);
        Press(w, "AD API");

        var drawn = w.world.backend.textRecorder.drawn;
        // The box takes the right half of the screen, 540 wide and 1200 high. Text is recorded at
        // the rectangle left after the skin's padding is removed, hence the same step in the
        // expected value.
        Assert.Equal(Gui.skin.box.padding.Remove(new Rect(540, 0, 540, 1200)), drawn[0].rect);
        // The smaller side is the width, so the size is 540 / 18 = 30.
        Assert.Equal(540 / 18, drawn[0].fontSize); // the smaller side of the box
        Assert.Equal(TextAnchor.UpperLeft, drawn[0].anchor);
        // Three columns of 540 / 3 = 180 and rows of 240, the first starting at y = 240. The
        // fourth button, Banner, wraps to the next row at x = 540, y = 480.
        var expected = new (string label, int x, int y)[]
        {
            ("Back", 540, 240), ("Disable\nAds", 720, 240), ("Enable\nCross", 900, 240),
            ("Banner", 540, 480), ("Interstitial", 720, 480), ("Rewarded", 900, 480),
        };
        foreach (var (label, x, y) in expected)
            Assert.Equal(Gui.skin.button.padding.Remove(new Rect(x, y, 180, 240)), Assert.Single(drawn, d => d.text == label).rect);
    }

    [Fact]
    public void Without_the_host_the_hub_draws_the_page_itself_while_its_debug_menu_switch_is_on()
    {
        // The scene document creates the hub with its menu switch on, and the host's plugins are
        // left out, so the page can come only from the hub.
        using var world = new StartupWorld(a => a.startupSceneDocument =
            "{\"objects\": [{\"name\": \"Events\", \"components\": [{\"type\": \"QZEvents\", \"DebugMenu\": true}]}]}", fakePlugins: false);
        var bridge = new RecordingBridge();
        // Installed before the boot, so the bridge is in place when the hub starts.
        NativeBridge.Use(bridge);
        world.Boot();
        world.Frames(2);
        Assert.Equal(Title + "Main", GuiPointer.Texts(world.backend)[0]);

        GuiPointer.Press(world.host, world.backend, "AD API");
        GuiPointer.Press(world.host, world.backend, "Enable\nCross");
        Assert.Contains("EnableCross(QZEvents)", bridge.calls);

        // After closing, one more frame is run and must draw no text, which shows that the hub was
        // the only source of the page.
        Hub.Instance!.CloseDebugMenu();
        world.Frames(1);
        Assert.Empty(world.backend.textRecorder.drawn);
    }
}

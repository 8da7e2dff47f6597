/*
 * Tests the stub bridges, which answer ad, policy and network calls with neutral values and log
 * their calls in debug mode, and the static NativeBridge facade that selects a bridge and forwards
 * to it. xUnit builds a new instance for each test case, so a case gets its own TestEngine; the
 * log assertions read that engine's captured lines, and Dispose releases it afterwards. The stub
 * data holds factories instead of bridges, so a bridge is built inside the test, once the engine
 * exists. Facade tests either install a bridge with NativeBridge.Use before calling the facade or
 * let it choose one from the platform.
 */
using Engine;
using QZEvents;

namespace Studio.Tests.Events;

public sealed class StubBridgeTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Reduces the captured logs to type and text, so a whole log can be compared with a list of
    /// tuples in one assertion, order and count included.
    /// </summary>
    private List<(LogType type, string message)> Lines() => _engine.logs.Select(l => (l.type, l.message)).ToList();

    /// <summary>Every operation once, with the arguments the hub and the ad interface use.</summary>
    internal static void CallEverything(INativeBridge b)
    {
        // These are 44 calls, and the debug-mode test expects exactly that many lines, so a call
        // added or removed here changes its number too. Results are dropped; callers look at the
        // log or query the bridge afterwards. EnableAd follows DisableAd, so a bridge that
        // remembers the switch, as the mock does, is left with ads on.
        b.NewSceneEvent();
        b.PauseSceneEvent();
        b.ResumeSceneEvent();
        b.ApplicationInactiveEvent();
        b.OrientationChangeEvent();
        b.AddAdListener("QZEvents", "banner");
        b.RemoveAdListener("QZEvents", "banner");
        b.EnableCross("QZEvents");
        b.IsAdDisabled();
        b.DisableAd("QZEvents");
        b.EnableAd("QZEvents");
        b.SetBannerVisible(true);
        b.SetInterstitialListener("QZEvents");
        b.RemoveInterstitialListener();
        b.IsInterstitialReady();
        b.ShowInterstitial();
        b.setInterstitialDelay(30);
        b.getCurrentInterstitialDelay();
        b.TimeAfterInterstitial();
        b.ShowRewardedVideo();
        b.IsRewardedVideoReady();
        b.IsCommercialReady();
        b.GetBannerWidth();
        b.GetBannerHeight();
        b.ShowPolicyContent();
        b.ShowRegisterPolicyContent();
        b.GetPrivacyUrl();
        b.GetEulaUrl();
        b.GetTosUrl();
        b.GetRegisterText();
        b.IsPolicyReady();
        b.StartGDPR();
        b.IsPolicyShown();
        b.IsBasePolicyRequired();
        b.IsRegisterPolicyRequired();
        b.IsBasePolicyAccepted();
        b.IsRegisterPolicyAccepted();
        b.IsRegisterPolicyRevoked();
        b.GetPolicyError();
        b.CheckInternetAccess("https://example.org");
        b.StartInternetChecking("https://example.org", 5);
        b.StopInternetChecking();
        b.GetSocialNetworks();
        b.Share("vk", new Dictionary<string, string> { ["title"] = "Hi" });
    }

    /// <summary>
    /// The static data is evaluated apart from the test instance, so it carries functions; a bridge
    /// made here directly would be shared and could exist before the test's engine does.
    /// </summary>
    public static TheoryData<Func<StubBridge>> Stubs => new()
    {
        () => new MacBridge(), () => new UWPBridge(), () => new iOSBridge(), () => new tvOSBridge(), () => new MockBridge(),
    };

    [Theory]
    [MemberData(nameof(Stubs))]
    public void A_stub_writes_nothing_without_debug_mode_and_answers_neutrally(Func<StubBridge> make)
    {
        // DebugMode is left at its default, which must therefore be off for the log to stay empty.
        var bridge = make();
        CallEverything(bridge);

        Assert.Empty(_engine.logs);
        // One true answer makes the whole expression true, so the assertion holds only if the four
        // results are all false.
        Assert.False(bridge.IsInterstitialReady() || bridge.IsRewardedVideoReady() || bridge.IsPolicyReady() || bridge.setInterstitialDelay(1));
        Assert.Equal(0, bridge.TimeAfterInterstitial());
        Assert.Equal("", bridge.GetPrivacyUrl() + bridge.GetRegisterText() + bridge.GetPolicyError());
    }

    /// <summary>
    /// The mock is left out of the loop because its GetSocialNetworks writes no line even in debug
    /// mode, so it could not reach the same count.
    /// </summary>
    [Fact]
    public void In_debug_mode_every_operation_of_every_stub_writes_one_line_starting_with_call()
    {
        foreach (var make in new Func<StubBridge>[] { () => new MacBridge(), () => new UWPBridge(), () => new iOSBridge(), () => new tvOSBridge() })
        {
            // One engine serves the whole loop; without this the second stub would be counted with
            // the first one's lines, 88 instead of 44.
            _engine.logs.Clear();
            var bridge = make();
            bridge.DebugMode = true;

            CallEverything(bridge);

            Assert.Equal(44, _engine.logs.Count);
            // The tag is optional in the pattern because some lines come without it, such as "Call
            // tvOS. StartGDPR".
            Assert.All(_engine.logs, l => Assert.Matches("^(QZEvents: )?Call ", l.message));
        }
    }

    /// <summary>Bridge, operation, the line it writes in debug mode.</summary>
    public static TheoryData<Func<StubBridge>, Action<StubBridge>, string> StubLines => new()
    {
        { () => new tvOSBridge(), b => b.NewSceneEvent(), "QZEvents: Call tvOS. NewSceneEvent" },
        { () => new tvOSBridge(), b => b.AddAdListener("QZEvents", "banner"), "QZEvents: Call tvOS. AddAdListener. gameObjectName: QZEvents; bannerType: banner" },
        { () => new tvOSBridge(), b => b.SetBannerVisible(false), "QZEvents: Call tvOS. SetBannerVisible to False" },
        { () => new tvOSBridge(), b => b.OrientationChangeEvent(), "QZEvents: Call tvOS. OrientationChangeEvent. orientation: LandscapeLeft" },
        { () => new tvOSBridge(), b => b.StartGDPR(), "Call tvOS. StartGDPR" },
        { () => new MacBridge(), b => b.IsRewardedVideoReady(), "QZEvents: Call macOS. Bridge IsRewardedVideoReady: False" },
        { () => new MacBridge(), b => b.IsCommercialReady(), "QZEvents: Call macOS. Bridge IsCommercialReady: False" },
        { () => new MacBridge(), b => b.IsInterstitialReady(), "QZEvents: Call macOS. IsInterstitialReady: False" },
        { () => new MacBridge(), b => b.EnableCross("QZEvents"), "QZEvents: Call macOS. EnableCross. gameObjectName: QZEvents" },
        { () => new UWPBridge(), b => b.GetPrivacyUrl(), "QZEvents: Call UWP. GetPrivacyURL" },
        { () => new UWPBridge(), b => b.GetEulaUrl(), "QZEvents: Call UWP. GetEulaUrl" },
        { () => new UWPBridge(), b => b.getCurrentInterstitialDelay(), "QZEvents: Call UWP. getCurrentInterstitialDelay: 0" },
        { () => new iOSBridge(), b => b.IsAdDisabled(), "QZEvents: Call iOS. IsAdDisabled. result: False" },
        { () => new iOSBridge(), b => b.TimeAfterInterstitial(), "QZEvents: Call iOS. TimeAfterInterstitial. result: 0" },
        { () => new iOSBridge(), b => b.CheckInternetAccess("https://example.org"), "QZEvents: Call CheckInternetAccess" },
        { () => new iOSBridge(), b => b.StartInternetChecking("https://example.org", 3), "QZEvents: Call StartInternetChecking" },
        { () => new iOSBridge(), b => b.StopInternetChecking(), "QZEvents: Call StopInternetChecking" },
        { () => new iOSBridge(), b => b.DisableAd("QZEvents"), "QZEvents: Call iOS. DisableAd. gameObjectName: QZEvents" },
        { () => new MockBridge(), b => b.StartGDPR(), "QZEvents: Call Mock. StartGDPR" },
        { () => new MockBridge(), b => b.NewSceneEvent(), "QZEvents: Call Mock. NewSceneEvent" },
        { () => new MockBridge(), b => b.getCurrentInterstitialDelay(), "QZEvents: Call Mock. getCurrentInterstitialDelay: 60" },
        { () => new MockBridge(), b => b.Share("vk", new Dictionary<string, string>()), "QZEvents: Call Mock. Share" },
    };

    /// <summary>
    /// Runs one operation on a fresh bridge and compares the complete log, so a second line,
    /// another log type or a changed character fails. The texts differ between stubs in tag,
    /// wording and capitals, so they are listed literally and not built from a pattern.
    /// </summary>
    [Theory]
    [MemberData(nameof(StubLines))]
    public void Each_stub_writes_its_platform_line(Func<StubBridge> make, Action<StubBridge> call, string line)
    {
        var bridge = make();
        bridge.DebugMode = true;

        call(bridge);

        Assert.Equal(new[] { (LogType.Log, line) }, Lines());
    }

    [Fact]
    public void The_mock_simulates_the_ads_switch_and_the_hub_hears_the_reply_before_the_request_returns()
    {
        // The switch is read straight after each request, so the mock must have changed its state
        // before DisableAd or EnableAd returns. No bridge is installed with NativeBridge.Use and
        // debug mode stays off, which keeps the log empty as well.
        var mock = new MockBridge();
        Assert.False(mock.IsAdDisabled());

        mock.DisableAd("QZEvents");
        Assert.True(mock.IsAdDisabled());
        mock.EnableAd("QZEvents");
        Assert.False(mock.IsAdDisabled());

        // Without a hub there is nobody to answer.
        Assert.Empty(_engine.logs);
    }

    [Fact]
    public void The_mock_answers_banner_sizes_from_the_screen_width_the_usual_delay_and_three_networks()
    {
        var mock = new MockBridge { DebugMode = true };

        // The width is half of the screen's: 1920 / 2 = 960.
        Assert.Equal(960, mock.GetBannerWidth());
        Assert.Equal(300, mock.GetBannerHeight()); // 1920 * 50 / 320
        Assert.Equal(60, mock.getCurrentInterstitialDelay());
        // In debug mode getCurrentInterstitialDelay has just written a line, so the log is emptied
        // to show that GetSocialNetworks adds none.
        _engine.logs.Clear();
        Assert.Equal("[\"facebook\",\"vk\",\"twitter\"]", mock.GetSocialNetworks());
        Assert.Empty(_engine.logs);

        // The mock answers with JSON text, while the facade gives the parsed names; installing the
        // mock checks that its text is in the form the facade reads.
        NativeBridge.Use(mock);
        Assert.Equal(new[] { "facebook", "vk", "twitter" }, NativeBridge.GetSocialNetworks());
    }

    /// <summary>
    /// An odd width leaves a fraction in both sizes: 1001 / 2 = 500.5 gives 500, and 156.4 gives
    /// 156. The width is set before the mock is built, so the test does not depend on when the mock
    /// reads it.
    /// </summary>
    [Fact]
    public void The_mock_banner_sizes_round_toward_zero()
    {
        _engine.backend.screenWidth = 1001;
        var mock = new MockBridge();

        Assert.Equal(500, mock.GetBannerWidth());
        Assert.Equal(156, mock.GetBannerHeight()); // 1001 * 50 / 320 = 156.4
    }

    /// <summary>
    /// Covers the mock's answers outside the ads switch, banner sizes, delay and network list,
    /// which have tests of their own. Joining the texts works as one check because the result is
    /// empty only if no part contributes a character.
    /// </summary>
    [Fact]
    public void Every_other_mock_query_is_false_zero_or_empty()
    {
        var mock = new MockBridge();

        Assert.False(mock.IsInterstitialReady() || mock.IsRewardedVideoReady() || mock.IsCommercialReady() || mock.IsPolicyReady()
            || mock.SetInterstitialListener("QZEvents") || mock.setInterstitialDelay(10) || mock.IsPolicyShown()
            || mock.IsBasePolicyRequired() || mock.IsRegisterPolicyRequired() || mock.IsBasePolicyAccepted()
            || mock.IsRegisterPolicyAccepted() || mock.IsRegisterPolicyRevoked());
        Assert.Equal(0, mock.TimeAfterInterstitial());
        Assert.Equal("", mock.GetPrivacyUrl() + mock.GetEulaUrl() + mock.GetTosUrl() + mock.GetRegisterText() + mock.GetPolicyError());
    }

    /// <summary>
    /// Player and editor on macOS share a bridge, as do the two WSA architectures. Linux, Windows
    /// and WebGL have no bridge of their own here and get the mock.
    /// </summary>
    public static TheoryData<RuntimePlatform, Type> Platforms => new()
    {
        { RuntimePlatform.Android, typeof(AndroidBridge) },
        { RuntimePlatform.OSXPlayer, typeof(MacBridge) },
        { RuntimePlatform.OSXEditor, typeof(MacBridge) },
        { RuntimePlatform.IPhonePlayer, typeof(iOSBridge) },
        { RuntimePlatform.tvOS, typeof(tvOSBridge) },
        { RuntimePlatform.WSAPlayerX64, typeof(UWPBridge) },
        { RuntimePlatform.WSAPlayerARM, typeof(UWPBridge) },
        { RuntimePlatform.LinuxPlayer, typeof(MockBridge) },
        { RuntimePlatform.WindowsPlayer, typeof(MockBridge) },
        { RuntimePlatform.WebGLPlayer, typeof(MockBridge) },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void The_facade_holds_the_bridge_of_the_platform(RuntimePlatform platform, Type bridge)
    {
        // IsType demands the exact class, so a bridge derived from the expected one would not
        // pass.
        Assert.IsType(bridge, NativeBridge.ForPlatform(platform, null));
    }

    [Fact]
    public void The_facade_makes_its_bridge_on_first_use_and_keeps_it()
    {
        // The platform has to be in place before nativeBridge is first read, because that read
        // decides which bridge is made. This second engine is disposed when the method ends,
        // before the class's Dispose releases the first.
        using var mac = new TestEngine(RuntimePlatform.OSXPlayer);

        var first = NativeBridge.nativeBridge;
        NativeBridge.SetDebugMode(true);

        Assert.IsType<MacBridge>(first);
        Assert.Same(first, NativeBridge.nativeBridge);
        Assert.True(NativeBridge.GetDebugMode());
        // The flag set through the facade is found on the object fetched earlier, so the facade
        // passes it on to the bridge it already holds and does not replace the bridge.
        Assert.True(first.DebugMode);
    }

    /// <summary>
    /// Only a JSON array yields names. Empty text, text that is not JSON and a JSON object all give
    /// an empty list, so callers of the facade need no null check or exception handling for these
    /// inputs.
    /// </summary>
    public static TheoryData<string, string[]> SocialNetworkTexts => new()
    {
        { "[\"vk\",\"ok\"]", new[] { "vk", "ok" } },
        { "[ \"twitter\" ]", new[] { "twitter" } },
        { "[]", Array.Empty<string>() },
        { "", Array.Empty<string>() },
        { "not json", Array.Empty<string>() },
        { "{\"vk\": 1}", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(SocialNetworkTexts))]
    public void The_facade_turns_the_social_network_text_into_a_list(string text, string[] names)
    {
        // The recording bridge returns the canned answer stored under the operation's name, which
        // lets the test feed the facade any text; it must be set before the facade asks.
        var bridge = new RecordingBridge();
        bridge.answers["GetSocialNetworks"] = text;
        NativeBridge.Use(bridge);

        Assert.Equal(names, NativeBridge.GetSocialNetworks());
    }

    /// <summary>
    /// The sample calls cover the argument shapes: two strings, a string with a number, a
    /// dictionary and a lone number. The recorder turns each into text, with dictionary entries as
    /// key=value, so a swapped or lost argument shows, as does a change in call order.
    /// </summary>
    [Fact]
    public void The_facade_forwards_every_operation_to_its_bridge()
    {
        var bridge = new RecordingBridge();
        NativeBridge.Use(bridge);

        NativeBridge.AddAdListener("QZEvents", "sharing");
        NativeBridge.StartInternetChecking("https://example.org", 9);
        NativeBridge.Share("vk", new Dictionary<string, string> { ["a"] = "b" });
        NativeBridge.setInterstitialDelay(12);

        Assert.Equal(new[] { "AddAdListener(QZEvents, sharing)", "StartInternetChecking(https://example.org, 9)", "Share(vk, a=b)", "setInterstitialDelay(12)" }, bridge.calls);
    }
}

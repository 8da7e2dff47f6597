/*
 * Exercises the static ad interface at two levels. The first class puts a recording bridge behind
 * the native facade with no hub running, so a test can compare the exact calls sent out and then
 * raise the incoming events by hand. The second class starts a hub, where requests carry the hub's
 * name and replies arrive as delivered messages or from the mock bridge. The flags and subscribers
 * checked here are static members of the ad interface, so the tests depend on a clean state when
 * they begin.
 */
using QZEvents;

namespace Studio.Tests.Events;

using Hub = global::QZEvents.QZEvents;

/// <summary>The ad interface on its own: what it sends through the facade and how it filters and times what comes back.</summary>
public sealed class AdApiTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case starts with its own
    /// engine and an empty call list.
    /// </summary>
    private readonly TestEngine _engine = new();
    private readonly RecordingBridge _bridge = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the engine already exists when the
    /// recording bridge is installed behind the facade.
    /// </summary>
    public AdApiTests() => NativeBridge.Use(_bridge);

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0, 50, 50, 50)]   // an unknown width is answered with the native height
    [InlineData(320, 50, 320, 50)]
    [InlineData(320, 0, 320, 0)]  // an unknown height stays unknown
    [InlineData(0, 0, 0, 0)]
    public void Banner_sizes_fall_back_to_the_native_height(int nativeWidth, int nativeHeight, int width, int height)
    {
        // Answers are looked up by the text under which the bridge records a call, here a bare
        // method name because there are no arguments.
        _bridge.answers["GetBannerWidth"] = nativeWidth;
        _bridge.answers["GetBannerHeight"] = nativeHeight;

        Assert.Equal(width, Ad.Banner.GetBannerWidth());
        Assert.Equal(height, Ad.Banner.GetBannerHeight());
        // Both defaults follow the native height, the width default included: with 320 by 50 the
        // real width is 320 but the default width is 50.
        Assert.Equal(nativeHeight, Ad.Banner.defaultBannerWidth);
        Assert.Equal(nativeHeight, Ad.Banner.defaultBannerHeight);
    }

    /// <summary>Operation, its answer from the bridge (given as the bridge answers), the call the bridge saw.</summary>
    public static TheoryData<Func<object?>, string, object?, object?> Forwarded => new()
    {
        { () => Ad.Banner.IsAdDisabled(), "IsAdDisabled", true, true },
        { () => { Ad.Banner.SetBannerVisible(false); return null; }, "SetBannerVisible(False)", null, null },
        { () => Ad.Interstitial.IsReady(), "IsInterstitialReady", true, true },
        { () => Ad.Interstitial.IsCommercialReady(), "IsCommercialReady", true, true },
        { () => Ad.Interstitial.setInterstitialDelay(90), "setInterstitialDelay(90)", true, true },
        { () => Ad.Interstitial.getCurrentInterstitialDelay(), "getCurrentInterstitialDelay", 45, 45 },
        { () => { Ad.Interstitial.Show(); return null; }, "ShowInterstitial", null, null },
        { () => Ad.Interstitial.TimeAfterInterstitial(), "TimeAfterInterstitial", 12, 12 },
        { () => Ad.RewardedVideo.IsReady(), "IsRewardedVideoReady", true, true },
        { () => { Ad.RewardedVideo.Show(); return null; }, "ShowRewardedVideo", null, null },
    };

    [Theory]
    [MemberData(nameof(Forwarded))]
    public void Commands_and_queries_go_straight_to_the_facade(Func<object?> operation, string call, object? answer, object? result)
    {
        // The key includes the arguments, as in "setInterstitialDelay(90)", so an answer prepared
        // for one value does not serve another. Operations without a result prepare none.
        if (answer is not null) _bridge.answers[call] = answer;

        Assert.Equal(result, operation());
        // Comparing the whole list also proves that the operation made no second call, such as a
        // readiness check before a show.
        Assert.Equal(new[] { call }, _bridge.calls);
    }

    [Fact]
    public void Before_the_hub_starts_the_ads_switch_sends_an_empty_name_and_the_disabling_stays_pending()
    {
        Ad.Banner.DisableAd();
        Ad.Banner.EnableAd();

        // The text between the parentheses is the hub's name, which is empty because no hub has
        // started.
        Assert.Equal(new[] { "DisableAd()", "EnableAd()" }, _bridge.calls);
        // The later enabling request does not clear the flag; it stays set until the disabling
        // reply comes in.
        Assert.True(Ad.disablingAdsIsInProgress);
    }

    [Fact]
    public void Enabling_cross_promotion_before_the_hub_starts_only_records_the_request()
    {
        Ad.EnableCross(true);

        Assert.Empty(_bridge.calls);
        Assert.True(Ad.enableCrossRequired);
        Assert.True(Ad.crossLockRequired);
    }

    [Fact]
    public void With_the_lock_one_click_passes_until_unlocked()
    {
        int clicks = 0;
        Ad.CrossClicked += () => clicks++;
        // Passing true asks for the lock: the first click gets through and closes it, the second
        // is swallowed, so the count stays at 1.
        Ad.EnableCross(true);

        Ad.OnCrossClicked();
        Ad.OnCrossClicked();
        Assert.Equal(1, clicks);
        Assert.True(Ad.crossIsLocked);

        Ad.UnlockCross();
        Ad.OnCrossClicked();
        Assert.Equal(2, clicks);

        // Switching the lock off does not open it.
        Ad.EnableCross(false);
        // The lock flag is still set, yet both following clicks pass, taking the count from 2 to
        // 4: the flag blocks clicks only while the lock is required.
        Assert.True(Ad.crossIsLocked);
        Ad.OnCrossClicked();
        Ad.OnCrossClicked();
        Assert.Equal(4, clicks);
    }

    [Fact]
    public void Without_the_lock_every_click_passes()
    {
        int clicks = 0;
        Ad.CrossClicked += () => clicks++;
        Ad.EnableCross(false);

        for (int i = 0; i < 3; i++) Ad.OnCrossClicked();

        Assert.Equal(3, clicks);
        Assert.False(Ad.crossIsLocked);
    }

    [Fact]
    public void A_disabling_reply_unlocks_the_cross_button_then_tells_the_listeners_then_ends_the_pending_request()
    {
        var seen = new List<string>();
        Ad.EnableCross(true);
        Ad.OnCrossClicked();
        Ad.Banner.DisableAd();
        // The listener reads the static flags at the moment it is called, so the recorded text
        // proves the order: the lock is already open, the request still pending.
        Ad.FinishDisableAd += ok => seen.Add($"{ok}, locked {Ad.crossIsLocked}, pending {Ad.disablingAdsIsInProgress}");

        // A reply of false unlocks the button and ends the request too; the outcome matters only
        // to the listeners.
        Ad.OnFinishDisableAd(false);

        Assert.Equal(new[] { "False, locked False, pending True" }, seen);
        Assert.False(Ad.disablingAdsIsInProgress);
    }

    [Fact]
    public void An_enabling_reply_only_tells_its_listeners()
    {
        var seen = new List<bool>();
        Ad.EnableCross(true);
        Ad.OnCrossClicked();
        Ad.FinishEnableAd += seen.Add;

        Ad.OnFinishEnableAd(true);

        Assert.Equal(new[] { true }, seen);
        // Unlike the disabling reply, this one leaves the lock closed by the earlier click.
        Assert.True(Ad.crossIsLocked);
    }

    [Fact]
    public void Removed_subscribers_hear_nothing_and_adding_null_is_harmless()
    {
        int rewards = 0;
        Action<int> onSuccess = r => rewards += r;
        Ad.RewardedVideo.Success += onSuccess;
        // Combining a delegate with null returns the delegate unchanged, so the first subscriber
        // must still be called.
        Ad.RewardedVideo.Success += null;

        Ad.RewardedVideo.OnSuccessEvent(5);
        Ad.RewardedVideo.Success -= onSuccess;
        Ad.RewardedVideo.OnSuccessEvent(5);

        // One reward of 5 is counted; a total of 10 would mean that the removed handler had still
        // been called.
        Assert.Equal(5, rewards);
    }

    [Fact]
    public void Raising_an_event_without_subscribers_does_nothing()
    {
        Ad.OnAdUnknownEvent();
        Ad.Interstitial.OnClosedEvent();
        Ad.RewardedVideo.OnUnknownEvent();

        Assert.Empty(_engine.logs);
    }
}

/// <summary>The ad interface with a running hub, through the mock bridge of the desktop.</summary>
public sealed class AdWithHubTests
{
    [Fact]
    public void After_the_hub_starts_cross_promotion_is_sent_at_once_with_the_hubs_name()
    {
        using var w = new HubWorld().Started();

        Ad.EnableCross(false);

        // Taking the last call skips whatever the hub's start has already recorded.
        Assert.Equal("EnableCross(QZEvents)", w.bridge.calls.Last());
    }

    [Fact]
    public void In_debug_mode_a_passing_click_is_logged()
    {
        using var w = new HubWorld().Started();
        HubWorld.hub.DebugMode = true;

        // The message name is the callback name that the Android bridge hands to Java when it
        // enables cross promotion.
        w.Deliver("onCrossClicked", "");

        Assert.Equal(new[] { "Cross clicked event handled" }, w.HubLines());
    }

    [Fact]
    public void On_the_mock_bridge_disabling_ads_is_answered_before_the_request_returns()
    {
        using var w = new HubWorld(mockBridge: true).Started();
        var replies = new List<bool>();
        Ad.FinishDisableAd += replies.Add;
        // The enabling result is inverted so that the list reads as "ads are off": true after
        // disabling, false after enabling.
        Ad.FinishEnableAd += ok => replies.Add(!ok);

        Ad.Banner.DisableAd();

        // No frame is run between request and check, so the reply must have arrived inside the
        // call itself.
        Assert.Equal(new[] { true }, replies);
        Assert.False(Ad.disablingAdsIsInProgress);
        Assert.True(Ad.Banner.IsAdDisabled());

        Ad.Banner.EnableAd();
        Assert.Equal(new[] { true, false }, replies);
        Assert.False(Ad.Banner.IsAdDisabled());

        // With the reply in, the next qualifying scene change is reported as usual.
        HubWorld.hub.DebugMode = true;
        NativeBridge.SetDebugMode(true);
        w.Open("Other");
        Assert.Contains("Call Mock. NewSceneEvent", w.HubLines());
    }
}

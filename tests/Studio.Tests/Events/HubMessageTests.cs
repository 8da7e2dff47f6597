/*
 * Sends native-layer message strings to the hub object and checks which C# events come out, in
 * what order, and what the hub logs. The constructor subscribes a recorder to the ad, policy,
 * sharing, connectivity and interstitial-loading events, and each recorder appends one text to
 * _raised. Comparing the whole list therefore also shows that none of the other recorded events
 * fired. A typical test delivers a message by its handler name, then compares _raised and the
 * hub's log lines. Where debug lines are expected, DebugMode must be switched on before the
 * delivery.
 */
using Engine;
using QZEvents;

namespace Studio.Tests.Events;

using Hub = global::QZEvents.QZEvents;

/// <summary>The native layer's message callbacks, delivered by name to the scene object "QZEvents" as the engine does.</summary>
public sealed class HubMessageTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so plug-in start is already over when
    /// the recorders subscribe. Nothing raised during start can appear in _raised.
    /// </summary>
    private readonly HubWorld _w = new HubWorld().Started();
    private readonly List<string> _raised = new();

    /// <summary>
    /// These recorders subscribe before any handler a test adds, so for one event the recorder's
    /// entry comes first. Tests that use _raised.Last() or _raised[1] depend on that order.
    /// </summary>
    public HubMessageTests()
    {
        Ad.Unknown += () => _raised.Add("Ad.Unknown");
        Ad.CrossClicked += () => _raised.Add("Ad.CrossClicked");
        Ad.FinishDisableAd += ok => _raised.Add($"Ad.FinishDisableAd({ok})");
        Ad.FinishEnableAd += ok => _raised.Add($"Ad.FinishEnableAd({ok})");
        Ad.Interstitial.Ready += () => _raised.Add("Interstitial.Ready");
        Ad.Interstitial.CommercialReady += () => _raised.Add("Interstitial.CommercialReady");
        Ad.Interstitial.Impression += () => _raised.Add("Interstitial.Impression");
        Ad.Interstitial.Closed += () => _raised.Add("Interstitial.Closed");
        Ad.Interstitial.Unknown += () => _raised.Add("Interstitial.Unknown");
        Ad.RewardedVideo.Ready += () => _raised.Add("RewardedVideo.Ready");
        Ad.RewardedVideo.Impression += () => _raised.Add("RewardedVideo.Impression");
        Ad.RewardedVideo.Success += reward => _raised.Add($"RewardedVideo.Success({reward})");
        Ad.RewardedVideo.Closed += () => _raised.Add("RewardedVideo.Closed");
        Ad.RewardedVideo.Unknown += () => _raised.Add("RewardedVideo.Unknown");
        Policy.Ready += () => _raised.Add("Policy.Ready");
        Policy.Shown += () => _raised.Add("Policy.Shown");
        // A null type would print as empty text in an interpolated string, so it is replaced by a
        // visible marker. That keeps an absent type apart from an empty one and from the text
        // "none".
        Policy.Error += type => _raised.Add($"Policy.Error({type ?? "<absent>"})");
        Policy.Accepted += type => _raised.Add($"Policy.Accepted({type ?? "<absent>"})");
        Policy.Revoked += type => _raised.Add($"Policy.Revoked({type ?? "<absent>"})");
        Policy.Unknown += () => _raised.Add("Policy.Unknown");
        Sharing.Completed += () => _raised.Add("Sharing.Completed");
        Sharing.Canceled += () => _raised.Add("Sharing.Canceled");
        Sharing.Error += text => _raised.Add($"Sharing.Error({text})");
        Internet.Succeeded += () => _raised.Add("Internet.Succeeded");
        Internet.NotEstablished += () => _raised.Add("Internet.NotEstablished");
        Hub.InterstitialLoadedEvent += () => _raised.Add("Hub.InterstitialLoaded");
        Hub.InterstitialFailedEvent += () => _raised.Add("Hub.InterstitialFailed");
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Takes both error and exception entries, so a throwing subscriber counts too. The log covers
    /// the world's whole life, so an empty result also means that start logged no failure.
    /// </summary>
    private List<string> Errors() => _w.world.logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message).ToList();

    /// <summary>Argument, the event it raises, the debug line written before it (none: no line).</summary>
    public static TheoryData<string, string, string?> AdEvents => new()
    {
        { "{\"bannerType\":\"interstitial\",\"event\":\"ready\"}", "Interstitial.Ready", "Interstitial ready event handled" },
        { "{\"bannerType\":\"interstitial\",\"event\":\"commercialReady\"}", "Interstitial.CommercialReady", "Interstitial commercial ready event handled" },
        { "{\"bannerType\":\"interstitial\",\"event\":\"imp\"}", "Interstitial.Impression", "Interstitial impression event handled" },
        { "{\"bannerType\":\"interstitial\",\"event\":\"closed\"}", "Interstitial.Closed", "Interstitial closed event handled" },
        { "{\"bannerType\":\"interstitial\",\"event\":\"clicked\"}", "Interstitial.Unknown", null },
        { "{\"bannerType\":\"rewardedVideo\",\"event\":\"ready\"}", "RewardedVideo.Ready", "Rewarded video ready event handled" },
        { "{\"bannerType\":\"rewardedVideo\",\"event\":\"imp\"}", "RewardedVideo.Impression", "Rewarded video impression event handled" },
        { "{\"bannerType\":\"rewardedVideo\",\"event\":\"success\",\"data\":{\"reward\":5}}", "RewardedVideo.Success(5)", "Rewarded video success event handled with value: 5" },
        { "{\"bannerType\":\"rewardedVideo\",\"event\":\"success\",\"data\":{\"reward\":2.5}}", "RewardedVideo.Success(2)", "Rewarded video success event handled with value: 2" },
        { "{\"bannerType\":\"rewardedVideo\",\"event\":\"success\",\"data\":{\"reward\":3.5}}", "RewardedVideo.Success(4)", "Rewarded video success event handled with value: 4" },
        { "{\"bannerType\":\"rewardedVideo\",\"event\":\"success\",\"data\":{\"reward\":-1.6}}", "RewardedVideo.Success(-2)", "Rewarded video success event handled with value: -2" },
        { "{\"bannerType\":\"rewardedVideo\",\"event\":\"closed\"}", "RewardedVideo.Closed", "Rewarded video closed event handled" },
        { "{\"bannerType\":\"rewardedVideo\",\"event\":\"commercialReady\"}", "RewardedVideo.Unknown", null },
        { "{\"bannerType\":\"banner\",\"event\":\"imp\"}", "Ad.Unknown", null },
        { "{\"bannerType\":\"video\",\"event\":\"ready\"}", "Ad.Unknown", null },
    };

    /// <summary>
    /// Each payload is delivered twice, first with debug mode off and then with it on, to show that
    /// the switch changes only the logging. The reward rows fix the rounding: 2.5 gives 2 and 3.5
    /// gives 4, so a half goes to the even neighbour, and -1.6 gives -2. An unrecognised event goes
    /// to its channel's Unknown, an unrecognised banner type to Ad.Unknown.
    /// </summary>
    [Theory]
    [MemberData(nameof(AdEvents))]
    public void An_ad_event_raises_the_matching_event_of_its_channel(string json, string raised, string? debugLine)
    {
        _w.Deliver("onAdEvent", json);
        Assert.Equal(new[] { raised }, _raised);
        Assert.Empty(_w.HubLines());

        // Without this, the second delivery would leave two entries and the comparison with a
        // single one would fail.
        _raised.Clear();
        HubWorld.hub.DebugMode = true;
        _w.Deliver("onAdEvent", json);

        Assert.Equal(new[] { raised }, _raised);
        // A null debugLine means that no line may be written even in debug mode, as for the
        // interstitial "clicked" row.
        Assert.Equal(debugLine is null ? Array.Empty<string>() : new[] { debugLine }, _w.HubLines());
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_debug_line_is_written_before_the_event_is_raised()
    {
        HubWorld.hub.DebugMode = true;
        // Reads the log at the moment the event is raised. If the line were written afterwards,
        // nothing would follow the colon.
        Ad.Interstitial.Impression += () => _raised.Add("lines so far: " + string.Join("|", _w.HubLines()));

        _w.Deliver("onAdEvent", "{\"bannerType\":\"interstitial\",\"event\":\"imp\"}");

        Assert.Equal("lines so far: Interstitial impression event handled", _raised.Last());
    }

    /// <summary>
    /// A success without data still reaches the subscriber, with a reward of 0, so game code gets
    /// its callback even when the amount is missing.
    /// </summary>
    [Fact]
    public void A_rewarded_success_without_data_pays_0_and_logs_an_error()
    {
        const string json = "{\"bannerType\":\"rewardedVideo\",\"event\":\"success\"}";

        _w.Deliver("onAdEvent", json);

        Assert.Equal(new[] { "RewardedVideo.Success(0)" }, _raised);
        var error = Assert.Single(_w.world.logs, l => l.type == LogType.Error);
        Assert.StartsWith("QZEvents: Error Parse Event. json : " + json + "\n", error.message, StringComparison.Ordinal);
        // The payload itself contains "reward" inside "rewardedVideo", so the search starts after
        // the first line break, where the error's detail begins. Searching the whole message would
        // pass whatever the detail said.
        Assert.Contains("reward", error.message[(error.message.IndexOf('\n', StringComparison.Ordinal) + 1)..], StringComparison.Ordinal);
    }

    /// <summary>
    /// Three ways to fail: the reward is a string, it is a number too large for a 32-bit integer,
    /// or data is not an object. Each ends like missing data, with a success of 0 rather than no
    /// event.
    /// </summary>
    [Theory]
    [InlineData("{\"bannerType\":\"rewardedVideo\",\"event\":\"success\",\"data\":{\"reward\":\"5\"}}")]
    [InlineData("{\"bannerType\":\"rewardedVideo\",\"event\":\"success\",\"data\":{\"reward\":1e12}}")]
    [InlineData("{\"bannerType\":\"rewardedVideo\",\"event\":\"success\",\"data\":5}")]
    public void An_unreadable_reward_pays_0_with_one_error(string json)
    {
        _w.Deliver("onAdEvent", json);

        Assert.Equal(new[] { "RewardedVideo.Success(0)" }, _raised);
        Assert.Single(Errors());
    }

    /// <summary>
    /// The fallback depends on how much could be read. Without a usable bannerType the message goes
    /// to Ad.Unknown; with a known bannerType but a missing, numeric or null event it goes to that
    /// channel's own Unknown.
    /// </summary>
    [Theory]
    [InlineData("not json", "Ad.Unknown")]
    [InlineData("", "Ad.Unknown")]
    [InlineData("[\"interstitial\"]", "Ad.Unknown")]
    [InlineData("{\"event\":\"imp\"}", "Ad.Unknown")]
    [InlineData("{\"bannerType\":\"interstitial\"}", "Interstitial.Unknown")]
    [InlineData("{\"bannerType\":\"interstitial\",\"event\":7}", "Interstitial.Unknown")]
    [InlineData("{\"bannerType\":\"rewardedVideo\",\"event\":null}", "RewardedVideo.Unknown")]
    public void An_undecodable_ad_event_is_logged_once_and_dispatched_as_none(string json, string raised)
    {
        _w.Deliver("onAdEvent", json);

        Assert.Equal(new[] { raised }, _raised);
        // The parse failure is logged although debug mode is off. The text has a space before the
        // colon, which the consent handler's message lacks, so the two expectations are not
        // interchangeable.
        Assert.Equal(new[] { "Error Parse Event. json : " + json }, _w.HubLines());
    }

    /// <summary>
    /// Argument, the events it raises, the debug line (none: no line). The events are an array
    /// because an unrecognised consent event such as "closed" raises nothing at all, unlike an ad
    /// event. An "accepted" without a type passes null on, and its debug line then ends right after
    /// "handled: ".
    /// </summary>
    public static TheoryData<string, string[], string?> PolicyEvents => new()
    {
        { "{\"event\":\"ready\",\"type\":\"base\"}", new[] { "Policy.Ready" }, "Policy ready event handled" },
        { "{\"event\":\"shown\",\"type\":\"base\"}", new[] { "Policy.Shown" }, "Policy shown event handled" },
        { "{\"event\":\"error\",\"type\":\"register\"}", new[] { "Policy.Error(register)" }, "Policy error event handled: register" },
        { "{\"event\":\"accepted\",\"type\":\"base\"}", new[] { "Policy.Accepted(base)" }, "Policy accepted event handled: base" },
        { "{\"event\":\"revoked\",\"type\":\"register\"}", new[] { "Policy.Revoked(register)" }, "Policy revoked event handled: register" },
        { "{\"event\":\"accepted\"}", new[] { "Policy.Accepted(<absent>)" }, "Policy accepted event handled: " },
        { "{\"event\":\"closed\",\"type\":\"base\"}", Array.Empty<string>(), null },
    };

    /// <summary>
    /// Policy.Unknown has a recorder as well, so the empty array expected for "closed" proves that
    /// it stays silent.
    /// </summary>
    [Theory]
    [MemberData(nameof(PolicyEvents))]
    public void A_consent_event_raises_the_matching_policy_event_and_never_unknown(string json, string[] raised, string? debugLine)
    {
        HubWorld.hub.DebugMode = true;

        _w.Deliver("onPolicyHandler", json);

        Assert.Equal(raised, _raised);
        Assert.Equal(debugLine is null ? Array.Empty<string>() : new[] { debugLine }, _w.HubLines());
    }

    /// <summary>
    /// A type of the wrong kind differs from a missing one: the number 3 arrives as the text
    /// "none", while a missing type arrives as null. When the event itself cannot be read, only the
    /// log line remains.
    /// </summary>
    [Theory]
    [InlineData("not json", new string[0])]
    [InlineData("{\"event\":5}", new string[0])]
    [InlineData("{\"event\":\"accepted\",\"type\":3}", new[] { "Policy.Accepted(none)" })]
    public void An_undecodable_consent_event_is_logged_and_raises_at_most_its_read_event_with_type_none(string json, string[] raised)
    {
        _w.Deliver("onPolicyHandler", json);

        Assert.Equal(raised, _raised);
        Assert.Equal(new[] { "Error Parse Event. json: " + json }, _w.HubLines());
    }

    /// <summary>
    /// The error text is passed on as JSON, not as a decoded string. A string keeps its quotes and
    /// backslashes, 404 stays 404, and a missing errorText becomes the four letters null. A real
    /// null reference would be recorded as "Sharing.Error()".
    /// </summary>
    [Theory]
    [InlineData("{\"network\":\"vk\",\"result\":\"complete\"}", "Sharing.Completed")]
    [InlineData("{\"network\":\"vk\",\"result\":\"canceled\"}", "Sharing.Canceled")]
    [InlineData("{\"network\":\"vk\",\"result\":\"error\",\"errorText\":\"no \\\"vk\\\" app\"}", "Sharing.Error(\"no \\\"vk\\\" app\")")]
    [InlineData("{\"network\":\"vk\",\"result\":\"error\",\"errorText\":404}", "Sharing.Error(404)")]
    [InlineData("{\"network\":\"vk\",\"result\":\"error\"}", "Sharing.Error(null)")]
    public void A_sharing_result_raises_its_event_with_the_error_in_json_form(string json, string raised)
    {
        _w.Deliver("onShareHandler", json);

        Assert.Equal(new[] { raised }, _raised);
    }

    /// <summary>
    /// The result is matched with its letter case, so "Complete" is not "complete". Even text that
    /// is no JSON at all leaves no error or exception in the log, unlike the ad and consent
    /// handlers, which log a parse failure.
    /// </summary>
    [Theory]
    [InlineData("{\"network\":\"vk\"}")]
    [InlineData("{\"result\":\"Complete\"}")]
    [InlineData("{\"result\":true}")]
    [InlineData("not json at all")]
    public void A_sharing_result_that_is_missing_or_unknown_raises_nothing(string json)
    {
        _w.Deliver("onShareHandler", json);

        Assert.Empty(_raised);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// The argument is compared as plain text, with letter case: "True" counts as no connection,
    /// and so does an empty argument.
    /// </summary>
    [Theory]
    [InlineData("true", "Internet.Succeeded")]
    [InlineData("True", "Internet.NotEstablished")]
    [InlineData("false", "Internet.NotEstablished")]
    [InlineData("", "Internet.NotEstablished")]
    public void A_connectivity_result_succeeds_only_for_exactly_true(string argument, string raised)
    {
        _w.Deliver("onInternetConnection", argument);

        Assert.Equal(new[] { raised }, _raised);
    }

    /// <summary>
    /// Unlike the connectivity result, this reply ignores letter case. Anything other than
    /// "success", including an empty reply, counts as a failure.
    /// </summary>
    [Theory]
    [InlineData("success", true)]
    [InlineData("SUCCESS", true)]
    [InlineData("Success", true)]
    [InlineData("failed", false)]
    [InlineData("", false)]
    public void An_ads_switch_reply_counts_success_in_any_letter_case(string reply, bool success)
    {
        _w.Deliver("AdDisabledMessageHandler", reply);
        _w.Deliver("AdEnabledMessageHandler", reply);

        Assert.Equal(new[] { $"Ad.FinishDisableAd({success})", $"Ad.FinishEnableAd({success})" }, _raised);
        Assert.Empty(_w.HubLines());
    }

    /// <summary>
    /// The order is the reverse of the ad events: here the event is raised first and the line is
    /// written afterwards, so a subscriber finds no line yet.
    /// </summary>
    [Fact]
    public void In_debug_mode_the_ads_switch_replies_are_logged_after_their_events()
    {
        HubWorld.hub.DebugMode = true;
        Ad.FinishDisableAd += _ => _raised.Add("lines: " + _w.HubLines().Count);

        _w.Deliver("AdDisabledMessageHandler", "SUCCESS");
        _w.Deliver("AdEnabledMessageHandler", "nope");

        // Index 0 holds the constructor's "Ad.FinishDisableAd(True)"; the handler added in this
        // test comes second.
        Assert.Equal("lines: 0", _raised[1]);
        Assert.Equal(new[] { "Disable Ads event handled with message: SUCCESS", "Enable Ads event handled with message: nope" }, _w.HubLines());
    }

    [Fact]
    public void Cross_promotion_clicks_and_interstitial_loading_reach_their_events()
    {
        _w.Deliver("onCrossClicked", "");
        _w.Deliver("onInterstitialLoaded", "");
        _w.Deliver("onInterstitialFailed", "");
        // The static method raises the same event as the message does, which is why the failed
        // entry is expected twice.
        Hub.onInterstitialFailedStatic();

        Assert.Equal(new[] { "Ad.CrossClicked", "Hub.InterstitialLoaded", "Hub.InterstitialFailed", "Hub.InterstitialFailed" }, _raised);
        // Only the loaded message leaves a line, and it does so with debug mode off.
        Assert.Equal(new[] { "interstitialLoadedEvent" }, _w.HubLines());
    }

    [Fact]
    public void Messages_sent_from_another_thread_arrive_at_the_next_frame()
    {
        var sender = new Thread(() => MessageCalls.Send("QZEvents", "onAdEvent", "{\"bannerType\":\"interstitial\",\"event\":\"closed\"}"));
        sender.Start();
        // Waiting for the thread ensures that the send is complete, so the empty list below shows
        // a message held for the next frame and not a thread that has yet to run.
        sender.Join();
        Assert.Empty(_raised);

        _w.world.Frames(1);

        Assert.Equal(new[] { "Interstitial.Closed" }, _raised);
    }

    /// <summary>
    /// A plain multicast delegate call stops at the first handler that throws. The last handler can
    /// run only if a failure in one subscriber is kept from the others.
    /// </summary>
    [Fact]
    public void A_failing_subscriber_is_logged_and_the_later_ones_still_run()
    {
        Ad.Interstitial.Impression += () => throw new InvalidOperationException("broken popup");
        Ad.Interstitial.Impression += () => _raised.Add("after the broken one");

        _w.Deliver("onAdEvent", "{\"bannerType\":\"interstitial\",\"event\":\"imp\"}");

        Assert.Equal(new[] { "Interstitial.Impression", "after the broken one" }, _raised);
        Assert.Contains(Errors(), e => e.Contains("broken popup", StringComparison.Ordinal));
    }
}

/*
 * Checks how the Android bridge turns its operations into Java calls, using a fake Java side that
 * records class lookups, static calls, created objects and releases in one ordered trail. The
 * tables pair an operation with the Java call, result and log line expected of it, and the
 * theories run the rows with debug mode on or off, or with chosen Java members failing. The class
 * handle is shared state inside the bridge: it is looked up on first use, kept after success and
 * tried again after failure. Sharing depends on that handle being there already, so its tests make
 * another call first. Failures must end as logged exceptions and neutral results.
 */
using Engine;
using QZEvents;

namespace Studio.Tests.Events;

public sealed class AndroidBridgeTests : IDisposable
{
    private const string Event = "com.tiv.events.Event";

    private readonly TestEngine _engine = new();
    /// <summary>
    /// Names put into its failing set make that member throw, and its answers replace the standard
    /// ones by Java method name.
    /// </summary>
    private readonly RecordingJava _java = new();
    private readonly AndroidBridge _bridge;

    public AndroidBridgeTests() => _bridge = new AndroidBridge(_java);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Keeps the lines that carry the hub's prefix and strips it, so expectations can omit it.
    /// Lines written to the engine without the prefix, such as the one from StartGDPR, do not show
    /// up here.
    /// </summary>
    private List<string> HubLines() => _engine.logs
        .Where(l => l.message.StartsWith("QZEvents: ", StringComparison.Ordinal))
        .Select(l => l.message["QZEvents: ".Length..]).ToList();

    /// <summary>
    /// Ordinary log lines are left out, so counting the entries counts the failures that were
    /// logged.
    /// </summary>
    private List<(LogType type, string message)> Exceptions() => _engine.logs.Where(l => l.type == LogType.Exception).ToList();

    /// <summary>
    /// Renders a string argument the way the fake writes it in its trail: QZEvents becomes String
    /// "QZEvents", with the quotes included.
    /// </summary>
    private static string S(string text) => $"String \"{text}\"";

    /// <summary>Operation, the one static call it makes (the fake answers true, 7 and "text"), its result, its debug line.</summary>
    public static TheoryData<Func<AndroidBridge, object?>, string, object?, string> WireCalls => new()
    {
        { b => { b.NewSceneEvent(); return null; }, $"{Event}.newScene() : Void", null, "Call Android. NewScene. From: com.tiv.events.Event.newScene" },
        { b => { b.PauseSceneEvent(); return null; }, $"{Event}.pauseScene() : Void", null, "Call Android. PauseSceneEvent" },
        { b => { b.ResumeSceneEvent(); return null; }, $"{Event}.resumeScene() : Void", null, "Call Android. ResumeSceneEvent" },
        { b => { b.ApplicationInactiveEvent(); return null; }, $"{Event}.applicationInactive() : Void", null, "Call Android. ApplicationInactiveEvent" },
        { b => { b.AddAdListener("QZEvents", "banner"); return null; }, $"{Event}.addAdListener({S("QZEvents")}, {S("banner")}) : Boolean", null, "Call Android. AddAdListener. gameObjectName: QZEvents; bannerType: banner" },
        { b => { b.RemoveAdListener("QZEvents", "video"); return null; }, $"{Event}.removeAdListener({S("QZEvents")}, {S("video")}) : Boolean", null, "Call Android. RemoveAdListener. gameObjectName: QZEvents; bannerType: video" },
        { b => { b.EnableCross("QZEvents"); return null; }, $"{Event}.enableCross({S("QZEvents")}, {S("onCrossClicked")}) : Void", null, "Call Android. EnableCross. gameObjectName: QZEvents" },
        { b => b.IsAdDisabled(), $"{Event}.isAdDisabled() : Boolean", true, "Call Android. IsAdDisabled: True" },
        { b => { b.DisableAd("QZEvents"); return null; }, $"{Event}.disableAd({S("QZEvents")}, {S("AdDisabledMessageHandler")}) : Void", null, "Call Android. DisableAd. gameObjectName: QZEvents" },
        { b => { b.EnableAd("QZEvents"); return null; }, $"{Event}.enableAd({S("QZEvents")}, {S("AdEnabledMessageHandler")}) : Void", null, "Call Android. EnableAd. gameObjectName: QZEvents" },
        { b => { b.SetBannerVisible(true); return null; }, $"{Event}.setBannerVisible(boolean true) : Void", null, "Call Android. SetBannerVisible to True" },
        { b => { b.SetBannerVisible(false); return null; }, $"{Event}.setBannerVisible(boolean false) : Void", null, "Call Android. SetBannerVisible to False" },
        { b => b.SetInterstitialListener("QZEvents"), $"{Event}.setInterstitialListener({S("QZEvents")}) : Boolean", true, "Call Android. SetInterstitialListener. gameObjectName: QZEvents" },
        { b => { b.RemoveInterstitialListener(); return null; }, $"{Event}.removeInterstitialListener() : Void", null, "Call Android. RemoveInterstitialListener" },
        { b => b.IsInterstitialReady(), $"{Event}.isInterstitialReady() : Boolean", true, "Call Android. IsInterstitialReady: True" },
        { b => { b.ShowInterstitial(); return null; }, $"{Event}.showInterstitial() : Void", null, "Call Android. ShowInterstitial" },
        { b => b.setInterstitialDelay(45), $"{Event}.setInterstitialDelay(int 45) : Boolean", true, "Call Android. setInterstitialDelay: True" },
        { b => b.getCurrentInterstitialDelay(), $"{Event}.getCurrentInterstitialDelay() : Int", 7, "Call Android. getCurrentInterstitialDelay: 7" },
        { b => b.TimeAfterInterstitial(), $"{Event}.timeAfterInterstitial() : Int", 7, "Call Android. TimeAfterInterstitial: 7" },
        { b => { b.ShowRewardedVideo(); return null; }, $"{Event}.showRewardedVideo() : Void", null, "Call Android. ShowRewardedVideo" },
        { b => b.IsRewardedVideoReady(), $"{Event}.isRewardedVideoReady() : Boolean", true, "Call Android. IsRewardedVideoReady: True" },
        { b => b.IsCommercialReady(), $"{Event}.isCommercialInterstitialReady() : Boolean", true, "Call Android. IS_COMMERCIAL_READY: True" },
        { b => b.GetBannerWidth(), $"{Event}.getBannerWidth() : Int", 7, "Call Android. GetBannerWidth" },
        { b => b.GetBannerHeight(), $"{Event}.getBannerHeight() : Int", 7, "Call Android. GetBannerHeight" },
        { b => { b.ShowPolicyContent(); return null; }, $"{Event}.showPolicyContent() : Void", null, "Call Android. ShowPolicyContent" },
        { b => { b.ShowRegisterPolicyContent(); return null; }, $"{Event}.showRegisterPolicyContent() : Void", null, "Call Android. ShowRegisterPolicyContent" },
        { b => b.GetPrivacyUrl(), $"{Event}.getPrivacyUrl() : String", "text", "Call Android. GetPrivacyUrl" },
        { b => b.GetEulaUrl(), $"{Event}.getEulaUrl() : String", "text", "Call Android. GetEulaUrl" },
        { b => b.GetTosUrl(), $"{Event}.getTosUrl() : String", "text", "Call Android. GetTosUrl" },
        { b => b.GetRegisterText(), $"{Event}.getRegisterText() : String", "text", "Call Android. GetRegisterText" },
        { b => b.IsPolicyReady(), $"{Event}.isPolicyReady() : Boolean", true, "Call Android. IsPolicyReady: True" },
        { b => { b.CheckInternetAccess("https://example.org/ping"); return null; }, $"{Event}.checkInternetAccess({S("https://example.org/ping")}) : Void", null, "Call Android. CheckInternetAccess" },
        { b => { b.StartInternetChecking("https://example.org/ping", 30); return null; }, $"{Event}.startInternetChecking({S("https://example.org/ping")}, int 30) : Void", null, "Call Android. StartInternetChecking" },
        { b => { b.StopInternetChecking(); return null; }, $"{Event}.stopInternetChecking() : Void", null, "Call Android. StopInternetChecking" },
        { b => b.GetSocialNetworks(), $"{Event}.getSocialNetworks() : String", "text", "Call Android. GetSocialNetworks" },
    };

    [Theory]
    [MemberData(nameof(WireCalls))]
    public void Each_operation_makes_one_static_call_with_the_listed_java_method_arguments_and_return_type(
        Func<AndroidBridge, object?> call, string javaCall, object? result, string debugLine)
    {
        _bridge.DebugMode = true;

        var answer = call(_bridge);

        // A theory row gets a new bridge, so the class lookup comes before the static call in each
        // row. The full comparison also fixes the argument types and return type, for example "int
        // 45" and "Boolean" for the delay.
        Assert.Equal(new[] { "FindClass " + Event, "static " + javaCall }, _java.trail);
        Assert.Equal(result, answer);
        // The last line is taken because registering a listener writes an announcement before its
        // debug line.
        Assert.Equal(debugLine, HubLines().Last());
        Assert.Empty(Exceptions());
    }

    [Fact]
    public void Without_debug_mode_only_the_listener_registration_writes_a_line()
    {
        // The rows share one fake Java side but get a new bridge each, so static calls add up over
        // the loop while debug mode starts switched off again.
        foreach (var row in WireCalls)
        {
            var call = (Func<AndroidBridge, object?>)row[0];
            bool isListener = ((string)row[1]).Contains(".addAdListener(", StringComparison.Ordinal);
            // Clearing per row ties the lines checked below to this one operation.
            _engine.logs.Clear();

            call(new AndroidBridge(_java));

            // The announcement of a listener registration does not depend on debug mode; the other
            // rows must stay silent.
            Assert.Equal(isListener ? new[] { "TRYING TO ADD LISTENER" } : Array.Empty<string>(), HubLines());
        }
        // One static call per row is expected, so a row that silently skipped Java would make the
        // total too small.
        Assert.Equal(WireCalls.Count, _java.staticCalls.Count);
    }

    [Fact]
    public void The_class_handle_is_made_by_the_first_call_and_kept()
    {
        // Constructing the bridge does not touch Java; the handle is still missing until an
        // operation needs it.
        Assert.Null(_bridge.playerActivityContext);
        _bridge.IsAdDisabled();
        _bridge.NewSceneEvent();
        _bridge.GetTosUrl();

        // Three operations leave three static calls but a single lookup, so the second and third
        // reuse the handle.
        Assert.Single(_java.trail, t => t.StartsWith("FindClass", StringComparison.Ordinal));
        Assert.Equal(Event, _bridge.playerActivityContext!.className);
        Assert.Equal(3, _java.staticCalls.Count);
    }

    /// <summary>Queries whose Java method throws: the neutral result, one logged exception, and still the debug line.</summary>
    public static TheoryData<string, Func<AndroidBridge, object?>, object, string> ThrowingQueries => new()
    {
        { "isAdDisabled", b => b.IsAdDisabled(), false, "Call Android. IsAdDisabled: False" },
        { "setInterstitialListener", b => b.SetInterstitialListener("QZEvents"), false, "Call Android. SetInterstitialListener. gameObjectName: QZEvents" },
        { "isCommercialInterstitialReady", b => b.IsCommercialReady(), false, "Call Android. IS_COMMERCIAL_READY: False" },
        { "setInterstitialDelay", b => b.setInterstitialDelay(30), false, "Call Android. setInterstitialDelay: False" },
        { "getCurrentInterstitialDelay", b => b.getCurrentInterstitialDelay(), 0, "Call Android. getCurrentInterstitialDelay: 0" },
        { "timeAfterInterstitial", b => b.TimeAfterInterstitial(), 0, "Call Android. TimeAfterInterstitial: 0" },
        { "getBannerHeight", b => b.GetBannerHeight(), 0, "Call Android. GetBannerHeight" },
        { "getPrivacyUrl", b => b.GetPrivacyUrl(), "", "Call Android. GetPrivacyUrl" },
        { "getSocialNetworks", b => b.GetSocialNetworks(), "", "Call Android. GetSocialNetworks" },
    };

    [Theory]
    [MemberData(nameof(ThrowingQueries))]
    public void A_throwing_java_method_gives_the_neutral_result_and_one_logged_exception(
        string javaMethod, Func<AndroidBridge, object?> call, object neutral, string debugLine)
    {
        // The failure is set by Java method name, so the class lookup still succeeds and the
        // static call itself throws.
        _java.failing.Add(javaMethod);
        _bridge.DebugMode = true;

        var answer = call(_bridge);

        // Neutral means false, 0 or an empty string, according to the query's return type.
        Assert.Equal(neutral, answer);
        var logged = Assert.Single(Exceptions());
        Assert.Contains(javaMethod + " failed", logged.message, StringComparison.Ordinal);
        // The debug line comes after the failure has been handled and shows the neutral value
        // where it shows a value, for example "IsAdDisabled: False".
        Assert.Equal(debugLine, HubLines().Last());
    }

    [Fact]
    public void A_java_answer_of_the_wrong_type_or_a_null_string_is_neutral_too()
    {
        // An int is supplied where a Boolean is expected, which differs from a method that throws:
        // the call succeeds and the answer does not fit.
        _java.answers["isAdDisabled"] = JavaValue.Of(3);
        _java.answers["getEulaUrl"] = JavaValue.Of((string?)null);

        Assert.False(_bridge.IsAdDisabled());
        // A null Java string must come out as an empty string, so callers of this query do not
        // receive null.
        Assert.Equal("", _bridge.GetEulaUrl());
        // The two queries together log one exception, not one each.
        Assert.Single(Exceptions());
    }

    [Fact]
    public void A_failing_listener_registration_is_announced_and_logged_but_not_raised()
    {
        _java.failing.Add("addAdListener");

        _bridge.AddAdListener("QZEvents", "policy");

        // Debug mode is off here, so the error line, like the announcement, is written regardless
        // of that switch.
        Assert.Equal(new[] { "TRYING TO ADD LISTENER", "EXCEPTION AT ADD LISTENER" }, HubLines());
        Assert.Single(Exceptions());
        // The exception is logged after the error line, so the last entry in the log is the
        // exception itself.
        Assert.Equal(LogType.Exception, _engine.logs.Last().type);
    }

    /// <summary>The scene, listener and ad-switch operations, with the lines they write around a failed call in debug mode.</summary>
    public static TheoryData<Action<AndroidBridge>, string[]> SceneAndListenerOperations => new()
    {
        { b => b.NewSceneEvent(), new[] { "Call Android. NewScene. From: com.tiv.events.Event.newScene" } },
        { b => b.PauseSceneEvent(), new[] { "Call Android. PauseSceneEvent" } },
        { b => b.ResumeSceneEvent(), new[] { "Call Android. ResumeSceneEvent" } },
        { b => b.ApplicationInactiveEvent(), new[] { "Call Android. ApplicationInactiveEvent" } },
        { b => b.AddAdListener("QZEvents", "banner"), new[] { "TRYING TO ADD LISTENER", "EXCEPTION AT ADD LISTENER", "Call Android. AddAdListener. gameObjectName: QZEvents; bannerType: banner" } },
        { b => b.RemoveAdListener("QZEvents", "banner"), new[] { "Call Android. RemoveAdListener. gameObjectName: QZEvents; bannerType: banner" } },
        { b => b.DisableAd("QZEvents"), new[] { "Call Android. DisableAd. gameObjectName: QZEvents" } },
        { b => b.EnableAd("QZEvents"), new[] { "Call Android. EnableAd. gameObjectName: QZEvents" } },
        { b => b.SetBannerVisible(true), new[] { "Call Android. SetBannerVisible to True" } },
    };

    [Theory]
    [MemberData(nameof(SceneAndListenerOperations))]
    public void A_missing_java_class_is_logged_by_the_scene_and_listener_operations_and_never_reaches_their_caller(Action<AndroidBridge> call, string[] lines)
    {
        // This entry stands for the class lookup, not a Java method, so the operation fails before
        // it has a handle to call through.
        _java.failing.Add("FindClass");
        _bridge.DebugMode = true;

        // Capturing the exception makes an escape show up as a failed check with its details, and
        // lets the remaining checks be written in order.
        var failure = Record.Exception(() => call(_bridge));

        Assert.Null(failure);
        Assert.Empty(_java.staticCalls);
        Assert.Contains("ClassNotFoundException", Assert.Single(Exceptions()).message, StringComparison.Ordinal);
        // Debug lines are still written after the failed lookup. For a listener registration the
        // order is announcement, error line, debug line.
        Assert.Equal(lines, HubLines());
        // A failed lookup must not leave a half-made handle behind, or later operations would skip
        // the retry.
        Assert.Null(_bridge.playerActivityContext);
    }

    /// <summary>
    /// Operations that return nothing are wrapped to return null, so one theory can compare
    /// commands and queries alike.
    /// </summary>
    public static TheoryData<Func<AndroidBridge, object?>, object?> HandleFailureIsNeutral => new()
    {
        { b => { b.EnableCross("QZEvents"); return null; }, null },
        { b => b.IsAdDisabled(), false },
        { b => b.SetInterstitialListener("QZEvents"), false },
        { b => { b.ShowInterstitial(); return null; }, null },
        { b => b.getCurrentInterstitialDelay(), 0 },
        { b => b.GetPrivacyUrl(), "" },
        { b => { b.CheckInternetAccess("https://example.org"); return null; }, null },
        { b => b.GetSocialNetworks(), "" },
    };

    [Theory]
    [MemberData(nameof(HandleFailureIsNeutral))]
    public void Every_other_operation_logs_a_missing_class_and_answers_neutrally(Func<AndroidBridge, object?> call, object? neutral)
    {
        _java.failing.Add("FindClass");

        Assert.Equal(neutral, call(_bridge));
        Assert.Single(Exceptions());
        // With no class handle there is nothing to call through, so the fake must not have seen a
        // static call.
        Assert.Empty(_java.staticCalls);
    }

    [Fact]
    public void A_failed_handle_creation_is_tried_again_by_the_next_operation()
    {
        _java.failing.Add("FindClass");
        // The false here is the neutral answer after the failed lookup; the fake would have
        // answered true.
        Assert.False(_bridge.IsPolicyReady());
        Assert.Null(_bridge.playerActivityContext);

        // Only the lookup's outcome changes; the same bridge is used again, so the next result
        // shows whether it remembers the failure.
        _java.failing.Remove("FindClass");
        Assert.True(_bridge.IsPolicyReady());

        // The trail records the failed attempt as well as the successful one, which gives two
        // lookups for two operations.
        Assert.Equal(2, _java.trail.Count(t => t.StartsWith("FindClass", StringComparison.Ordinal)));
        Assert.NotNull(_bridge.playerActivityContext);
    }

    /// <summary>Operations with no Java side: neutral answers, no crossing at all, lines only in debug mode.</summary>
    public static TheoryData<Func<AndroidBridge, object?>, object?, string, bool> NoJavaCall => new()
    {
        { b => { b.OrientationChangeEvent(); return null; }, null, "QZEvents: Call Android. OrientationChangeEvent. orientation: LandscapeLeft", false },
        { b => { b.StartGDPR(); return null; }, null, "Call Android. StartGDPR", true },
        { b => b.IsPolicyShown(), false, "Call Android. IsPolicyShown", true },
        { b => b.IsBasePolicyRequired(), false, "Call Android. IsBasePolicyRequired", true },
        { b => b.IsRegisterPolicyRequired(), false, "Call Android. IsRegisterPolicyRequired", true },
        { b => b.IsBasePolicyAccepted(), false, "Call Android. IsBasePolicyAccepted", true },
        { b => b.IsRegisterPolicyAccepted(), false, "Call Android. IsRegisterPolicyAccepted", true },
        { b => b.IsRegisterPolicyRevoked(), false, "Call Android. IsRegisterPolicyRevoked", true },
        { b => b.GetPolicyError(), "", "Call Android. GetPolicyError", true },
    };

    [Theory]
    [MemberData(nameof(NoJavaCall))]
    public void Orientation_and_consent_state_never_reach_java(Func<AndroidBridge, object?> call, object? neutral, string line, bool engineLog)
    {
        Assert.Equal(neutral, call(_bridge));
        // The first call runs with debug mode off and must log nothing at all, not even an
        // exception.
        Assert.Empty(_engine.logs);

        _bridge.DebugMode = true;
        Assert.Equal(neutral, call(_bridge));

        // An empty trail means that not even the class lookup took place, in either of the two
        // calls.
        Assert.Empty(_java.trail);
        // The raw engine log is used instead of the prefix filter, because most of these lines are
        // written without the prefix.
        var written = Assert.Single(_engine.logs);
        Assert.Equal((LogType.Log, line), (written.type, written.message));
        // Checks the table against itself: the flag must be true just when the expected line lacks
        // the hub's prefix, so false for the orientation row alone.
        Assert.Equal(engineLog, !line.StartsWith("QZEvents: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Share_before_any_other_call_sends_nothing_and_still_writes_its_debug_line()
    {
        // Debug mode is needed to show that the operation ran, since it has no other visible
        // effect without a handle.
        _bridge.DebugMode = true;

        _bridge.Share("vk", new Dictionary<string, string> { ["title"] = "Hi" });

        // Sharing does not look the class up itself. Without a handle from an earlier operation it
        // sends nothing, and it logs no exception either.
        Assert.Empty(_java.trail);
        Assert.Equal(new[] { "Call Android. Share" }, HubLines());
        Assert.Empty(Exceptions());
    }

    [Fact]
    public void Share_fills_a_hash_map_of_java_strings_calls_share_and_releases_everything()
    {
        // Any operation that reaches Java would do here: it creates the class handle that sharing
        // needs. Clearing the trail then removes its lookup and call from the expected list.
        _bridge.NewSceneEvent();
        _java.trail.Clear();

        _bridge.Share("vk", new Dictionary<string, string> { ["title"] = "Hi", ["link"] = "https://x" });

        // The order matters. The put method is looked up once, before the loop; the key and value
        // strings are released straight after their put, so no more than three objects are alive
        // at a time; the map is released last because the share call still needs it.
        Assert.Equal(new[]
        {
            "new java.util.HashMap() #1",
            "#1 method put (Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;",
            "new java.lang.String(String \"title\") #2",
            "new java.lang.String(String \"Hi\") #3",
            "#1.put(#2, #3)",
            "release #2",
            "release #3",
            "new java.lang.String(String \"link\") #4",
            "new java.lang.String(String \"https://x\") #5",
            "#1.put(#4, #5)",
            "release #4",
            "release #5",
            "static com.tiv.events.Event.share(String \"vk\", Object java.util.HashMap) : Void",
            "release #1",
        }, _java.trail);
        var share = _java.staticCalls.Last();
        // The trail shows just the class of the object argument, so identity is checked here: the
        // map passed on is the first object created, the one that was filled.
        Assert.Same(_java.objects[0], share.args[1].asObject);
        Assert.All(_java.objects, o => Assert.True(o.released));
    }

    [Fact]
    public void Share_with_no_parameters_still_calls_share_with_an_empty_map()
    {
        // Creates the class handle, without which the share call would be skipped and the trail
        // would stay empty.
        _bridge.PauseSceneEvent();
        _java.trail.Clear();

        _bridge.Share("facebook", new Dictionary<string, string>());

        // With no pairs the put method is still looked up but not called, so the map is the only
        // object to create and release.
        Assert.Equal(new[]
        {
            "new java.util.HashMap() #1",
            "#1 method put (Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;",
            "static com.tiv.events.Event.share(String \"facebook\", Object java.util.HashMap) : Void",
            "release #1",
        }, _java.trail);
    }

    [Fact]
    public void A_failing_put_is_logged_share_is_not_called_and_every_java_object_is_released()
    {
        _bridge.ResumeSceneEvent();
        // Set after the handle has been made, so the failure hits the first pair in the middle of
        // the filling loop.
        _java.failing.Add("put");

        _bridge.Share("vk", new Dictionary<string, string> { ["title"] = "Hi", ["more"] = "x" });

        // A partly filled map must not be sent: once a put fails, the share call is dropped.
        Assert.DoesNotContain(_java.staticCalls, c => c.method == "share");
        Assert.Equal(3, _java.objects.Count); // the map and the first pair; the loop stopped there
        // The key and value strings of the failing pair are covered too, so their release must
        // happen even when put throws.
        Assert.All(_java.objects, o => Assert.True(o.released));
        Assert.Single(Exceptions());
    }

    [Fact]
    public void A_failing_share_call_is_logged_and_the_map_released()
    {
        _bridge.ResumeSceneEvent();
        // The map is complete by now and the failure comes from the last Java call, so this covers
        // the release of the map on the way out.
        _java.failing.Add("share");

        _bridge.Share("vk", new Dictionary<string, string> { ["title"] = "Hi" });

        Assert.All(_java.objects, o => Assert.True(o.released));
        Assert.Single(Exceptions());
    }

    [Fact]
    public void Without_any_java_side_every_operation_is_neutral_and_logs_its_failure()
    {
        // The constructor accepts null, and the missing Java side shows itself only when an
        // operation tries to use it.
        var bridge = new AndroidBridge(null);

        Assert.False(bridge.IsInterstitialReady());
        Assert.Equal("", bridge.GetTosUrl());
        bridge.NewSceneEvent();
        bridge.AddAdListener("QZEvents", "policy");
        // Four operations, four exceptions: two queries, a scene event and a listener
        // registration, none of which throws to its caller.
        Assert.Equal(4, Exceptions().Count);
    }
}

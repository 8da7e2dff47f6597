/*
 * Checks that the static Policy, Internet and Sharing operations pass straight through to
 * whichever bridge NativeBridge currently holds. The constructor installs a recording bridge, so a
 * test sets an answer, runs the operation and compares both the result and the recorded call text.
 * The last test swaps in the Android bridge over a recording Java side, where some consent
 * questions are settled without crossing into Java.
 */
using Engine;
using QZEvents;

namespace Studio.Tests.Events;

/// <summary>The consent, sharing and connectivity interfaces: each operation is the bridge's call and answer.</summary>
public sealed class PolicySharingInternetTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly RecordingBridge _bridge = new();

    /// <summary>
    /// The bridge is process-wide, while xUnit builds a new instance of this class for each case,
    /// so every case starts with an empty call list.
    /// </summary>
    public PolicySharingInternetTests() => NativeBridge.Use(_bridge);

    public void Dispose() => _engine.Dispose();

    /// <summary>Operation, the bridge call it makes, the answer the bridge is given, what the operation returns.</summary>
    public static TheoryData<Func<object?>, string, object?> Forwarded => new()
    {
        { () => Policy.IsReady(), "IsPolicyReady", true },
        { () => { Policy.ShowPolicyContent(); return null; }, "ShowPolicyContent", null },
        { () => { Policy.ShowRegisterPolicyContent(); return null; }, "ShowRegisterPolicyContent", null },
        { () => Policy.GetRegisterText(), "GetRegisterText", "I agree" },
        { () => Policy.GetPrivacyUrl(), "GetPrivacyUrl", "https://example.org/privacy" },
        { () => Policy.GetEulaUrl(), "GetEulaUrl", "https://example.org/eula" },
        { () => Policy.GetTosUrl(), "GetTosUrl", "https://example.org/tos" },
        { () => { Policy.StartGDPR(); return null; }, "StartGDPR", null },
        { () => Policy.IsPolicyShown(), "IsPolicyShown", true },
        { () => Policy.IsBasePolicyRequired(), "IsBasePolicyRequired", true },
        { () => Policy.IsRegisterPolicyRequired(), "IsRegisterPolicyRequired", true },
        { () => Policy.IsBasePolicyAccepted(), "IsBasePolicyAccepted", true },
        { () => Policy.IsRegisterPolicyAccepted(), "IsRegisterPolicyAccepted", true },
        { () => Policy.IsRegisterPolicyRevoked(), "IsRegisterPolicyRevoked", true },
        { () => Policy.GetPolicyError(), "GetPolicyError", "declined" },
        { () => { Internet.CheckInternetAccess("https://example.org/ping"); return null; }, "CheckInternetAccess(https://example.org/ping)", null },
        { () => { Internet.StartInternetChecking("https://example.org/ping", 15); return null; }, "StartInternetChecking(https://example.org/ping, 15)", null },
        { () => { Internet.StopInternetChecking(); return null; }, "StopInternetChecking", null },
        { () => { Sharing.Share("vk", new OrderedDictionary<string, string> { ["title"] = "Hi", ["link"] = "x" }); return null; }, "Share(vk, title=Hi;link=x)", null },
    };

    /// <summary>
    /// The call text serves both as the key for the answer and as the expected record, arguments
    /// included.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forwarded))]
    public void Each_operation_makes_its_bridge_call_and_returns_the_bridges_answer(Func<object?> operation, string call, object? answer)
    {
        // A null answer marks an operation that returns nothing, so the bridge is given no answer
        // for it.
        if (answer is not null) _bridge.answers[call] = answer;

        Assert.Equal(answer, operation());
        // Comparing the whole list also proves that the operation made no second call.
        Assert.Equal(new[] { call }, _bridge.calls);
    }

    /// <summary>
    /// The bridge hands over JSON text. Empty text and a JSON object both give an empty array, not
    /// null or an exception.
    /// </summary>
    [Theory]
    [InlineData("[\"facebook\",\"vk\"]", new[] { "facebook", "vk" })]
    [InlineData("", new string[0])]
    [InlineData("{\"facebook\":1}", new string[0])]
    public void The_social_networks_are_the_names_of_the_bridges_array_in_order(string answer, string[] names)
    {
        _bridge.answers["GetSocialNetworks"] = answer;

        Assert.Equal(names, Sharing.GetSocialNetworks());
    }

    [Fact]
    public void On_android_the_consent_state_stays_neutral_after_an_accepted_event_and_a_throwing_java_side_gives_empty_texts()
    {
        var java = new RecordingJava();
        // Replaces the recording bridge from the constructor, so Policy now reaches the Java
        // recorder through the real Android bridge.
        NativeBridge.Use(new AndroidBridge(java));
        string? accepted = null;
        Policy.Accepted += type => accepted = type;

        Policy.OnAcceptedEvent("base");
        Assert.Equal("base", accepted);
        // The Java recorder answers true to boolean calls by default, so false here cannot have
        // come from Java.
        Assert.False(Policy.IsBasePolicyAccepted());
        // Leaving off the first letter matches both "Accepted" and "accepted" in a method name.
        Assert.DoesNotContain(java.staticCalls, c => c.method.Contains("ccepted", StringComparison.Ordinal));

        java.failing.Add("getPrivacyUrl");
        Assert.Equal("", Policy.GetPrivacyUrl());
        Assert.Single(_engine.logs, l => l.type == LogType.Exception);
    }
}

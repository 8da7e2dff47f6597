/*
 * Stands in for the native layer behind INativeBridge: each operation returns a fixed or simulated
 * answer and, in debug mode, leaves a log line. In the base class most operations pass their
 * description to Write, either directly or through Answer, No, Empty or WriteInternet, and Write
 * adds the platform prefix through Line and logs it. Platform classes change wording by overriding
 * WithResult, WriteInternet or a single operation, so the shared flow stays in one place.
 * MockBridge also keeps an ads-disabled switch and calls back into the QZEvents instance when that
 * switch is set.
 */
using System.Globalization;
using Engine;
using QZLogging;

namespace QZEvents;

/// <summary>
/// A bridge for a platform without the native events layer: nothing native is called, queries answer
/// false, 0 or the empty text, and with <see cref="DebugMode"/> on every operation writes
/// "Call " + platform + ". " + what was asked. The platforms differ only in a few line texts.
/// </summary>
public abstract class StubBridge : INativeBridge
{
    protected StubBridge(string platform) => this.platform = platform;

    /// <summary>The platform word of the debug lines ("macOS", "Mock").</summary>
    public string platform { get; }

    /// <summary>
    /// False until set, so a new bridge logs nothing. It affects only logging; answers are the same
    /// either way.
    /// </summary>
    public bool DebugMode { get; set; }

    protected static QZLogger Logger => QZEvents.logger;

    public virtual void NewSceneEvent() => Write("NewSceneEvent");
    public virtual void PauseSceneEvent() => Write("PauseSceneEvent");
    public virtual void ResumeSceneEvent() => Write("ResumeSceneEvent");
    public virtual void ApplicationInactiveEvent() => Write("ApplicationInactiveEvent");

    /// <summary>
    /// The check comes before the text is built because the argument would otherwise be evaluated
    /// first, reading Screen.orientation on each call even with logging off.
    /// </summary>
    public virtual void OrientationChangeEvent()
    {
        if (DebugMode) Write("OrientationChangeEvent. orientation: " + Screen.orientation);
    }

    public virtual void AddAdListener(string gameObjectName, string bannerType) =>
        Write("AddAdListener. gameObjectName: " + gameObjectName + "; bannerType: " + bannerType);

    public virtual void RemoveAdListener(string gameObjectName, string bannerType) =>
        Write("RemoveAdListener. gameObjectName: " + gameObjectName + "; bannerType: " + bannerType);

    public virtual void EnableCross(string gameObjectName) => Write("EnableCross. gameObjectName: " + gameObjectName);

    public virtual bool IsAdDisabled() => Answer("IsAdDisabled", false);

    public virtual void DisableAd(string gameObjectName) => Write("DisableAd. gameObjectName: " + gameObjectName);

    public virtual void EnableAd(string gameObjectName) => Write("EnableAd. gameObjectName: " + gameObjectName);

    public virtual void SetBannerVisible(bool value) => Write("SetBannerVisible to " + Text(value));

    public virtual bool SetInterstitialListener(string gameObjectName)
    {
        Write("SetInterstitialListener. gameObjectName: " + gameObjectName);
        return false;
    }

    public virtual void RemoveInterstitialListener() => Write("RemoveInterstitialListener");
    public virtual bool IsInterstitialReady() => Answer("IsInterstitialReady", false);
    public virtual void ShowInterstitial() => Write("ShowInterstitial");
    /// <summary>
    /// Delay is neither stored nor logged; false is the answer for any value.
    /// </summary>
    public virtual bool setInterstitialDelay(int Delay) => Answer("setInterstitialDelay", false);
    public virtual int getCurrentInterstitialDelay() => Answer("getCurrentInterstitialDelay", 0);
    public virtual int TimeAfterInterstitial() => Answer("TimeAfterInterstitial", 0);
    public virtual void ShowRewardedVideo() => Write("ShowRewardedVideo");
    public virtual bool IsRewardedVideoReady() => Answer("IsRewardedVideoReady", false);
    public virtual bool IsCommercialReady() => Answer("IsCommercialReady", false);

    public virtual int GetBannerWidth()
    {
        Write("GetBannerWidth");
        return 0;
    }

    public virtual int GetBannerHeight()
    {
        Write("GetBannerHeight");
        return 0;
    }

    public virtual void ShowPolicyContent() => Write("ShowPolicyContent");
    public virtual void ShowRegisterPolicyContent() => Write("ShowRegisterPolicyContent");
    public virtual string GetPrivacyUrl() => Empty("GetPrivacyUrl");
    public virtual string GetEulaUrl() => Empty("GetEulaUrl");
    public virtual string GetTosUrl() => Empty("GetTosUrl");
    public virtual string GetRegisterText() => Empty("GetRegisterText");
    public virtual bool IsPolicyReady() => Answer("IsPolicyReady", false);

    /// <summary>
    /// Writes to PlatformLog instead of Logger, so it can't go through Write and has to test
    /// DebugMode itself. MockBridge overrides it to use the common route.
    /// </summary>
    public virtual void StartGDPR()
    {
        if (DebugMode) PlatformLog.Log(Line("StartGDPR"));
    }

    public virtual bool IsPolicyShown() => No("IsPolicyShown");
    public virtual bool IsBasePolicyRequired() => No("IsBasePolicyRequired");
    public virtual bool IsRegisterPolicyRequired() => No("IsRegisterPolicyRequired");
    public virtual bool IsBasePolicyAccepted() => No("IsBasePolicyAccepted");
    public virtual bool IsRegisterPolicyAccepted() => No("IsRegisterPolicyAccepted");
    public virtual bool IsRegisterPolicyRevoked() => No("IsRegisterPolicyRevoked");
    public virtual string GetPolicyError() => Empty("GetPolicyError");

    /// <summary>
    /// The three connectivity operations share WriteInternet so that a platform can reword them
    /// together. The url and interval do not appear in the log, and no check is started.
    /// </summary>
    public virtual void CheckInternetAccess(string url) => WriteInternet("CheckInternetAccess");
    public virtual void StartInternetChecking(string url, int timeInterval) => WriteInternet("StartInternetChecking");
    public virtual void StopInternetChecking() => WriteInternet("StopInternetChecking");

    public virtual string GetSocialNetworks() => Empty("GetSocialNetworks");

    /// <summary>
    /// Logs the bare word, without the network or the parameters, and raises none of the outcome
    /// events in Sharing.
    /// </summary>
    public virtual void Share(string networkName, IDictionary<string, string> parameters) => Write("Share");

    // ---- line texts ----

    /// <summary>The full line for an operation description.</summary>
    protected virtual string Line(string description) => "Call " + platform + ". " + description;

    /// <summary>The description of an answered query: the operation, then its answer.</summary>
    protected virtual string WithResult(string operation, string result) => operation + ": " + result;

    /// <summary>
    /// By default a connectivity line looks like any other, for example "Call tvOS.
    /// CheckInternetAccess".
    /// </summary>
    protected virtual void WriteInternet(string operation) => Write(operation);

    protected void Write(string description)
    {
        if (DebugMode) Logger.Log(Line(description));
    }

    /// <summary>
    /// Returns the result unchanged whatever DebugMode is. The outer check only avoids formatting
    /// text that Write would drop; with debug on, the base wording gives "Call UWP. IsAdDisabled:
    /// False".
    /// </summary>
    protected bool Answer(string operation, bool result)
    {
        if (DebugMode) Write(WithResult(operation, Text(result)));
        return result;
    }

    protected int Answer(string operation, int result)
    {
        // The invariant culture keeps the digits and sign in the log independent of the device's
        // language settings.
        if (DebugMode) Write(WithResult(operation, result.ToString(CultureInfo.InvariantCulture)));
        return result;
    }

    /// <summary>
    /// Logs the operation name without its answer, so WithResult overrides do not reach the policy
    /// queries that use it.
    /// </summary>
    private bool No(string operation)
    {
        Write(operation);
        return false;
    }

    /// <summary>
    /// Callers get an empty string, not null, and can use the answer without a null check. The line
    /// names only the operation.
    /// </summary>
    private string Empty(string operation)
    {
        Write(operation);
        return "";
    }

    protected static string Text(bool value) => value ? "True" : "False";
}

/// <summary>The macOS stub.</summary>
public sealed class MacBridge : StubBridge
{
    public MacBridge() : base("macOS")
    {
    }

    /// <summary>
    /// Two queries get an extra word, as in "Call macOS. Bridge IsCommercialReady: False"; the
    /// others keep the base wording.
    /// </summary>
    protected override string WithResult(string operation, string result) =>
        operation is "IsRewardedVideoReady" or "IsCommercialReady" ? "Bridge " + operation + ": " + result : base.WithResult(operation, result);
}

/// <summary>The UWP stub.</summary>
public sealed class UWPBridge : StubBridge
{
    public UWPBridge() : base("UWP")
    {
    }

    /// <summary>
    /// Overridden only for the log text, which ends in capital "URL" here; the answer is still
    /// empty.
    /// </summary>
    public override string GetPrivacyUrl()
    {
        Write("GetPrivacyURL");
        return "";
    }
}

/// <summary>The iOS stub.</summary>
public sealed class iOSBridge : StubBridge
{
    public iOSBridge() : base("iOS")
    {
    }

    /// <summary>
    /// Applies to queries that go through Answer, for example "Call iOS. IsAdDisabled. result:
    /// False".
    /// </summary>
    protected override string WithResult(string operation, string result) => operation + ". result: " + result;

    // The connectivity lines carry no platform word.
    protected override void WriteInternet(string operation)
    {
        if (DebugMode) Logger.Log("Call " + operation);
    }
}

/// <summary>The tvOS stub.</summary>
public sealed class tvOSBridge : StubBridge
{
    public tvOSBridge() : base("tvOS")
    {
    }
}

/// <summary>
/// The bridge of runs without a native layer (the desktop): it answers like a cooperative one, so the ad
/// switch, banner sizes and the sharing list can be exercised. Ad switching replies to the hub at once.
/// </summary>
public class MockBridge : StubBridge
{
    /// <summary>The names <see cref="GetSocialNetworks"/> answers, as the native side would send them.</summary>
    public const string SOCIAL_NETWORKS = "[\"facebook\",\"vk\",\"twitter\"]";

    public MockBridge() : base("Mock")
    {
    }

    /// <summary>The simulated ads-disabled switch.</summary>
    public bool isAdDisabledResult { get; set; }

    public override bool IsAdDisabled() => Answer("IsAdDisabled", isAdDisabledResult);

    public override void DisableAd(string gameObjectName)
    {
        // Set before the hub is told, so a listener that asks IsAdDisabled during the callback
        // already gets true.
        isAdDisabledResult = true;
        base.DisableAd(gameObjectName);
        // The reply runs synchronously, before DisableAd returns, and goes to the hub instance
        // rather than to the object named by gameObjectName. With no live hub the switch still
        // changes, but no reply is sent.
        if (EngineObject.IsAlive(QZEvents.Instance)) QZEvents.Instance.AdDisabledMessageHandler("success");
    }

    public override void EnableAd(string gameObjectName)
    {
        // Same order as in DisableAd: the switch is cleared first, so code reached from the
        // callback sees ads enabled.
        isAdDisabledResult = false;
        base.EnableAd(gameObjectName);
        if (EngineObject.IsAlive(QZEvents.Instance)) QZEvents.Instance.AdEnabledMessageHandler("success");
    }

    /// <summary>Half the screen width.</summary>
    public override int GetBannerWidth()
    {
        Write("GetBannerWidth");
        // Integer division drops the remainder: a width of 1081 gives 540.
        return Screen.width / 2;
    }

    /// <summary>The usual 320 by 50 banner, scaled to the screen width.</summary>
    public override int GetBannerHeight()
    {
        Write("GetBannerHeight");
        // Multiplying first matters in integer arithmetic, since 50 / 320 alone would be 0. A
        // width of 640 gives 32000 / 320 = 100, and 1080 gives 168, rounded down from 168.75.
        return Screen.width * 50 / 320;
    }

    /// <summary>
    /// A constant 60, whatever was passed to setInterstitialDelay.
    /// </summary>
    public override int getCurrentInterstitialDelay() => Answer("getCurrentInterstitialDelay", 60);

    /// <summary>
    /// Returns the JSON text without writing a debug line, unlike the base version.
    /// </summary>
    public override string GetSocialNetworks() => SOCIAL_NETWORKS;

    public override void StartGDPR() => Write("StartGDPR");
}

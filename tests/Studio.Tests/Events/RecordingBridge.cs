/*
 * Stands in for the native layer by turning each call into a line of text, with its arguments in
 * brackets when it has them. Operations without a result go through Record, and those with one go
 * through Answer, which records first and then looks the same text up in the prepared answers.
 * Tests install it with NativeBridge.Use, fill the answers, run plugin code and compare the call
 * list, which keeps the order of the calls.
 */
using QZEvents;

namespace Studio.Tests.Events;

/// <summary>A bridge that records every operation the events plugin asks of the native layer and answers as told.</summary>
internal sealed class RecordingBridge : INativeBridge
{
    private bool _debugMode;

    public List<string> calls { get; } = new();

    /// <summary>Answers by operation name; otherwise false, 0 or the empty text.</summary>
    public Dictionary<string, object> answers { get; } = new();

    /// <summary>
    /// Matches the whole text, so a call with arguments has to be given with them, as in
    /// "EnableCross(Hub)".
    /// </summary>
    public int Count(string call) => calls.Count(c => c == call);

    public bool DebugMode
    {
        // Reading leaves no trace in the call list; only writing does.
        get => _debugMode;
        set
        {
            _debugMode = value;
            // Setting true adds "DebugMode=True", and setting the same value again adds another
            // line.
            calls.Add($"DebugMode={value}");
        }
    }

    private void Record(string call) => calls.Add(call);

    /// <summary>
    /// The operation text is both the recorded line and the key of the answer. The stored object is
    /// cast to T, so it must have exactly the operation's type: a long prepared for an int
    /// operation throws InvalidCastException, after the call has been recorded.
    /// </summary>
    private T Answer<T>(string operation, T fallback)
    {
        Record(operation);
        return answers.TryGetValue(operation, out var answer) ? (T)answer : fallback;
    }

    /// <summary>
    /// Operations without a result only leave their line; an entry in the answers under their name
    /// has no effect.
    /// </summary>
    public void NewSceneEvent() => Record("NewSceneEvent");
    public void PauseSceneEvent() => Record("PauseSceneEvent");
    public void ResumeSceneEvent() => Record("ResumeSceneEvent");
    public void ApplicationInactiveEvent() => Record("ApplicationInactiveEvent");
    public void OrientationChangeEvent() => Record("OrientationChangeEvent");
    public void AddAdListener(string gameObjectName, string bannerType) => Record($"AddAdListener({gameObjectName}, {bannerType})");
    public void RemoveAdListener(string gameObjectName, string bannerType) => Record($"RemoveAdListener({gameObjectName}, {bannerType})");
    public void EnableCross(string gameObjectName) => Record($"EnableCross({gameObjectName})");
    public bool IsAdDisabled() => Answer("IsAdDisabled", false);
    public void DisableAd(string gameObjectName) => Record($"DisableAd({gameObjectName})");
    public void EnableAd(string gameObjectName) => Record($"EnableAd({gameObjectName})");
    public void SetBannerVisible(bool value) => Record($"SetBannerVisible({value})");
    /// <summary>
    /// The argument is part of the key, so an answer must be stored under, for example,
    /// "SetInterstitialListener(Hub)"; the bare name would not be found and the result would be
    /// false.
    /// </summary>
    public bool SetInterstitialListener(string gameObjectName) => Answer($"SetInterstitialListener({gameObjectName})", false);
    public void RemoveInterstitialListener() => Record("RemoveInterstitialListener");
    public bool IsInterstitialReady() => Answer("IsInterstitialReady", false);
    public void ShowInterstitial() => Record("ShowInterstitial");
    /// <summary>
    /// Keyed with its argument too: a delay of 30 looks for "setInterstitialDelay(30)".
    /// </summary>
    public bool setInterstitialDelay(int Delay) => Answer($"setInterstitialDelay({Delay})", false);
    public int getCurrentInterstitialDelay() => Answer("getCurrentInterstitialDelay", 0);
    public int TimeAfterInterstitial() => Answer("TimeAfterInterstitial", 0);
    public void ShowRewardedVideo() => Record("ShowRewardedVideo");
    public bool IsRewardedVideoReady() => Answer("IsRewardedVideoReady", false);
    public bool IsCommercialReady() => Answer("IsCommercialReady", false);
    public int GetBannerWidth() => Answer("GetBannerWidth", 0);
    public int GetBannerHeight() => Answer("GetBannerHeight", 0);
    public void ShowPolicyContent() => Record("ShowPolicyContent");
    public void ShowRegisterPolicyContent() => Record("ShowRegisterPolicyContent");
    public string GetPrivacyUrl() => Answer("GetPrivacyUrl", "");
    public string GetEulaUrl() => Answer("GetEulaUrl", "");
    public string GetTosUrl() => Answer("GetTosUrl", "");
    public string GetRegisterText() => Answer("GetRegisterText", "");
    public bool IsPolicyReady() => Answer("IsPolicyReady", false);
    public void StartGDPR() => Record("StartGDPR");
    public bool IsPolicyShown() => Answer("IsPolicyShown", false);
    public bool IsBasePolicyRequired() => Answer("IsBasePolicyRequired", false);
    public bool IsRegisterPolicyRequired() => Answer("IsRegisterPolicyRequired", false);
    public bool IsBasePolicyAccepted() => Answer("IsBasePolicyAccepted", false);
    public bool IsRegisterPolicyAccepted() => Answer("IsRegisterPolicyAccepted", false);
    public bool IsRegisterPolicyRevoked() => Answer("IsRegisterPolicyRevoked", false);
    public string GetPolicyError() => Answer("GetPolicyError", "");
    public void CheckInternetAccess(string url) => Record($"CheckInternetAccess({url})");
    public void StartInternetChecking(string url, int timeInterval) => Record($"StartInternetChecking({url}, {timeInterval})");
    public void StopInternetChecking() => Record("StopInternetChecking");
    /// <summary>
    /// The answer is the raw JSON text; parsing it is left to the caller.
    /// </summary>
    public string GetSocialNetworks() => Answer("GetSocialNetworks", "");
    /// <summary>
    /// Pairs are joined in the order the dictionary enumerates them, so a test that compares the
    /// text needs an ordered one: title=Hi then link=x gives "Share(vk, title=Hi;link=x)".
    /// </summary>
    public void Share(string networkName, IDictionary<string, string> parameters) =>
        Record($"Share({networkName}, {string.Join(";", parameters.Select(p => p.Key + "=" + p.Value))})");
}

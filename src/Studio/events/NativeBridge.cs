using Engine;
using QZUtils;

namespace QZEvents;

/// <summary>
/// The static door every other part of the events plugin goes through. It holds the bridge of the platform
/// the build runs on, made on first use and kept for the run: Android talks to the Java events layer, macOS,
/// iOS, tvOS and UWP have their stubs, and every other platform (the desktop) the mock that answers for a
/// missing native layer.
/// </summary>
public static class NativeBridge
{
    private static NativeBridgeRunState run => RunContext.Get<NativeBridgeRunState>();


    /// <summary>The bridge of this run.</summary>
    public static INativeBridge nativeBridge => run.bridge ??= ForPlatform();

    /// <summary>Puts this bridge behind the facade from now on; null makes the next use choose by platform again.</summary>
    internal static void Use(INativeBridge? bridge) => run.bridge = bridge;

    /// <summary>The bridge for the running platform (the desktop when no engine runs yet).</summary>
    internal static INativeBridge ForPlatform()
    {
        var host = EngineHost.Current;
        return ForPlatform(host?.options.platform ?? EngineOptions.CurrentPlatform(), host?.options.javaBridge);
    }

    internal static INativeBridge ForPlatform(RuntimePlatform platform, IJavaBridge? java) => platform switch
    {
        RuntimePlatform.Android => new AndroidBridge(java),
        RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor => new MacBridge(),
        RuntimePlatform.IPhonePlayer => new iOSBridge(),
        RuntimePlatform.tvOS => new tvOSBridge(),
        RuntimePlatform.WSAPlayerX86 or RuntimePlatform.WSAPlayerX64 or RuntimePlatform.WSAPlayerARM => new UWPBridge(),
        _ => new MockBridge(),
    };

    public static bool GetDebugMode() => nativeBridge.DebugMode;

    public static void SetDebugMode(bool value) => nativeBridge.DebugMode = value;

    public static void NewSceneEvent() => nativeBridge.NewSceneEvent();
    public static void PauseSceneEvent() => nativeBridge.PauseSceneEvent();
    public static void ResumeSceneEvent() => nativeBridge.ResumeSceneEvent();
    public static void ApplicationInactiveEvent() => nativeBridge.ApplicationInactiveEvent();
    public static void OrientationChangeEvent() => nativeBridge.OrientationChangeEvent();
    public static void AddAdListener(string gameObjectName, string bannerType) => nativeBridge.AddAdListener(gameObjectName, bannerType);
    public static void RemoveAdListener(string gameObjectName, string bannerType) => nativeBridge.RemoveAdListener(gameObjectName, bannerType);
    public static void EnableCross(string gameObjectName) => nativeBridge.EnableCross(gameObjectName);
    public static bool IsAdDisabled() => nativeBridge.IsAdDisabled();
    public static void DisableAd(string gameObjectName) => nativeBridge.DisableAd(gameObjectName);
    public static void EnableAd(string gameObjectName) => nativeBridge.EnableAd(gameObjectName);
    public static void SetBannerVisible(bool value) => nativeBridge.SetBannerVisible(value);
    public static bool SetInterstitialListener(string gameObjectName) => nativeBridge.SetInterstitialListener(gameObjectName);
    public static void RemoveInterstitialListener() => nativeBridge.RemoveInterstitialListener();
    public static bool IsInterstitialReady() => nativeBridge.IsInterstitialReady();
    public static void ShowInterstitial() => nativeBridge.ShowInterstitial();
    public static bool setInterstitialDelay(int Delay) => nativeBridge.setInterstitialDelay(Delay);
    public static int getCurrentInterstitialDelay() => nativeBridge.getCurrentInterstitialDelay();
    public static int TimeAfterInterstitial() => nativeBridge.TimeAfterInterstitial();
    public static void ShowRewardedVideo() => nativeBridge.ShowRewardedVideo();
    public static bool IsRewardedVideoReady() => nativeBridge.IsRewardedVideoReady();
    public static bool IsCommercialReady() => nativeBridge.IsCommercialReady();
    public static int GetBannerWidth() => nativeBridge.GetBannerWidth();
    public static int GetBannerHeight() => nativeBridge.GetBannerHeight();
    public static void ShowPolicyContent() => nativeBridge.ShowPolicyContent();
    public static void ShowRegisterPolicyContent() => nativeBridge.ShowRegisterPolicyContent();
    public static string GetPrivacyUrl() => nativeBridge.GetPrivacyUrl();
    public static string GetEulaUrl() => nativeBridge.GetEulaUrl();
    public static string GetTosUrl() => nativeBridge.GetTosUrl();
    public static string GetRegisterText() => nativeBridge.GetRegisterText();
    public static bool IsPolicyReady() => nativeBridge.IsPolicyReady();
    public static void StartGDPR() => nativeBridge.StartGDPR();
    public static bool IsPolicyShown() => nativeBridge.IsPolicyShown();
    public static bool IsBasePolicyRequired() => nativeBridge.IsBasePolicyRequired();
    public static bool IsRegisterPolicyRequired() => nativeBridge.IsRegisterPolicyRequired();
    public static bool IsBasePolicyAccepted() => nativeBridge.IsBasePolicyAccepted();
    public static bool IsRegisterPolicyAccepted() => nativeBridge.IsRegisterPolicyAccepted();
    public static bool IsRegisterPolicyRevoked() => nativeBridge.IsRegisterPolicyRevoked();
    public static string GetPolicyError() => nativeBridge.GetPolicyError();
    public static void CheckInternetAccess(string url) => nativeBridge.CheckInternetAccess(url);
    public static void StartInternetChecking(string url, int timeInterval) => nativeBridge.StartInternetChecking(url, timeInterval);
    public static void StopInternetChecking() => nativeBridge.StopInternetChecking();
    public static void Share(string networkName, IDictionary<string, string> parameters) => nativeBridge.Share(networkName, parameters);

    /// <summary>The names of the networks the native side can share to, in its order; none when it names none.</summary>
    public static List<string> GetSocialNetworks()
    {
        var text = nativeBridge.GetSocialNetworks();
        var names = new List<string>();
        if (string.IsNullOrEmpty(text)) return names;
        // Anything but an array names no network.
        if (JSON.Parse(text).AsArray is { } array)
            foreach (var element in array) names.Add(element.Value ?? "");
        return names;
    }
}

/// <summary>The events bridge of this run.</summary>
public sealed class NativeBridgeRunState
{
    public INativeBridge? bridge;
}

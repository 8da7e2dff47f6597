namespace QZEvents;

/// <summary>
/// The events plugin's one door to the native events layer (ads, consent, sharing, connectivity). Every
/// platform has its own implementation; none of them lets an error of the native side reach its caller
/// except where an operation says so. Replies to asynchronous requests come back as message callbacks on
/// the hub's scene object "QZEvents".
/// </summary>
public interface INativeBridge
{
    /// <summary>When on, every operation writes a debug line.</summary>
    bool DebugMode { get; set; }

    void NewSceneEvent();
    void PauseSceneEvent();
    void ResumeSceneEvent();
    void ApplicationInactiveEvent();
    void OrientationChangeEvent();

    /// <summary>Registers the scene object for the events of one channel ("banner", "interstitial", "video", "rewardedVideo", "sharing", "internet", "policy").</summary>
    void AddAdListener(string gameObjectName, string bannerType);
    void RemoveAdListener(string gameObjectName, string bannerType);

    /// <summary>Shows the cross-promotion button; its presses arrive through "onCrossClicked".</summary>
    void EnableCross(string gameObjectName);

    bool IsAdDisabled();

    /// <summary>Turns ads off; the reply arrives through "AdDisabledMessageHandler".</summary>
    void DisableAd(string gameObjectName);

    /// <summary>Turns ads on; the reply arrives through "AdEnabledMessageHandler".</summary>
    void EnableAd(string gameObjectName);

    void SetBannerVisible(bool value);

    /// <summary>Asks to be told of interstitial loading; true when the native side took the listener.</summary>
    bool SetInterstitialListener(string gameObjectName);
    void RemoveInterstitialListener();
    bool IsInterstitialReady();
    void ShowInterstitial();

    /// <summary>Sets the interstitial delay in seconds; true when the value was taken.</summary>
    bool setInterstitialDelay(int Delay);

    /// <summary>The interstitial delay in seconds.</summary>
    int getCurrentInterstitialDelay();
    int TimeAfterInterstitial();
    void ShowRewardedVideo();
    bool IsRewardedVideoReady();
    bool IsCommercialReady();

    /// <summary>Banner width in screen pixels, 0 when unknown.</summary>
    int GetBannerWidth();

    /// <summary>Banner height in screen pixels, 0 when unknown.</summary>
    int GetBannerHeight();

    void ShowPolicyContent();
    void ShowRegisterPolicyContent();
    string GetPrivacyUrl();
    string GetEulaUrl();
    string GetTosUrl();
    string GetRegisterText();
    bool IsPolicyReady();
    void StartGDPR();
    bool IsPolicyShown();
    bool IsBasePolicyRequired();
    bool IsRegisterPolicyRequired();
    bool IsBasePolicyAccepted();
    bool IsRegisterPolicyAccepted();
    bool IsRegisterPolicyRevoked();
    string GetPolicyError();

    /// <summary>One connectivity check against `url`; the result arrives through "onInternetConnection".</summary>
    void CheckInternetAccess(string url);

    /// <summary>Repeated checks every `timeInterval` until <see cref="StopInternetChecking"/>.</summary>
    void StartInternetChecking(string url, int timeInterval);
    void StopInternetChecking();

    /// <summary>The networks the native side can share to, as a JSON array of names (empty text when unknown).</summary>
    string GetSocialNetworks();

    /// <summary>Shares a post; the outcome arrives through "onShareHandler".</summary>
    void Share(string networkName, IDictionary<string, string> parameters);
}

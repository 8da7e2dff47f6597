using Engine;

namespace QZEvents;

/// <summary>
/// What game code uses for advertising: the banner, interstitials, rewarded videos, the cross-promotion
/// button and the switch that turns ads off and on. Commands and queries go straight to the native layer;
/// its answers, which reach the events hub as message callbacks, come out here as events. The only
/// decisions taken here are about timing: a cross-promotion request made before the hub has started, the
/// optional debounce of cross-promotion clicks, and the pending ads-disabling request that holds back the
/// hub's new-scene reports until the native layer replies.
/// </summary>
public static class Ad
{
    private static AdRunState run => RunContext.Get<AdRunState>();

    /// <summary>An ad event of a channel other than interstitial and rewarded video arrived.</summary>
    public static event Action Unknown { add => Add(run.unknown, value); remove => run.unknown.Remove(value); }

    /// <summary>The cross-promotion button was pressed.</summary>
    public static event Action CrossClicked { add => Add(run.crossClicked, value); remove => run.crossClicked.Remove(value); }

    /// <summary>The native layer answered an ads-disabling request (true: ads are off).</summary>
    public static event Action<bool> FinishDisableAd { add => Add(run.finishDisableAd, value); remove => run.finishDisableAd.Remove(value); }

    /// <summary>The native layer answered an ads-enabling request (true: ads are on).</summary>
    public static event Action<bool> FinishEnableAd { add => Add(run.finishEnableAd, value); remove => run.finishEnableAd.Remove(value); }

    /// <summary>The cross-promotion button was asked for before the hub started; the hub sends the request at its start.</summary>
    public static bool enableCrossRequired
    {
        get => RunContext.Peek<AdRunState>()?.enableCrossRequired ?? false;
        private set => run.enableCrossRequired = value;
    }

    /// <summary>Cross-promotion clicks are debounced: after one, the rest are ignored until <see cref="UnlockCross"/>.</summary>
    public static bool crossLockRequired
    {
        get => RunContext.Peek<AdRunState>()?.crossLockRequired ?? false;
        private set => run.crossLockRequired = value;
    }

    /// <summary>A click has been let through and the debounce lock is closed.</summary>
    public static bool crossIsLocked
    {
        get => RunContext.Peek<AdRunState>()?.crossIsLocked ?? false;
        private set => run.crossIsLocked = value;
    }

    /// <summary>An ads-disabling request is waiting for its reply; the hub sends no new-scene reports meanwhile.</summary>
    public static bool disablingAdsIsInProgress
    {
        get => RunContext.Peek<AdRunState>()?.disablingAdsIsInProgress ?? false;
        private set => run.disablingAdsIsInProgress = value;
    }

    /// <summary>Shows the cross-promotion button, now when the hub has started, else at its start.</summary>
    public static void EnableCross(bool lockRequired)
    {
        crossLockRequired = lockRequired;
        if (!string.IsNullOrEmpty(QZEvents.currentGameObjectName)) NativeBridge.EnableCross(QZEvents.currentGameObjectName);
        else enableCrossRequired = true;
    }

    /// <summary>A press of the cross-promotion button, from the hub's "onCrossClicked".</summary>
    public static void OnCrossClicked()
    {
        if (crossLockRequired)
        {
            if (crossIsLocked) return;
            crossIsLocked = true;
        }
        if (QZEvents.Instance is { DebugMode: true }) QZEvents.logger.Log("Cross clicked event handled");
        run.crossClicked.Raise();
    }

    /// <summary>Lets the next cross-promotion click through again.</summary>
    public static void UnlockCross() => crossIsLocked = false;

    /// <summary>The reply to an ads-disabling request, from the hub's "AdDisabledMessageHandler".</summary>
    public static void OnFinishDisableAd(bool success)
    {
        UnlockCross();
        run.finishDisableAd.Raise(success);
        disablingAdsIsInProgress = false;
    }

    /// <summary>The reply to an ads-enabling request, from the hub's "AdEnabledMessageHandler".</summary>
    public static void OnFinishEnableAd(bool success) => run.finishEnableAd.Raise(success);

    public static void OnAdUnknownEvent() => run.unknown.Raise();

    // `+= null` is a no-op, as for any event.
    internal static void Add(ProcessEvent list, Action? callback)
    {
        if (callback is not null) list.Add(callback);
    }

    internal static void Add<T>(ProcessEvent<T> list, Action<T>? callback)
    {
        if (callback is not null) list.Add(callback);
    }

    /// <summary>The banner and the ads switch.</summary>
    public static class Banner
    {
        /// <summary>The banner width in screen pixels; when the native layer does not know it, <see cref="defaultBannerWidth"/>.</summary>
        public static int GetBannerWidth()
        {
            int width = NativeBridge.GetBannerWidth();
            return width == 0 ? defaultBannerWidth : width;
        }

        /// <summary>The banner height in screen pixels; when the native layer does not know it, <see cref="defaultBannerHeight"/>.</summary>
        public static int GetBannerHeight()
        {
            int height = NativeBridge.GetBannerHeight();
            return height == 0 ? defaultBannerHeight : height;
        }

        // Both fallbacks read the native height, so an unknown width is answered with the banner's height.
        internal static int defaultBannerWidth => NativeBridge.GetBannerHeight();

        internal static int defaultBannerHeight => NativeBridge.GetBannerHeight();

        public static bool IsAdDisabled() => NativeBridge.IsAdDisabled();

        /// <summary>Turns ads off; until the reply arrives the hub reports no new scenes, so no interstitial starts meanwhile.</summary>
        public static void DisableAd()
        {
            disablingAdsIsInProgress = true;
            NativeBridge.DisableAd(QZEvents.currentGameObjectName);
        }

        public static void EnableAd() => NativeBridge.EnableAd(QZEvents.currentGameObjectName);

        public static void SetBannerVisible(bool value) => NativeBridge.SetBannerVisible(value);
    }

    /// <summary>Full-screen ads between scenes.</summary>
    public static class Interstitial
    {

        /// <summary>An interstitial is loaded.</summary>
        public static event Action Ready { add => Add(run.interstitialReady, value); remove => run.interstitialReady.Remove(value); }

        /// <summary>A commercial interstitial is loaded.</summary>
        public static event Action CommercialReady { add => Add(run.interstitialCommercialReady, value); remove => run.interstitialCommercialReady.Remove(value); }

        /// <summary>An interstitial is on screen.</summary>
        public static event Action Impression { add => Add(run.interstitialImpression, value); remove => run.interstitialImpression.Remove(value); }

        /// <summary>The interstitial was closed.</summary>
        public static event Action Closed { add => Add(run.interstitialClosed, value); remove => run.interstitialClosed.Remove(value); }

        /// <summary>An interstitial event of a name the hub does not know.</summary>
        public static event Action Unknown { add => Add(run.interstitialUnknown, value); remove => run.interstitialUnknown.Remove(value); }

        public static bool IsReady() => NativeBridge.IsInterstitialReady();

        public static bool IsCommercialReady() => NativeBridge.IsCommercialReady();

        /// <summary>Sets the delay between interstitials in seconds; true when the native layer took it.</summary>
        public static bool setInterstitialDelay(int seconds) => NativeBridge.setInterstitialDelay(seconds);

        /// <summary>The delay between interstitials in seconds.</summary>
        public static int getCurrentInterstitialDelay() => NativeBridge.getCurrentInterstitialDelay();

        public static void Show() => NativeBridge.ShowInterstitial();

        public static int TimeAfterInterstitial() => NativeBridge.TimeAfterInterstitial();

        public static void OnReadyEvent() => run.interstitialReady.Raise();
        public static void OnCommercialReady() => run.interstitialCommercialReady.Raise();
        public static void OnImpressionEvent() => run.interstitialImpression.Raise();
        public static void OnClosedEvent() => run.interstitialClosed.Raise();
        public static void OnUnknownEvent() => run.interstitialUnknown.Raise();

    }

    /// <summary>Videos the player chooses to watch for a reward.</summary>
    public static class RewardedVideo
    {

        /// <summary>A rewarded video is loaded.</summary>
        public static event Action Ready { add => Add(run.rewardedVideoReady, value); remove => run.rewardedVideoReady.Remove(value); }

        /// <summary>The video is on screen.</summary>
        public static event Action Impression { add => Add(run.rewardedVideoImpression, value); remove => run.rewardedVideoImpression.Remove(value); }

        /// <summary>The video was watched and earns this reward.</summary>
        public static event Action<int> Success { add => Add(run.rewardedVideoSuccess, value); remove => run.rewardedVideoSuccess.Remove(value); }

        /// <summary>The video was closed.</summary>
        public static event Action Closed { add => Add(run.rewardedVideoClosed, value); remove => run.rewardedVideoClosed.Remove(value); }

        /// <summary>A rewarded-video event of a name the hub does not know.</summary>
        public static event Action Unknown { add => Add(run.rewardedVideoUnknown, value); remove => run.rewardedVideoUnknown.Remove(value); }

        public static bool IsReady() => NativeBridge.IsRewardedVideoReady();

        public static void Show() => NativeBridge.ShowRewardedVideo();

        public static void OnReadyEvent() => run.rewardedVideoReady.Raise();
        public static void OnImpressionEvent() => run.rewardedVideoImpression.Raise();
        public static void OnSuccessEvent(int reward) => run.rewardedVideoSuccess.Raise(reward);
        public static void OnClosedEvent() => run.rewardedVideoClosed.Raise();
        public static void OnUnknownEvent() => run.rewardedVideoUnknown.Raise();
    }
}

/// <summary>The ad events' listeners and the cross-promotion and ads-switch flags of this run.</summary>
public sealed class AdRunState
{
    public bool enableCrossRequired;
    public bool crossLockRequired;
    public bool crossIsLocked;
    public bool disablingAdsIsInProgress;
    public readonly ProcessEvent unknown = new();
    public readonly ProcessEvent crossClicked = new();
    public readonly ProcessEvent<bool> finishDisableAd = new();
    public readonly ProcessEvent<bool> finishEnableAd = new();
    public readonly ProcessEvent interstitialReady = new();
    public readonly ProcessEvent interstitialCommercialReady = new();
    public readonly ProcessEvent interstitialImpression = new();
    public readonly ProcessEvent interstitialClosed = new();
    public readonly ProcessEvent interstitialUnknown = new();
    public readonly ProcessEvent rewardedVideoReady = new();
    public readonly ProcessEvent rewardedVideoImpression = new();
    public readonly ProcessEvent<int> rewardedVideoSuccess = new();
    public readonly ProcessEvent rewardedVideoClosed = new();
    public readonly ProcessEvent rewardedVideoUnknown = new();
}

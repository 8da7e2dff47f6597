/*
 * Turns the game's ad, consent, connectivity and sharing requests into static Java calls. The
 * usual path is a public operation, then Call, which gets the class handle from ClassHandle, runs
 * the Java method, converts the answer with one of the Read functions and logs a failure; the
 * operation then writes its debug line. AddAdListener and Share have their own error handling
 * instead, and the consent state queries only log. Results that take time do not come back through
 * return values: the Java side is given a game object name and a message name to answer to. The
 * operations share the class handle and the DebugMode switch.
 */
using System.Globalization;
using Engine;
using QZLogging;

namespace QZEvents;

/// <summary>
/// The Android bridge: every operation is a static call on the Java class com.tiv.events.Event. A failing
/// call is logged and answered with false, 0 or the empty text, so an ad or consent service that breaks
/// never breaks the game, nor does a build without the Java layer. The consent state queries have no Java
/// side and answer neutrally.
/// </summary>
public sealed class AndroidBridge : INativeBridge
{
    /// <summary>
    /// Written with dots, as FindClass is given it; the same text also goes into the new-scene
    /// debug line and the exception for a missing Java side.
    /// </summary>
    public const string EVENT_CLASS = "com.tiv.events.Event";

    /// <summary>
    /// Method names from here on are resolved by text at run time. A misspelt one still compiles
    /// and shows up only as a logged exception and a fallback answer.
    /// </summary>
    public const string NEW_SCENE_EVENT = "newScene";
    public const string RESUME_SCENE = "resumeScene";
    public const string PAUSE_SCENE = "pauseScene";
    public const string APPLICATION_INACTIVE = "applicationInactive";
    public const string ADD_AD_LISTENER = "addAdListener";
    public const string REMOVE_AD_LISTENER = "removeAdListener";
    public const string ENABLE_CROSS = "enableCross";
    /// <summary>
    /// Not a Java method to call but the message name handed to enableCross. The hub passes that
    /// message on to Ad.OnCrossClicked, so both sides must use the same text.
    /// </summary>
    public const string ON_CROSS_CLICKED = "onCrossClicked";
    public const string SET_BANNER_VISIBLE = "setBannerVisible";
    public const string DISABLE_AD = "disableAd";
    public const string ENABLE_AD = "enableAd";
    public const string IS_AD_DISABLED = "isAdDisabled";
    /// <summary>
    /// A message name too, passed along with disableAd. Its handling ends in Ad.OnFinishDisableAd,
    /// which clears the flag that holds back new-scene reports, so a changed name would leave that
    /// flag set.
    /// </summary>
    public const string AD_DISABLED_MESSAGE_HANDLER = "AdDisabledMessageHandler";
    public const string AD_ENABLED_MESSAGE_HANDLER = "AdEnabledMessageHandler";
    public const string SET_INTERSTITIAL_LISTENER = "setInterstitialListener";
    public const string REMOVE_INTERSTITIAL_LISTENER = "removeInterstitialListener";
    public const string IS_INTERSTITIAL_READY = "isInterstitialReady";
    public const string SET_INTERSTITIAL_DELAY = "setInterstitialDelay";
    public const string GET_CURRENT_INTERSTITIAL_DELAY = "getCurrentInterstitialDelay";
    public const string IS_COMMERCIAL_READY = "isCommercialInterstitialReady";
    public const string SHOW_INTERSTITIAL = "showInterstitial";
    public const string TIME_AFTER_INTERSTITIAL = "timeAfterInterstitial";
    public const string GET_PRIVACY_URL = "getPrivacyUrl";
    public const string GET_EULA_URL = "getEulaUrl";
    public const string GET_TOS_URL = "getTosUrl";
    public const string GET_REGISTER_TEXT = "getRegisterText";
    public const string SHOW_POLICY_CONTENT = "showPolicyContent";
    public const string SHOW_REGISTER_POLICY_CONTENT = "showRegisterPolicyContent";
    public const string IS_POLICY_READY = "isPolicyReady";
    public const string SHOW_REWARD_VIDEO = "showRewardedVideo";
    public const string IS_REWARD_VIDEO_READY = "isRewardedVideoReady";
    public const string GET_BANNER_WIDTH = "getBannerWidth";
    public const string GET_BANNER_HEIGHT = "getBannerHeight";
    public const string GET_SOCIAL_NET = "getSocialNetworks";
    public const string CHECK_INTERNET_ACCESS = "checkInternetAccess";
    public const string START_INTERNET_CHECKING = "startInternetChecking";
    public const string STOP_INTERNET_CHECKING = "stopInternetChecking";
    public const string SHARE_METHOD = "share";

    public const string HASH_MAP_CLASS = "java.util.HashMap";
    public const string STRING_CLASS = "java.lang.String";
    public const string PUT_METHOD = "put";
    /// <summary>
    /// JNI form of put(Object, Object) returning Object. HashMap's type parameters are erased in
    /// Java, so the signature must name Object even though the keys and values passed are Strings.
    /// </summary>
    public const string PUT_SIGNATURE = "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;";

    /// <summary>
    /// These converters also fix the type T of Call. They are static and kept in fields, so a call
    /// needs no new delegate and can capture nothing.
    /// </summary>
    private static readonly Func<JavaValue, bool> ReadBool = static v => v.asBoolean;
    private static readonly Func<JavaValue, int> ReadInt = static v => v.asInt;
    /// <summary>
    /// A Java null becomes the empty text here, so callers of the text queries need no null check.
    /// </summary>
    private static readonly Func<JavaValue, string> ReadText = static v => v.asString ?? "";
    /// <summary>
    /// Lets operations without a useful answer go through the same Call. The true it gives is
    /// dropped by the callers and says nothing about success.
    /// </summary>
    private static readonly Func<JavaValue, bool> IgnoreResult = static _ => true;

    /// <summary>
    /// Null is allowed: ClassHandle then throws, and Call turns that into a logged exception and
    /// the fallback.
    /// </summary>
    private readonly IJavaBridge? _java;

    /// <param name="java">The app's Java side; a build without one fails every call that needs the class.</param>
    public AndroidBridge(IJavaBridge? java) => _java = java;

    /// <summary>
    /// Switches only the descriptive lines of Debug and EngineDebug. Exceptions, and the two
    /// capital-letter lines of AddAdListener, are logged either way.
    /// </summary>
    public bool DebugMode { get; set; }

    /// <summary>The handle of com.tiv.events.Event, made by the first operation that needs it and kept.</summary>
    public IJavaClass? playerActivityContext { get; private set; }

    private static QZLogger Logger => QZEvents.logger;

    // ---- scene events ----

    public void NewSceneEvent()
    {
        // Call catches failures, so the debug line below is written even when Java was not
        // reached. It shows that the operation was requested, not that it worked; the same holds
        // for the other operations.
        Call(NEW_SCENE_EVENT, JavaType.Void, false, IgnoreResult);
        Debug("NewScene. From: " + EVENT_CLASS + "." + NEW_SCENE_EVENT);
    }

    public void PauseSceneEvent()
    {
        Call(PAUSE_SCENE, JavaType.Void, false, IgnoreResult);
        Debug("PauseSceneEvent");
    }

    public void ResumeSceneEvent()
    {
        Call(RESUME_SCENE, JavaType.Void, false, IgnoreResult);
        Debug("ResumeSceneEvent");
    }

    public void ApplicationInactiveEvent()
    {
        Call(APPLICATION_INACTIVE, JavaType.Void, false, IgnoreResult);
        Debug("ApplicationInactiveEvent");
    }

    /// <summary>The Java side follows the orientation itself; this only logs it.</summary>
    public void OrientationChangeEvent()
    {
        // Debug checks the switch as well; checking it first avoids reading the orientation and
        // building the text when nothing will be written.
        if (DebugMode) Debug("OrientationChangeEvent. orientation: " + Screen.orientation);
    }

    // ---- listeners and ad switches ----

    public void AddAdListener(string gameObjectName, string bannerType)
    {
        Logger.Log("TRYING TO ADD LISTENER");
        try
        {
            // Called directly rather than through Call, so that a failure can be marked with its
            // own line before the exception. The Boolean answer is not used.
            ClassHandle().CallStatic(ADD_AD_LISTENER, JavaType.Boolean, gameObjectName, bannerType);
        }
        catch (Exception e)
        {
            Logger.Log("EXCEPTION AT ADD LISTENER");
            Logger.LogException(e);
        }
        Debug("AddAdListener. gameObjectName: " + gameObjectName + "; bannerType: " + bannerType);
    }

    public void RemoveAdListener(string gameObjectName, string bannerType)
    {
        // The return type is given as Boolean although the answer is ignored, because a JNI method
        // signature includes the return type.
        Call(REMOVE_AD_LISTENER, JavaType.Boolean, false, IgnoreResult, gameObjectName, bannerType);
        Debug("RemoveAdListener. gameObjectName: " + gameObjectName + "; bannerType: " + bannerType);
    }

    public void EnableCross(string gameObjectName)
    {
        Call(ENABLE_CROSS, JavaType.Void, false, IgnoreResult, gameObjectName, ON_CROSS_CLICKED);
        Debug("EnableCross. gameObjectName: " + gameObjectName);
    }

    public bool IsAdDisabled()
    {
        // The fallback false reads as "ads are on", so a failed query looks the same to the caller
        // as ads that were never disabled.
        var result = Call(IS_AD_DISABLED, JavaType.Boolean, false, ReadBool);
        Debug("IsAdDisabled: " + Text(result));
        return result;
    }

    public void DisableAd(string gameObjectName)
    {
        // Returning from here does not mean that ads are off: the outcome arrives later as the
        // message named in the last argument, sent to the given game object.
        Call(DISABLE_AD, JavaType.Void, false, IgnoreResult, gameObjectName, AD_DISABLED_MESSAGE_HANDLER);
        Debug("DisableAd. gameObjectName: " + gameObjectName);
    }

    public void EnableAd(string gameObjectName)
    {
        Call(ENABLE_AD, JavaType.Void, false, IgnoreResult, gameObjectName, AD_ENABLED_MESSAGE_HANDLER);
        Debug("EnableAd. gameObjectName: " + gameObjectName);
    }

    public void SetBannerVisible(bool value)
    {
        // The bool converts implicitly to a JavaValue for Call's params array, as do the strings
        // and ints passed elsewhere.
        Call(SET_BANNER_VISIBLE, JavaType.Void, false, IgnoreResult, value);
        Debug("SetBannerVisible to " + Text(value));
    }

    // ---- interstitials and rewarded videos ----

    public bool SetInterstitialListener(string gameObjectName)
    {
        // False means either that Java refused or that the call failed; only a logged exception
        // tells them apart.
        var result = Call(SET_INTERSTITIAL_LISTENER, JavaType.Boolean, false, ReadBool, gameObjectName);
        Debug("SetInterstitialListener. gameObjectName: " + gameObjectName);
        return result;
    }

    public void RemoveInterstitialListener()
    {
        Call(REMOVE_INTERSTITIAL_LISTENER, JavaType.Void, false, IgnoreResult);
        Debug("RemoveInterstitialListener");
    }

    public bool IsInterstitialReady()
    {
        var result = Call(IS_INTERSTITIAL_READY, JavaType.Boolean, false, ReadBool);
        Debug("IsInterstitialReady: " + Text(result));
        return result;
    }

    public void ShowInterstitial()
    {
        Call(SHOW_INTERSTITIAL, JavaType.Void, false, IgnoreResult);
        Debug("ShowInterstitial");
    }

    public bool setInterstitialDelay(int Delay)
    {
        var result = Call(SET_INTERSTITIAL_DELAY, JavaType.Boolean, false, ReadBool, Delay);
        Debug("setInterstitialDelay: " + Text(result));
        return result;
    }

    public int getCurrentInterstitialDelay()
    {
        // A failed call gives 0, which the caller cannot tell from a real delay of zero.
        var result = Call(GET_CURRENT_INTERSTITIAL_DELAY, JavaType.Int, 0, ReadInt);
        Debug("getCurrentInterstitialDelay: " + Text(result));
        return result;
    }

    public int TimeAfterInterstitial()
    {
        var result = Call(TIME_AFTER_INTERSTITIAL, JavaType.Int, 0, ReadInt);
        Debug("TimeAfterInterstitial: " + Text(result));
        return result;
    }

    public void ShowRewardedVideo()
    {
        Call(SHOW_REWARD_VIDEO, JavaType.Void, false, IgnoreResult);
        Debug("ShowRewardedVideo");
    }

    public bool IsRewardedVideoReady()
    {
        var result = Call(IS_REWARD_VIDEO_READY, JavaType.Boolean, false, ReadBool);
        Debug("IsRewardedVideoReady: " + Text(result));
        return result;
    }

    public bool IsCommercialReady()
    {
        var result = Call(IS_COMMERCIAL_READY, JavaType.Boolean, false, ReadBool);
        Debug("IS_COMMERCIAL_READY: " + Text(result));
        return result;
    }

    public int GetBannerWidth()
    {
        // Ad.Banner treats 0 as unknown and uses the banner height instead: with a width of 0 and
        // a height of 90 it reports a width of 90.
        var result = Call(GET_BANNER_WIDTH, JavaType.Int, 0, ReadInt);
        Debug("GetBannerWidth");
        return result;
    }

    public int GetBannerHeight()
    {
        var result = Call(GET_BANNER_HEIGHT, JavaType.Int, 0, ReadInt);
        Debug("GetBannerHeight");
        return result;
    }

    // ---- consent ----

    public void ShowPolicyContent()
    {
        Call(SHOW_POLICY_CONTENT, JavaType.Void, false, IgnoreResult);
        Debug("ShowPolicyContent");
    }

    public void ShowRegisterPolicyContent()
    {
        Call(SHOW_REGISTER_POLICY_CONTENT, JavaType.Void, false, IgnoreResult);
        Debug("ShowRegisterPolicyContent");
    }

    public string GetPrivacyUrl() => TextQuery(GET_PRIVACY_URL, "GetPrivacyUrl");
    public string GetEulaUrl() => TextQuery(GET_EULA_URL, "GetEulaUrl");
    public string GetTosUrl() => TextQuery(GET_TOS_URL, "GetTosUrl");
    public string GetRegisterText() => TextQuery(GET_REGISTER_TEXT, "GetRegisterText");

    public bool IsPolicyReady()
    {
        var result = Call(IS_POLICY_READY, JavaType.Boolean, false, ReadBool);
        Debug("IsPolicyReady: " + Text(result));
        return result;
    }

    // The consent flow runs inside the Java layer; its state reaches the game only through the policy events.
    public void StartGDPR() => EngineDebug("StartGDPR");

    /// <summary>
    /// EngineDebug returns false whatever happens, which lets one expression both log the query and
    /// answer it.
    /// </summary>
    public bool IsPolicyShown() => EngineDebug("IsPolicyShown");
    public bool IsBasePolicyRequired() => EngineDebug("IsBasePolicyRequired");
    public bool IsRegisterPolicyRequired() => EngineDebug("IsRegisterPolicyRequired");
    public bool IsBasePolicyAccepted() => EngineDebug("IsBasePolicyAccepted");
    public bool IsRegisterPolicyAccepted() => EngineDebug("IsRegisterPolicyAccepted");
    public bool IsRegisterPolicyRevoked() => EngineDebug("IsRegisterPolicyRevoked");

    public string GetPolicyError()
    {
        // Called for its log line only; its false is dropped because this query answers with text.
        EngineDebug("GetPolicyError");
        return "";
    }

    // ---- connectivity and sharing ----

    public void CheckInternetAccess(string url)
    {
        Call(CHECK_INTERNET_ACCESS, JavaType.Void, false, IgnoreResult, url);
        Debug("CheckInternetAccess");
    }

    public void StartInternetChecking(string url, int timeInterval)
    {
        Call(START_INTERNET_CHECKING, JavaType.Void, false, IgnoreResult, url, timeInterval);
        Debug("StartInternetChecking");
    }

    public void StopInternetChecking()
    {
        Call(STOP_INTERNET_CHECKING, JavaType.Void, false, IgnoreResult);
        Debug("StopInternetChecking");
    }

    public string GetSocialNetworks() => TextQuery(GET_SOCIAL_NET, "GetSocialNetworks");

    /// <summary>
    /// Sends the post with its parameters as a java.util.HashMap of Strings. It needs the class handle an
    /// earlier call made (the hub's listener registrations at start-up) and sends nothing without it. Every
    /// Java object made here is released, whatever fails.
    /// </summary>
    public void Share(string networkName, IDictionary<string, string> parameters)
    {
        // Reads the kept handle instead of calling ClassHandle, so sharing never triggers the
        // class lookup.
        var events = playerActivityContext;
        if (events is not null && _java is not null)
        {
            IJavaObject? map = null;
            try
            {
                // Made inside the try, so a failure here is logged like the others; map is then
                // still null, which the finally block allows for.
                map = _java.NewObject(HASH_MAP_CLASS);
                var put = map.GetMethod(PUT_METHOD, PUT_SIGNATURE);
                // Null parameters still share, with an empty map.
                if (parameters is not null)
                    foreach (var (key, value) in parameters) Put(map, put, key, value);
                // Reached only when every entry was stored: if one Put throws, the whole post is
                // skipped rather than sent with part of its parameters.
                events.CallStatic(SHARE_METHOD, JavaType.Void, networkName, JavaValue.Of(map));
            }
            catch (Exception e)
            {
                Logger.LogException(e);
            }
            finally
            {
                map?.Dispose();
            }
        }
        Debug("Share");
    }

    /// <summary>
    /// Stores one entry and lets exceptions pass to Share. It relies on Share having checked _java
    /// for null.
    /// </summary>
    private void Put(IJavaObject map, JavaMethod put, string key, string value)
    {
        IJavaObject? javaKey = null;
        IJavaObject? javaValue = null;
        try
        {
            // Key and value are created separately inside the try, so if the value cannot be made,
            // the key is still released.
            javaKey = _java!.NewObject(STRING_CLASS, key);
            javaValue = _java.NewObject(STRING_CLASS, value);
            // For a key the map does not hold yet, put answers null, and the null-conditional
            // Dispose below then does nothing.
            var previous = map.CallRaw(put, JavaValue.Of(javaKey), JavaValue.Of(javaValue));
            // put answers the value it replaced, a reference of its own.
            if (previous.type == JavaType.Object) previous.asObject?.Dispose();
        }
        finally
        {
            javaKey?.Dispose();
            javaValue?.Dispose();
        }
    }

    // ---- the call pattern ----

    /// <summary>The class handle, made once; a failed attempt is tried again by the next operation.</summary>
    private IJavaClass ClassHandle()
    {
        if (playerActivityContext is not null) return playerActivityContext;
        // Throws instead of returning null, so a build without Java takes the same catch path as a
        // missing class or method.
        if (_java is null) throw new JavaException("This build has no Java side, so " + EVENT_CLASS + " cannot be reached.");
        // Assigned only once FindClass has returned; if it throws, the property stays null and the
        // next operation looks the class up again.
        playerActivityContext = _java.FindClass(EVENT_CLASS);
        return playerActivityContext;
    }

    /// <summary>One static call; a missing class, a missing method or a Java exception is logged and gives the fallback.</summary>
    private T Call<T>(string method, JavaType returnType, T fallback, Func<JavaValue, T> read, params JavaValue[] args)
    {
        try
        {
            // The conversion sits inside the try too, so an answer that cannot be read also ends
            // in the fallback.
            return read(ClassHandle().CallStatic(method, returnType, args));
        }
        catch (Exception e)
        {
            Logger.LogException(e);
            return fallback;
        }
    }

    private string TextQuery(string method, string operation)
    {
        // A failed call and a Java null both come out as the empty text, so an empty answer means
        // "not available" or truly empty.
        var result = Call(method, JavaType.String, "", ReadText);
        Debug(operation);
        return result;
    }

    private void Debug(string description)
    {
        if (DebugMode) Logger.Log("Call Android. " + description);
    }

    private bool EngineDebug(string description)
    {
        // Goes to the platform log rather than the events logger that Debug writes to.
        if (DebugMode) PlatformLog.Log("Call Android. " + description);
        return false;
    }

    private static string Text(bool value) => value ? "True" : "False";

    /// <summary>
    /// The invariant culture keeps the log the same on every device; some cultures use another
    /// minus sign, which would change a value such as -5.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

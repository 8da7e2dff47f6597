using Engine;

namespace KissGame.Shell;

/// <summary>
/// The calls into the Android notification layer, the Java class com.norvale.pushnotifications.PushNotifications:
/// every operation takes the current activity and the layer's instance afresh, hands it the activity, then
/// asks. Failures of the Java side are not caught here: they reach the caller, where the engine logs them.
/// On other platforms nothing is called and the answers are neutral.
/// </summary>
public sealed class PushNotificationAndroid
{
    public const string PUSH_NOTIFICATIONS_CLASS = "com.norvale.pushnotifications.PushNotifications";

    /// <summary>The app's current activity, as last obtained.</summary>
    public IJavaObject? playerActivityContext { get; private set; }

    /// <summary>The layer's instance, as last obtained.</summary>
    public IJavaObject? notificationObject { get; private set; }

    /// <summary>On Android, schedules the reminder with the notification texts after this many seconds.</summary>
    public PushNotificationAndroid(int timeIntervalSeconds)
    {
        if (!IsAndroid) return;
        var texts = NotificationTexts.Read();
        var instance = Connect();
        instance.Call("SendNotification", JavaType.Void, JavaValue.Of((IReadOnlyList<string>)texts), JavaValue.Of(timeIntervalSeconds));
    }

    /// <summary>Whether the layer has sent a notification.</summary>
    public bool getSend() => IsAndroid && Connect().Call("getSend", JavaType.Boolean).asBoolean;

    /// <summary>The text of the last notification; the empty text off Android.</summary>
    public string currentMessage() => IsAndroid ? Connect().Call("currentMessage", JavaType.String).asString ?? "" : "";

    private static bool IsAndroid => Application.platform == RuntimePlatform.Android;

    // Steps 1 to 3 of every operation: the activity, the instance, and the activity handed to it.
    private IJavaObject Connect()
    {
        var java = EngineHost.Current?.options.javaBridge
            ?? throw new InvalidOperationException("This Android build has no Java bridge, so notifications cannot be reached.");
        Replace(playerActivityContext, playerActivityContext = java.GetCurrentActivity());
        using (var type = java.FindClass(PUSH_NOTIFICATIONS_CLASS))
        {
            var instance = type.CallStatic("instance", JavaType.Object).asObject
                ?? throw new JavaException($"{PUSH_NOTIFICATIONS_CLASS}.instance() gave no instance.");
            Replace(notificationObject, notificationObject = instance);
        }
        notificationObject.Call("setContext", JavaType.Void, JavaValue.Of(playerActivityContext));
        return notificationObject;
    }

    // A reference obtained afresh replaces the last one, which is released rather than leaked.
    private static void Replace(IJavaObject? earlier, IJavaObject now)
    {
        if (earlier is not null && !ReferenceEquals(earlier, now)) earlier.Dispose();
    }
}

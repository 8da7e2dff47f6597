using Engine;

namespace KissGame.Shell;

/// <summary>
/// Placed in a scene: on Android it schedules a reminder notification when it is created (after `Hours` hours,
/// or three minutes with `test` on), and each frame asks the notification layer for the text of the last
/// notification until it has one.
/// </summary>
public class PushNotificationsWrapper : Behaviour
{
    public const int TEST_DELAY_SECONDS = 180;

    public int Hours = 12;
    public bool test;

    private PushNotificationAndroid? android_notification;
    private string? helpToInit;

    private static PushNotificationsWrapperRunState State => RunContext.Get<PushNotificationsWrapperRunState>();

    /// <summary>The text of the last notification, once the layer has told it; none before.</summary>
    public static string? _lastPushNoteText
    {
        get => RunContext.Peek<PushNotificationsWrapperRunState>()?.lastPushNoteText;
        set => State.lastPushNoteText = value;
    }

    /// <summary>The last notification's text: asked of the first wrapper in the open scenes until one is known.</summary>
    public static string? lastPushNoteText
    {
        get
        {
            if (_lastPushNoteText is null && FindObjectOfType<PushNotificationsWrapper>() is { } wrapper) wrapper.Ask();
            return _lastPushNoteText;
        }
    }

    /// <summary>The same question, asked of this wrapper.</summary>
    public string? GetLastPushNote()
    {
        if (_lastPushNoteText is null) Ask();
        return _lastPushNoteText;
    }

    /// <summary>What the last frame asked got: the last notification's text, or none yet.</summary>
    internal string? lastAnswer => helpToInit;

    protected override void Awake()
    {
        if (Application.platform != RuntimePlatform.Android) return;
        int delay = test ? TEST_DELAY_SECONDS : Hours * 3600;
        android_notification = new PushNotificationAndroid(delay);
    }

    protected override void Update() => helpToInit = lastPushNoteText;

    private void Ask()
    {
        if (android_notification is { } caller && caller.getSend()) _lastPushNoteText = caller.currentMessage();
    }
}

/// <summary>The push notifications' process-wide members.</summary>
public sealed class PushNotificationsWrapperRunState
{
    public string? lastPushNoteText;
}

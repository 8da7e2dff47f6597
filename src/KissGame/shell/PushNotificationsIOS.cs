using Engine;

namespace KissGame.Shell;

/// <summary>The iOS stand-in: it reads the notification texts and schedules nothing.</summary>
public class PushNotificationsIOS : Behaviour
{
    public int Hours = 12;
    public bool test;
    public string currentMessage = "";

    private int Minutes = 3;
    private readonly List<string> list = new();

    /// <summary>The texts read when it was first enabled.</summary>
    internal IReadOnlyList<string> texts => list;

    /// <summary>Minutes a test build would wait (kept for the native side this stand-in replaces).</summary>
    internal int testMinutes => Minutes;

    protected override void Start()
    {
        list.Clear();
        currentMessage = "";
        list.AddRange(NotificationTexts.Read());
    }
}

using Engine;

namespace KissGame.Shell;

/// <summary>The reminder texts: the text resource "notification", one message per line, in file order.</summary>
public static class NotificationTexts
{
    public const string RESOURCE_NAME = "notification";

    /// <summary>The lines of the resource, split at each line feed and kept as they are (a trailing line feed gives a last empty text).</summary>
    public static string[] Read()
    {
        var text = Resources.LoadText(RESOURCE_NAME);
        if (text is null)
        {
            PlatformLog.LogError($"The text resource \"{RESOURCE_NAME}\" is missing, so reminders have no text; add Resources/{RESOURCE_NAME}.txt with one message per line.");
            return Array.Empty<string>();
        }
        return text.Split('\n');
    }
}

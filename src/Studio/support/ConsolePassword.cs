using System.Text.Json;
using Engine;

namespace QZLogging;

/// <summary>
/// The console's password, a setting of the build kept in the streaming-assets file "qz_console.txt"
/// ({"console_password": "..."}) rather than in the code. It is only compared, never shown or logged.
/// </summary>
internal static class ConsolePassword
{
    public const string FILE_NAME = "qz_console.txt";
    public const string KEY = "console_password";

    /// <summary>The password of this build, or null (with one error line) when the file is missing, broken or gives none: the console then stays locked.</summary>
    public static string? Read()
    {
        string path = Path.Combine(Application.streamingAssetsPath, FILE_NAME);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(KEY, out var value)
                && value.ValueKind == JsonValueKind.String
                && value.GetString() is { Length: > 0 } password)
                return password;
            PlatformLog.LogError($"QZLoggerConsole: {path} gives no \"{KEY}\" text, so the console cannot be unlocked; add it to that file.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            PlatformLog.LogError($"QZLoggerConsole: the console password setting {path} cannot be read ({e.GetType().Name}), so the console cannot be unlocked; restore that file.");
        }
        return null;
    }

    /// <summary>Exact, ordinal comparison; nothing matches a missing password.</summary>
    public static bool Matches(string? expected, string typed) => expected is not null && string.Equals(expected, typed, StringComparison.Ordinal);
}

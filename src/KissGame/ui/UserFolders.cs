using Engine;

namespace KissGame.UI;

/// <summary>
/// Where a file dialog's roots are on this device: the shared storage ("/sdcard/" on Android, the
/// player's home folder on desktop) and its Documents, Music and Pictures folders (on desktop the
/// platform's own: the XDG user folders on Linux, the known folders on Windows and macOS). Every path
/// ends with the directory separator.
/// </summary>
public sealed record UserFolders(string storage, string documents, string music, string pictures)
{
    public const string ANDROID_STORAGE = "/sdcard/";

    public string For(RootPathType type) => type switch
    {
        RootPathType.Documents => documents,
        RootPathType.Music => music,
        RootPathType.Pictures => pictures,
        _ => storage,
    };

    /// <summary>The folders of the platform the game runs on.</summary>
    public static UserFolders ForPlatform(RuntimePlatform platform)
    {
        if (platform == RuntimePlatform.Android)
            return new UserFolders(ANDROID_STORAGE, ANDROID_STORAGE + "Documents/", ANDROID_STORAGE + "Music/", ANDROID_STORAGE + "Pictures/");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // .NET reads the XDG user folders on Linux and asks the system for its known folders elsewhere.
        return new UserFolders(
            WithSeparator(home),
            WithSeparator(Known(Environment.SpecialFolder.MyDocuments, home, "Documents")),
            WithSeparator(Known(Environment.SpecialFolder.MyMusic, home, "Music")),
            WithSeparator(Known(Environment.SpecialFolder.MyPictures, home, "Pictures")));
    }

    /// <summary>Folders under one root, each named as the member (a test tree, a game's own storage).</summary>
    public static UserFolders Under(string root)
    {
        var r = WithSeparator(root);
        return new UserFolders(r, r + "Documents" + Path.DirectorySeparatorChar, r + "Music" + Path.DirectorySeparatorChar, r + "Pictures" + Path.DirectorySeparatorChar);
    }

    private static string Known(Environment.SpecialFolder folder, string home, string fallbackName)
    {
        var path = Environment.GetFolderPath(folder);
        // Without the folder set up the platform answers the home itself (or nothing): use the usual name.
        return string.IsNullOrEmpty(path) || path.TrimEnd(Path.DirectorySeparatorChar) == home.TrimEnd(Path.DirectorySeparatorChar)
            ? Path.Combine(home, fallbackName)
            : path;
    }

    public static string WithSeparator(string path) =>
        path.EndsWith(Path.DirectorySeparatorChar) ? path : path + Path.DirectorySeparatorChar;
}

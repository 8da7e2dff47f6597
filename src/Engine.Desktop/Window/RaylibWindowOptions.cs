namespace Engine.Desktop;

/// <summary>How the game window opens.</summary>
public sealed class RaylibWindowOptions
{
    public string title { get; set; } = "Game";

    /// <summary>The picture the window shows as its icon (an SVG or PNG file's bytes); null keeps the system's icon.</summary>
    public byte[]? icon { get; set; }

    /// <summary>The icon picture's kind: ".svg" or ".png".</summary>
    public string iconExtension { get; set; } = ".svg";

    /// <summary>A size asked for on the command line; it wins over the remembered one. Null: remembered, else the default.</summary>
    public (int width, int height)? size { get; set; }

    /// <summary>Open as a borderless window covering the monitor (F11 toggles it while playing).</summary>
    public bool fullscreen { get; set; }

    /// <summary>
    /// Make the backend without opening its window; `RaylibBackend.Open` opens it. An engine can then be set
    /// up (and start reading its first scene on workers) before the window's opening holds the thread.
    /// </summary>
    public bool openLater { get; set; }

    /// <summary>Remember the windowed size in the settings store and restore it on the next start.</summary>
    public bool rememberSize { get; set; } = true;

    /// <summary>The data folder's `cache/`, where the pictures of the first frames are kept between starts; null keeps none.</summary>
    public string? cacheFolder { get; set; }

    /// <summary>
    /// When set, the clock moves by this many seconds at each frame instead of with the wall clock, so what a
    /// frame shows depends on its number alone, on a fast machine or a slow one (screenshots taken after a
    /// number of frames). Null: the wall clock.
    /// </summary>
    public double? secondsPerFrame { get; set; }
}

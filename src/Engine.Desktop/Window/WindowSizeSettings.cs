namespace Engine.Desktop;

/// <summary>
/// The windowed size the player last chose, kept in the settings store so the next start opens the same
/// window. Values are checked on the way in: a store edited by hand or written on a bigger monitor must not
/// open a window that cannot be seen.
/// </summary>
internal static class WindowSizeSettings
{
    internal const string WidthKey = "window_width";
    internal const string HeightKey = "window_height";
    internal const int MinWidth = 320;
    internal const int MinHeight = 180;

    // A remembered size is opened at directly only up to this (8K); a larger one opens at the default and
    // is fitted to the monitor once the monitor is known.
    internal const int MaxOpeningWidth = 7680;
    internal const int MaxOpeningHeight = 4320;

    /// <summary>The remembered size, or null when none is stored or it is not a usable size.</summary>
    internal static (int width, int height)? Read(SettingsStore? store)
    {
        if (store is null || !store.HasKey(WidthKey) || !store.HasKey(HeightKey)) return null;
        int w = store.GetInt(WidthKey), h = store.GetInt(HeightKey);
        return w >= MinWidth && h >= MinHeight ? (w, h) : null;
    }

    internal static void Remember(SettingsStore? store, int width, int height)
    {
        if (store is null || width < MinWidth || height < MinHeight) return;
        store.SetInt(WidthKey, width);
        store.SetInt(HeightKey, height);
    }

    /// <summary>The size shrunk (keeping its shape) to fit the monitor's area; never below the minimum.</summary>
    internal static (int width, int height) Fit(int width, int height, int maxWidth, int maxHeight)
    {
        if (maxWidth <= 0 || maxHeight <= 0) return (Math.Max(width, MinWidth), Math.Max(height, MinHeight));
        double scale = Math.Min(1.0, Math.Min((double)maxWidth / width, (double)maxHeight / height));
        int w = Math.Min((int)Math.Round(width * scale), maxWidth), h = Math.Min((int)Math.Round(height * scale), maxHeight);
        return (Math.Max(w, MinWidth), Math.Max(h, MinHeight));
    }
}

using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window's icon, drawn from a picture of the game's art set (SVG or PNG). 128 pixels is as large as an icon
/// goes in one request to an X server without big requests (256 pixels would be silently dropped).
/// </summary>
internal static class WindowIcon
{
    internal const int Size = 128;

    /// <summary>
    /// Draws the icon on a worker thread, so it is ready when the window has opened (the picture library's
    /// first use costs more than the window leaves time for on the main thread). Null pixels when it cannot be drawn.
    /// </summary>
    internal static Task<byte[]?> Prepare(IImageRasterizer images, byte[] picture, string extension, BackendLog log) =>
        Task.Run(() => Draw(images, picture, extension, log));

    /// <summary>Sets the drawn icon; without pixels the window keeps the system's icon.</summary>
    internal static void Apply(byte[]? rgba)
    {
        if (rgba is null) return;
        unsafe
        {
            fixed (byte* p = rgba)
                Raylib.SetWindowIcon(new Raylib_cs.Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>The icon's straight-alpha pixels; a picture that cannot be drawn is named in the log and gives null.</summary>
    internal static byte[]? Draw(IImageRasterizer images, byte[] picture, string extension, BackendLog log)
    {
        try
        {
            using var raster = images.Rasterize(picture, extension, Size, Size);
            return Straight(raster.premultipliedRgba);
        }
        catch (Exception e) when (e is InvalidDataException or TypeInitializationException or DllNotFoundException)
        {
            log.Warning($"The window icon could not be drawn ({e.Message.TrimEnd('.')}); the window shows the system's icon.");
            return null;
        }
    }

    // Window systems expect colours not multiplied by their alpha.
    internal static byte[] Straight(ReadOnlySpan<byte> premultiplied)
    {
        var rgba = premultiplied.ToArray();
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a is 0 or 255) continue;
            for (int c = 0; c < 3; c++) rgba[i + c] = (byte)Math.Min(255, (rgba[i + c] * 255 + a / 2) / a);
        }
        return rgba;
    }
}

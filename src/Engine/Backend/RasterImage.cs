using System.Buffers;

namespace Engine;

/// <summary>
/// Pixels of an image: premultiplied RGBA8, rows top to bottom. The bytes are a managed array or memory a
/// backend owns (native memory, so a screen-sized picture does not land on the large-object heap); whoever
/// uploads the image disposes it, which hands owned memory back at once.
/// </summary>
public sealed class RasterImage : IDisposable
{
    private readonly byte[]? _array;
    private IMemoryOwner<byte>? _owner;

    public RasterImage(int width, int height, byte[] premultipliedRgba)
    {
        ArgumentNullException.ThrowIfNull(premultipliedRgba);
        Check(width, height, premultipliedRgba.Length);
        this.width = width;
        this.height = height;
        _array = premultipliedRgba;
    }

    /// <summary>Pixels in memory the image now owns; its first width × height × 4 bytes are the image.</summary>
    public RasterImage(int width, int height, IMemoryOwner<byte> pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Memory.Length < (long)width * height * 4) Check(width, height, pixels.Memory.Length);
        this.width = width;
        this.height = height;
        _owner = pixels;
    }

    private static void Check(int width, int height, int length)
    {
        if (length != (long)width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {(long)width * height * 4} bytes, got {length}.");
    }

    public int width { get; }
    public int height { get; }

    /// <summary>The pixels, width × height × 4 bytes; empty once disposed.</summary>
    public ReadOnlySpan<byte> premultipliedRgba => pixels;

    /// <summary>The pixels for filling in (a rasterizer draws or reads straight into them).</summary>
    public Span<byte> pixels
    {
        get
        {
            if (_array is not null) return _array;
            var owner = _owner;
            return owner is null ? Span<byte>.Empty : owner.Memory.Span[..(width * height * 4)];
        }
    }

    /// <summary>Whether the pixels are still there (a disposed image that owned its memory has none).</summary>
    public bool hasPixels => _array is not null || _owner is not null;

    public void Dispose()
    {
        var owner = Interlocked.Exchange(ref _owner, null);
        owner?.Dispose();
    }
}

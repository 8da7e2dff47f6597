using System.Buffers;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Pixel memory outside the managed heap: a screen-sized picture is megabytes, and as managed arrays they
/// land on the large-object heap, whose growth forces full blocking collections while the art set is
/// rasterized. Freed on Dispose (after the upload), or by the finalizer if an image is dropped unused.
/// </summary>
internal sealed unsafe class NativePixelBuffer : MemoryManager<byte>
{
    private byte* _pointer;
    private readonly int _length;

    public NativePixelBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _length = length;
        _pointer = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
    }

    // A dropped image must not leak megabytes. Every user holds the image that owns this buffer while it
    // reads the pixels, and disposes it after, which keeps the buffer reachable for that long.
#pragma warning disable CA2015
    ~NativePixelBuffer() => Dispose(false);
#pragma warning restore CA2015

    public nint address => (nint)_pointer;

    public override Span<byte> GetSpan()
    {
        ObjectDisposedException.ThrowIf(_pointer == null, this);
        return new Span<byte>(_pointer, _length);
    }

    public override MemoryHandle Pin(int elementIndex = 0) => new(_pointer + elementIndex, default, this);

    public override void Unpin() { }

    protected override void Dispose(bool disposing)
    {
        var p = _pointer;
        _pointer = null;
        if (p != null) NativeMemory.Free(p);
    }
}

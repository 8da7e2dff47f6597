using System.Collections.Concurrent;
using Svg.Skia;

namespace Engine.Desktop;

/// <summary>
/// SVG documents parsed once and kept by content, so measuring a picture and rasterizing it (at one or more
/// sizes) read its file once. Bounded: the oldest are dropped (never disposed, since another thread may be
/// drawing them; their native pictures go with the finalizer).
/// </summary>
internal sealed class ParsedPictures
{
    private readonly ConcurrentDictionary<string, Lazy<SKSvg>> _byKey = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _order = new();
    private readonly int _capacity;

    public ParsedPictures(int capacity) => _capacity = capacity;

    public int count => _byKey.Count;

    /// <summary>The parsed document of this content; parses it (once, even when asked from several threads at once).</summary>
    public SKSvg Get(string key, Func<SKSvg> parse)
    {
        bool added = false;
        var lazy = _byKey.GetOrAdd(key, _ =>
        {
            added = true;
            return new Lazy<SKSvg>(parse, LazyThreadSafetyMode.ExecutionAndPublication);
        });
        if (added) _order.Enqueue(key);
        SKSvg svg;
        try { svg = lazy.Value; }
        catch
        {
            // A broken file is not remembered: the next ask reports it again.
            _byKey.TryRemove(new KeyValuePair<string, Lazy<SKSvg>>(key, lazy));
            throw;
        }
        while (_byKey.Count > _capacity && _order.TryDequeue(out var oldest))
            if (oldest != key) _byKey.TryRemove(oldest, out _);
        return svg;
    }
}

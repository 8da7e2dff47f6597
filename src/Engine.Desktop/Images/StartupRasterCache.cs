using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;

namespace Engine.Desktop;

/// <summary>
/// The pictures of the first frames, kept rasterized in the data folder's cache (`cache/rasters/`) so the
/// next start uploads them instead of drawing them again. Until `Finish` (the first game scene is on
/// screen) every picture measured or rasterized is noted and every rasterization written; `Finish` keeps
/// the list for the next start and removes files it no longer names. On the next start the listed files
/// are read on worker threads while the window opens.
///
/// Files are named by the picture's content hash and pixel size, so a changed picture simply misses and
/// is rasterized (and cached) anew. Each file carries a hash of its pixels: a damaged one is never used,
/// it is removed and rebuilt. Everything here is only speed: any failure falls back to rasterizing.
/// </summary>
internal sealed class StartupRasterCache
{
    internal const string FolderName = "rasters";
    internal const string ListName = "startup-rasters.json";
    private const int ListVersion = 1;
    private static ReadOnlySpan<byte> Magic => "KGRASTR1"u8;
    private const int HeaderSize = 8 + 4 + 4 + 16 + 32;
    private const int MaxSide = 16384;

    private readonly string _folder;
    private readonly ConcurrentDictionary<string, (float width, float height, string extension)> _knownSizes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<(string key, int width, int height), RasterImage> _ready = new();
    private readonly ConcurrentDictionary<string, (float width, float height, string extension)> _measured = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<(string key, int width, int height), byte> _used = new();
    private Task _preload = Task.CompletedTask;
    private volatile bool _recording = true;
    private int _hits, _written, _damaged;

    /// <param name="cacheFolder">The data folder's `cache/`.</param>
    public StartupRasterCache(string cacheFolder) => _folder = Path.Combine(cacheFolder, FolderName);

    /// <summary>Where the warnings about damaged files go (the preload starts before the engine exists).</summary>
    public BackendLog log { get; } = new();

    public string folder => _folder;

    /// <summary>Rasterizations served from the files (for tests and benches).</summary>
    public int hits => _hits;

    /// <summary>Files written since the start.</summary>
    public int written => _written;

    /// <summary>Files found damaged (and removed) since the start.</summary>
    public int damaged => _damaged;

    /// <summary>True until Finish: pictures are still noted and written.</summary>
    public bool recording => _recording;

    /// <summary>Reads the last start's list and its files on worker threads.</summary>
    public void BeginPreload() => _preload = Task.Run(Preload);

    /// <summary>Waits for the preload (for tests).</summary>
    public void WaitForPreload() => _preload.Wait();

    private void Preload()
    {
        var list = ReadList();
        if (list.Count == 0) return;
        Parallel.ForEach(list.SelectMany(p => p.rasters.Select(r => (p, r))), item =>
        {
            var (picture, (w, h)) = item;
            var image = ReadFile(picture.key, w, h);
            if (image is not null && !_ready.TryAdd((picture.key, w, h), image)) image.Dispose();
        });
    }

    /// <summary>The size the last start measured for this content, without parsing it again.</summary>
    public bool TryMeasure(string key, string extension, out (float width, float height) size)
    {
        if (_recording) WaitForPreloadQuietly();
        if (_knownSizes.TryGetValue(key, out var known) && known.extension == extension)
        {
            size = (known.width, known.height);
            if (_recording) _measured[key] = known;
            return true;
        }
        size = default;
        return false;
    }

    public void NoteMeasured(string key, string extension, (float width, float height) size)
    {
        if (_recording) _measured[key] = (size.width, size.height, extension);
    }

    /// <summary>The pixels of this content at this size, read from the cache; null when there are none.</summary>
    public RasterImage? TryTake(string key, int width, int height)
    {
        if (!_recording) return null;
        WaitForPreloadQuietly();
        if (!_ready.TryRemove((key, width, height), out var image)) return null;
        _used[(key, width, height)] = 0;
        Interlocked.Increment(ref _hits);
        return image;
    }

    /// <summary>Writes a fresh rasterization for the next start (while recording).</summary>
    public void Keep(string key, RasterImage image)
    {
        if (!_recording) return;
        _used[(key, image.width, image.height)] = 0;
        try
        {
            WriteFile(key, image);
            Interlocked.Increment(ref _written);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the next start's speed is lost.
        }
    }

    /// <summary>
    /// The first game scene is on screen: keeps the list of what it needed and lets go of the rest (files
    /// no longer listed, pixels read but not asked for). Runs on a worker; the task is for tests.
    /// </summary>
    public Task Finish()
    {
        if (!_recording) return Task.CompletedTask;
        _recording = false;
        return Task.Run(() =>
        {
            WaitForPreloadQuietly();
            foreach (var key in _ready.Keys)
                if (_ready.TryRemove(key, out var unused)) unused.Dispose();
            try
            {
                WriteList();
                RemoveUnlisted();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The next start reads what it finds, or starts cold.
            }
        });
    }

    private void WaitForPreloadQuietly()
    {
        try { _preload.Wait(); }
        catch (AggregateException) { } // a failed preload only means cold pictures
    }

    // ---------- the list ----------

    private sealed record ListedPicture(string key, string extension, float width, float height, List<(int width, int height)> rasters);

    private List<ListedPicture> ReadList()
    {
        var result = new List<ListedPicture>();
        var path = Path.Combine(_folder, ListName);
        if (!File.Exists(path)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.GetProperty("version").GetInt32() != ListVersion) return result;
            foreach (var p in root.GetProperty("pictures").EnumerateArray())
            {
                var key = p.GetProperty("key").GetString() ?? "";
                var ext = p.GetProperty("extension").GetString() ?? "";
                if (!IsKey(key) || ext is not (".svg" or ".png")) continue;
                float w = p.GetProperty("width").GetSingle(), h = p.GetProperty("height").GetSingle();
                if (!(w > 0) || !(h > 0)) continue;
                var rasters = new List<(int, int)>();
                foreach (var r in p.GetProperty("rasters").EnumerateArray())
                {
                    int rw = r[0].GetInt32(), rh = r[1].GetInt32();
                    if (rw > 0 && rh > 0 && rw <= MaxSide && rh <= MaxSide) rasters.Add((rw, rh));
                }
                _knownSizes[key] = (w, h, ext);
                result.Add(new ListedPicture(key, ext, w, h, rasters));
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException or IndexOutOfRangeException)
        {
            // A damaged list is dropped: this start is a cold one and writes a new list.
            _knownSizes.Clear();
            log.Warning($"The start-up picture cache list {path} is damaged ({e.Message}); the pictures are rasterized again and the list rebuilt.");
            return new List<ListedPicture>();
        }
        return result;
    }

    private void WriteList()
    {
        Directory.CreateDirectory(_folder);
        var byKey = new Dictionary<string, List<(int, int)>>(StringComparer.Ordinal);
        foreach (var (key, w, h) in _used.Keys)
        {
            if (!byKey.TryGetValue(key, out var list)) byKey[key] = list = new List<(int, int)>();
            list.Add((w, h));
        }
        var path = Path.Combine(_folder, ListName);
        var temp = path + ".tmp";
        using (var stream = File.Create(temp))
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", ListVersion);
            json.WriteStartArray("pictures");
            foreach (var (key, size) in _measured.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject();
                json.WriteString("key", key);
                json.WriteString("extension", size.extension);
                json.WriteNumber("width", size.width);
                json.WriteNumber("height", size.height);
                json.WriteStartArray("rasters");
                if (byKey.TryGetValue(key, out var rasters))
                    foreach (var (w, h) in rasters.Order())
                    {
                        json.WriteStartArray();
                        json.WriteNumberValue(w);
                        json.WriteNumberValue(h);
                        json.WriteEndArray();
                    }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        File.Move(temp, path, overwrite: true);
    }

    private void RemoveUnlisted()
    {
        var keep = new HashSet<string>(StringComparer.Ordinal) { ListName };
        foreach (var (key, w, h) in _used.Keys)
            if (_measured.ContainsKey(key)) keep.Add(FileName(key, w, h));
        foreach (var file in Directory.EnumerateFiles(_folder))
        {
            var name = Path.GetFileName(file);
            if (keep.Contains(name)) continue;
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // ---------- the files ----------

    internal static string FileName(string key, int width, int height) => $"{key}-{width}x{height}.rgba";

    private static bool IsKey(string key) => key.Length == 32 && key.All(char.IsAsciiHexDigitLower);

    private RasterImage? ReadFile(string key, int width, int height)
    {
        var path = Path.Combine(_folder, FileName(key, width, height));
        long pixelBytes = (long)width * height * 4;
        RasterImage? image = null;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            if (RandomAccess.GetLength(handle) != HeaderSize + pixelBytes) return Damaged(path, "its length does not match its size");
            Span<byte> header = stackalloc byte[HeaderSize];
            if (RandomAccess.Read(handle, header, 0) != HeaderSize) return Damaged(path, "its header is cut short");
            if (!header[..8].SequenceEqual(Magic)
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != height
                || !header.Slice(16, 16).SequenceEqual(Convert.FromHexString(key)))
                return Damaged(path, "its header does not match its name");
            image = new RasterImage(width, height, new NativePixelBuffer((int)pixelBytes));
            var pixels = image.pixels;
            int read = 0;
            while (read < pixels.Length)
            {
                int n = RandomAccess.Read(handle, pixels[read..], HeaderSize + read);
                if (n <= 0) break;
                read += n;
            }
            Span<byte> hash = stackalloc byte[32];
            SHA256.HashData(pixels, hash);
            if (read != pixels.Length || !hash.SequenceEqual(header.Slice(32, 32)))
            {
                image.Dispose();
                return Damaged(path, "its pixels do not match their check sum");
            }
            return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            image?.Dispose();
            return null; // missing or unreadable: rasterized again
        }
    }

    private RasterImage? Damaged(string path, string why)
    {
        Interlocked.Increment(ref _damaged);
        log.Warning($"The cached picture {path} is damaged ({why}); it is rasterized again and the file rebuilt.");
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private void WriteFile(string key, RasterImage image)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, FileName(key, image.width, image.height));
        var temp = $"{path}.{Environment.CurrentManagedThreadId}.tmp";
        var pixels = image.premultipliedRgba;
        Span<byte> header = stackalloc byte[HeaderSize];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], image.width);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], image.height);
        Convert.FromHexString(key).CopyTo(header[16..]);
        SHA256.HashData(pixels, header.Slice(32, 32));
        using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.None, HeaderSize + (long)pixels.Length))
        {
            RandomAccess.Write(handle, header, 0);
            RandomAccess.Write(handle, pixels, HeaderSize);
        }
        GC.KeepAlive(image);
        // A crash never leaves a half-written file under the real name.
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The key of a picture's content: its hash, 32 lower-case hex digits.</summary>
    public static string KeyOf(ReadOnlySpan<byte> content)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(content, hash);
        return Convert.ToHexStringLower(hash[..16]);
    }
}

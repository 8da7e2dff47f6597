using System.IO.Hashing;

namespace Engine;

/// <summary>
/// Loads an asset bundle through the download cache: the cached copy of this version when there is a good one,
/// else a download (http, https, file:// or a file path) into the cache. A checksum other than 0 is the CRC-32
/// of the whole file and is checked before the bundle is opened; a copy that fails the check, is cut short or
/// is not a complete bundle is deleted, fetched once more, and never opened.
///
/// The work runs off the main thread; the operation becomes done on the main thread, where the bundle joins
/// the run's loaded bundles. A routine can yield it.
/// </summary>
public sealed class AssetBundleDownload : AsyncOperation, IPolledOperation
{
    /// <summary>Downloads tried before giving up on a copy that keeps arriving damaged.</summary>
    public const int MaxAttempts = 2;

    private const int CopyBufferSize = 64 * 1024;

    private readonly string _cacheRoot;
    private readonly ResourceStore _appResources;
    private readonly Task<Outcome> _work;
    private volatile WebRequest? _web;
    private float _workerProgress;

    private AssetBundleDownload(EngineHost host, string address, int version, uint checksum)
    {
        this.address = address;
        this.version = version;
        this.checksum = checksum;
        _cacheRoot = Path.Combine(host.options.dataPath, "cache", Caching.FolderName);
        _appResources = host.resources;
        _work = Task.Run(Work);
    }

    /// <summary>Starts loading the bundle at `address` (call on the main thread of a running engine).</summary>
    public static AssetBundleDownload Start(string address, int version, uint checksum)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        var host = EngineHost.Require();
        var download = new AssetBundleDownload(host, address, version, checksum);
        host.Track(download);
        return download;
    }

    public string address { get; }
    public int version { get; }
    public uint checksum { get; }

    /// <summary>Null on success; otherwise one line saying what went wrong and what to do.</summary>
    public string? error { get; private set; }

    /// <summary>The bundle, once done without error.</summary>
    public AssetBundle? assetBundle { get; private set; }

    /// <summary>True when the cached copy was used and nothing was downloaded.</summary>
    public bool fromCache { get; private set; }

    /// <summary>Downloads made (0 when the cache served it).</summary>
    public int downloads { get; private set; }

    private sealed record Outcome(AssetBundle? bundle, string? error, bool fromCache, int downloads, List<string> notes);

    private Outcome Work()
    {
        var notes = new List<string>();
        ContentAddress source;
        try { source = ContentAddress.Parse(address); }
        catch (ArgumentException e) { return new Outcome(null, e.Message, false, 0, notes); }

        var target = Caching.FileFor(_cacheRoot, address, version);
        if (File.Exists(target))
        {
            try
            {
                var bundle = Check(File.ReadAllBytes(target));
                Volatile.Write(ref _workerProgress, 1f);
                return new Outcome(bundle, null, true, 0, notes);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                notes.Add($"The cached copy of the asset bundle {address} (version {version}) is damaged ({e.Message}); it was deleted and is downloaded again.");
                TryDelete(target);
            }
        }

        string reason = "";
        int attempt = 0;
        while (attempt < MaxAttempts)
        {
            attempt++;
            Volatile.Write(ref _workerProgress, 0f);
            var folder = Path.GetDirectoryName(target)!;
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new Outcome(null, $"The asset bundle {address} cannot be stored: the cache folder {folder} cannot be made ({e.Message}). Free some disk space or check the folder's rights.", false, attempt, notes);
            }
            var partial = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.part");
            bool retry;
            try
            {
                (reason, retry) = source.filePath is { } path ? CopyLocal(path, partial) : Download(partial);
                if (reason.Length == 0)
                {
                    var bundle = Check(File.ReadAllBytes(partial));
                    File.Move(partial, target, overwrite: true);
                    Volatile.Write(ref _workerProgress, 1f);
                    return new Outcome(bundle, null, false, attempt, notes);
                }
            }
            catch (InvalidDataException e)
            {
                reason = e.Message;
                retry = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = $"it could not be written to the cache ({e.Message})";
                retry = false;
            }
            finally
            {
                TryDelete(partial);
            }
            if (!retry) break;
        }

        var again = attempt > 1 ? $"; it was discarded and fetched again, {attempt} tries in all" : "";
        return new Outcome(null, $"The asset bundle {address} (version {version}) was not opened: {reason}{again}. Check the bundle at that address, or rebuild it and its info.json with tools/BundleBuilder.", false, attempt, notes);
    }

    // Reason "" on success; the flag tells whether fetching again can help.
    private (string reason, bool retry) Download(string partial)
    {
        using var request = WebRequest.Get(address);
        request.downloadToFile = partial;
        _web = request;
        try { request.SendAndWait(); }
        finally
        {
            // Progress stays where the download got to while the copy is checked.
            Volatile.Write(ref _workerProgress, request.downloadProgress);
            _web = null;
        }
        if (request.error is null) return ("", false);
        return request.result == WebRequestResult.ProtocolError
            ? (request.error, false)
            : ($"the download failed ({request.error})", true);
    }

    private (string reason, bool retry) CopyLocal(string path, string partial)
    {
        using var input = OpenLocal(path);
        if (input is null) return ($"{path} does not exist", false);
        using (var output = new FileStream(partial, FileMode.CreateNew, FileAccess.Write, FileShare.None, CopyBufferSize))
        {
            long length = input.Length, copied = 0;
            var buffer = new byte[CopyBufferSize];
            int n;
            while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                output.Write(buffer, 0, n);
                copied += n;
                if (length > 0) Volatile.Write(ref _workerProgress, (float)System.Math.Min(0.999, (double)copied / length));
            }
        }
        return ("", false);
    }

    /// <summary>The local package opened for copying, or null when there is no such file.</summary>
    private static FileStream? OpenLocal(string path)
    {
        try { return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, CopyBufferSize); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The checksum, then the bundle's content; throws InvalidDataException with the reason.</summary>
    private AssetBundle Check(byte[] package)
    {
        if (checksum != 0)
        {
            uint actual = Crc32.HashToUInt32(package);
            if (actual != checksum)
                throw new InvalidDataException($"its checksum is {actual} where info.json says {checksum} (the copy is damaged, or info.json belongs to another package)");
        }
        return AssetBundle.Open(Path.GetFileName(Caching.FileFor(_cacheRoot, address, version)), package, _appResources);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    bool IPolledOperation.Poll()
    {
        if (!_work.IsCompleted)
        {
            var web = _web;
            float p = web is not null ? web.downloadProgress : Volatile.Read(ref _workerProgress);
            // 1 is kept for a bundle that is open and usable.
            progress = System.Math.Min(p, 0.999f);
            return false;
        }
        var outcome = _work.GetAwaiter().GetResult();
        foreach (var note in outcome.notes) PlatformLog.LogWarning(note);
        fromCache = outcome.fromCache;
        downloads = outcome.downloads;
        error = outcome.error;
        if (outcome.bundle is { } bundle)
        {
            var run = RunContext.Get<AssetBundleRunState>();
            if (run.loaded.Exists(b => b.name == bundle.name && b.GetAllScenePaths().Intersect(bundle.GetAllScenePaths()).Any()))
                error = $"The asset bundle {address} was not opened: a bundle holding the same scenes is already loaded; unload it first.";
            else
            {
                run.loaded.Add(bundle);
                assetBundle = bundle;
            }
        }
        if (error is not null) progress = 0f;
        CompleteKeepingProgress();
        return true;
    }

    private void CompleteKeepingProgress()
    {
        float shown = error is null ? 1f : progress;
        Complete();
        progress = shown;
    }
}

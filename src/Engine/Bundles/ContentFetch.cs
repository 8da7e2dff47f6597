namespace Engine;

/// <summary>
/// Reads the whole content at an address (http, https, file:// or a file path) off the main thread; done on
/// the main thread at the frame after it finished, so a routine can yield it. Its results are final then.
/// </summary>
public sealed class ContentFetch : AsyncOperation, IPolledOperation
{
    private readonly Task<(byte[]? data, string? error)> _work;
    private volatile WebRequest? _web;
    private byte[] _data = [];
    private string? _text;

    private ContentFetch(string address)
    {
        this.address = address;
        _work = Task.Run(Read);
    }

    /// <summary>Starts reading (call on the main thread of a running engine).</summary>
    public static ContentFetch Start(string address)
    {
        var fetch = new ContentFetch(address);
        EngineHost.Require().Track(fetch);
        return fetch;
    }

    public string address { get; }

    /// <summary>Null on success; otherwise one line saying what failed.</summary>
    public string? error { get; private set; }

    public byte[] data => isDone ? _data : [];

    /// <summary>The content as UTF-8 text (a byte-order mark dropped).</summary>
    public string text => isDone ? _text ??= new TextAsset(address, _data).text : "";

    private (byte[]?, string?) Read()
    {
        ContentAddress parsed;
        try { parsed = ContentAddress.Parse(address); }
        catch (ArgumentException e) { return (null, e.Message); }

        if (parsed.filePath is { } path)
        {
            try { return (File.ReadAllBytes(path), null); }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return (null, $"{path} does not exist");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (null, $"{path} cannot be read: {e.Message}");
            }
        }

        using var request = WebRequest.Get(address);
        _web = request;
        request.SendAndWait();
        return request.error is null ? (request.data, null) : (null, request.error);
    }

    bool IPolledOperation.Poll()
    {
        if (!_work.IsCompleted)
        {
            if (_web is { } web) progress = web.downloadProgress;
            return false;
        }
        var (data, failure) = _work.GetAwaiter().GetResult();
        _data = data ?? [];
        error = failure;
        Complete();
        return true;
    }
}

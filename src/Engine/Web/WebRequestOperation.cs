namespace Engine;

/// <summary>
/// A web request under way. The request runs on the thread pool; the operation becomes done on the main
/// thread, at the frame after the request finished, so `completed` handlers and waiting routines always
/// run on the main thread and see final results.
/// </summary>
public sealed class WebRequestOperation : AsyncOperation, IPolledOperation
{
    internal WebRequestOperation(WebRequest request) => webRequest = request;

    /// <summary>The request this operation waits for; read its results once the operation is done.</summary>
    public WebRequest webRequest { get; }

    bool IPolledOperation.Poll()
    {
        if (!webRequest.isDone)
        {
            progress = webRequest.downloadProgress;
            return false;
        }
        Complete();
        return true;
    }
}

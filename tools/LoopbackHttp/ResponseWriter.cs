using System.Net;

namespace LoopbackHttp;

/// <summary>Writes a whole answer: status, type, declared length, body, then closes the response.</summary>
public static class ResponseWriter
{
    public static async Task Send(HttpListenerResponse response, int status, ReadOnlyMemory<byte> body, string contentType,
        CancellationToken cancel = default)
    {
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body, cancel).ConfigureAwait(false);
        response.Close();
    }
}

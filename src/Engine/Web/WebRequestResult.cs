namespace Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>The server answered with a status below 400 and the whole body arrived.</summary>
    Success,

    /// <summary>No complete answer: bad address, host not found, refused, reset, time-out.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,

    /// <summary>The answer arrived but could not be stored (the download file could not be written).</summary>
    DataProcessingError,

    /// <summary>Abort() was called before the request finished.</summary>
    Aborted,
}

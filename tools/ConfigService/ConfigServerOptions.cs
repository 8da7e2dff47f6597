namespace ConfigService;

/// <summary>How the service answers: from which file, on which port, and how it misbehaves when asked to (for trying the game's fallbacks).</summary>
public sealed record ConfigServerOptions
{
    /// <summary>The JSON file answered to every request; read again at each request, so edits show at once.</summary>
    public required string configFile { get; init; }

    /// <summary>The port on 127.0.0.1; 0 picks a free one.</summary>
    public int port { get; init; }

    /// <summary>Seconds to wait before answering.</summary>
    public double delaySeconds { get; init; }

    /// <summary>The HTTP status of the answer; the file is still sent as its body.</summary>
    public int status { get; init; } = 200;

    /// <summary>When 0 or more, the answer declares the whole file's length but the connection is closed after this many bytes.</summary>
    public int cutAfterBytes { get; init; } = -1;
}

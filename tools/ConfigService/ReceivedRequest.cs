namespace ConfigService;

/// <summary>One request as the service received it.</summary>
public sealed record ReceivedRequest(string method, string path, IReadOnlyDictionary<string, string> headers, byte[] body, long? declaredLength, bool chunked);

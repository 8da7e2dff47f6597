namespace Engine.Desktop;

/// <summary>The game window could not be opened; the message says why and what to do.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }

    public WindowUnavailableException() { }

    public WindowUnavailableException(string message, Exception inner) : base(message, inner) { }
}

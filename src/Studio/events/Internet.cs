using Engine;

namespace QZEvents;

/// <summary>Connectivity checks made by the native layer; their outcome arrives as these events.</summary>
public static class Internet
{
    private static InternetRunState run => RunContext.Get<InternetRunState>();

    /// <summary>The check reached the address.</summary>
    public static event Action Succeeded { add => Ad.Add(run.succeeded, value); remove => run.succeeded.Remove(value); }

    /// <summary>The check did not reach it.</summary>
    public static event Action NotEstablished { add => Ad.Add(run.notEstablished, value); remove => run.notEstablished.Remove(value); }

    /// <summary>One check against the address; the outcome arrives as <see cref="Succeeded"/> or <see cref="NotEstablished"/>.</summary>
    public static void CheckInternetAccess(string url) => NativeBridge.CheckInternetAccess(url);

    /// <summary>Checks again and again at the interval (in the native layer's unit) until <see cref="StopInternetChecking"/>.</summary>
    public static void StartInternetChecking(string url, int timeInterval) => NativeBridge.StartInternetChecking(url, timeInterval);

    public static void StopInternetChecking() => NativeBridge.StopInternetChecking();

    public static void OnSucceededEvent() => run.succeeded.Raise();
    public static void OnNotEstablishedEvent() => run.notEstablished.Raise();
}

/// <summary>The connectivity events' listeners of this run.</summary>
public sealed class InternetRunState
{
    public readonly ProcessEvent succeeded = new();
    public readonly ProcessEvent notEstablished = new();
}

using Engine;

namespace QZEvents;

/// <summary>Connectivity checks made by the native layer; their outcome arrives as these events.</summary>
public static class Internet
{
    private static readonly ProcessEvent s_succeeded = new();
    private static readonly ProcessEvent s_notEstablished = new();

    /// <summary>The check reached the address.</summary>
    public static event Action Succeeded { add => Ad.Add(s_succeeded, value); remove => s_succeeded.Remove(value); }

    /// <summary>The check did not reach it.</summary>
    public static event Action NotEstablished { add => Ad.Add(s_notEstablished, value); remove => s_notEstablished.Remove(value); }

    /// <summary>One check against the address; the outcome arrives as <see cref="Succeeded"/> or <see cref="NotEstablished"/>.</summary>
    public static void CheckInternetAccess(string url) => NativeBridge.CheckInternetAccess(url);

    /// <summary>Checks again and again at the interval (in the native layer's unit) until <see cref="StopInternetChecking"/>.</summary>
    public static void StartInternetChecking(string url, int timeInterval) => NativeBridge.StartInternetChecking(url, timeInterval);

    public static void StopInternetChecking() => NativeBridge.StopInternetChecking();

    public static void OnSucceededEvent() => s_succeeded.Raise();
    public static void OnNotEstablishedEvent() => s_notEstablished.Raise();

    internal static void ResetRun()
    {
        s_succeeded.Clear();
        s_notEstablished.Clear();
    }
}

using Engine;

namespace QZEvents;

/// <summary>Sharing a post to a social network; the native layer's outcome arrives as these events.</summary>
public static class Sharing
{
    private static readonly ProcessEvent s_completed = new();
    private static readonly ProcessEvent s_canceled = new();
    private static readonly ProcessEvent<string> s_error = new();

    /// <summary>The post was shared.</summary>
    public static event Action Completed { add => Ad.Add(s_completed, value); remove => s_completed.Remove(value); }

    /// <summary>The player cancelled the share.</summary>
    public static event Action Canceled { add => Ad.Add(s_canceled, value); remove => s_canceled.Remove(value); }

    /// <summary>The share failed; the error text in its JSON form (a text arrives in double quotes, a missing one as null).</summary>
    public static event Action<string> Error { add => Ad.Add(s_error, value); remove => s_error.Remove(value); }

    /// <summary>The names of the networks the native layer can share to, in its order; empty when it names none.</summary>
    public static List<string> GetSocialNetworks() => NativeBridge.GetSocialNetworks();

    /// <summary>Shares a post with named parameters; the outcome arrives as <see cref="Completed"/>, <see cref="Canceled"/> or <see cref="Error"/>.</summary>
    public static void Share(string networkName, IDictionary<string, string> parameters) => NativeBridge.Share(networkName, parameters);

    public static void OnCompletedEvent() => s_completed.Raise();
    public static void OnCaneledEvent() => s_canceled.Raise();
    public static void OnErrorEvent(string erroeText) => s_error.Raise(erroeText);

    internal static void ResetRun()
    {
        s_completed.Clear();
        s_canceled.Clear();
        s_error.Clear();
    }
}

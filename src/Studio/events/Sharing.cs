using Engine;

namespace QZEvents;

/// <summary>Sharing a post to a social network; the native layer's outcome arrives as these events.</summary>
public static class Sharing
{
    private static SharingRunState run => RunContext.Get<SharingRunState>();

    /// <summary>The post was shared.</summary>
    public static event Action Completed { add => Ad.Add(run.completed, value); remove => run.completed.Remove(value); }

    /// <summary>The player cancelled the share.</summary>
    public static event Action Canceled { add => Ad.Add(run.canceled, value); remove => run.canceled.Remove(value); }

    /// <summary>The share failed; the error text in its JSON form (a text arrives in double quotes, a missing one as null).</summary>
    public static event Action<string> Error { add => Ad.Add(run.error, value); remove => run.error.Remove(value); }

    /// <summary>The names of the networks the native layer can share to, in its order; empty when it names none.</summary>
    public static List<string> GetSocialNetworks() => NativeBridge.GetSocialNetworks();

    /// <summary>Shares a post with named parameters; the outcome arrives as <see cref="Completed"/>, <see cref="Canceled"/> or <see cref="Error"/>.</summary>
    public static void Share(string networkName, IDictionary<string, string> parameters) => NativeBridge.Share(networkName, parameters);

    public static void OnCompletedEvent() => run.completed.Raise();
    public static void OnCaneledEvent() => run.canceled.Raise();
    public static void OnErrorEvent(string erroeText) => run.error.Raise(erroeText);
}

/// <summary>The sharing events' listeners of this run.</summary>
public sealed class SharingRunState
{
    public readonly ProcessEvent completed = new();
    public readonly ProcessEvent canceled = new();
    public readonly ProcessEvent<string> error = new();
}

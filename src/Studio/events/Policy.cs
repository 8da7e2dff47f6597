using Engine;

namespace QZEvents;

/// <summary>
/// User consent to data processing. The native layer runs the consent dialogs and reports what happened
/// on the "policy" channel; the hub turns those reports into these events.
/// </summary>
public static class Policy
{
    private static PolicyRunState run => RunContext.Get<PolicyRunState>();


    /// <summary>The consent screens can be shown.</summary>
    public static event Action Ready { add => Ad.Add(run.ready, value); remove => run.ready.Remove(value); }

    /// <summary>A consent screen is on screen.</summary>
    public static event Action Shown { add => Ad.Add(run.shown, value); remove => run.shown.Remove(value); }

    /// <summary>The consent flow failed for this policy type.</summary>
    public static event Action<string?> Error { add => Ad.Add(run.error, value); remove => run.error.Remove(value); }

    /// <summary>The player accepted this policy type.</summary>
    public static event Action<string?> Accepted { add => Ad.Add(run.accepted, value); remove => run.accepted.Remove(value); }

    /// <summary>The player revoked this policy type.</summary>
    public static event Action<string?> Revoked { add => Ad.Add(run.revoked, value); remove => run.revoked.Remove(value); }

    /// <summary>Never raised by the hub: it ignores consent events it does not know.</summary>
    public static event Action Unknown { add => Ad.Add(run.unknown, value); remove => run.unknown.Remove(value); }

    public static void OnReadyEvent() => run.ready.Raise();
    public static void OnShownEvent() => run.shown.Raise();
    public static void OnUnknownEvent() => run.unknown.Raise();
    public static void OnErrorEvent(string? type) => run.error.Raise(type);
    public static void OnAcceptedEvent(string? type) => run.accepted.Raise(type);
    public static void OnRevokedEvent(string? type) => run.revoked.Raise(type);
}

/// <summary>The consent events' listeners of this run.</summary>
public sealed class PolicyRunState
{
    public readonly ProcessEvent ready = new();
    public readonly ProcessEvent shown = new();
    public readonly ProcessEvent<string?> error = new();
    public readonly ProcessEvent<string?> accepted = new();
    public readonly ProcessEvent<string?> revoked = new();
    public readonly ProcessEvent unknown = new();
}

using Engine;

namespace QZEvents;

/// <summary>
/// User consent to data processing. The native layer runs the consent dialogs and reports what happened
/// on the "policy" channel; the hub turns those reports into these events. Every query is the bridge's
/// answer, neutral (false, the empty text) when the native side fails.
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

    // The queries go to the native layer; on Android only the first seven reach Java, the state queries and
    // StartGDPR answer neutrally there, so consent state reaches game code through the events.

    /// <summary>The consent screens can be shown.</summary>
    public static bool IsReady() => NativeBridge.IsPolicyReady();

    /// <summary>Opens the base policy's screen.</summary>
    public static void ShowPolicyContent() => NativeBridge.ShowPolicyContent();

    /// <summary>Opens the register policy's screen.</summary>
    public static void ShowRegisterPolicyContent() => NativeBridge.ShowRegisterPolicyContent();

    /// <summary>The text that goes with the register policy; empty when unknown.</summary>
    public static string GetRegisterText() => NativeBridge.GetRegisterText();

    /// <summary>The privacy policy's address; empty when unknown.</summary>
    public static string GetPrivacyUrl() => NativeBridge.GetPrivacyUrl();

    /// <summary>The end-user licence agreement's address; empty when unknown.</summary>
    public static string GetEulaUrl() => NativeBridge.GetEulaUrl();

    /// <summary>The terms of service's address; empty when unknown.</summary>
    public static string GetTosUrl() => NativeBridge.GetTosUrl();

    public static void StartGDPR() => NativeBridge.StartGDPR();
    public static bool IsPolicyShown() => NativeBridge.IsPolicyShown();
    public static bool IsBasePolicyRequired() => NativeBridge.IsBasePolicyRequired();
    public static bool IsRegisterPolicyRequired() => NativeBridge.IsRegisterPolicyRequired();
    public static bool IsBasePolicyAccepted() => NativeBridge.IsBasePolicyAccepted();
    public static bool IsRegisterPolicyAccepted() => NativeBridge.IsRegisterPolicyAccepted();
    public static bool IsRegisterPolicyRevoked() => NativeBridge.IsRegisterPolicyRevoked();

    /// <summary>The last consent error; empty when there is none or it is unknown.</summary>
    public static string GetPolicyError() => NativeBridge.GetPolicyError();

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

using Engine;

namespace QZEvents;

/// <summary>
/// User consent to data processing. The native layer runs the consent dialogs and reports what happened
/// on the "policy" channel; the hub turns those reports into these events. Every query is the bridge's
/// answer, neutral (false, the empty text) when the native side fails.
/// </summary>
public static class Policy
{
    private static readonly ProcessEvent s_ready = new();
    private static readonly ProcessEvent s_shown = new();
    private static readonly ProcessEvent<string?> s_error = new();
    private static readonly ProcessEvent<string?> s_accepted = new();
    private static readonly ProcessEvent<string?> s_revoked = new();
    private static readonly ProcessEvent s_unknown = new();

    /// <summary>The consent screens can be shown.</summary>
    public static event Action Ready { add => Ad.Add(s_ready, value); remove => s_ready.Remove(value); }

    /// <summary>A consent screen is on screen.</summary>
    public static event Action Shown { add => Ad.Add(s_shown, value); remove => s_shown.Remove(value); }

    /// <summary>The consent flow failed for this policy type.</summary>
    public static event Action<string?> Error { add => Ad.Add(s_error, value); remove => s_error.Remove(value); }

    /// <summary>The player accepted this policy type.</summary>
    public static event Action<string?> Accepted { add => Ad.Add(s_accepted, value); remove => s_accepted.Remove(value); }

    /// <summary>The player revoked this policy type.</summary>
    public static event Action<string?> Revoked { add => Ad.Add(s_revoked, value); remove => s_revoked.Remove(value); }

    /// <summary>Never raised by the hub: it ignores consent events it does not know.</summary>
    public static event Action Unknown { add => Ad.Add(s_unknown, value); remove => s_unknown.Remove(value); }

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

    public static void OnReadyEvent() => s_ready.Raise();
    public static void OnShownEvent() => s_shown.Raise();
    public static void OnUnknownEvent() => s_unknown.Raise();
    public static void OnErrorEvent(string? type) => s_error.Raise(type);
    public static void OnAcceptedEvent(string? type) => s_accepted.Raise(type);
    public static void OnRevokedEvent(string? type) => s_revoked.Raise(type);

    internal static void ResetRun()
    {
        s_ready.Clear();
        s_shown.Clear();
        s_error.Clear();
        s_accepted.Clear();
        s_revoked.Clear();
        s_unknown.Clear();
    }
}

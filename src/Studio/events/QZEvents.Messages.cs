/*
 * Turns the text messages of the native layer into calls on the ad, consent, sharing and internet
 * interfaces, or into raises of the hub's own run events. A handler decodes its text, picks a
 * branch by exact, case-sensitive names, and forwards at once; nothing is kept between messages,
 * so they may arrive in any order. Ad messages take two steps, first by banner type and then by
 * event name. Unreadable ad and consent messages are logged and go on with "none" in place of what
 * could not be read, so the same switches settle what happens to them. The hub's DebugMode field
 * decides whether the verbose lines are written.
 */
using QZUtils;

namespace QZEvents;

// The native layer's message callbacks: each is called by name on the scene object "QZEvents" with one text.
public partial class QZEvents
{
    /// <summary>An ad event: {"bannerType": ..., "event": ..., and for a rewarded success "data": {"reward": n}}.</summary>
    public void onAdEvent(string json)
    {
        string bannerType = "none";
        string adEvent = "none";
        bool read = false;
        if (QZJSON.JsonDecode(json) is JSONObject message && TryReadText(message, "bannerType", out var type))
        {
            // Kept even when the event turns out unreadable, so the failure still reaches the
            // right ad kind: {"bannerType":"interstitial"} is logged as an error, then ends in
            // Ad.Interstitial.OnUnknownEvent with adEvent "none". Text that is no object leaves
            // both at "none" and ends in Ad.OnAdUnknownEvent.
            bannerType = type;
            if (TryReadText(message, "event", out var name))
            {
                adEvent = name;
                read = true;
            }
        }
        if (!read) logger.Log("Error Parse Event. json : " + json);

        switch (bannerType)
        {
            case "interstitial":
                DispatchInterstitial(adEvent);
                break;
            case "rewardedVideo":
                DispatchRewardedVideo(adEvent, json);
                break;
            default:
                Ad.OnAdUnknownEvent();
                break;
        }
    }

    private void DispatchInterstitial(string adEvent)
    {
        switch (adEvent)
        {
            case "ready":
                Debug("Interstitial ready event handled");
                Ad.Interstitial.OnReadyEvent();
                break;
            case "commercialReady":
                Debug("Interstitial commercial ready event handled");
                Ad.Interstitial.OnCommercialReady();
                break;
            case "imp":
                Debug("Interstitial impression event handled");
                Ad.Interstitial.OnImpressionEvent();
                break;
            case "closed":
                Debug("Interstitial closed event handled");
                Ad.Interstitial.OnClosedEvent();
                break;
            default:
                Ad.Interstitial.OnUnknownEvent();
                break;
        }
    }

    private void DispatchRewardedVideo(string adEvent, string json)
    {
        switch (adEvent)
        {
            case "ready":
                Debug("Rewarded video ready event handled");
                Ad.RewardedVideo.OnReadyEvent();
                break;
            case "imp":
                Debug("Rewarded video impression event handled");
                Ad.RewardedVideo.OnImpressionEvent();
                break;
            case "success":
                // Read before the event is raised. An unreadable reward comes back as 0 and the
                // success is still raised, so listeners must expect 0.
                int reward = ReadReward(json);
                if (DebugMode) logger.Log("Rewarded video success event handled with value: " + reward.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Ad.RewardedVideo.OnSuccessEvent(reward);
                break;
            case "closed":
                Debug("Rewarded video closed event handled");
                Ad.RewardedVideo.OnClosedEvent();
                break;
            default:
                Ad.RewardedVideo.OnUnknownEvent();
                break;
        }
    }

    /// <summary>"data" → "reward", rounded to the nearest integer (halves to even); 0 and an error line when it cannot be read.</summary>
    private static int ReadReward(string json)
    {
        try
        {
            // Parses the raw text again, since the dispatcher is handed only the event name and
            // the text. A number written as a text, such as "5" in quotes, is not a number here
            // and takes the error path.
            var reward = JSON.Parse(json)["data"]["reward"];
            if (!reward.IsNumber)
                throw new FormatException(reward.IsAbsent ? "There is no number at data.reward." : "data.reward is " + reward + ", not a number.");
            // 2.5 gives 2 and 3.5 gives 4. A value outside the int range, such as 3000000000,
            // throws OverflowException, which the catch below turns into 0.
            return Convert.ToInt32(reward.AsDouble);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            logger.LogError("Error Parse Event. json : " + json + "\n" + e.Message);
            return 0;
        }
    }

    /// <summary>A consent event: {"event": ..., "type": ...}; an unknown event raises nothing.</summary>
    public void onPolicyHandler(string json)
    {
        // Both texts start as null because the && below can skip the call that would set them.
        string? policyEvent = null;
        string? type = null;
        bool eventRead = false;
        bool read = false;
        if (QZJSON.JsonDecode(json) is JSONObject message && TryReadOptionalText(message, "event", out policyEvent))
        {
            eventRead = true;
            read = TryReadOptionalText(message, "type", out type);
        }
        // An unreadable type does not discard a readable event: {"event":"accepted","type":5} is
        // logged, then raises the accepted event with type "none". An absent type is no failure
        // and is passed on as null. An absent event also counts as read, stays null and matches no
        // case below.
        if (!read)
        {
            logger.Log("Error Parse Event. json: " + json);
            type = "none";
            if (!eventRead) policyEvent = "none";
        }

        switch (policyEvent)
        {
            case "ready":
                Debug("Policy ready event handled");
                Policy.OnReadyEvent();
                break;
            case "shown":
                Debug("Policy shown event handled");
                Policy.OnShownEvent();
                break;
            case "error":
                Debug("Policy error event handled: " + type);
                Policy.OnErrorEvent(type);
                break;
            case "accepted":
                Debug("Policy accepted event handled: " + type);
                Policy.OnAcceptedEvent(type);
                break;
            case "revoked":
                Debug("Policy revoked event handled: " + type);
                Policy.OnRevokedEvent(type);
                break;
        }
    }

    /// <summary>A sharing outcome: {"network": ..., "result": "complete" | "canceled" | "error", "errorText": ...}.</summary>
    public void onShareHandler(string json)
    {
        var message = JSON.Parse(json);
        // A missing or non-text result ends here with no event and no log line; a text other than
        // the three below does the same.
        if (message["result"] is not JSONString result) return;
        switch (result.Value)
        {
            case "complete":
                Sharing.OnCompletedEvent();
                break;
            case "canceled":
                Sharing.OnCaneledEvent();
                break;
            case "error":
                // Passed on in its JSON form: a text keeps its quotes and escapes, a missing one reads null.
                Sharing.OnErrorEvent(message["errorText"].ToString());
                break;
        }
    }

    /// <summary>A connectivity result: exactly "true" when connected.</summary>
    public void onInternetConnection(string result)
    {
        // The comparison is exact, so "True", an empty text and null all count as not connected.
        if (result == "true") Internet.OnSucceededEvent();
        else Internet.OnNotEstablishedEvent();
    }

    public void onCrossClicked(string message) => Ad.OnCrossClicked();

    /// <summary>The reply to an ads-disabling request: "success" in any letter case means ads are off.</summary>
    public void AdDisabledMessageHandler(string message)
    {
        Ad.OnFinishDisableAd(IsSuccess(message));
        Debug("Disable Ads event handled with message: " + message);
    }

    /// <summary>The reply to an ads-enabling request: "success" in any letter case means ads are on.</summary>
    public void AdEnabledMessageHandler(string message)
    {
        Ad.OnFinishEnableAd(IsSuccess(message));
        Debug("Enable Ads event handled with message: " + message);
    }

    /// <summary>
    /// Reaches the subscribers of InterstitialLoadedEvent, among them the hub's own logging handler
    /// added in LoadPlugin. It is separate from the "ready" ad event, which goes to
    /// Ad.Interstitial.
    /// </summary>
    public void onInterstitialLoaded(string message) => run.interstitialLoaded.Raise();

    /// <summary>
    /// Raises the same event as onInterstitialFailedStatic, but without that method's check for a
    /// live hub.
    /// </summary>
    public void onInterstitialFailed(string message) => run.interstitialFailed.Raise();

    /// <summary>
    /// Null or any other text, including "success" with spaces around it, is false, so a failed
    /// reply still reaches Ad as a finished request.
    /// </summary>
    private static bool IsSuccess(string? message) => string.Equals(message, "success", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Callers build the line before DebugMode is tested here, so a costly text is better guarded
    /// at the call, as the rewarded success branch does.
    /// </summary>
    private void Debug(string line)
    {
        if (DebugMode) logger.Log(line);
    }

    /// <summary>
    /// Strict form for required members: a missing member and one of another type both give false.
    /// The text is then empty, and callers use it only after true, which keeps their "none"
    /// defaults in place.
    /// </summary>
    private static bool TryReadText(JSONObject message, string member, out string text)
    {
        if (message[member] is JSONString value)
        {
            text = value.Value;
            return true;
        }
        text = "";
        return false;
    }

    // A missing member reads as no text; one that is there must be a text.
    private static bool TryReadOptionalText(JSONObject message, string member, out string? text)
    {
        var value = message[member];
        text = value is JSONString s ? s.Value : null;
        // Three outcomes: a text gives true with its value, an absent member gives true with null,
        // and a present member of another type gives false with null. Callers need the result to
        // tell the last two apart.
        return value is JSONString || !value.IsPresent;
    }
}

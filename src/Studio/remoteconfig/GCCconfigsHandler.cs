using System.Diagnostics;
using System.Text;
using Engine;
using QZUtils;
using Tallyfold;

namespace Studio.RemoteConfig;

/// <summary>
/// The remote configuration: fetched from the configuration service once per run, kept in the settings store
/// as the last good answer, and replaced by the default file that comes with the app when neither the service
/// nor a stored answer is there. The typed getters read one parameter of one provider.
/// </summary>
public static class GCCconfigsHandler
{
    public const string DEFAULT_STORAGE_CONFIG_FILE_NAME = "default_storage_config.json";
    public const string DEFAULT_STORAGE_CONFIGS_KEY = "default_storage_configs";
    public const string ERROR = "error";
    public const string INIT_BALANCER_EVENT = "init balancer";

    private static GCCconfigsHandlerRunState State => RunContext.Get<GCCconfigsHandlerRunState>();

    /// <summary>What the fetch returned: the answer text or "error".</summary>
    public static string default_storage_configs_load { get => State.default_storage_configs_load; set => State.default_storage_configs_load = value; }

    /// <summary>The answer text of the last request, also when it failed.</summary>
    public static string postRequestResult { get => State.postRequestResult; set => State.postRequestResult = value; }

    /// <summary>"error" when the fetch failed.</summary>
    public static string balancer_config { get => State.balancer_config; set => State.balancer_config = value; }

    /// <summary>The configuration in use, parsed from the stored text; none before the fetch.</summary>
    public static JSONNode? jsonNode { get => State.jsonNode; set => State.jsonNode = value; }

    /// <summary>The request mode, "live" or "test".</summary>
    public static string mod { get => State.mod; set => State.mod = value; }

    /// <summary>The installation identifier sent with the request.</summary>
    public static string UID { get => State.UID; set => State.UID = value; }

    /// <summary>Fetches the configuration once per run, picks the text to use, stores it and reports the provider versions.</summary>
    public static void GCCConfigs()
    {
        if (GCCStaticData.one_call) return;
        var state = State;

        if (GCCStaticData.UpdateVersionApp()) Settings.DeleteKey(DEFAULT_STORAGE_CONFIGS_KEY);

        state.default_storage_configs_load = GetConfigs();
        bool failed = state.default_storage_configs_load == ERROR;
        if (failed) state.balancer_config = ERROR;

        string? chosen;
        bool stored = Settings.HasKey(DEFAULT_STORAGE_CONFIGS_KEY);
        if (!failed) chosen = state.default_storage_configs_load;
        else if (stored) chosen = Settings.GetString(DEFAULT_STORAGE_CONFIGS_KEY);
        else chosen = GCCStaticData.ReadStreamingAsset(DEFAULT_STORAGE_CONFIG_FILE_NAME);

        if (failed) ReportFallback(stored, chosen is not null);

        // Without an answer, a stored copy or the default file there is nothing worth storing.
        if (chosen is not null)
        {
            Settings.SetString(DEFAULT_STORAGE_CONFIGS_KEY, chosen);
            Settings.Save();
        }

        state.jsonNode = JSON.Parse(chosen);
        var versions = new Dictionary<string, string>();
        var providers = GCCStaticData.listProvider;
        for (int i = 0; i < providers.Count; i++)
            versions[providers[i]] = state.jsonNode[i]["version"].Value!;

        EventManager.LogEvent(INIT_BALANCER_EVENT, versions);
        EventManager.SetCustomData(versions);
        GCCStaticData.one_call = true;
    }

    /// <summary>Asks the service for the configuration (blocking, at most url_timeOut seconds); the answer text or "error".</summary>
    public static string GetConfigs()
    {
        var state = State;
        GCCStaticData.parse_app_config();
        var started = Stopwatch.StartNew();

        var domain = GCCStaticData.main_acs_domain;
        if (string.IsNullOrWhiteSpace(domain))
        {
            // A build without a service (the desktop game by default) goes straight to its fallback.
            state.fallbackReason = $"no service address is set (\"main_acs_domain\" in {GCCStaticData.APP_CONFIG_FILE_NAME} is empty)";
            GCCStaticData.error_auth = GCCStaticData.error_code_auth = state.fallbackReason;
            return ERROR;
        }

        var body = "{\"mode\": \"" + state.mod + "\",\"uid\": \"" + state.UID + "\", \"configs\":" + GCCStaticData.options_acs + "}";
        var address = domain + GCCStaticData.url_acs;
        using var request = WebRequest.Post(address, Encoding.ASCII.GetBytes(body), "application/x-www-form-urlencoded");
        request.SetRequestHeader("Content%20Type", "application/json");
        double limit = GCCStaticData.url_timeOut;
        request.timeout = limit > 0 ? limit : double.Epsilon;
        request.SendAndWait();

        if (request.timedOut || started.Elapsed.TotalSeconds > limit)
        {
            PlatformLog.Log("timeOut превышен");
            request.Abort();
            state.fallbackReason = $"the service at {address} did not answer within {limit:0.###} s";
            return ERROR;
        }

        state.postRequestResult = request.text;
        if (request.error is null)
        {
            // An answer that is not a configuration must never replace a good stored copy.
            if (!JSON.Parse(request.text).IsObject)
            {
                var reason = $"POST {address} answered something that is not a JSON object";
                GCCStaticData.error_auth = GCCStaticData.error_code_auth = reason;
                state.fallbackReason = reason;
                return ERROR;
            }
            GCCStaticData.error_auth = "";
            return request.text;
        }
        GCCStaticData.error_auth = GCCStaticData.error_code_auth = request.error;
        state.fallbackReason = request.error;
        return ERROR;
    }

    private static void ReportFallback(bool stored, bool defaultRead)
    {
        var reason = State.fallbackReason ?? "the service did not give a configuration";
        var used = stored ? "the stored configuration from an earlier run is used"
            : defaultRead ? $"the default file {DEFAULT_STORAGE_CONFIG_FILE_NAME} is used"
            : $"there is no stored configuration and no default file either, so every parameter reads as missing; ship {DEFAULT_STORAGE_CONFIG_FILE_NAME} in the streaming assets";
        PlatformLog.LogWarning($"Remote configuration: {reason}; {used}.");
    }

    // ---- getters ----

    private static JSONNode Parameter(JSONNode? configuration, string provider, string param) =>
        (configuration ?? JSONNode.Absent)[provider]["config"][param];

    private static void Missing(string param) => PlatformLog.LogError("Не Найден \"" + param + "\" параметр");

    /// <summary>The parameter's JSON text (a string keeps its quotes), or "error".</summary>
    public static string GetParamToString(string provider, string param)
    {
        var value = Parameter(State.jsonNode, provider, param);
        if (value.IsPresent) return value.ToString();
        PlatformLog.LogError("Ненайдет \"" + param + "\" параметр");
        return ERROR;
    }

    /// <summary>The parameter as an integer, read from the stored text (so an earlier run's copy serves too); 0 when missing.</summary>
    public static int GetParamToInt(string provider, string param)
    {
        var value = Parameter(JSON.Parse(Settings.GetString(DEFAULT_STORAGE_CONFIGS_KEY)), provider, param);
        if (value.IsPresent) return value.AsInt;
        Missing(param);
        return 0;
    }

    public static float GetParamFloat(string provider, string param)
    {
        var value = Parameter(State.jsonNode, provider, param);
        if (value.IsPresent) return value.AsFloat;
        Missing(param);
        return 0f;
    }

    public static bool GetParamBool(string provider, string param)
    {
        var value = Parameter(State.jsonNode, provider, param);
        if (value.IsPresent) return value.AsBool;
        Missing(param);
        return false;
    }

    /// <summary>The parameter as an object; none when it is something else; the empty text when it is missing.</summary>
    public static JSONNode? GetParamObject(string provider, string param)
    {
        var value = Parameter(State.jsonNode, provider, param);
        if (value.IsPresent) return value.AsObject;
        Missing(param);
        return "";
    }

    /// <summary>The parameter as an array; none when it is something else; a new empty array when it is missing.</summary>
    public static JSONArray? GetParamJSONArray(string provider, string param)
    {
        var value = Parameter(State.jsonNode, provider, param);
        if (value.IsPresent) return value.AsArray;
        Missing(param);
        return new JSONArray();
    }
}

/// <summary>The fetch results and the configuration in use, for one run. Made on first use, after the configuration files are read.</summary>
public sealed class GCCconfigsHandlerRunState
{
    public string default_storage_configs_load = "";
    public string postRequestResult = "";
    public string balancer_config = "";
    public JSONNode? jsonNode;
    public string mod = GCCStaticData.GetMod();
    public string UID = GCCStaticData.GetUniqueID();

    /// <summary>Why the last fetch gave no answer, for the one line that says which fallback is used.</summary>
    public string? fallbackReason;
}

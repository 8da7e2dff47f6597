using System.Text;
using Engine;
using QZConfigsParser;
using QZUtils;

namespace Studio.RemoteConfig;

/// <summary>
/// The configuration service's settings, read from the app's "app_config.json", and the installation's
/// identity: its identifier and whether the app version changed since the last run. Everything here lives
/// for the whole run (see <see cref="GCCStaticDataRunState"/>).
/// </summary>
public static class GCCStaticData
{
    public const string APP_CONFIG_FILE_NAME = "app_config.json";
    public const string UNIQUE_ID_KEY = "uniqueID";
    public const string VERSION_APP_KEY = "vers_app";

    private static GCCStaticDataRunState State => RunContext.Get<GCCStaticDataRunState>();

    /// <summary>Seconds to wait for the service's answer.</summary>
    public static float url_timeOut { get => State.url_timeOut; set => State.url_timeOut = value; }

    /// <summary>The fetch has run in this run.</summary>
    public static bool one_call { get => State.one_call; set => State.one_call = value; }

    /// <summary>"true" or "false" once computed: the app version changed since the last run.</summary>
    public static string update_version { get => State.update_version; set => State.update_version = value; }

    /// <summary>The error text of the last request; empty after a good answer.</summary>
    public static string error_auth { get => State.error_auth; set => State.error_auth = value; }

    public static string error_code_auth { get => State.error_code_auth; set => State.error_code_auth = value; }

    /// <summary>The application's version, compared with the one stored at the last run.</summary>
    public static string version_app { get => State.version_app; set => State.version_app = value; }

    /// <summary>Provider names from app_config.json, in file order (appended at every read).</summary>
    public static List<string> listProvider => State.listProvider;

    /// <summary>The compact JSON text of the provider options sent to the service.</summary>
    public static string options_acs { get => State.options_acs; set => State.options_acs = value; }

    /// <summary>Base address (scheme and host) of the configuration service.</summary>
    public static string main_acs_domain { get => State.main_acs_domain; set => State.main_acs_domain = value; }

    /// <summary>The second base address: read and kept, never asked.</summary>
    public static string reserve_acs_domain { get => State.reserve_acs_domain; set => State.reserve_acs_domain = value; }

    /// <summary>The request's path, appended to the base address.</summary>
    public static string url_acs { get => State.url_acs; set => State.url_acs = value; }

    /// <summary>"live" for release builds, "test" for every other build type.</summary>
    public static string GetMod() => QZBuildParamsInside.build_type == "release" ? "live" : "test";

    /// <summary>The installation's identifier: made once, stored, and read back on every later run.</summary>
    public static string GetUniqueID()
    {
        if (Settings.HasKey(UNIQUE_ID_KEY)) return Settings.GetString(UNIQUE_ID_KEY);
        var id = Guid.NewGuid().ToString("D");
        Settings.SetString(UNIQUE_ID_KEY, id);
        Settings.Save();
        return id;
    }

    /// <summary>Whether the app version changed since the last run; computed once per run.</summary>
    public static bool UpdateVersionApp()
    {
        var state = State;
        if (state.update_version.Length == 0)
        {
            if (Settings.HasKey(VERSION_APP_KEY) && Settings.GetString(VERSION_APP_KEY) == state.version_app)
            {
                state.update_version = "false";
            }
            else
            {
                Settings.SetString(VERSION_APP_KEY, state.version_app);
                Settings.Save();
                state.update_version = "true";
            }
        }
        return state.update_version == "true";
    }

    /// <summary>Reads app_config.json into the service settings; a missing member is logged and becomes "error".</summary>
    public static void parse_app_config()
    {
        var state = State;
        var node = JSON.Parse(ReadStreamingAsset(APP_CONFIG_FILE_NAME));
        var acs = node["acs"];

        var options = acs["options"];
        if (options.IsArray)
            foreach (var provider in options.AsArray!) state.listProvider.Add(provider["provider"].Value ?? "");

        if (options.IsPresent) state.options_acs = options.ToString();
        else
        {
            PlatformLog.LogError("Провайдеры не найдены");
            state.options_acs = "error";
        }

        state.reserve_acs_domain = ReadDomain(acs, "reserve_acs_domain");
        state.main_acs_domain = ReadDomain(acs, "main_acs_domain");
    }

    private static string ReadDomain(JSONNode acs, string member)
    {
        var value = acs[member];
        if (value.IsPresent) return value.Value ?? "";
        PlatformLog.LogError(member + " не найден");
        return "error";
    }

    /// <summary>
    /// A file of the streaming-assets folder as text: fetched when the folder lies inside the app package
    /// (its path is an address), read from disk otherwise. Null, after one error line, when it cannot be read.
    /// </summary>
    internal static string? ReadStreamingAsset(string fileName)
    {
        var path = Path.Combine(Application.streamingAssetsPath, fileName);
        if (path.Contains("://", StringComparison.Ordinal))
        {
            using var request = WebRequest.Get(path);
            request.SendAndWait();
            if (request.error is { } error)
            {
                PlatformLog.LogError($"{fileName} could not be read: {error}. The build must carry it in its streaming assets.");
                return null;
            }
            return request.text;
        }
        try
        {
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.LogError($"{fileName} could not be read from {path}: {e.Message} The build must carry it in its streaming assets.");
            return null;
        }
    }
}

/// <summary>The service settings and identity values of one run.</summary>
public sealed class GCCStaticDataRunState
{
    public float url_timeOut = 10f;
    public bool one_call;
    public string update_version = "";
    public string error_auth = "";
    public string error_code_auth = "";
    public string version_app = Application.version;
    public readonly List<string> listProvider = new();
    public string options_acs = "";
    public string main_acs_domain = "";
    public string reserve_acs_domain = "";
    public string url_acs = "/api/v1/get-config";
}

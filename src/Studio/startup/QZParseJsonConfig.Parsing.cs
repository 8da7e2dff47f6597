/*
 * Turns the text of the project and build JSON files into run-wide values and hands out snapshots
 * of them. Each parse method first lowers its error and loaded flags, then checks the required
 * fields one after another, storing each value as soon as it passes, and raises the loaded flag
 * only at the very end. A required field that fails leaves through FailProject or FailBuild, while
 * an optional one falls back to a default or keeps what was stored. The snapshot getters answer
 * null until the matching loaded flag is up, so a parse has to succeed before they are of use.
 */
using System.Globalization;
using QZUtils;
using static QZConfigsParser.QZBuildParamsInside;
using static QZConfigsParser.QZProjectInfoInside;

namespace QZConfigsParser;

public partial class QZParseJsonConfig
{
    /// <summary>
    /// The allowed lists are read-only wrappers, so a caller who gets one can't cast it back to an
    /// array and change what the parser accepts.
    /// </summary>
    public static IReadOnlyList<string> validValuesBannerPositionX { get; } = Array.AsReadOnly(["left", "center", "right"]);
    public static IReadOnlyList<string> validValuesBannerPositionY { get; } = Array.AsReadOnly(["top", "center", "bottom"]);
    public static IReadOnlyList<string> validValuesBuildType { get; } = Array.AsReadOnly(["release", "test", "screenshot"]);
    public static IReadOnlyList<string> validValuesBannerMethod { get; } = Array.AsReadOnly(["none", "file", "check", "mapp", "xml", "del", "script"]);
    public static IReadOnlyList<string> validValuesOrientation { get; } = Array.AsReadOnly(["ll", "lr", "p", "pud", "ar"]);

    /// <summary>
    /// Start of a field's error text. The caller adds the field name and CheckText the reason,
    /// giving for example "qz_project.txt: project_info: orientation field is empty!".
    /// </summary>
    private const string ProjectHead = "qz_project.txt: project_info: ";
    private const string BuildHead = "qz_builds.txt: build_params: ";

    /// <summary>True when `list` holds a text equal to `element` (exact, case-sensitive).</summary>
    public static bool IsValid(string? element, IEnumerable<string>? list)
    {
        // A null list throws inside the try on purpose, so it ends as a logged error and false
        // instead of an exception in the caller. An empty list simply gives false.
        try
        {
            ArgumentNullException.ThrowIfNull(list);
            foreach (var value in list)
                if (string.Equals(value, element, StringComparison.Ordinal)) return true;
            return false;
        }
        catch (Exception e)
        {
            logger.Log("Error IsValid. Message: " + e.Message);
            return false;
        }
    }

    /// <summary>A new snapshot of the project values, or none while the project file is not loaded.</summary>
    public static QZProjectInfo? GetQZProjectInfo()
    {
        // A failed parse can leave some new values beside older ones; this test keeps such a mix
        // out of snapshots.
        if (!QZProjectInfoInside._loaded) return null;
        // Arrays go through Copy, so writing to an array in the snapshot doesn't alter the run's
        // own values, and an array never set arrives empty, not null.
        return new QZProjectInfo
        {
            availableLanguages = Copy(availableLanguages),
            resolutions = Copy(resolutions),
            bannerMethod = bannerMethod,
            bannerPosition = bannerPosition,
            orientation = orientation,
            customQualitySettings = Copy(customQualitySettings),
            disableAutoInterstitial = disableAutoInterstitial,
            crossAd = crossAd,
            advertisingAtTheStart = advertisingAtTheStart,
            startScreenOpacity = startScreenOpacity,
            enableQZLoggerConsole = enableQZLoggerConsole,
            customCodeDebug = customCodeDebug,
            debugModeForPlugins = Copy(debugModeForPlugins),
            interstitialDelay = interstitialDelay,
            autoInterstitialScenes = autoInterstitialScenes,
            eventConsole = eventConsole,
            // The project record speaks of the project file: it exists only once that file is loaded.
            _loaded = QZProjectInfoInside._loaded,
        };
    }

    /// <summary>A new snapshot of the build values, or none while the build file is not loaded.</summary>
    public static QZBuildParams? GetQZBuildParams()
    {
        if (!QZBuildParamsInside._loaded) return null;
        return new QZBuildParams
        {
            bundle = bundle,
            innerID = innerID,
            platform = platform,
            language = Copy(language),
            unlock = unlock,
            hasBanner = hasBanner,
            build_type = build_type,
            _loaded = QZBuildParamsInside._loaded,
        };
    }

    /// <summary>
    /// Validates the project file's text into <see cref="QZProjectInfoInside"/>. On the first failing rule: logs
    /// its error, sets <see cref="projectInfoError"/>, asks the application to quit and answers false; values
    /// stored before that rule stay.
    /// </summary>
    public static bool parseProjectInfo(string? text)
    {
        // Both flags drop before the text is looked at, so a repeated parse that fails doesn't
        // stay marked as loaded from the earlier success.
        projectInfoError = false;
        QZProjectInfoInside._loaded = false;
        if (printDebug) logger.Log("qz_project.txt parse:");

        var root = JSON.Parse(text);
        if (!root.IsObject) return FailProject("qz_project.txt field parsing failed!");
        var info = root[PROJECT_INFO_KEY];
        if (!info.IsObject) return FailProject("qz_project.txt: project_info field parsing failed!");

        var languages = info[AVAILABLE_LANGUAGES_KEY];
        if (!languages.IsArray) return FailProject(ProjectHead + "available_languages field parsing failed!");
        availableLanguages = TextForms(languages);
        LogElements("QZProjectInfo.availableLanguages[", availableLanguages);

        // Optional: when this is not an array, the rows already stored stay as they are and the
        // parse goes on.
        var quality = info[QUALITY_SETTINGS_KEY];
        if (quality.IsArray) customQualitySettings = QualityRows(quality);

        // CheckText fills the local even when it rejects the text, so the value is stored only
        // after the check has passed.
        if (!CheckText(info[BANNER_METHOD_KEY], validValuesBannerMethod, ProjectHead + "banner_method", out var method, out var failure))
            return FailProject(failure);
        bannerMethod = method;
        LogValue("QZProjectInfo.bannerMethod = ", method);

        var position = info[BANNER_POSITION_KEY];
        if (!position.IsObject) return FailProject(ProjectHead + "banner_position field parsing failed!");
        if (!CheckText(position["x"], validValuesBannerPositionX, ProjectHead + "banner_position: x", out var x, out failure))
            return FailProject(failure);
        // Only x is replaced here, and y keeps its earlier value until its own check passes. If y
        // then fails, the new x stays stored.
        bannerPosition = bannerPosition with { x = x };
        if (!CheckText(position["y"], validValuesBannerPositionY, ProjectHead + "banner_position: y", out var y, out failure))
            return FailProject(failure);
        bannerPosition = bannerPosition with { y = y };

        if (!CheckText(info[ORIENTATION_KEY], validValuesOrientation, ProjectHead + "orientation", out var turn, out failure))
            return FailProject(failure);
        orientation = turn;
        LogValue("QZProjectInfo.orientation = ", turn);

        var sizes = info[RESOLUTION_KEY];
        if (!sizes.IsArray) return FailProject(ProjectHead + "resolutions field parsing failed!");
        resolutions = TextForms(sizes);
        LogElements("QZProjectInfo.resolutions[", resolutions);

        // From here on the fields are read from the root object, not from project_info, and none
        // of them can fail the parse: a missing or unsuitable value takes the default given.
        disableAutoInterstitial = ReadBool(root[DISABLE_AUTO_INTERSTITIAL_KEY], false);
        crossAd = ReadBool(root[CROSS_AD_KEY], false);
        app_id = ReadInt(root[APP_ID], 0);
        balancer_app_id = ReadInt(root[BALANCER_APP_ID], 0);
        offers_app_id = ReadInt(root[OFFERS_APP_ID], 0);
        // The default is true, so only a JSON boolean false turns this off.
        advertisingAtTheStart = ReadBool(root[AD_AT_THE_START_KEY], true);
        startScreenOpacity = ReadNumber(root[START_SCREEN_OPACITY_KEY], 0.95f);
        var console = root[ENABLE_QZLOGGER_CONSOLE_KEY];
        enableQZLoggerConsole = console.IsString ? console.Value : null;
        // Kept as text, not as a bool: the boolean's text form such as "True", or an empty string
        // for anything that is not a boolean.
        var debug = root[CUSTOM_CODE_DEBUG_KEY];
        customCodeDebug = debug.IsBoolean ? debug.Value : "";
        // A value that is not an array clears this list, whereas the scene list below keeps its
        // earlier content in that case.
        var plugins = root[DEBUG_MODE_FOR_PLUGINS_KEY];
        debugModeForPlugins = plugins.IsArray ? TextForms(plugins) : [];
        // For example, 45 and "45" both give 45, while 45.5 or a missing field gives 60.
        interstitialDelay = ReadInt(root[INTERSTITIAL_DELAY_KEY], 60);
        var scenes = root[AUTO_INTERSTITIAL_SCENES_KEY];
        if (scenes.IsArray) autoInterstitialScenes = new List<string>(TextForms(scenes));
        eventConsole = ReadBool(root[EVENT_CONSOLE], false);

        // Must stay the last store: from this point GetQZProjectInfo hands the values out.
        QZProjectInfoInside._loaded = true;
        if (printDebug) logger.Log("qz_project.txt was parsed successfully!");
        return true;
    }

    /// <summary>
    /// Validates the build file's text into <see cref="QZBuildParamsInside"/> (the first element of
    /// "build_params"; further elements are ignored), with the same failure path as the project file.
    /// </summary>
    public static bool parseBuildParams(string? text)
    {
        buildParamsError = false;
        QZBuildParamsInside._loaded = false;
        if (printDebug) logger.Log("qz_builds.txt parse:");

        var root = JSON.Parse(text);
        if (!root.IsObject) return FailBuild("qz_builds.txt parsing failed!");
        var list = root[BUILD_PARAMS_KEY];
        // Taken before the list's type is known, so the line below tests both: the list must be an
        // array and its first element an object.
        var parameters = list[0];
        if (!list.IsArray || !parameters.IsObject) return FailBuild("qz_builds.txt: build_params field parsing failed!");

        // With null as the allowed list any text that isn't empty passes; the same goes for
        // innerID and platform.
        if (!CheckText(parameters[BUNDLE_KEY], null, BuildHead + "bundle", out var bundleText, out var failure)) return FailBuild(failure);
        bundle = bundleText;
        LogValue("QZBuildParams.bundle = ", bundleText);

        if (!CheckText(parameters[INNER_ID_KEY], null, BuildHead + "innerID", out var id, out failure)) return FailBuild(failure);
        innerID = id;
        LogValue("QZBuildParams.innerID = ", id);

        if (!CheckText(parameters[PLATFORM_KEY], null, BuildHead + "platform", out var store, out failure)) return FailBuild(failure);
        platform = store;
        LogValue("QZBuildParams.platform = ", store);

        var languages = parameters[LANGUAGE_KEY];
        if (!languages.IsArray) return FailBuild(BuildHead + "language field parsing failed!");
        language = TextForms(languages);
        LogElements("QZBuildParams.language[", language);

        // Unlike the project file's booleans this one has no default: a missing or non-boolean
        // value fails the whole parse, and has_banner follows the same rule.
        var unlocked = parameters[UNLOCK_KEY];
        if (!unlocked.IsBoolean) return FailBuild(BuildHead + "unlock field parsing failed!");
        unlock = unlocked.AsBool;
        LogValue("QZBuildParams.unlock = ", unlocked.Value);

        var banner = parameters[HAS_BANNER_KEY];
        if (!banner.IsBoolean) return FailBuild(BuildHead + "has_banner field parsing failed!");
        hasBanner = banner.AsBool;
        LogValue("QZBuildParams.hasBanner = ", banner.Value);

        // The last required field. If it fails, every value above is already stored, but the
        // loaded flag stays down and no snapshot is given.
        if (!CheckText(parameters[BUILD_TYPE_KEY], validValuesBuildType, BuildHead + "build_type", out var type, out failure)) return FailBuild(failure);
        build_type = type;
        LogValue("QZBuildParams.buildType = ", type);

        QZBuildParamsInside._loaded = true;
        if (printDebug) logger.Log("qz_builds.txt was parsed successfully!");
        return true;
    }

    // ---------------------------------------------------------------- rules and conversions

    /// <summary>A required text: a JSON string, not empty, and (when a list is given) one of its values.</summary>
    private static bool CheckText(JSONNode node, IReadOnlyList<string>? allowed, string head, out string value, out string failure)
    {
        // Both outputs start empty; on success `failure` stays empty, and on failure it holds the
        // complete message to log.
        value = "";
        failure = "";
        if (!node.IsString)
        {
            failure = head + " field parsing failed!";
            return false;
        }
        value = node.Value!;
        if (value.Length == 0)
        {
            failure = head + " field is empty!";
            return false;
        }
        // An orientation of "LL" gets this far, being a text and not empty, but fails here because
        // the list holds "ll" and case counts.
        if (allowed is not null && !IsValid(value, allowed))
        {
            failure = head + " field has invalid value!";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Answers false every time, so a parse method can log, flag, ask to quit and leave in one
    /// return statement. The loaded flag is already down by then.
    /// </summary>
    private static bool FailProject(string message)
    {
        logger.LogError(message);
        projectInfoError = true;
        RequestQuit();
        return false;
    }

    /// <summary>
    /// Build counterpart of FailProject with its own flag, so callers can tell which file failed.
    /// </summary>
    private static bool FailBuild(string message)
    {
        logger.LogError(message);
        buildParamsError = true;
        RequestQuit();
        return false;
    }

    /// <summary>
    /// Gives one row per array element in file order. A field that is missing or not a whole number
    /// becomes 0 and the row is kept. The caller has already checked that `rows` is an array.
    /// </summary>
    private static CustomQualitySetting[] QualityRows(JSONNode rows)
    {
        var result = new CustomQualitySetting[rows.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var row = rows[i];
            result[i] = new CustomQualitySetting
            {
                ram = ReadInt(row[RAM_KEY], 0),
                qualityLevel = ReadInt(row[QUALITY_LEVEL_KEY], 0),
                masterTextureLimit = ReadInt(row[MASTER_TEXTURE_LIMIT_KEY], 0),
            };
        }
        return result;
    }

    /// <summary>A JSON number without fraction or a text such as "60", within the 32-bit range; else the default.</summary>
    private static int ReadInt(JSONNode node, int fallback)
    {
        // Booleans, null, objects and arrays stop here, so only numbers and texts reach the
        // integer parser.
        if (!node.IsNumber && !node.IsString) return fallback;
        // Only digits with an optional leading sign are accepted: "-5" gives -5, but " 60",
        // "1,000" and "1e3" give the fallback, as does 3000000000, which is above the 32-bit
        // limit.
        return int.TryParse(node.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }

    /// <summary>
    /// A JSON number as it is, or a text read as a decimal number. The text is read in the invariant format, so
    /// one file means the same on every device whatever its regional settings.
    /// </summary>
    private static float ReadNumber(JSONNode node, float fallback)
    {
        double value;
        if (node.IsNumber) value = node.AsDouble;
        else if (!node.IsString || !double.TryParse(node.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return fallback;
        // A double can be too large for a float: "1e39" parses but narrows to infinity, so the
        // fallback is used. A text "NaN" ends the same way, which keeps stored values finite.
        float narrowed = (float)value;
        return float.IsFinite(narrowed) ? narrowed : fallback;
    }

    /// <summary>
    /// Strict about type: the number 1 or a text "true" gives the fallback.
    /// </summary>
    private static bool ReadBool(JSONNode node, bool fallback) => node.IsBoolean ? node.AsBool : fallback;

    /// <summary>
    /// Each element's text form: strings as they are, numbers and booleans as their text ("5", "True").
    /// Anything else keeps its JSON text ("null", "{}"), so no entry is ever none.
    /// </summary>
    private static string[] TextForms(JSONNode array)
    {
        // No element is skipped, so index i here is index i in the file: ["ru", 5, null] becomes
        // "ru", "5", "null".
        var result = new string[array.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var element = array[i];
            result[i] = element.Type is JSONNodeType.String or JSONNodeType.Number or JSONNodeType.Boolean
                ? element.Value!
                : element.ToString();
        }
        return result;
    }

    /// <summary>
    /// Null becomes an empty array. The clone is shallow: a new array holding the same elements,
    /// which is enough for strings since they can't change.
    /// </summary>
    private static T[] Copy<T>(T[]? source) => source is null ? [] : (T[])source.Clone();

    private static void LogValue(string prefix, string? value)
    {
        if (printDebug) logger.Log(prefix + value);
    }

    /// <summary>
    /// The prefix has to end with an open bracket, which is closed here after the index, as in
    /// "QZBuildParams.language[0] = ru". An empty array logs nothing.
    /// </summary>
    private static void LogElements(string prefix, string[] values)
    {
        if (!printDebug) return;
        for (int i = 0; i < values.Length; i++)
            logger.Log(prefix + i.ToString(CultureInfo.InvariantCulture) + "] = " + values[i]);
    }
}

namespace QZConfigsParser;

/// <summary>
/// The values of the build file "qz_builds.txt", for the whole run. Filled by
/// <see cref="QZParseJsonConfig.parseBuildParams"/>; other code takes a <see cref="QZBuildParams"/> snapshot.
/// </summary>
public static class QZBuildParamsInside
{
    public const string QZ_BUILDS_FILE_NAME = "qz_builds.txt";

    public const string BUILD_PARAMS_KEY = "build_params";
    public const string BUNDLE_KEY = "bundle";
    public const string INNER_ID_KEY = "innerID";
    public const string PLATFORM_KEY = "platform";
    public const string LANGUAGE_KEY = "language";
    public const string UNLOCK_KEY = "unlock";
    public const string HAS_BANNER_KEY = "has_banner";
    public const string BUILD_TYPE_KEY = "build_type";

    public static string? bundle { get; set; }
    public static string? innerID { get; set; }
    public static string? platform { get; set; }

    /// <summary>The language codes the build ships with, in file order ("ru", "en", ...).</summary>
    public static string[]? language { get; set; }

    /// <summary>When true every level is available from the start.</summary>
    public static bool unlock { get; set; }

    public static bool hasBanner { get; set; }

    /// <summary>"release", "test" or "screenshot".</summary>
    public static string? build_type { get; set; }

    /// <summary>True once the build file has been parsed without error.</summary>
    public static bool _loaded { get; set; }

    /// <summary>Every member back to its value before parsing.</summary>
    internal static void Clear()
    {
        bundle = null;
        innerID = null;
        platform = null;
        language = null;
        unlock = false;
        hasBanner = false;
        build_type = null;
        _loaded = false;
    }
}

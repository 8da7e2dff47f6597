using Engine;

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

    public static string? bundle
    {
        get => RunContext.Peek<QZBuildParamsInsideRunState>()?.bundle;
        set => RunContext.Get<QZBuildParamsInsideRunState>().bundle = value;
    }
    public static string? innerID
    {
        get => RunContext.Peek<QZBuildParamsInsideRunState>()?.innerID;
        set => RunContext.Get<QZBuildParamsInsideRunState>().innerID = value;
    }
    public static string? platform
    {
        get => RunContext.Peek<QZBuildParamsInsideRunState>()?.platform;
        set => RunContext.Get<QZBuildParamsInsideRunState>().platform = value;
    }

    /// <summary>The language codes the build ships with, in file order ("ru", "en", ...).</summary>
    public static string[]? language
    {
        get => RunContext.Peek<QZBuildParamsInsideRunState>()?.language;
        set => RunContext.Get<QZBuildParamsInsideRunState>().language = value;
    }

    /// <summary>When true every level is available from the start.</summary>
    public static bool unlock
    {
        get => RunContext.Peek<QZBuildParamsInsideRunState>()?.unlock ?? default;
        set => RunContext.Get<QZBuildParamsInsideRunState>().unlock = value;
    }

    public static bool hasBanner
    {
        get => RunContext.Peek<QZBuildParamsInsideRunState>()?.hasBanner ?? default;
        set => RunContext.Get<QZBuildParamsInsideRunState>().hasBanner = value;
    }

    /// <summary>"release", "test" or "screenshot".</summary>
    public static string? build_type
    {
        get => RunContext.Peek<QZBuildParamsInsideRunState>()?.buildType;
        set => RunContext.Get<QZBuildParamsInsideRunState>().buildType = value;
    }

    /// <summary>True once the build file has been parsed without error.</summary>
    public static bool _loaded
    {
        get => RunContext.Peek<QZBuildParamsInsideRunState>()?.loaded ?? default;
        set => RunContext.Get<QZBuildParamsInsideRunState>().loaded = value;
    }
}

/// <summary>The build file's values for this run.</summary>
public sealed class QZBuildParamsInsideRunState
{
    public string? bundle;
    public string? innerID;
    public string? platform;
    public string[]? language;
    public bool unlock;
    public bool hasBanner;
    public string? buildType;
    public bool loaded;
}

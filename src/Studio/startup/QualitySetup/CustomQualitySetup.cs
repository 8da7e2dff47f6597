using Engine;
using QZConfigsParser;

namespace CustomQualitySetup;

/// <summary>
/// Chooses the quality level, and unless <see cref="CustomMode"/> is on the global texture limit, from the
/// machine's memory, by the quality rows of the project file (and any rows the designer set). The first row
/// whose "ram" is above the machine's memory in megabytes applies; a machine with more memory than every row
/// gets the last. Development builds show the memory and the chosen row in a small box.
/// </summary>
public class CustomQualitySetup : Behaviour
{
    /// <summary>When on, the texture limit is left alone.</summary>
    public bool CustomMode;

    /// <summary>Rows set by the designer; the project file's rows are added after them.</summary>
    public List<CustomQualitySetting> customQualitySettings = new();

    /// <summary>What the debug box shows: "RAM: 3000 Level 2".</summary>
    public string testInfo = "";

    private GuiStyle? _boxStyle;

    private static CustomQualitySetupRunState State => RunContext.Get<CustomQualitySetupRunState>();

    /// <summary>The host's copy of its cqsCustomMode switch.</summary>
    public static bool ccCustomMode
    {
        get => RunContext.Peek<CustomQualitySetupRunState>()?.ccCustomMode ?? false;
        set => State.ccCustomMode = value;
    }

    /// <summary>Set by the host: the host's settings apply.</summary>
    public static bool customCodeEnable
    {
        get => RunContext.Peek<CustomQualitySetupRunState>()?.customCodeEnable ?? false;
        set => State.customCodeEnable = value;
    }

    /// <summary>A quality chooser has already started in this run.</summary>
    public static bool used
    {
        get => RunContext.Peek<CustomQualitySetupRunState>()?.used ?? false;
        set => State.used = value;
    }

    protected override void Start()
    {
        if (customCodeEnable) CustomMode = ccCustomMode;
        if (used)
        {
            Destroy(sceneObject);
            return;
        }
        DontDestroyOnLoad(sceneObject);
        used = true;
        QZParseJsonConfig.EnsureReader();
        QZParseJsonConfig.isParseEnd(QualityStart);
    }

    /// <summary>Applies the row for this machine's memory, once the configuration is read.</summary>
    private void QualityStart()
    {
        var info = QZParseJsonConfig.GetQZProjectInfo();
        if (info?.customQualitySettings is not { Length: > 0 } rows) return;
        foreach (var row in rows)
            customQualitySettings.Add(new CustomQualitySetting { ram = row.ram, qualityLevel = row.qualityLevel, overrideMasterTextureLevel = row.masterTextureLimit });
        customQualitySettings.Sort((a, b) => a.ram.CompareTo(b.ram));

        int memory = SystemInfo.systemMemorySize;
        testInfo = "RAM: " + memory;
        int chosen = customQualitySettings.FindIndex(row => memory < row.ram);
        if (chosen < 0) chosen = customQualitySettings.Count;
        testInfo += " Level " + chosen;

        var applied = customQualitySettings[System.Math.Clamp(chosen, 0, customQualitySettings.Count - 1)];
        QualitySettings.SetQualityLevel(applied.qualityLevel, true);
        if (!CustomMode) QualitySettings.globalTextureMipmapLimit = applied.overrideMasterTextureLevel;
    }

    protected override void OnGui()
    {
        if (!Application.isDevelopmentBuild) return;
        int width = Screen.width, height = Screen.height;
        int smaller = System.Math.Min(width, height);
        _boxStyle ??= new GuiStyle(Gui.skin.box) { alignment = TextAnchor.UpperLeft };
        _boxStyle.fontSize = smaller / 25;
        Gui.Box(new Rect(0, 0, width / 2, smaller / 15), testInfo, _boxStyle);
    }
}

/// <summary>The quality chooser's process-wide members.</summary>
public sealed class CustomQualitySetupRunState
{
    public bool ccCustomMode;
    public bool customCodeEnable;
    public bool used;
}

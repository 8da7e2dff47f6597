using Engine;
using QZConfigsParser;

namespace KissGame.UI;

/// <summary>
/// Supplies where the ad banner sits, from the project file's "banner_position". The component itself is
/// an editor-time placeholder for the banner: a scene object carrying it removes itself when created.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The position's kind and the process-wide position share their name, as the layout helpers read them.")]
public sealed partial class BannerScript : Behaviour
{
    public bool isHorizontal = true;
    public RectTransform? rectTransform;

    /// <summary>The placeholder's aspect keeper, linked by the scenes that have one; not read here.</summary>
    public Behaviour? arf;

    public Transform? mainCanvasTransform;

    /// <summary>
    /// The banner position: x 0 left, 0.5 centre, 1 right; y 1 top, 0 otherwise. Read from the project file on
    /// first use and kept for the run (without an engine there is no file read yet: the centre at the bottom).
    /// </summary>
    public static BannerPosition bannerPosition
    {
        get
        {
            if (EngineHost.Current is null) return FromProjectFile();
            var run = RunContext.Get<BannerScriptRunState>();
            return run.bannerPosition ??= FromProjectFile();
        }
    }

    private static BannerPosition FromProjectFile()
    {
        var pos = QZProjectInfoInside.bannerPosition;
        float x = pos.x switch
        {
            "left" => 0f,
            "center" => 0.5f,
            "right" => 1f,
            _ => 0.5f,
        };
        float y = pos.y == "top" ? 1f : 0f;
        return new BannerPosition(x, y);
    }

    protected override void Awake() => Destroy(sceneObject);

    protected override void OnEnable() => mainCanvasTransform = FindObjectOfType<Canvas>()?.transform;
}

/// <summary>The banner's process-wide members.</summary>
public sealed class BannerScriptRunState
{
    public BannerScript.BannerPosition? bannerPosition;
}

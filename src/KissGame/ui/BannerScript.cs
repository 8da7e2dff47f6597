using System.Runtime.CompilerServices;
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

    // Process-wide for the run, made on first use; kept per engine so a fresh engine reads the file again.
    private static readonly ConditionalWeakTable<EngineHost, BannerPosition> Positions = new();
    private static BannerPosition? _banPosWithoutEngine;

    /// <summary>The banner position: x 0 left, 0.5 centre, 1 right; y 1 top, 0 otherwise.</summary>
    public static BannerPosition bannerPosition
    {
        get
        {
            if (EngineHost.Current is { } host) return Positions.GetValue(host, _ => FromProjectFile());
            return _banPosWithoutEngine ??= FromProjectFile();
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

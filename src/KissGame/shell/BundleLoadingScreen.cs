using CustomCode;
using Engine;

namespace KissGame.Shell;

/// <summary>
/// In the start-up scene: while an asset bundle downloads, shows the loading screen (the template
/// `screenTemplate`, made when the first progress arrives) with what the loader reports each frame. A cached
/// bundle, or a build without bundles, reports nothing, so the screen is never made and costs the start nothing.
/// </summary>
public sealed class BundleLoadingScreen : Behaviour
{
    /// <summary>The template of the screen; its root carries a <see cref="BundleLoadingView"/>.</summary>
    public string screenTemplate = "UI/Loading/BundleScreen";

    public string loadingLocalizationKey = "loading";

    private readonly Action<float> _onProgress;
    private readonly Action<string> _onSpeed;
    private readonly Action<string> _onTime;
    private string _loadingText = "";
    private bool _tried;

    public BundleLoadingScreen()
    {
        _onProgress = ShowProgress;
        _onSpeed = text => view?.ShowSpeed(text);
        _onTime = text => view?.ShowTime(text);
    }

    /// <summary>The screen, once the download has reported.</summary>
    public BundleLoadingView? view { get; private set; }

    protected override void Awake()
    {
        CustomResourcesManagerAssetBundles.loadingProgress += _onProgress;
        CustomResourcesManagerAssetBundles.loadingSpeed += _onSpeed;
        CustomResourcesManagerAssetBundles.loadingTime += _onTime;
    }

    protected override void OnDestroy()
    {
        CustomResourcesManagerAssetBundles.loadingProgress -= _onProgress;
        CustomResourcesManagerAssetBundles.loadingSpeed -= _onSpeed;
        CustomResourcesManagerAssetBundles.loadingTime -= _onTime;
    }

    private void ShowProgress(float progress)
    {
        if (view is null && !_tried) MakeScreen();
        view?.ShowProgress(progress, _loadingText);
    }

    private void MakeScreen()
    {
        _tried = true;
        if (Resources.Load<Template>(screenTemplate) is not { } template)
        {
            PlatformLog.LogError($"The bundle loading screen \"{screenTemplate}\" is not a template of the game's resources; the download goes on without it.");
            return;
        }
        view = Instantiate(template).GetComponent<BundleLoadingView>();
        if (view is null)
        {
            PlatformLog.LogError($"The template \"{screenTemplate}\" has no BundleLoadingView on its root; the download goes on without a screen.");
            return;
        }
        // The start-up scene comes before the first game scene, which would load the table.
        if (Localization.dictionary is null)
        {
            Localization.SetDictionary("localization");
            Localization.SetLanguage(0);
        }
        _loadingText = Localization.GetText(loadingLocalizationKey);
    }
}

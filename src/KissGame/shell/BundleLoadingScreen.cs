using System.Globalization;
using CustomCode;
using Engine;

namespace KissGame.Shell;

/// <summary>
/// The start-up scene's screen while an asset bundle downloads: hidden until the loader reports progress, then
/// the bar, the share done ("Loading 37%"), the speed and the time left, as the loader reports them each frame.
/// A cached bundle reports nothing, so the screen never shows.
/// </summary>
public sealed class BundleLoadingScreen : Behaviour
{
    /// <summary>The canvas shown while the download runs.</summary>
    public SceneObject? screen;

    public Slider? progressBar;
    public Label? progressLabel;
    public Label? speedLabel;
    public Label? timeLabel;
    public string loadingLocalizationKey = "loading";

    private string _loadingText = "";
    private int _shownPercent = -1;
    private readonly Action<float> _onProgress;
    private readonly Action<string> _onSpeed;
    private readonly Action<string> _onTime;

    public BundleLoadingScreen()
    {
        _onProgress = ShowProgress;
        _onSpeed = text => Show(speedLabel, text);
        _onTime = text => Show(timeLabel, text);
    }

    protected override void Awake()
    {
        screen?.SetActive(false);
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

    /// <summary>Shows the screen at this share of the download (0 to 1).</summary>
    internal void ShowProgress(float progress)
    {
        if (screen is not null && !screen.activeSelf)
        {
            // The start-up scene comes before the first game scene, which would load the table.
            if (Localization.dictionary is null)
            {
                Localization.SetDictionary("localization");
                Localization.SetLanguage(0);
            }
            _loadingText = Localization.GetText(loadingLocalizationKey);
            screen.SetActive(true);
        }
        int percent = (int)(System.Math.Clamp(progress, 0f, 1f) * 100);
        if (progressLabel is not null && percent != _shownPercent)
        {
            progressLabel.text = _loadingText + " " + percent.ToString(CultureInfo.InvariantCulture) + "%";
            _shownPercent = percent;
        }
        if (progressBar is not null) progressBar.value = progress;
    }

    private static void Show(Label? label, string text)
    {
        if (label is not null && label.text != text) label.text = text;
    }
}

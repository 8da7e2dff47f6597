using System.Globalization;
using Engine;

namespace KissGame.Shell;

/// <summary>The bundle loading screen's parts: the bar, the share done ("Loading 37%"), the speed and the time left.</summary>
public sealed class BundleLoadingView : Behaviour
{
    public Slider? progressBar;
    public Label? progressLabel;
    public Label? speedLabel;
    public Label? timeLabel;

    // The label is rebuilt only when the whole percent changes.
    private int _shownPercent = -1;

    /// <summary>Shows this share of the download (0 to 1) after the localized word for loading.</summary>
    public void ShowProgress(float progress, string loadingText)
    {
        int percent = (int)(System.Math.Clamp(progress, 0f, 1f) * 100);
        if (progressLabel is not null && percent != _shownPercent)
        {
            progressLabel.text = loadingText + " " + percent.ToString(CultureInfo.InvariantCulture) + "%";
            _shownPercent = percent;
        }
        if (progressBar is not null) progressBar.value = progress;
    }

    public void ShowSpeed(string text) => Show(speedLabel, text);

    public void ShowTime(string text) => Show(timeLabel, text);

    private static void Show(Label? label, string text)
    {
        if (label is not null && label.text != text) label.text = text;
    }
}

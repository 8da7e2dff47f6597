using System.Globalization;
using Engine;

namespace KissGame.UI;

/// <summary>A popup with a progress bar and a percentage: "Loading 42%".</summary>
public class LoadingPopup : Behaviour
{
    public Slider? progressBar;
    public Label? progressLabel;
    public string loadingText = "Loading";

    /// <summary>Shows progress 0..1 on the bar and as whole per cent (truncated) on the label.</summary>
    public void SetProgress(float progress)
    {
        if (IsAlive(progressBar)) progressBar.value = progress;
        if (!IsAlive(progressLabel)) return;
        // In float, as the bar has it: 0.42 shows 42, 0.999 shows 99.
        float percent = progress * 100f;
        int whole = float.IsFinite(percent) ? (int)percent : 0;
        progressLabel.text = loadingText + " " + whole.ToString(CultureInfo.InvariantCulture) + "%";
    }
}

using System.Globalization;
using Engine;

namespace KissGame.Samples.Gallery;

/// <summary>Shows what the gallery's controls report on a label: clicks counted, a slider's value, a toggle's state.</summary>
public sealed class GalleryReadout : Behaviour
{
    public Label? label;

    /// <summary>Put before the value: "Volume " gives "Volume 50%".</summary>
    public string prefix = "";

    private int _clicks;

    // Percentages and counts are made once, so a dragged slider does not make a new string every frame.
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    /// <summary>A button's click listener: counts and shows the clicks.</summary>
    public void Count()
    {
        _clicks++;
        Show(prefix + _clicks.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A slider's listener for values 0..1.</summary>
    public void ShowPercent(float value)
    {
        int p = Math.Clamp((int)MathF.Round(value * 100), 0, 100);
        Show(prefix + Percents[p]);
    }

    /// <summary>A toggle's listener.</summary>
    public void ShowOnOff(bool on) => Show(prefix + (on ? "on" : "off"));

    private void Show(string text)
    {
        if (label is not null) label.text = text;
    }
}

using Engine;

namespace KissGame.Gameplay;

/// <summary>
/// Draws the kiss bar: the fill follows the slider's value inside the frame's channel, and a glow
/// breathes over the bar while the couple kisses.
/// </summary>
public sealed class KissMeter : Behaviour
{
    public Slider? slider;
    public Image? fill;
    public Image? glow;

    /// <summary>Where the channel starts and ends across the fill picture, as fractions of its width.</summary>
    public float channelStart = 0.12f;
    public float channelEnd = 0.972f;

    private float _glow;

    protected override void LateUpdate()
    {
        if (slider is null) return;
        if (fill is not null) fill.fillAmount = channelStart + (channelEnd - channelStart) * slider.normalizedValue;
        if (glow is null) return;
        bool kissing = ClickBack.instance is { Kiss: true };
        float target = kissing ? 1f : 0f;
        _glow += (target - _glow) * System.Math.Min(1f, Time.unscaledDeltaTime * 8f);
        float pulse = kissing ? 0.75f + 0.25f * MathF.Sin(Time.time * 9f) : 1f;
        glow.color = glow.color with { a = _glow * pulse * 0.7f };
    }
}

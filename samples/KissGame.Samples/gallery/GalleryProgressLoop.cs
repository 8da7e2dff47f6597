using Engine;

namespace KissGame.Samples.Gallery;

/// <summary>Fills a progress bar back and forth forever with a tween, showing the percentage on a label.</summary>
public sealed class GalleryProgressLoop : Behaviour
{
    public Image? bar;
    public Label? percent;

    /// <summary>Fill amounts where the bar's art starts and ends (its channel does not span the whole image).</summary>
    public float from = 0.12f;
    public float to = 0.972f;
    public float seconds = 3f;

    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(p => p + "%").ToArray();
    private int _shown = -1;

    protected override void Start()
    {
        if (bar is null)
        {
            PlatformLog.LogWarning($"{nameof(GalleryProgressLoop)} on '{sceneObject.path}' has no bar to fill; set its \"bar\" to the fill image.");
            return;
        }
        Tween.Value(this, from, to, seconds, Apply).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.PingPong);
    }

    private void Apply(float amount)
    {
        bar!.fillAmount = amount;
        int p = Math.Clamp((int)MathF.Round((amount - from) / (to - from) * 100), 0, 100);
        if (percent is null || p == _shown) return;
        _shown = p;
        percent.text = Percents[p];
    }
}

namespace Engine;

/// <summary>
/// Text in its element's rectangle, in any of the game's languages, through the backend's text renderer.
/// fontSize is in canvas units, so text scales with its canvas. With bestFit the size is the largest whole
/// size from maxSize down to minSize at which the text fits the rectangle (minSize when none does); the
/// result is kept until the text, the rectangle or the limits change. Labels let the pointer through
/// unless raycastTarget is set. A turned label is drawn upright in the rectangle around it.
/// </summary>
public sealed class Label : Graphic
{
    // Measured sizes may be off from the rectangle by float noise; a text this close still fits.
    private const float FitSlack = 0.01f;

    public Label() => raycastTarget = false;

    public string text = "";
    public float fontSize = 36f;
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Lines longer than the rectangle break at its width.</summary>
    public bool wrap = true;

    public bool bestFit;
    public float minSize = 10f;
    public float maxSize = 60f;

    // The last best fit and what it was worked out for.
    private string? _fitText;
    private float _fitWidth, _fitHeight, _fitScale, _fitMin, _fitMax;
    private bool _fitWrap;
    private float _fitSize;

    /// <summary>The size the text was last drawn at, in canvas units (fontSize unless bestFit chose another).</summary>
    public float drawnFontSize { get; private set; }

    internal override void Draw(IBackend backend, in UiFrame frame)
    {
        var content = text;
        if (string.IsNullOrEmpty(content)) return;
        var tint = DrawnColor(frame.alpha);
        if (tint.a <= 0) return;
        var screenRect = frame.ScreenBounds(frame.rect);
        float scale = frame.scaleY;
        float size = bestFit ? BestFit(backend.text, content, screenRect, scale) : fontSize;
        drawnFontSize = size;
        float pixels = size * scale;
        if (!(pixels > 0)) return;
        backend.text.Draw(content, screenRect, pixels, tint, alignment, wrap);
    }

    // Measuring lays the text out as Draw will, so glyphs new this frame are made before the first text is
    // drawn and reach the GPU in one upload instead of one per label (each later upload stalls a software driver).
    internal override void Prepare(IBackend backend, in UiFrame frame)
    {
        var content = text;
        if (string.IsNullOrEmpty(content) || DrawnColor(frame.alpha).a <= 0) return;
        var screenRect = frame.ScreenBounds(frame.rect);
        float scale = frame.scaleY;
        float pixels = (bestFit ? BestFit(backend.text, content, screenRect, scale) : fontSize) * scale;
        if (pixels > 0) backend.text.Measure(content, pixels, wrap ? screenRect.width : 0);
    }

    private float BestFit(ITextRenderer renderer, string content, Rect screenRect, float scale)
    {
        if (ReferenceEquals(content, _fitText) || content == _fitText)
        {
            if (_fitWidth == screenRect.width && _fitHeight == screenRect.height && _fitScale == scale
                && _fitMin == minSize && _fitMax == maxSize && _fitWrap == wrap)
                return _fitSize;
        }
        _fitText = content;
        _fitWidth = screenRect.width;
        _fitHeight = screenRect.height;
        _fitScale = scale;
        _fitMin = minSize;
        _fitMax = maxSize;
        _fitWrap = wrap;

        int low = (int)MathF.Ceiling(MathF.Max(1f, minSize)), high = (int)MathF.Floor(maxSize);
        int best = low;
        while (low <= high)
        {
            int mid = low + (high - low) / 2;
            var size = renderer.Measure(content, mid * scale, wrap ? screenRect.width : 0);
            if (size.X <= screenRect.width + FitSlack && size.Y <= screenRect.height + FitSlack)
            {
                best = mid;
                low = mid + 1;
            }
            else high = mid - 1;
        }
        _fitSize = best;
        return best;
    }
}
